using Korvane.Save;
using Pelmora.Engine;

namespace Korvane;

/// <summary>How a run ended, as the stage controller decided it.</summary>
public readonly record struct StageOutcome(
    GameController.State result,
    GameController.ClearType clearType,
    GameController.FailType failType,
    float elapsedTime,
    float popupDelay,
    int hp)
{
    public bool IsClear => result == GameController.State.Clear;

    /// <summary>"Clear" or "Fail" and the type's name, as logs and tools show it.</summary>
    public string TypeName => IsClear ? clearType.ToString() : failType.ToString();
}

/// <summary>Where leaving the stage should go: the scene and the menu page to open there.</summary>
public readonly record struct MapChoice(string sceneName, string screenId, bool resetPosition, int cartoonIndex, string? nextSceneName);

/// <summary>
/// Runs one stage: reads it, has the board built and the zombie placed, opens building, releases the
/// zombie, closes the exits at the limit, and acts on clear or fail. What sits behind that is in parts
/// of its own: the clock (<see cref="StageClock"/>), the outcome rules (<see cref="StageOutcomeRules"/>),
/// the progress a run earns (<see cref="StageProgressRecorder"/>), the outcome popup and its answer
/// (<see cref="OutcomePopupResults"/>) and the way back to the menus (<see cref="StageLeaving"/>).
/// </summary>
public class GameController : Component
{
    public enum Mode
    {
        Story = 0,
        Pack = 1,
    }

    public enum State
    {
        Ready = 0,
        Build = 1,
        Play = 2,
        Pause = 3,
        Fail = 4,
        Clear = 5,
    }

    public enum ClearType
    {
        Clear = 0,
        Die = 1,
        ArmorFall = 2,
    }

    public enum FailType
    {
        ChaseAfter = 0,
        Hulk = 1,
        NoPath = 2,
    }

    public const string ZOMBIE_TEMPLATE_PREFIX = "Prefabs/Zombie/";
    public const float NO_PATH_POPUP_DELAY = 0.3f;

    /// <summary>Game speed while the zombie walks: 1, 2 or 4. Kept for the whole run of the application.</summary>
    public static int TIME_SCALE = SharedState.Start(() => TIME_SCALE, 2);

    /// <summary>The stage to play, put here by the screen that starts a stage.</summary>
    public static TextAsset? activeStageTextAsset = SharedState.Start(() => activeStageTextAsset, null);

    /// <summary>The mode the next stage is opened in (the game manager hands it over).</summary>
    public static Mode startMode = SharedState.Start(() => startMode, Mode.Story);

    /// <summary>
    /// The next stage is a free one (the random stage of the main page): it records no progress and no
    /// missions, whatever mode the last stage left, and leads back to the main page.
    /// </summary>
    public static bool freePlay = SharedState.Start(() => freePlay, false);

    /// <summary>Where the stage controller finds the save manager when none was given to it.</summary>
    public static Func<SaveMgr?>? SaveMgrProvider = SharedState.Start(() => SaveMgrProvider, null);

    /// <summary>Game time elapsed since the zombie was released, in seconds (the clock's).</summary>
    public static float elapsedTime
    {
        get => StageClock.Elapsed;
        set => StageClock.Elapsed = value;
    }

    private static GameController? _found = SharedState.Start(() => _found, null);

    public TileGenerator? tileGenerator;
    public AstarPathFinder? pathFinder;
    public BuildController? BuildController;
    public ViewAreaSetter? viewAreaSetter;
    public IPlayUI? playUIController;
    public LineController? lineController;
    public IStageHints? hintController;
    public Transform? worldObjectTf;
    public StageData? stageData;
    public State CurrentState { get; private set; } = State.Ready;
    /// <summary>Goes up at every change of state (a retry back to building included).</summary>
    public int stateVersion { get; private set; }
    public event Action<State>? OnStateChanged;
    public Mode CurrentMode;
    /// <summary>This run is a free stage (see <see cref="freePlay"/>).</summary>
    public bool isFreeStage;
    public bool isExitOpend = true;
    public Character? zombie;

    /// <summary>The save manager whose records a clear updates (null: <see cref="SaveMgrProvider"/>).</summary>
    public SaveMgr? saveMgr;
    /// <summary>Read <see cref="activeStageTextAsset"/> when the scene starts.</summary>
    public bool loadOnStart = true;
    /// <summary>The menu page to come back to ("PackStage" or "StoryStage").</summary>
    public string returnScreenId = "StoryStage";

