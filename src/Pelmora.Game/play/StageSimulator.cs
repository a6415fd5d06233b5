using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>A block that was not placed, and why (a <see cref="Builder.BuildResult"/> name).</summary>
public readonly record struct BuildRefusal(BuildItem.ItemType item, int x, int y, string reason);

/// <summary>How a simulated run ended.</summary>
public sealed class SimulationResult
{
    /// <summary>"Clear", "Fail" or "Timeout".</summary>
    public string result = "Timeout";
    /// <summary>The clear or fail type's name; null on a timeout.</summary>
    public string? type;
    public float elapsed;
    public int hp;
    public List<BuildRefusal> refused = new();
    /// <summary>Every cell the zombie's centre entered, in order, once per visit (a teleport's both ends included).</summary>
    public List<(int x, int y)> cells = new();
}

/// <summary>
/// Plays a stage headless with the game's own rules: builds the board, places blocks as taps on
/// cells would, presses start and steps frames as the game does at its default speed until the
/// stage is cleared or failed or the time runs out. Pictures are off; the rules are untouched.
/// </summary>
public sealed class StageSimulator
{
    /// <summary>One displayed frame at the game's 30 frames a second (game time = this times the speed).</summary>
    public const float REAL_FRAME_SECONDS = 1f / 30f;
    public const float DEFAULT_MAX_SECONDS = 600f;

    /// <summary>The hint layer's codes and the block kinds they stand for.</summary>
    public static readonly IReadOnlyDictionary<TileObject.TileObjectType, BuildItem.ItemType> HintItems =
        new Dictionary<TileObject.TileObjectType, BuildItem.ItemType>
        {
            [TileObject.TileObjectType.WallCreate] = BuildItem.ItemType.Wall,
            [TileObject.TileObjectType.WallCrack] = BuildItem.ItemType.CrackWall,
            [TileObject.TileObjectType.FishingRodMeat] = BuildItem.ItemType.FishingRodMeat,
            [TileObject.TileObjectType.ThunderWall] = BuildItem.ItemType.ThunderWall,
        };

    private readonly List<(int x, int y)> _cells = new();
    private readonly List<BuildRefusal> _refused = new();

    public EngineHost Host { get; private set; } = null!;
    public GameController Controller { get; private set; } = null!;
    public StageData? Stage { get; private set; }
    /// <summary>Real seconds of one simulated frame (game time per frame = this times the game speed).</summary>
    public float frameSeconds = REAL_FRAME_SECONDS;

    /// <summary>Whether to trace the cells the zombie stands on (a solver can leave it off).</summary>
    public bool traceCells = true;

    public IReadOnlyList<BuildRefusal> Refused => _refused;

    /// <summary>A fresh engine world with the stage built and ready for building; false with a reason when it cannot be.</summary>
    public bool Load(StageData stage, out string error)
    {
        StageArt.Enabled = false;
        Host = EngineHost.Create();
        Controller = PlayStage.Build();
        Stage = stage;
        _cells.Clear();
        _refused.Clear();
        string? problem = null;
        Controller.OnStageUnavailable += m => problem = m;
        if (!Controller.SetUp(stage))
        {
            error = problem ?? "The stage could not be set up.";
            return false;
        }
        HookZombie();
        error = "";
        return true;
    }

    private void HookZombie()
    {
        var movement = Controller.zombie?.characterMovement;
        if (movement == null) return;
        movement.Moved -= OnMoved;
        movement.Moved += OnMoved;
        OnMoved(movement);
    }

    private void OnMoved(CharacterMovement movement)
    {
        if (!traceCells) return;
        var board = Controller.tileGenerator;
        if (board?.tiles == null) return;
        // The cell whose square holds the zombie's centre. A gimmick acts within one movement allowance
        // of its cell's centre, often before the walk lands on it, and positions carry rounding from the
        // board's origin: comparing with the centre exactly would drop exits and teleport cells.
        var p = (movement.transform.position - board.GetPosition(0, 0)) / TileGenerator.TILE_SIZE;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        var cell = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        if (cell.Item1 < 0 || cell.Item2 < 0 || cell.Item1 >= board.size.x || cell.Item2 >= board.size.y) return;
        if (_cells.Count > 0 && _cells[^1] == cell) return;
        _cells.Add(cell);
    }

    /// <summary>A tap on the cell with the block kind selected; answers the refusal, if any.</summary>
    public BuildRefusal? Place(BuildItem.ItemType item, int x, int y)
    {
        var build = Controller.BuildController;
        var builder = build?.GetBuilder(item);
        BuildRefusal? refusal = null;
        if (build == null || builder == null)
        {
            refusal = new BuildRefusal(item, x, y, Builder.BuildResult.Lack.ToString());
        }
        else
        {
            build.BuilderChange(builder.GetName());
            var tap = build.TapCell((x, y));
            if (!tap.tookBack && tap.result != Builder.BuildResult.Create)
                refusal = new BuildRefusal(item, x, y, tap.result.ToString());
        }
        if (refusal != null) _refused.Add(refusal.Value);
        return refusal;
    }

    /// <summary>Places the stage's hint layer, cell by cell from the bottom row, left to right.</summary>
    public void PlaceHints()
    {
        var s = Stage;
        if (s?.hintTiles == null) return;
        for (var y = 0; y < s.height; y++)
        for (var x = 0; x < s.width; x++)
        {
            var code = (TileObject.TileObjectType)s.hintTiles[x + y * s.width];
            if (code == TileObject.TileObjectType.None) continue;
            if (HintItems.TryGetValue(code, out var item)) Place(item, x, y);
            else Log.Warning($"The hint at ({x}, {y}) names {code}, which the player cannot place; it was skipped.");
        }
    }

    /// <summary>Presses start and runs until clear or fail, or until <paramref name="maxSeconds"/> of game time.</summary>
    public SimulationResult Run(float maxSeconds = DEFAULT_MAX_SECONDS)
    {
        _cells.Clear();
        HookZombie();
        var c = Controller;
        c.Play();
        var gameFrame = Math.Max(1e-4f, frameSeconds * Math.Max(1, GameController.TIME_SCALE));
        var guard = (long)(maxSeconds / gameFrame) * 2 + 1000;
        while (c.Outcome == null && GameController.elapsedTime < maxSeconds && guard-- > 0)
        {
            if (c.CurrentState != GameController.State.Play) break;
            Host.Frame(frameSeconds);
        }
        var result = new SimulationResult
        {
            elapsed = c.Outcome?.elapsedTime ?? GameController.elapsedTime,
            hp = c.zombie?.CurrentHp ?? 0,
            refused = new List<BuildRefusal>(_refused),
            cells = new List<(int x, int y)>(_cells),
        };
        if (c.Outcome is { } o)
        {
            result.result = o.IsClear ? "Clear" : "Fail";
            result.type = o.TypeName;
            result.hp = o.hp;
        }
        return result;
    }

    /// <summary>Back to building (the fail or clear popup's retry); placed blocks stay.</summary>
    public void Retry()
    {
        Controller.ResetStage();
        _cells.Clear();
        HookZombie();
    }

    /// <summary>The world position of a cell's centre.</summary>
    public Vector2 CellPosition(int x, int y) => Controller.tileGenerator?.GetPosition(x, y) ?? Vector2.Zero;
}
