/*
 * Taps cells where a block may not go and checks the text, place and lifetime of the note that
 * explains the refusal. The language is set before the stage opens, and the expected sentences are
 * in that language.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>A refused block says why, in the player's language, next to the cell.</summary>
public class RefusalNoteTests : PlayScreenFixture
{
    /// <summary>
    /// The rows of a stage are listed from the top, so the last string is y = 0. In "the only way
    /// out", column 1 is solid and (0, 1) lies between the start at (0, 0) and the exit at (0, 2),
    /// so a block there closes the only route.
    /// </summary>
    public static TheoryData<string, string[], BuildItem.ItemType, int, (int x, int y), string> Refusals => new()
    {
        { "no blocks left", new[] { "X...", "....", "S..." }, BuildItem.ItemType.Wall, 1, (3, 0), "No blocks left" },
        { "the only way out", new[] { "X#", ".#", "S#" }, BuildItem.ItemType.Wall, 2, (0, 1), "This would cut off an exit" },
        { "a crack wall off a crack", new[] { "X..c", "....", "S..." }, BuildItem.ItemType.CrackWall, 1, (2, 1), "Crack walls go only on cracks" },
        { "rod meat off bait ground", new[] { "X...", "....", "S..." }, BuildItem.ItemType.FishingRodMeat, 1, (2, 1), "Rod meat goes only on bait ground" },
        { "a wall on a wall", new[] { "X...", ".#..", "S..." }, BuildItem.ItemType.Wall, 2, (1, 1), "Nothing can go here" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_block_says_why_above_its_cell(string what, string[] rows, BuildItem.ItemType item, int count, (int x, int y) cell, string reason)
    {
        LocalizationSettings.CurrentLanguage = Language.English;
        var hints = rows.Select(r => new string('.', r.Length)).ToArray();
        Open(Stage(rows, hints, successTime: 60f, items: new[] { (item, count) }));
        // The first tap uses up the single wall, so the tap on (3, 0) is refused for lack of
        // blocks and not for its place.
        if (what == "no blocks left") TapCell(3, 2);
        TapCell(cell.x, cell.y);
        Assert.Equal(reason, screen.refusal!.Shown);
        var box = screen.refusal.pill!.rect.screenRect;
        var at = CellOnScreen(cell.x, cell.y);
        Assert.True(box.x >= 0 && box.xMax <= Renderer.ReferenceWidth && box.y >= 0, $"{what}: {box} off the screen");
        // The cell's centre must fall within the note's width, with the note wholly above or
        // wholly below that centre so it does not cover it.
        Assert.True(at.X >= box.x && at.X <= box.xMax && (box.yMax <= at.Y || box.y >= at.Y), $"{what}: {box} is not beside the cell at {at}");
        // The extra 0.2 s gives the note time to go after its display time ends.
        Wait(RefusalNote.SHOW_SECONDS + 0.2f);
        Assert.Null(screen.refusal.Shown);
    }

    [Fact]
    public void The_reason_comes_in_Korean_too()
    {
        LocalizationSettings.CurrentLanguage = Language.Korean;
        Open(Stage(new[] { "X#", ".#", "S#" }, new[] { "..", "..", ".." }, successTime: 60f));
        TapCell(0, 1);
        Assert.Equal("출구로 가는 길이 막혀요", screen.refusal!.Shown);
    }
}