    /// <summary>The run has ended: raised once per run, at the moment clear or fail is decided.</summary>
    public event Action<StageOutcome>? OnOutcome;
    /// <summary>The outcome popup is due (after its delay): the clear option record, or null for a fail.</summary>
    public event Action<StageOutcome, StageClearPopup.PopupOption?>? OnOutcomePopup;
    /// <summary>The stage is to be left for a menu (the scene change belongs to the shell).</summary>
    public event Action<MapChoice>? OnLeaveRequested;
    /// <summary>The stage could not be read or built; the message says why.</summary>
    public event Action<string>? OnStageUnavailable;

    /// <summary>The outcome of the current run, once decided.</summary>
    public StageOutcome? Outcome => Rules.Outcome;

    public SaveMgr? Saves => saveMgr ?? SaveMgrProvider?.Invoke() ?? (GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr : null);

    /// <summary>The stage clock and its limit.</summary>
    public StageClock Clock { get; }
    /// <summary>What an arrival decides, and one outcome per run.</summary>
    public StageOutcomeRules Rules { get; } = new();
    /// <summary>The progress and mission counts a run earns.</summary>
    public StageProgressRecorder Progress { get; }
    /// <summary>The outcome popup, shown after its delay, and the choice read back from it.</summary>
    public OutcomePopupResults Popups { get; }
    /// <summary>Where leaving the stage goes.</summary>
    public StageLeaving Leaving { get; }

    public GameController()
    {
        Clock = new StageClock(() => playUIController, () => stageData?.successTime ?? 0f);
        Progress = new StageProgressRecorder(() => Saves);
        Popups = new OutcomePopupResults(this);
        Leaving = new StageLeaving(() => Saves);
    }

    /// <summary>The stage controller of the running scene.</summary>
    public static GameController? Find()
    {
        if (_found != null && !_found.IsDestroyed && _found.isActiveAndEnabled) return _found;
        _found = Objects.FindActive<GameController>();
        return _found;
    }

