using System.Numerics;
using Ferrowind;
using Korvane.Shop;
using Pelmora.Engine;

namespace Korvane;

/// <summary>The board's touch area: a box on the building controller's position.</summary>
public sealed class BoardTouchArea
{
    public Vector2 offset;
    public Vector2 size;
    /// <summary>Off while the hint areas wait for a tap: the board takes no touches then.</summary>
    public bool enabled = true;

    public bool OverlapPoint(Transform owner, Vector2 worldPoint)
    {
        if (!enabled) return false;
        var c = owner.position + offset;
        var h = size * 0.5f;
        return worldPoint.X >= c.X - h.X && worldPoint.X <= c.X + h.X && worldPoint.Y >= c.Y - h.Y && worldPoint.Y <= c.Y + h.Y;
    }
}

/// <summary>What a tap on a cell did.</summary>
public readonly record struct BuildTap((int x, int y) cell, Builder? builder, bool tookBack, Builder.BuildResult result)
{
    public bool Placed => !tookBack && result == Builder.BuildResult.Create;
}

/// <summary>
/// What the answers about the board while building depend on: the board, the chosen kind, its blocks
/// left and the game's state. Any change to one of them gives a new value.
/// </summary>
public readonly record struct BuildVersion(int board, Builder? kind, int left, int state);

/// <summary>
/// Block building: owns one builder per block kind of the stage, turns taps into cells, places and
/// takes back blocks by the builders' rules and keeps the HUD's block button and counter current.
/// </summary>
public class BuildController : Component
{
    public GameController? gameController;
    public readonly BoardTouchArea boxCollider2D = new();
    public TileGenerator? tileGenerator;
    public AstarPathFinder? pathFinder;
    public BuilderContainer? builderContainer;
    public IStageHints? hintController;
    public IProgressBar? acadeBlockBuildTimeProgressBar;
    public ITextView? numberOfToBuildableText;
    public ISpriteView? buttonImage;
    public SceneObject? hasOtherBlockMark;
    public StageData? stageData;
    public MonoStateMachine<Builder>? builderFSM;
    public BuilderModifier? builderModifier;
    public readonly List<Builder> builders = new();
    /// <summary>The blocks placed and taken back since the stage was set up, for undo and redo.</summary>
    public readonly BuildHistory history = new();
    /// <summary>The wall skin placed walls wear.</summary>
    public BlockSkin.BlockSkinType blockSkin = BlockSkin.BlockSkinType.Basic;
    /// <summary>True while a popup is open over the board (taps are ignored then).</summary>
    public Func<bool>? isPopupOpen;

    /// <summary>A builder was made: the selection popup adds its button.</summary>
    public event Action<Builder>? BuilderAdded;
    /// <summary>A block was refused on a cell: the refusal marker shows there (world position).</summary>
    public event Action<Builder, (int x, int y), Vector2, Builder.BuildResult>? BuildRefused;
    /// <summary>The HUD's block button was pressed: open the selection popup.</summary>
    public event Action? SelectPopupRequested;
    /// <summary>The selection popup should close (result "close").</summary>
    public event Action? SelectPopupCloseRequested;

    public TileGenerator? GetTileGenerator => tileGenerator;

    public Builder? SelectedBuilder => builderFSM?.Owner;

    public void SetUp(StageData stageData, BuilderModifier? builderModifier)
    {
        this.stageData = stageData;
        this.builderModifier = builderModifier;
        if (tileGenerator != null)
        {
            // The controller sits on cell (0, 0), so the area's centre is the board's centre.
            transform.position = tileGenerator.GetPosition(0, 0);
            boxCollider2D.offset = -tileGenerator.transform.localPosition;
        }
        boxCollider2D.size = new Vector2(stageData.width, stageData.height) * TileGenerator.TILE_SIZE;

        foreach (var old in builders)
            if (!old.IsDestroyed) old.gameObject.Destroy();
        builders.Clear();
        builderFSM = null;
        history.Clear();

        foreach (var item in stageData.buildItems)
        {
            if (builders.Exists(b => b.itemType == item.itemType))
            {
                Log.Warning($"Stage '{stageData.DisplayName}' lists the block kind {item.itemType} twice; the first entry is used.");
                continue;
            }
            var builder = builderContainer?.CreateBuilder(item.itemType, transform);
            if (builder == null) continue;
            builder.Init(this, item.numberOfBuildable);
            builder.OnCreateWall += OnCreateWall;
            builder.OnDestroyWall += OnDestroyWall;
            builder.OnNumberOfWallsToBuildChanged += OnNumberChanged;
            builders.Add(builder);
            BuilderAdded?.Invoke(builder);
        }
        if (builders.Count == 0) Log.Warning("빌드 아이템을 하나이상 추가하세요");
        hasOtherBlockMark?.SetActive(builders.Count > 1);

        builderFSM = new MonoStateMachine<Builder>(builders.ToArray());
        if (builderModifier != null)
        {
            if (builderModifier is AcadeModeBuilderModifier timed) timed.timeBar = acadeBlockBuildTimeProgressBar;
            else acadeBlockBuildTimeProgressBar?.SetVisible(false);
            if (builders.Count > 0) builderModifier.OnStart(builders[0]);
        }
        if (builders.Count > 0) builderFSM.PushState(builders[0].GetName(), ViewParams());
    }

