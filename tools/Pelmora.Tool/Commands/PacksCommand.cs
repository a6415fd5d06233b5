/*
 * Defines "packs build", which selects sets from PackPlan and has one PackAuthor make their
 * stages. The options set up the author and narrow down the sets and stages; the author's log
 * lines go to the output. What author.Build yields is treated as a problem: it is printed to the
 * error writer and counted, and the count decides the exit code.
 */
using System.CommandLine;
using Pelmora.Game.Authoring.Packs;

namespace Pelmora.Tool.Commands;

/// <summary>Makes the six packs and the random pool: every stage drawn or remade, tuned and checked.</summary>
public sealed class PacksCommand : IToolCommand
{
    public Command Build(ToolContext tool)
    {
        var set = new Option<string?>("--set") { Description = "Only this pack key, or \"Save\" for the random pool." };
        var stage = new Option<int?>("--stage") { Description = "Only this stage of the set (1-based, in record order)." };
        var content = new Option<string>("--content") { Description = "Content folder to write into.", DefaultValueFactory = _ => "content" };
        var records = new Option<string>("--records") { Description = "Folder of the set records (boards, seeds, grades).", DefaultValueFactory = _ => "tools/Pelmora.Tool/Packs" };
        var attempts = new Option<int>("--attempts") { Description = "Seeds tried per stage before giving up.", DefaultValueFactory = _ => 40 };
        var widen = new Option<double>("--widen") { Description = "Widen each stage's grade window by this much on either side." };
        var keep = new Option<bool>("--keep") { Description = "Keep recorded stages whose files exist as they are; make only the missing ones." };
        var build = new Command("build", "Make the packs' and the pool's stages. A stage in the set's record is remade from its board; others are drawn from seeds.")
        {
            set, stage, content, records, attempts, keep, widen,
        };
        build.SetAction(r =>
        {
            // One author with the same settings serves all the selected sets.
            var author = new PackAuthor { attempts = r.GetValue(attempts), keepMade = r.GetValue(keep), widen = r.GetValue(widen), log = tool.Output.WriteLine };
            var name = r.GetValue(set);
            // Without --set all sets are taken. The name must match exactly, including case.
            var sets = PackPlan.All().Where(s => name == null || s.name == name).ToList();
            // An unknown name is an error, since an empty selection would otherwise end as a
            // success with nothing made.
            if (sets.Count == 0) throw new BadInputException($"no pack or pool is named '{name}'");
            var one = r.GetValue(stage);
            var failed = 0;
            // The last argument picks stages by zero-based index: --stage 3 selects index 2, and
            // null, when the option is absent, sets no filter. Problems do not end the loop, so
            // later sets are still built.
            foreach (var s in sets)
            foreach (var p in author.Build(s, r.GetValue(content)!, r.GetValue(records)!, one == null ? null : i => i == one - 1))
            {
                tool.Errors.WriteLine(p);
                failed++;
            }
            return failed > 0 ? ToolApp.Failed : ToolApp.Ok;
        });
        // "build" is a subcommand, so the call reads "packs build"; "packs" itself has no action.
        return new Command("packs", "Packs and the random pool: make their stages.") { build };
    }
}
