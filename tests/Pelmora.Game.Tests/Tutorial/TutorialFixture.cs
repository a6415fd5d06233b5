/*
 * Sets the game up on the headless host and gives the tutorial tests their shared taps, waits and
 * lookups. The constructor sets static state and registers scenes and popups, and Dispose takes
 * the registrations out again before the base class cleans up. The lookup properties search for
 * the live object at each call, because a scene change replaces it; Controller and Spot go through
 * Play and so need the play scene. The tapping helpers end in Tap, which steps one frame, so a
 * test can check the effect straight away.
 */
using System.Numerics;
using Ferrowind;
using Korvane;
using Korvane.Ads;
using Korvane.Save;
using Korvane.Tutorial;
using Pelmora.Engine;
using Pelmora.Game.Tests.Settings;

namespace Pelmora.Game.Tests.Tutorial;

/// <summary>
/// The whole game headless from the title, as a new player meets it: title, opening cartoon, tutorial
/// scenes and the main menu.
/// </summary>
public abstract class TutorialFixture : GameTestBase
{
    protected readonly FakeCloudService cloud = new();
    /// <summary>
    /// The order is that of the tour's pages: index 0 belongs to page 0 and the text "main_0".
    /// </summary>
    public static readonly string[] ButtonNames =
        { "Story Button", "Pack Button", "Inventory Button", "Episode Button", "Mission Button", "Shop Button" };
    /// <summary>
    /// Field initializers run before the constructor registers anything, so this records the pages
    /// that were there already. Dispose removes only what came later.
    /// </summary>
    private readonly HashSet<ScreenMgr.ScreenId> _pagesBefore = MenuPages.Ids.ToHashSet();

    /// <summary>The main page's button container, where the tour finds its buttons.</summary>
    protected Transform Buttons => MainTutorialPopup.FindChildDFS(ScreenMgr.Instance!.GetScreenById(ScreenMgr.ScreenId.MainMenu)!.transform, "Buttons")!;

    /// <summary>
    /// The popup ids that Dispose takes out of the static PersistentPopups.
    /// </summary>
    private static readonly PopupMgr.PopupId[] Ids =
    {
        PopupMgr.PopupId.StageClear, PopupMgr.PopupId.StageFail, PopupMgr.PopupId.GameOut, PopupMgr.PopupId.RestartGame,
        PopupMgr.PopupId.Setting, PopupMgr.PopupId.DataLoadCaution, PopupMgr.PopupId.GameServiceLoading, PopupMgr.PopupId.MainTutorial,
        PopupMgr.PopupId.EpisodeViewPopup,
        PopupMgr.PopupId.Assist,
    };

    protected TutorialFixture()
    {
        Screen.Reset();
        LocalizationSettings.CurrentLanguage = Language.English;
        // The factory hands out this same fake each time, so a test can look at what the game did
        // with it.
        GPGSMgr.ServiceFactory = () => cloud;
        MobileAds.Initialize(new AdSettings(0f, 4f, 5f));
        PlayPopups.Register();
        SettingPopups.Register();
        TutorialScenes.Register();
        TitleScene.Register();
        StoryModule.Register();
        MenuScene.Register();
    }

    public override void Dispose()
    {
        foreach (var id in Ids) PersistentPopups.Unregister(id);
        // Copied to an array first, because Unregister changes the collection that Ids is read
        // from.
        foreach (var id in MenuPages.Ids.Where(i => !_pagesBefore.Contains(i)).ToArray()) MenuPages.Unregister(id);
        // The time scale is static, so a changed value would slow or stop the next test's clock.
        Time.timeScale = 1f;
        base.Dispose();
    }

