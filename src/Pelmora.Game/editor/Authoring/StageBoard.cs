using Korvane;

namespace Pelmora.Game.Authoring;

/// <summary>
/// What the search needs to know about a stage that builds: passability as the game's board
/// reports it before the zombie is released, the cells each block kind may take, the budgets, and
/// whether the run depends on nothing but the length of the route.
/// </summary>
public sealed class StageBoard
{
    /// <summary>Objects that never act on the zombie and never change during a run.</summary>
    private static bool IsStatic(TileObject.TileObjectType o) => o is TileObject.TileObjectType.None or TileObject.TileObjectType.WallBasic
        or TileObject.TileObjectType.WallCreate or TileObject.TileObjectType.WallAUpDown or TileObject.TileObjectType.WallBUpDown
        or TileObject.TileObjectType.WallCrack or TileObject.TileObjectType.Exit or TileObject.TileObjectType.Entrance or TileObject.TileObjectType.Crack;

    public StageData Stage { get; }
    public int Width { get; }
    public int Height { get; }
    public int Cells => Width * Height;
    /// <summary>Cells the zombie cannot enter at the start of building (gaps, walls, raised switching walls).</summary>
    public bool[] Blocked { get; }
    public int Entrance { get; }
    /// <summary>Cells whose exit or security door must stay reachable when a block is placed.</summary>
    public int[] Exits { get; }
    /// <summary>Budget per kind as the builders get it (the first entry of a kind serves it).</summary>
    public IReadOnlyDictionary<BuildItem.ItemType, int> Budget { get; }
    /// <summary>Cells each kind may be placed on at the start of building.</summary>
    public IReadOnlyDictionary<BuildItem.ItemType, int[]> CandidateCells { get; }
    /// <summary>The run depends only on the route's length: static objects, walls and crack walls only.</summary>
    public bool RouteOnly { get; }

    private StageBoard(StageData stage, bool[] blocked)
    {
        Stage = stage;
        Width = stage.width;
        Height = stage.height;
        Blocked = blocked;
        var exits = new List<int>();
        Entrance = -1;
        for (var i = 0; i < Cells; i++)
        {
            var o = (TileObject.TileObjectType)stage.objectTiles![i];
            if (o == TileObject.TileObjectType.Entrance && Entrance < 0) Entrance = i;
            if (o is TileObject.TileObjectType.Exit or TileObject.TileObjectType.SecurityDoor) exits.Add(i);
        }
        Exits = exits.ToArray();
        var budget = new Dictionary<BuildItem.ItemType, int>();
        foreach (var b in stage.buildItems)
        {
            if (b == null || !Enum.IsDefined(b.itemType) || budget.ContainsKey(b.itemType)) continue;
            budget[b.itemType] = Math.Max(0, b.numberOfBuildable);
        }
        Budget = budget;
        var cells = new Dictionary<BuildItem.ItemType, int[]>();
        foreach (var kind in budget.Keys) cells[kind] = Enumerable.Range(0, Cells).Where(i => Accepts(kind, i)).ToArray();
        CandidateCells = cells;
        RouteOnly = stage.objectTiles!.All(c => IsStatic((TileObject.TileObjectType)c))
                    && budget.Where(b => b.Value > 0).All(b => b.Key is BuildItem.ItemType.Wall or BuildItem.ItemType.CrackWall);
    }

    /// <summary>Reads passability from the game's own board; null with a reason when the stage does not build.</summary>
    public static StageBoard? Create(StageData stage, out string error)
    {
        error = StageCheck.FindBoardProblem(stage) ?? "";
        if (error.Length > 0) return null;
        bool[] blocked;
        lock (SimulationGate.Lock)
        {
            var sim = new StageSimulator { traceCells = false };
            if (!sim.Load(stage, out error)) return null;
            var nodes = sim.Controller.tileGenerator!.GetNodes();
            blocked = new bool[stage.width * stage.height];
            for (var y = 0; y < stage.height; y++)
            for (var x = 0; x < stage.width; x++)
                blocked[x + y * stage.width] = nodes[y, x].isWall;
        }
        return new StageBoard(stage, blocked);
    }

    /// <summary>The placing rule of the kind's builder on an untouched board.</summary>
    public bool Accepts(BuildItem.ItemType kind, int cell)
    {
        var o = (TileObject.TileObjectType)Stage.objectTiles![cell];
        var g = (Ground.GroundType)Stage.groundTiles![cell];
        return kind switch
        {
            BuildItem.ItemType.Wall or BuildItem.ItemType.ThunderWall => o == TileObject.TileObjectType.None && g == Ground.GroundType.GroundBasic,
            BuildItem.ItemType.CrackWall => o == TileObject.TileObjectType.Crack && g != Ground.GroundType.None,
            BuildItem.ItemType.FishingRodMeat => o == TileObject.TileObjectType.None && g == Ground.GroundType.ObjectBuildableGround,
            _ => false,
        };
    }

    /// <summary>Whether a block of the kind stands in the zombie's way (and so is subject to the route test).</summary>
    public static bool Blocks(BuildItem.ItemType kind) => kind != BuildItem.ItemType.FishingRodMeat;

    public (int x, int y) XY(int cell) => (cell % Width, cell / Width);
}

/// <summary>The engine's world is one per process: every headless run takes this lock.</summary>
public static class SimulationGate
{
    public static readonly object Lock = new();
}
