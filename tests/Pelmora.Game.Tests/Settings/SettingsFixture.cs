/*
 * Gives the settings tests a running game with persistent managers, the settings popups and a
 * cloud service under test control. The constructor swaps in the fakes, registers popups and
 * scenes, starts the managers and then moves to an empty scene; Dispose undoes the static hooks.
 * Tests set the fake's flags, act through OpenSettings and Tap, and read its counters afterwards.
 */
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Settings;

/// <summary>A cloud game service whose every answer a test decides, and which can hold an answer back.</summary>
public sealed class FakeCloudService : ICloudGameService
{
    /// <summary>
    /// Read at the moment of each call, so a test can let one call fail and the next succeed.
    /// </summary>
    public bool refuseSignIn, failOpen, failWrite, failRead;
    public byte[] stored = Array.Empty<byte>();
    public int signIns, writes, reads;
    /// <summary>While set, sign-in waits until <see cref="Release"/>.</summary>
    public bool holdSignIn;
    private bool _signedIn;

    public bool IsAuthenticated => _signedIn;

    public event Action? SignInSucceeded;
    public event Action? SignInFailed;

    public void Authenticate()
    {
        // Counted before the hold is looked at, so a sign-in that is still waiting counts too.
        signIns++;
        if (!holdSignIn) Answer();
    }

    public void Release()
    {
        // Cleared before answering, so a later Authenticate is answered at once.
        holdSignIn = false;
        Answer();
    }

    private void Answer()
    {
        // Set before the event is raised, so a handler that asks IsAuthenticated sees the new
        // state.
        _signedIn = !refuseSignIn;
        if (_signedIn) SignInSucceeded?.Invoke();
        else SignInFailed?.Invoke();
    }

    private sealed class Game : ISavedGame
    {
        public string Name { get; init; } = "";
        public bool IsOpen => true;
    }

    public void OpenWithAutomaticConflictResolution(string name, Action<ISavedGame?, string?> done)
    {
        if (failOpen) done(null, "no connection");
        else done(new Game { Name = name }, null);
    }

    public void CommitUpdate(ISavedGame game, byte[] data, Action<string?> done)
    {
        // Failed writes count as well, but they return before the stored bytes are replaced.
        writes++;
        if (failWrite)
        {
            done("quota exceeded");
            return;
        }
        // Copied, so the caller can reuse its buffer without changing what the cloud holds;
        // reading hands out a copy for the same reason.
        stored = data.ToArray();
        done(null);
    }

    public void ReadBinaryData(ISavedGame game, Action<string?, byte[]?> done)
    {
        reads++;
        if (failRead) done("timeout", null);
        else done(null, stored.ToArray());
    }
}

/// <summary>The persistent managers with the settings' popups, a fake cloud and a scene to stand in.</summary>
public abstract class SettingsFixture : GameTestBase
{
    protected readonly FakeCloudService cloud = new();
    protected readonly List<string> opened = new();
    private static readonly PopupMgr.PopupId[] Ids =
    {
        PopupMgr.PopupId.Setting, PopupMgr.PopupId.DataLoadCaution, PopupMgr.PopupId.GameServiceLoading,
        PopupMgr.PopupId.GameOut, PopupMgr.PopupId.RestartGame, PopupMgr.PopupId.Assist,
    };

    protected SettingsFixture()
    {
        LocalizationSettings.CurrentLanguage = Language.English;
        // Replaced before the Managers scene builds the managers, so a service requested from then
        // on is the fake.
        GPGSMgr.ServiceFactory = () => cloud;
        Application.UrlOpener = opened.Add;
        AppPopups.Register();
        SettingPopups.Register();
        foreach (var name in new[] { "Stand", SceneNames.TutorialRoom, SceneNames.MainMenu })
            SceneManager.Register(name, s => new SceneObject("Marker " + s.name));
        SceneManager.Register("Managers", _ => TitleScene.CreatePersistentManagers());
        host.Start("Managers");
        host.Step();
        // The managers must outlive this change of scene, as the properties below fetch them from
        // their static instances.
        SceneChanger.ChangeScene("Stand", null);
        host.Step();
    }

    public override void Dispose()
    {
        // These hooks and the popup registrations are static and would otherwise carry over into
        // the next test.
        Application.UrlOpener = null;
        Application.ClipboardReader = null;
        foreach (var id in Ids) PersistentPopups.Unregister(id);
        base.Dispose();
    }

    protected PopupMgr Popups => PopupMgr.Instance!;
    protected SaveMgr Saves => GameMgr.Instance!.SaveMgr;
    protected SettingPopup Settings => (SettingPopup)Popups.GetPopupById(PopupMgr.PopupId.Setting)!;

    protected SettingPopup OpenSettings(Popup.PopupClosed? closed = null)
    {
        Popups.Show(PopupMgr.PopupId.Setting, true, closed, null);
        // Leaves time for the opening, so callers can tap at once.
        host.StepSeconds(0.5f);
        Assert.True(Popups.IsShowing(PopupMgr.PopupId.Setting));
        return Settings;
    }

    protected void Tap(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.isActiveAndEnabled, $"'{button.name}' should be on screen");
        // Taps the button's place on screen instead of calling its handler, so something lying on
        // top would catch the tap and fail the test.
        host.Tap(button.rect.screenRect.center);
        host.Step();
    }

    /// <summary>
    /// A null object counts as hidden, and so does an active one under an inactive parent.
    /// </summary>
    protected bool Shows(SceneObject? o) => o != null && o.activeInHierarchy;
}
