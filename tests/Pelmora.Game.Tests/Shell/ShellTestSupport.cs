using System.Numerics;
using Ferrowind;
using Korvane;
using Korvane.Ads;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Shell;

/// <summary>A popup in the common frame that notes its openings and has one button answering "yes".</summary>
public sealed class TestPopup : Popup
{
    public int enterCount;
    public object[]? lastEnterParams;
    public Button yesButton = null!;
    /// <summary>Runs inside Enter, after the base (a popup that reacts to being opened).</summary>
    public Action<TestPopup>? onEnter;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        enterCount++;
        lastEnterParams = param;
        onEnter?.Invoke(this);
    }

    public UIRect container => popupSequence?.uiContainer?.gameObject.GetComponent<UIRect>() ?? transform.Find("Container")!.gameObject.GetComponent<UIRect>()!;
    public Graphic background => transform.Find("Background")!.gameObject.GetComponent<Image>()!;

    public static TestPopup Create(Transform parent, PopupMgr.PopupId id, bool animated = true) =>
        PopupLayout.Build<TestPopup>(id.ToString(), parent, id, new Vector2(400, 300), animated, (p, f) =>
        {
            PopupLayout.Title(f, id.ToString());
            p.yesButton = PopupLayout.ButtonRow(f, (GameUI.ButtonStyle.Primary, "Yes", () => PopupMgr.Instance!.Hide(p.id, true, PopupResult.Of(PopupResult.Yes))))[0];
        });
}

/// <summary>Menu pages as the game manager sees them: counts what it is asked.</summary>
public sealed class FakeScreens : IMenuScreens
{
    public int inits;
    public int escapes;
    public bool hasTopScreen = true;

    public void Init() => inits++;

    public bool EscapeTopScreen()
    {
        if (!hasTopScreen) return false;
        escapes++;
        return true;
    }
}

/// <summary>Shell tests: builders for the managers and the title scene, with scenes to go to.</summary>
public abstract class ShellTest : GameTestBase
{
    protected ShellTest()
    {
        Screen.Reset();
        LocalizationSettings.CurrentLanguage = Language.English;
        // Scenes to arrive in; each leaves a marker so a test can tell it was built.
        foreach (var name in new[] { SceneNames.MainMenu, SceneNames.Cartoon, SceneNames.Play, SceneNames.TutorialRoom, "Elsewhere" })
            SceneManager.Register(name, s => new SceneObject("Marker " + s.name));
        TitleScene.Register();
    }

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    protected static PopupMgr CreatePopupMgr(params (PopupMgr.PopupId id, bool animated)[] wanted)
    {
        PopupMgr mgr = null!;
        Objects.Build("PopupMgr", null, o =>
        {
            o.AddComponent<UIRect>();
            o.AddComponent<CanvasScaler>();
            o.AddComponent<Canvas>().sortingOrder = CanvasOrder.Popups;
            mgr = o.AddComponent<PopupMgr>();
            mgr.popups = wanted.Select(s => (Popup)TestPopup.Create(o.transform, s.id, s.animated)).ToArray();
        });
        return mgr;
    }

    protected static TestPopup Registered(PopupMgr mgr, PopupMgr.PopupId id) => (TestPopup)mgr.GetPopupById(id)!;

    protected static GameMgr CreateGameMgr(PopupMgr? popups, IMenuScreens? screens = null)
    {
        GameMgr game = null!;
        Objects.Build("GameMgr", null, o =>
        {
            game = o.AddComponent<GameMgr>();
            game.popupMgr = popups;
            game.screenMgr = screens;
        });
        return game;
    }

    protected static AdsMgr CreateAdsMgr(float firstReady = 3f, float reload = 4f, float length = 5f)
    {
        AdsMgr ads = null!;
        Objects.Build("AdsMgr", null, o =>
        {
            ads = o.AddComponent<AdsMgr>();
            ads.settings = new AdSettings(firstReady, reload, length);
        });
        return ads;
    }

    /// <summary>Starts the title scene and lets it run its first frame.</summary>
    protected void StartTitle()
    {
        host.Start(TitleScene.Name);
        host.Step();
    }

    protected static Vector2 CenterOf(Component c) => c.gameObject.GetComponent<UIRect>()!.screenRect.center;

    protected void TapOn(Component c) => host.Tap(CenterOf(c));

    /// <summary>Steps until the faded change has finished (both halves and the load).</summary>
    protected void StepThroughFade() => host.StepSeconds(1.3f);
}
