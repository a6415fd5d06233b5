using Ferrowind;
using Korvane.Mission;
using Pelmora.Engine;

/// <summary>
/// Holds every popup: the ones that live for the whole run (registered by id) and the ones other
/// components lend it while they are shown. Open popups form a stack; the top one gets the back key.
/// </summary>
public sealed class PopupMgr : MonoSingleton<PopupMgr>
{
    /// <summary>A popup's registry name is the name of its id.</summary>
    public enum PopupId
    {
        Empty = 0,
        StageClear = 1,
        StageFail = 2,
        Ending = 3,
        Hint = 4,
        BuilderSelect = 5,
        BuyBlock = 6,
        BuyBlockQuestion = 7,
        Mission = 8,
        Setting = 9,
        EpisodeViewPopup = 10,
        GameServiceLoading = 13,
        RestartGame = 14,
        MainTutorial = 15,
        DataCaution = 16,
        GameOut = 18,
        BuyPack = 19,
        DataLoadCaution = 20,
        ChapterNotClear = 21,
        Assist = 22,
    }

    public const string ALREADY_SHOWN = "이미 보여지고있는 팝업 ";
    public const string NOT_SHOWN = "보여지고 있지 않은 팝업 ";

    /// <summary>The popups that exist for the whole run (set in the scene).</summary>
    public Popup[] popups = Array.Empty<Popup>();
    public MonoStateMachine<Popup>? popupMachine;

    private bool _initialized;

    protected override void OnCreate() => Init();

    /// <summary>Builds the popup stack from <see cref="popups"/> (once); a second manager destroys itself.</summary>
    public void Init()
    {
        if (_initialized || IsDestroyed) return;
        if (!SetInstance()) return;
        _initialized = true;
        var unique = new List<Popup>();
        var names = new HashSet<string>();
        foreach (var p in popups)
        {
            if (p == null || p.IsDestroyed) continue;
            if (!names.Add(p.GetName()))
            {
                Log.Error($"Two popups are registered as {p.GetName()}; '{p.name}' was left out.");
                p.gameObject.SetActive(false);
                continue;
            }
            unique.Add(p);
        }
        popups = unique.ToArray();
        // Every popup is initialised (hidden, no handler) as the machine registers it.
        popupMachine = new MonoStateMachine<Popup>(popups);
        // Once per process, whichever manager is current then announces the mission.
        MissionSave.OnMissionCleared -= AnnounceMission;
        MissionSave.OnMissionCleared += AnnounceMission;
    }

    private static void AnnounceMission(MissionData mission)
    {
        if (HasInstance) Instance!.Show(PopupId.Mission, true, null, new object[] { mission });
    }

    private bool Ready(string what)
    {
        if (popupMachine != null) return true;
        Log.Warning($"PopupMgr.{what}: the popup manager is not set up.");
        return false;
    }

    /// <summary>Opens a registered popup; its handler gets the result when it closes.</summary>
    public void Show(PopupId id, bool playAnimation, Popup.PopupClosed? popupClosed, object[]? enterParams)
    {
        if (!Ready(nameof(Show))) return;
        var name = id.ToString();
        if (popupMachine!.HasStateInStack(name))
        {
            Log.Warning(ALREADY_SHOWN + name);
            return;
        }
        // Checked here so a missing popup cannot hand its handler to whichever popup is on top.
        if (!popupMachine.TryGetStateByNameInDict(name, out var popup) && !TryRebuild(id, out popup))
        {
            Log.Error("Can't find the state named " + name);
            return;
        }
        popupMachine.PushState(name, enterParams);
        Opened(popup, playAnimation, popupClosed);
    }

    /// <summary>Opens a popup that is not registered (made from a template or lent by a scene component), above all others.</summary>
    public void ShowNewPopup(Popup popup, bool playAnimation, Popup.PopupClosed? popupClosed, object[]? enterParams)
    {
        if (!Ready(nameof(ShowNewPopup))) return;
        if (popup == null || popup.IsDestroyed)
        {
            Log.Warning("PopupMgr.ShowNewPopup: the popup is missing or destroyed.");
            return;
        }
        var name = popup.GetName();
        if (popupMachine!.HasStateInStack(name))
        {
            Log.Warning(ALREADY_SHOWN + name);
            return;
        }
        popup.transform.SetParent(transform, keepWorld: true);
        popup.transform.SetAsLastSibling();
        popupMachine.PushNewState(popup, enterParams);
        Opened(popup, playAnimation, popupClosed);
    }

    // A popup whose builder failed when the manager was set up gets another try when it is wanted.
    private bool TryRebuild(PopupId id, out Popup popup)
    {
        popup = null!;
        var built = PersistentPopups.TryBuild(id, transform);
        if (built == null || built.id != id) return false;
        if (!popupMachine!.AddState(built)) return false;
        popups = popups.Append(built).ToArray();
        popup = built;
        Log.Info($"The {id} popup was built when it was first asked for.");
        return true;
    }

    private void Opened(Popup popup, bool playAnimation, Popup.PopupClosed? popupClosed)
    {
        // Enter may already have closed it again; then there is nothing to attach.
        if (!popupMachine!.TryGetTopState(out var top) || !ReferenceEquals(top, popup)) return;
        top.SetClosedCallback(popupClosed);
        if (playAnimation) top.PlayForwardAnimation(null);
    }

    /// <summary>Closes the popup of that id with a result; with animation it leaves the stack once the animation has rewound.</summary>
    public void Hide(PopupId id, bool playAnimation, object[]? exitParams)
    {
        if (!Ready(nameof(Hide))) return;
        var name = id.ToString();
        if (!popupMachine!.TryGetState(name, out var popup))
        {
            Log.Warning(NOT_SHOWN + name);
            return;
        }
        if (!playAnimation)
        {
            popupMachine.RemoveState(name, exitParams);
            return;
        }
        popup.PlayBackwardAnimation(() =>
        {
            // Something else may have taken it off the stack meanwhile.
            if (popupMachine.TryGetState(name, out var still) && ReferenceEquals(still, popup))
                popupMachine.RemoveState(name, exitParams);
        });
    }

    /// <summary>Whether a popup of that id is on the stack (also while it plays its closing animation).</summary>
    public bool IsShowing(PopupId id) => popupMachine != null && popupMachine.HasStateInStack(id.ToString());

    /// <summary>Asks the topmost popup to close itself; false when none is open.</summary>
    public bool CloseTopPopup()
    {
        if (popupMachine == null || !popupMachine.TryGetTopState(out var top)) return false;
        top.Close();
        return true;
    }

    public int GetOpenPopupCount() => popupMachine?.GetStackCount() ?? 0;

    /// <summary>A registered popup by id (it need not be open); null for run-time popups and unknown ids.</summary>
    public Popup? GetPopupById(PopupId id) =>
        popupMachine != null && popupMachine.TryGetStateByNameInDict(id.ToString(), out var p) ? p : null;
}
