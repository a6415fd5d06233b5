using System.Numerics;
using Ferrowind;
using Korvane.Save;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The dotted paths between a room's stages (each stage to the ones it opens), so a player sees where a
/// clear leads. A path from a cleared stage is lit; the others stay faint.
/// </summary>
public static class RoomLinks
{
    public const float DotSpacing = 20f;
    public const float DotSize = 9f;
    // Dots are left out where they would sit under an icon.
    public const float IconClearance = 52f;

    private static readonly Color Lit = Palette.Gold;
    private static readonly Color Faint = Palette.PanelOutline.WithAlpha(0.5f);

    /// <summary>Builds the paths under <paramref name="parent"/> in one holder object, which it answers.</summary>
    public static SceneObject Draw(Transform parent, RoomData room, ChapterLevelProgressData? level)
    {
        var holder = new SceneObject("Room Links", parent.gameObject);
        var rect = holder.AddComponent<UIRect>();
        rect.Set(GameUI.Center, GameUI.Center, GameUI.Center, Vector2.Zero, Vector2.Zero);
        var byIndex = new Dictionary<int, RoomObjectData>();
        foreach (var e in room.roomObjectDatas) byIndex.TryAdd(e.index, e);
        foreach (var from in room.roomObjectDatas)
        {
            var lit = level?.completedStages.Contains(from.index) ?? false;
            foreach (var next in from.nextMaps)
            {
                if (!byIndex.TryGetValue(next, out var to) || to == from) continue;
                foreach (var p in Dots(new Vector2(from.posX, from.posY), new Vector2(to.posX, to.posY)))
                {
                    var dot = GameUI.Shape("Link Dot", holder.transform, lit ? Lit : Faint, DotSize / 2f,
                        lit ? Palette.GoldShade : null, lit ? 2f : 0f);
                    dot.raycastTarget = false;
                    dot.rect.Place(GameUI.Center, p, new Vector2(DotSize, DotSize));
                }
            }
        }
        return holder;
    }

    /// <summary>Evenly spaced points from one icon's edge to the other's, none under either icon.</summary>
    public static IEnumerable<Vector2> Dots(Vector2 a, Vector2 b)
    {
        var length = Vector2.Distance(a, b);
        var span = length - 2f * IconClearance;
        if (span <= 0f) yield break;
        var count = (int)MathF.Floor(span / DotSpacing) + 1;
        var step = count > 1 ? span / (count - 1) : 0f;
        var dir = (b - a) / length;
        for (var i = 0; i < count; i++)
            yield return a + dir * (IconClearance + (count > 1 ? i * step : span / 2f));
    }
}
