using Pelmora.Engine;

namespace Korvane;

/// <summary>The hint markers: ghost pictures of the block that goes on a cell, on the floor under standing objects.</summary>
public static class HintMarkers
{
    public const string WALL = HintController.MARKER_PATH + "Wall";
    public const string THUNDER_WALL = HintController.MARKER_PATH + "ThunderWall";
    public const string FISHING_ROD_MEAT = HintController.MARKER_PATH + "FishingRodMeat";
    public const int SORTING_ORDER = BoardLayers.FLOOR_OBJECT + 100;

    public static void Register()
    {
        Resources.SetTemplate(WALL, Marker("Wall"));
        Resources.SetTemplate(THUNDER_WALL, Marker("ThunderWall"));
        Resources.SetTemplate(FISHING_ROD_MEAT, Marker("FishingRodMeat"));
    }

    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(WALL)) Register();
    }

    /// <summary>[0] wall, [1] thunder wall, [2] fishing-rod meat.</summary>
    public static Template?[] Templates()
    {
        EnsureRegistered();
        return new[] { Resources.LoadTemplate(WALL), Resources.LoadTemplate(THUNDER_WALL), Resources.LoadTemplate(FISHING_ROD_MEAT) };
    }

    private static Template Marker(string kind) => new("Hint " + kind, o =>
    {
        o.AddComponent<HintMarker>();
        StageArt.AddSprite(o, "Art/UI/Hint_" + kind, SORTING_ORDER);
    });
}

/// <summary>Marks a hint marker (what it is does not matter to the rules); a wall in front does not hide it.</summary>
public sealed class HintMarker : Component, IKeptInSight
{
    public System.Numerics.Vector2 sightPoint => transform.position;
}