    protected override void OnCreate()
    {
        (playUIController as Component)?.gameObject.SetActive(true);
        OnStateChanged += OnStateChangedZombie;
        _found ??= this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_found, this)) _found = null;
    }

    private void OnStateChangedZombie(State state)
    {
        if (zombie?.characterMovement != null) zombie.characterMovement.Moveable = state == State.Play;
    }

    protected override void OnStart() => StartScene();

    /// <summary>The scene-start step: the stage handed over by the menus.</summary>
    protected virtual void StartScene()
    {
        if (!loadOnStart) return;
        CurrentMode = startMode;
        isFreeStage = freePlay;
        freePlay = false; // asked for this stage only: whatever opens the next one decides again
        // Hints of a free stage are paid from the player's purse but counted by no mission.
        if (isFreeStage && Saves is { } real) saveMgr = new SaveMgr { basicSaveController = real.basicSaveController };
        returnScreenId = isFreeStage ? "MainMenu" : CurrentMode == Mode.Pack ? "PackStage" : "StoryStage";
        if (!StageLoader.TryReadFile(activeStageTextAsset, out var stage, out var error))
        {
            Log.Warning(error);
            OnStageUnavailable?.Invoke(error);
            return;
        }
        SetUp(stage);
    }

    /// <summary>Prepares the stage for building; false (logged) when it cannot be built.</summary>
    public bool SetUp(StageData stageData)
    {
        this.stageData = stageData;
        Clock.Restart();
        Popups.Cancel();
        Rules.Reset();
        isExitOpend = true;

        if (tileGenerator == null)
        {
            Fail("The stage controller has no board.");
            return false;
        }
        tileGenerator.InitContainer();
        if (!tileGenerator.TryGenerateMap(stageData, out var error))
        {
            Fail(error);
            return false;
        }
        if (BuildController != null)
        {
            var skin = Saves?.basicSaveController.saveData?.activeBlockSkin;
            if (skin != null) BuildController.blockSkin = skin.Value;
            BuildController.SetUp(stageData, new BuilderModifier());
        }

        if (zombie != null && !zombie.IsDestroyed) zombie.gameObject.DestroyNow();
        zombie = null;
        var path = ZOMBIE_TEMPLATE_PREFIX + stageData.zombieType;
        var template = Resources.LoadTemplate(path);
        var obj = template?.Instantiate(worldObjectTf ?? transform);
        zombie = obj?.GetComponent<Character>();
        if (zombie == null)
        {
            obj?.DestroyNow();
            Fail($"Stage '{stageData.DisplayName}': there is no zombie template '{path}'.");
            return false;
        }
        PrepareZombie();

        if (stageData.zombieType == CharacterModel.ZombieType.FatZombie && !isFreeStage) Progress.FoundFatZombie();
        CurrentState = State.Ready;
        viewAreaSetter?.SetUp((stageData.width, stageData.height + 1));
        lineController?.SetUp((stageData.width, stageData.height), (x, y) => stageData.GetGround(x, y) != Ground.GroundType.None);
        hintController?.SetUp(stageData);
        SetState(State.Build);
        return true;
    }

    private void Fail(string message)
    {
        Log.Error(message);
        OnStageUnavailable?.Invoke(message);
    }

    private void PrepareZombie()
    {
        var z = zombie!;
        z.Renewal();
        z.OnDeadEvent += OnCharacterDead;
        z.characterMovement?.SetUp(tileGenerator!, pathFinder!);
        z.characterMovement?.SetPositionUsingTileIndex(tileGenerator!.GetEntranceIndex());
    }

    public void SetState(State state)
    {
        CurrentState = state;
        stateVersion++;
        OnStateChanged?.Invoke(state);
        // The game runs at TIME_SCALE while the zombie walks and at normal speed otherwise; the HUD
        // does this itself when there is one.
        if (playUIController == null) StageClock.SetGameSpeed(state == State.Play ? TIME_SCALE : 1f);
    }

    /// <summary>Releases the zombie (the HUD's start button).</summary>
    public virtual void Play()
    {
        if (CurrentState != State.Build || zombie == null) return;
        foreach (var wall in Objects.FindAll<WallUpDown>()) wall.CancelSwitchingInvoke();
        foreach (var wall in Objects.FindAll<ThunderWall>()) wall.SetActiveGimmicks(true);
        StartMove();
        lineController?.gameObject.SetActive(false);
        if (CurrentState != State.Build) return; // no goal: the run has already failed
        SetState(State.Play);
        playUIController?.SetTimeScale(TIME_SCALE);
    }

    public void StartMove()
    {
        if (tileGenerator == null) return;
        StartMove(tileGenerator.GetEntranceIndex());
    }

    /// <summary>Chooses the nearest reachable exit or bait from the cell and sends the zombie there.</summary>
    public void StartMove((int x, int y) startIndex)
    {
        if (zombie == null || tileGenerator == null || pathFinder == null) return;
        (int x, int y) goal = (0, 0);
        if (ExitFinder.FindShotExit(tileGenerator, pathFinder, startIndex, ref goal))
            zombie.characterMovement?.StartMove(startIndex, goal);
        else
            OnNoPath(zombie);
    }

    protected override void OnFixedStep()
    {
        if (CurrentState != State.Play) return;
        if (Clock.Tick() && isExitOpend && stageData != null)
        {
            foreach (var exit in Objects.FindAll<GimmickExit>()) exit.Close();
            isExitOpend = false;
        }
    }

    /// <summary>"m:ss" from a minute on, else "ss"; fractions dropped (65 → "1:05", 7 → "07").</summary>
    public static string FormatTime(float seconds) => StageClock.Format(seconds);

    /// <summary>What the fail popup adds to the fail type for the fail being decided (<see cref="StageFailPopup.OPEN_DOOR"/>); null otherwise.</summary>
    protected string? FailDetail { get; private set; }

    public void OnArrivedExit(Character character) => OnArrived(switched: true);

    public void OnArrivedSecurityDoor(Character character, bool isClose) => OnArrived(isClose);

    private void OnArrived(bool switched)
    {
        if (CurrentState != State.Play) return;
        switch (StageOutcomeRules.AtExit(elapsedTime, Clock.Limit, switched))
        {
            case StageOutcomeRules.Arrival.Clear:
                OnClear(ClearType.Clear, 0f);
                break;
            case StageOutcomeRules.Arrival.OpenDoor:
                Log.Info("security door is open");
                // The popup says why, since "too early" would be wrong for a door reached after the limit.
                FailDetail = StageFailPopup.OPEN_DOOR;
                OnFail(FailType.ChaseAfter, 0f);
                FailDetail = null;
                break;
            default:
                OnFail(FailType.ChaseAfter, 0f);
                break;
        }
    }

    public void OnArrivedMeat(Character character, (int x, int y) currentTileIndex)
    {
        if (CurrentState != State.Play) return;
        StartMove(currentTileIndex);
    }

    public void OnNoPath(Character character)
    {
        var movement = character.characterMovement;
        if (movement != null)
        {
            movement.StopAllSequences();
            movement.SetAnimationState(CharacterMovement.AnimationState.Idle);
        }
        OnFail(FailType.NoPath, NO_PATH_POPUP_DELAY);
    }

    public void OnCharacterDead(Character character) =>
        OnClear(ClearType.Die, character.characterMovement?.GetAnimationLength(CharacterMovement.AnimationState.Die) ?? 0f);

    public virtual void OnClear(ClearType clearType, float popupDelay)
    {
        var outcome = new StageOutcome(State.Clear, clearType, default, elapsedTime, popupDelay, zombie?.CurrentHp ?? 0);
        if (!Rules.TryDecide(outcome)) return;
        SetState(State.Clear);
        if (zombie?.characterMovement != null) zombie.characterMovement.Moveable = true;
        var option = new StageClearPopup.PopupOption { clearType = clearType, getPuzzle = false };
        if (!isFreeStage && Progress.RecordClear(CurrentMode, clearType, outcome.elapsedTime, BuildController?.GetRemainBuildCount() ?? 0))
        {
            option.getPuzzle = true;
            playUIController?.RewindPuzzleMark();
        }
        OnOutcome?.Invoke(outcome);
        Popups.ShowAfter(popupDelay, PopupMgr.PopupId.StageClear, OnClearPopupClosed, option, () => OnOutcomePopup?.Invoke(outcome, option));
    }

    public virtual void OnFail(FailType failType, float popupDelay)
    {
        var outcome = new StageOutcome(State.Fail, default, failType, elapsedTime, popupDelay, zombie?.CurrentHp ?? 0);
        if (!Rules.TryDecide(outcome)) return;
        SetState(State.Fail);
        if (zombie?.characterMovement != null) zombie.characterMovement.Moveable = true;
        if (!isFreeStage) Progress.RecordFail(failType);
        OnOutcome?.Invoke(outcome);
        Popups.ShowAfter(popupDelay, PopupMgr.PopupId.StageFail, OnFailPopupClosed, failType, () => OnOutcomePopup?.Invoke(outcome, null), detail: FailDetail);
    }

    /// <summary>The clear popup closed with the player's choice.</summary>
    public virtual void OnClearPopupClosed(object[]? param) => OnPopupChoice(param);

    /// <summary>The fail popup closed with the player's choice.</summary>
    public virtual void OnFailPopupClosed(object[]? param) => OnPopupChoice(param);

    private void OnPopupChoice(object[]? param)
    {
        switch (OutcomePopupResults.Read(param))
        {
            case OutcomePopupResults.Choice.SelectMap:
                ChoiceSelectMap();
                break;
            case OutcomePopupResults.Choice.Retry:
                ResetStage();
                break;
        }
    }

    /// <summary>Back to building after a run; placed blocks stay where they are and keep their counts.</summary>
    public void ResetStage()
    {
        if (stageData == null || tileGenerator == null || zombie == null) return;
        Clock.Restart();
        Popups.Cancel();
        Rules.Reset();
        playUIController?.SetBuildUI();

        // A crack wall stands on a stage cell (the crack's); keep it through the rebuild like every other placed block.
        var keptCrackWalls = TakeCrackWalls();
        tileGenerator.ClearObjects(stageData);
        tileGenerator.GenerateObjects(stageData);
        PutBackCrackWalls(keptCrackWalls);

        PrepareZombie();
        foreach (var wall in Objects.FindAll<ThunderWall>(includeInactive: true)) wall.SetActiveGimmicks(false);
        foreach (var rod in Objects.FindAll<GimmickFishingRodMeat>(includeInactive: true)) rod.Reset();
        SetState(State.Build);
        isExitOpend = true;
    }

    private List<(Tile tile, TileObject wall)> TakeCrackWalls()
    {
        var kept = new List<(Tile, TileObject)>();
        var tiles = tileGenerator?.tiles;
        if (tiles == null) return kept;
        foreach (var tile in tiles)
        {
            var o = tile?.GetTileObject;
            if (o == null || o.type != TileObject.TileObjectType.WallCrack) continue;
            if (stageData!.GetObject(tile!.x, tile.y) != TileObject.TileObjectType.Crack) continue;
            tile.tileObject = null; // out of the tile's hands, so clearing the stage's objects spares it
            kept.Add((tile, o));
        }
        return kept;
    }

    private void PutBackCrackWalls(List<(Tile tile, TileObject wall)> kept)
    {
        if (kept.Count == 0) return;
        var cracks = tileGenerator!.stageTileObjects.GetValueOrDefault(TileObject.TileObjectType.Crack);
        foreach (var (tile, wall) in kept)
        {
            if (tile.tileObject != null) cracks?.Remove(tile.tileObject);
            tile.AssignmentTileObject(wall);
        }
    }

    /// <summary>Leaves the stage for the right menu page, through a cartoon first when the room names one.</summary>
    public void ChoiceSelectMap() => Leave(isFreeStage ? FreeStageWayBack : Leaving.ChooseMap(CurrentMode));

    public void LoadSceneMainMenu() => Leave(isFreeStage ? FreeStageWayBack : StageLeaving.MainMenu);

    /// <summary>A free stage came from the main page and goes back to it.</summary>
    public static MapChoice FreeStageWayBack => new("MainMenu", "MainMenu", true, -1, null);

    private void Leave(MapChoice choice)
    {
        // The popups outlive the scene: one still due (back pressed during its delay) would open over the menu.
        Popups.Cancel();
        OnLeaveRequested?.Invoke(choice);
        StageLeaving.Go(choice);
    }
}