    private object[] ViewParams() => new object[] { buttonImage!, numberOfToBuildableText! };

    private void OnNumberChanged(Builder builder, int value)
    {
        if (ReferenceEquals(builder, SelectedBuilder) && numberOfToBuildableText != null)
            numberOfToBuildableText.text = value.ToString();
    }

    private void OnCreateWall(Builder builder)
    {
        if (builderModifier == null) return;
        builderModifier.OnWallCreate();
        Sfx.PlayOneShot("blockCreate");
    }

    private void OnDestroyWall(Builder builder) => builderModifier?.OnWallDestroy();

    /// <summary>A pointer went down on the play area, at this screen position.</summary>
    public void OnClick(Vector2 screenPosition)
    {
        if (CellAt(screenPosition) is { } cell) TapCell(cell);
    }

    /// <summary>The board cell a tap at this screen position would reach now, or null (not building, a popup open, off the board).</summary>
    public (int x, int y)? CellAt(Vector2 screenPosition)
    {
        if (!IsBuildable() || SelectedBuilder == null || (isPopupOpen?.Invoke() ?? false)) return null;
        var cam = Camera.main;
        if (cam == null) return null;
        var world = cam.ScreenToWorld(screenPosition);
        if (!OverlapPoint(world)) return null;
        return TouchPosToIndex(world);
    }

    /// <summary>The board and build as they stand, for answers kept until something changes.</summary>
    public BuildVersion Version
    {
        get
        {
            var selected = SelectedBuilder;
            return new BuildVersion(tileGenerator?.version ?? 0, selected, selected?.NumberOfBuildable ?? 0, gameController?.stateVersion ?? 0);
        }
    }

    private (int x, int y) _previewCell;
    private BuildVersion _previewVersion;
    private BuildTap? _preview;

    /// <summary>
    /// What <see cref="TapCell"/> would do on the cell, changing nothing: take a block back, place one, or refuse.
    /// The pointer's light asks this every frame, so the answer is kept until the cell or <see cref="Version"/> changes.
    /// </summary>
    public BuildTap Preview((int x, int y) index)
    {
        var version = Version;
        if (_preview is { } kept && _previewCell == index && _previewVersion == version) return kept;
        var tap = PreviewNow(index);
        (_previewCell, _previewVersion, _preview) = (index, version, tap);
        return tap;
    }

    private BuildTap PreviewNow((int x, int y) index)
    {
        Builder? owner = null;
        if (HasSameTypeBuilder(index, ref owner)) return new BuildTap(index, owner, true, Builder.BuildResult.Create);
        var selected = SelectedBuilder;
        return selected == null
            ? new BuildTap(index, null, false, Builder.BuildResult.Lack)
            : new BuildTap(index, selected, false, selected.Check(index));
    }

    /// <summary>
    /// A tap on a cell during building: a block of any builder standing there is taken back by
    /// that builder; otherwise the selected builder tries to place its block.
    /// </summary>
    public BuildTap TapCell((int x, int y) index)
    {
        Builder? owner = null;
        if (HasSameTypeBuilder(index, ref owner))
        {
            owner!.DestroyWall(index);
            history.Record(new BuildHistory.Step(owner, index, false));
            return new BuildTap(index, owner, true, Builder.BuildResult.Create);
        }
        var selected = SelectedBuilder;
        if (selected == null) return new BuildTap(index, null, false, Builder.BuildResult.Lack);
        var result = selected.CreateWall(index);
        if (result == Builder.BuildResult.Create) history.Record(new BuildHistory.Step(selected, index, true));
        else
            BuildRefused?.Invoke(selected, index, tileGenerator?.GetPosition(index.x, index.y) ?? Vector2.Zero, result);
        return new BuildTap(index, selected, false, result);
    }

