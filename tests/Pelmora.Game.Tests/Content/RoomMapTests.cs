/*
 * Checks RoomMap.Check from both sides: it must report nothing for each template and must name the
 * damage when one is done on purpose. Both tests build their room through FromTemplate. The fault
 * test then edits that room in a switch keyed by the fault's name and looks for the expected
 * message among the reported problems.
 */
using Korvane.Save;
using Pelmora.Game.Authoring.Story;

namespace Pelmora.Game.Tests.Content;

/// <summary>What the room-map check reports for maps broken in one way each; every map the rooms use is sound.</summary>
public class RoomMapTests
{
    public static TheoryData<string> Templates => new(RoomMap.Templates.Keys);

    /// <summary>
    /// Stage indices follow the template's order from 0 while map keys count from 1, so index 0 has
    /// key "1". Each link list is copied, because the faults add and remove links and must not
    /// change the shared template.
    /// </summary>
    private static RoomData FromTemplate(string name) => new()
    {
        roomObjectDatas = RoomMap.Templates[name].Select((n, i) => new RoomObjectData
        {
            index = i, mapKey = (i + 1).ToString(), isEntry = n.entry, isExit = n.exit, isExMap = n.ex, posX = n.x, posY = n.y, nextMaps = n.next.ToList(),
        }).ToList(),
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_map_the_rooms_use_is_sound(string name) => Assert.Empty(RoomMap.Check(FromTemplate(name)));

    /// <summary>Each fault is made on the diamond 0 → 1, 2 → 3 (exit) or the map with an extra stage 4 beside 1.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "T4", "exit goes on", "the exit stage 3 unlocks further stages" },
        { "T4", "stage cut off", "stage 2 cannot be reached from an entry" },
        { "T4", "no entry", "it has 0 entry stages" },
        { "T4", "two exits", "it has 2 exit stages" },
        { "T4", "crossing links", "the links 0-1 and 2-3 cross" },
        { "T4", "icon outside", "stage 1's icon at (-250, " },
        { "T4", "icons overlap", "the icons of stages 1 and 2 overlap" },
        { "T4", "unknown link", "stage 0 unlocks stage 9, which the room lacks" },
        { "T5x", "extra on the way", "the extra stage 4 lies on the way to the exit" },
        { "T5x", "too many", "it has 8 stages, not 4 to 7" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported(string map, string fault, string expected)
    {
        var room = FromTemplate(map);
        var e = room.roomObjectDatas;
        switch (fault)
        {
            case "exit goes on": e[3].nextMaps.Add(1); break;
            case "stage cut off": e[0].nextMaps.Remove(2); break;
            case "no entry": e[0].isEntry = false; break;
            case "two exits": e[2].isExit = true; break;
            case "crossing links": (e[2].posX, e[2].posY, e[3].posX, e[3].posY) = (-180, -150, 0, 0); break;
            case "icon outside": e[1].posX = -250; break;
            case "icons overlap": (e[1].posX, e[2].posX) = (-40, 40); break;
            case "unknown link": e[0].nextMaps.Add(9); break;
            case "extra on the way": e[4].nextMaps.Add(3); break;
            case "too many":
                // T5x has stages 0 to 4, so three more make eight. They stand at x 100, 160 and
                // 220, and stage 4 unlocks them so that they are not cut off.
                for (var i = 5; i < 8; i++) e.Add(new RoomObjectData { index = i, posX = -200 + 60 * i, posY = 300 });
                e[4].nextMaps.AddRange(new[] { 5, 6, 7 });
                break;
        }
        // One fault may cause further problems, so it is enough that one message starts with the
        // expected text.
        Assert.Contains(RoomMap.Check(room), p => p.StartsWith(expected, StringComparison.Ordinal));
    }
}