    protected SaveMgr Saves => GameMgr.Instance!.SaveMgr;
    protected PopupMgr Popups => PopupMgr.Instance!;
    protected string Scene => SceneManager.ActiveScene.name;
    protected TutoStoryRoom Room => Objects.FindActive<TutoStoryRoom>()!;
    protected Korvane.PlayScreen Play => Objects.FindActive<Korvane.PlayScreen>()!;
    protected TutorialGameController Controller => (TutorialGameController)Play.controller!;
    /// <summary>
    /// Finds a closed dialogue as well, so null means that none exists; whether it is open has to
    /// be read from activeSelf.
    /// </summary>
    protected TutorialDialog? Dialog => Objects.FindAll<TutorialDialog>(includeInactive: true).FirstOrDefault();
    protected TutorialHighlightController Spot => Controller.tutorialHighlightController!;

    protected void StartTitle()
    {
        host.Start(TitleScene.Name);
        host.Step(2);
    }

    /// <summary>
    /// Long enough for a faded scene change to finish, after which the new scene can be tapped.
    /// </summary>
    protected void Fade() => host.StepSeconds(1.3f);

    protected void Tap(Vector2 screenPoint)
    {
        host.Tap(screenPoint);
        host.Step();
    }

    /// <summary>
    /// The tap goes to a point on screen and not to the button object, so a hidden button is ruled
    /// out first with a message that names it.
    /// </summary>
    protected void TapButton(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.isActiveAndEnabled, $"'{button.name}' should be on screen");
        Tap(button.rect.screenRect.center);
    }

    protected void TapRoom(int index) => Tap(Room.rooms[index]!.gameObject.GetComponent<UIRect>()!.screenRect.center);

    protected void TapCell(int x, int y) => Tap(Camera.main!.WorldToScreen(Controller.tileGenerator!.GetPosition(x, y)));

    protected static readonly Vector2 Middle = new(288f, 400f);

    /// <summary>Taps the dialogue through, checking who speaks on each page; the dialogue is closed afterwards.</summary>
    protected void TapThroughDialogue(int[] speakers)
    {
        // DIALOG_KEY must not change while the pages turn, since it picks the text: key 2, page 0
        // reads "MC_2_message_0". The speaker's number, cast to ChildName, gives both the name's
        // key and the portrait's path.
        var d = Dialog!;
        Assert.True(d.gameObject.activeInHierarchy, "the dialogue should be open");
        for (var page = 0; page < speakers.Length; page++)
        {
            Assert.True(d.gameObject.activeInHierarchy, $"page {page} should show");
            Assert.Equal(TutorialLocalization.GetString($"MC_{TutorialController.DIALOG_KEY}_message_{page}"), d.text!.text);
            Assert.Equal(LocalLocalization.GetString(((Child.ChildName)speakers[page]).ToString()), d.nameText!.text);
            Assert.Equal("Art/Portraits/" + (Child.ChildName)speakers[page], d.charImage!.sprite!.Path);
            Tap(Middle);
        }
        // Fails when the dialogue has more pages than speakers; one with fewer already fails
        // inside the loop.
        Assert.False(d.gameObject.activeInHierarchy);
    }

    /// <summary>Starts the walk and waits for the outcome popup of that id; answers it with its first button.</summary>
    protected void RunTo(PopupMgr.PopupId outcome)
    {
        // The state must be Play right after the tap, and the outcome has 40 seconds of game time
        // to appear. The half seconds let the popup settle before it is answered and the game
        // react afterwards. A clear popup is answered through retryButton too.
        TapButton(Play.startButton);
        Assert.Equal(GameController.State.Play, Controller.CurrentState);
        Assert.True(host.StepUntil(() => Popups.IsShowing(outcome), 40f), $"{outcome} should follow");
        host.StepSeconds(0.5f);
        var popup = (OutcomePopup)Popups.GetPopupById(outcome)!;
        TapButton(popup.retryButton);
        host.StepSeconds(0.5f);
    }

    protected Vector2 MaskOnScreen => Spot.mask!.screenRect.center;

    protected Vector2 CellOnScreen((int x, int y) cell) => Camera.main!.WorldToScreen(Controller.tileGenerator!.GetPosition(cell.x, cell.y));
}
