/*
 * Defines "rooms build", which picks rooms from StoryPlan by chapter and level and passes them one
 * at a time to a RoomAuthor. The author logs to the output, and each text its Build yields is
 * printed to the error writer as a problem. Problems are counted across all rooms and decide the
 * exit code at the end.
 */
using System.CommandLine;
using Pelmora.Game.Authoring.Story;

namespace Pelmora.Tool.Commands;

/// <summary>Makes the story rooms: every stage drawn or remade, tuned and checked, and the room layouts.</summary>
public sealed class RoomsCommand : IToolCommand
{
    public Command Build(ToolContext tool)
    {
        // Nullable because 0 is a real chapter; only null means that no chapter was given.
        var chapter = new Option<int?>("--chapter") { Description = "Only this chapter (0 is the practice chapter)." };
        var level = new Option<int?>("--level") { Description = "Only this room of the chapter (1 to 10)." };
        var content = new Option<string>("--content") { Description = "Content folder to write into.", DefaultValueFactory = _ => "content" };
        var records = new Option<string>("--records") { Description = "Folder of the room records (boards, seeds, grades).", DefaultValueFactory = _ => "tools/Pelmora.Tool/Rooms" };
        var attempts = new Option<int>("--attempts") { Description = "Seeds tried per stage before giving up.", DefaultValueFactory = _ => 60 };
        var keep = new Option<bool>("--keep") { Description = "Keep recorded stages whose files exist as they are; make only the missing ones." };
        var build = new Command("build", "Make the rooms' stages and layouts. A stage in the room's record is remade from its board; others are drawn from seeds.")
        {
            chapter, level, content, records, attempts, keep,
        };
        build.SetAction(r =>
        {
            var author = new RoomAuthor { attempts = r.GetValue(attempts), keepMade = r.GetValue(keep), log = tool.Output.WriteLine };
            var c = r.GetValue(chapter);
            var l = r.GetValue(level);
            var failed = 0;
            // An absent option matches everything and both conditions must hold. --level 3 alone
            // therefore takes room 3 of every chapter in the plan, while adding --chapter 2
            // narrows that to one chapter.
            foreach (var room in StoryPlan.Rooms().Where(x => (c == null || x.chapter == c) && (l == null || x.level == l)))
            {
                foreach (var p in author.Build(room, r.GetValue(content)!, r.GetValue(records)!))
                {
                    tool.Errors.WriteLine(p);
                    failed++;
                }
            }
            // Decided after the last room, so a problem in one room does not keep the others from
            // being built.
            return failed > 0 ? ToolApp.Failed : ToolApp.Ok;
        });
        return new Command("rooms", "Story rooms: make their stages and layouts.") { build };
    }
}
