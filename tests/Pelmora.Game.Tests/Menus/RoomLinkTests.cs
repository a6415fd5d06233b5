/*
 * Checks the dotted links of a room in two stages: first the geometry of a single link from
 * RoomLinks.Dots, then the images that RoomLinks.Draw makes for a whole room. The second test
 * takes its expected counts from Dots, so it covers which links are drawn and how they are
 * coloured, and leaves spacing to the first.
 */
using System.Numerics;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Menus;

/// <summary>The dotted paths between a room's stages.</summary>
public class RoomLinkTests : GameTestBase
{
    [Theory]
    [InlineData(0f, 300f)]     // straight up
    [InlineData(-132f, 209f)]  // a slant, as in a real room
    [InlineData(0f, 90f)]      // icons too close for any dot
    public void Dots_run_evenly_between_the_icons_and_never_under_one(float dx, float dy)
    {
        var a = new Vector2(10f, -262f);
        var b = a + new Vector2(dx, dy);
        var dots = RoomLinks.Dots(a, b).ToList();
        var length = Vector2.Distance(a, b);
        // Both ends keep IconClearance free, so a link no longer than twice that has no room for a
        // dot and must give an empty list.
        if (length <= 2 * RoomLinks.IconClearance)
        {
            Assert.Empty(dots);
            return;
        }
        Assert.All(dots, p =>
        {
            Assert.True(Vector2.Distance(p, a) >= RoomLinks.IconClearance - 0.01f);
            Assert.True(Vector2.Distance(p, b) >= RoomLinks.IconClearance - 0.01f);
            // On the segment.
            Assert.Equal(length, Vector2.Distance(a, p) + Vector2.Distance(p, b), 2);
        });
        // Pairs each dot with the next. Max and Min throw on an empty list, so a longer link in
        // the data must yield at least two dots.
        var gaps = dots.Zip(dots.Skip(1), Vector2.Distance).ToList();
        Assert.All(gaps, g => Assert.InRange(g, RoomLinks.DotSpacing - 0.01f, 2 * RoomLinks.DotSpacing));
        // Equal largest and smallest gaps mean even spacing, however far the gaps were stretched
        // to fit.
        Assert.Equal(gaps.Max(), gaps.Min(), 2);
    }

    [Fact]
    public void Every_link_is_drawn_and_only_paths_from_cleared_stages_are_lit()
    {
        var room = new RoomData
        {
            roomObjectDatas =
            {
                new RoomObjectData { index = 0, posX = 0, posY = -260, nextMaps = { 1, 2 } },
                new RoomObjectData { index = 1, posX = -130, posY = 0, nextMaps = { 3 } },
                new RoomObjectData { index = 2, posX = 130, posY = 0, nextMaps = { 3, 9 } }, // 9 names no stage
                new RoomObjectData { index = 3, posX = 0, posY = 200 },
            },
        };
        var level = new ChapterLevelProgressData { index = 0 };
        // Only stage 0 is cleared, so its two links are lit and the two leading to stage 3 are
        // not.
        level.completedStages.Add(0);
        var parent = new SceneObject("Room");
        parent.AddComponent<UIRect>();
        var holder = RoomLinks.Draw(parent.transform, room, level);

        var dots = Enumerable.Range(0, holder.transform.childCount).Select(i => holder.transform.GetChild(i).gameObject.GetComponent<Image>()!).ToList();
        int Expected(RoomObjectData f, RoomObjectData t) =>
            RoomLinks.Dots(new Vector2(f.posX, f.posY), new Vector2(t.posX, t.posY)).Count();
        var e = room.roomObjectDatas;
        var fromCleared = Expected(e[0], e[1]) + Expected(e[0], e[2]);
        // The link from stage 2 to 9 is in neither sum: it must draw nothing and must not throw.
        var others = Expected(e[1], e[3]) + Expected(e[2], e[3]);
        // Without dots in both groups the counts below could agree while proving nothing.
        Assert.True(fromCleared > 0 && others > 0);
        Assert.Equal(fromCleared + others, dots.Count);
        Assert.Equal(fromCleared, dots.Count(d => d.color == Ferrowind.Palette.Gold));
        // Dots must let taps through to whatever lies beneath them.
        Assert.All(dots, d => Assert.False(d.raycastTarget));
    }
}