    public bool OverlapPoint(Vector2 worldClickPos) => boxCollider2D.OverlapPoint(transform, worldClickPos);

    public (int x, int y) TouchPosToIndex(Vector2 worldClickPos)
    {
        var p = worldClickPos - transform.position + new Vector2(0.5f, 0.5f);
        var x = (int)MathF.Floor(p.X);
        var y = (int)MathF.Floor(p.Y);
        var w = stageData?.width ?? 1;
        var h = stageData?.height ?? 1;
        return (Math.Clamp(x, 0, Math.Max(0, w - 1)), Math.Clamp(y, 0, Math.Max(0, h - 1)));
    }

    /// <summary>The first builder, in list order, whose block stands on the cell.</summary>
    public bool HasSameTypeBuilder((int x, int y) index, ref Builder? builder)
    {
        var tile = tileGenerator?.GetTile(index.x, index.y);
        if (tile == null || !tile.HasObject) return false;
        foreach (var b in builders)
        {
            if (!b.IsTileHasSameTypeWall(tile)) continue;
            builder = b;
            return true;
        }
        return false;
    }

    /// <summary>Whether every exit and security door of the stage stays reachable from the entrance on these nodes.</summary>
    public bool HasPass(Node[,] nodes)
    {
        if (tileGenerator == null || pathFinder == null) return true;
        var entrances = tileGenerator.GetStageObjects(TileObject.TileObjectType.Entrance);
        if (entrances.Count == 0) return true;
        var entrance = (entrances[0].x, entrances[0].y);
        foreach (var type in ExitTypes)
        {
            foreach (var exit in tileGenerator.GetStageObjects(type))
            {
                if (exit.IsDestroyed || !exit.enabled || !exit.gameObject.activeInHierarchy) continue;
                if (!pathFinder.HasPath(entrance, (exit.x, exit.y), nodes)) return false;
            }
        }
        return true;
    }

    private static readonly TileObject.TileObjectType[] ExitTypes = { TileObject.TileObjectType.Exit, TileObject.TileObjectType.SecurityDoor };

    public bool IsBuildable() => gameController?.CurrentState == GameController.State.Build;

    public void OnBlockButtonClick()
    {
        // The "more kinds" mark stays: it says the stage has other kinds, not that they were not seen yet.
        SelectPopupRequested?.Invoke();
    }

    public void BuilderChange(string builderName)
    {
        SelectPopupCloseRequested?.Invoke();
        var fsm = builderFSM;
        if (fsm == null || SelectedBuilder?.GetName() == builderName) return;
        if (!builders.Exists(b => b.GetName() == builderName)) return;
        fsm.SwitchState(builderName, null, ViewParams());
    }

    /// <summary>The builder of a block kind, or null when the stage does not offer it.</summary>
    public Builder? GetBuilder(BuildItem.ItemType itemType) => builders.Find(b => b.itemType == itemType);

    /// <summary>Takes back the last block placed (or puts back the last taken back) during building.</summary>
    public bool Undo() => IsBuildable() && history.Undo();

    /// <summary>Does again what <see cref="Undo"/> reversed last.</summary>
    public bool Redo() => IsBuildable() && history.Redo();

    /// <summary>Takes every placed block back, row by row from the bottom, left to right.</summary>
    public void DestroyAllWalls()
    {
        var taken = new List<BuildHistory.Step>();
        var board = tileGenerator;
        if (board?.tiles != null)
        {
            var h = board.tiles.GetLength(0);
            var w = board.tiles.GetLength(1);
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            foreach (var b in builders)
                if (b.IsTileHasSameTypeWall((x, y)))
                {
                    b.DestroyWall((x, y));
                    taken.Add(new BuildHistory.Step(b, (x, y), false));
                }
        }
        history.Record(taken.ToArray());
        var selected = SelectedBuilder;
        if (selected != null) builderFSM!.SwitchState(selected.GetName(), null, ViewParams());
    }

    public int GetRemainBuildCount()
    {
        var sum = 0;
        foreach (var b in builders) sum += b.NumberOfBuildable;
        return sum;
    }

    protected override void OnUpdate()
    {
        if (IsBuildable()) builderModifier?.Update(Time.deltaTime);
    }
}
