/*
 * Builds and runs two popups that can end the game, and registers the popups that PersistentPopups
 * keeps. Each Create makes its popup hidden with empty labels, and Enter fills in the texts when
 * it is shown. The leave question can be dismissed, while the restart notice has no way out but
 * quitting. PlayPopups.Register hands the Create methods over together with the ids the popups are
 * known by.
 */
using System.Numerics;
using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>Asks whether to leave the game (the main menu's back key); a review button leads to the store page.</summary>
public class GameOutPopup : Popup
{
    public static readonly Vector2 PANEL_SIZE = new(500f, 420f);

    public Text? titleText, infoText;
    public Button? outButton, reviewButton, closeButton;

    /// <summary>
    /// Create leaves these labels empty, so the popup has its words only after Enter has run;
    /// choosing them here also follows a change of language.
    /// </summary>
    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        if (titleText != null) titleText.text = GameUI.Pick("게임 종료", "Leaving?");
        if (infoText != null) infoText.text = GameUI.Pick("좀비가 아직 기다리고 있어요.\n정말 게임을 끝낼까요?", "The zombie is still waiting.\nDo you really want to quit?");
        if (outButton != null) PlayKit.SetIconTextLabel(outButton, GameUI.Pick("나가기", "Quit"));
        if (reviewButton != null) PlayKit.SetIconTextLabel(reviewButton, GameUI.Pick("평가하기", "Rate us"));
    }

    /// <summary>
    /// Staying in the game: the popup is hidden with a null result, so no choice is reported.
    /// </summary>
    public void OnCloseButtonClick()
    {
        Sfx.PlayOneShot("uiButton");
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, null);
    }

    public void OnOutButtonClick()
    {
        Sfx.PlayOneShot("uiButton");
        Application.Quit();
    }

    /// <summary>
    /// The popup is not hidden here, so the question about leaving is still open after the store
    /// page was asked for.
    /// </summary>
    public void OnReviewButtonClick()
    {
        AppInfo.RateApp();
        Sfx.PlayOneShot("uiButton");
    }

    /// <summary>
    /// The back key counts as staying, so pressing it again on this popup dismisses the question
    /// and does not quit.
    /// </summary>
    public override void Close() => OnCloseButtonClick();

    public static GameOutPopup Create(Transform parent)
    {
        // Assigned inside the build callback below and returned after it, so this relies on
        // Objects.Build running the callback before it returns.
        GameOutPopup popup = null!;
        var root = Objects.Build("GameOutPopup", parent, o =>
        {
            popup = o.AddComponent<GameOutPopup>();
            // OnCloseButtonClick hides the popup by this id, and it has to be the same id that
            // PlayPopups.Register uses.
            popup.id = PopupMgr.PopupId.GameOut;
            var panel = PlayKit.PopupFrame(o, popup, PANEL_SIZE);
            var portrait = UIFactory.CreateImage("Zombie", panel.transform, Resources.LoadImage("Art/Portraits/Zombie"));
            portrait.raycastTarget = false;
            // The positive offset lets the portrait stand out over the panel's top edge; the title
            // and the info below have negative offsets and sit inside.
            portrait.rect.Place(GameUI.TopCenter, new Vector2(0, 56f), new Vector2(128f, 128f));
            popup.titleText = GameUI.Label("Title", panel.transform, "", GameUI.TitleSize, GameUI.Ink, bold: true);
            popup.titleText.wrap = false;
            popup.titleText.rect.Place(GameUI.TopCenter, new Vector2(0, -84f), new Vector2(440f, 52f));
            popup.infoText = GameUI.Label("Info", panel.transform, "", GameUI.BodySize, GameUI.Ink);
            popup.infoText.lineSpacing = 1.15f;
            // The height of 80 is for the two lines the text has in both languages.
            popup.infoText.rect.Place(GameUI.TopCenter, new Vector2(0, -146f), new Vector2(440f, 80f));
            var size = new Vector2(208f, 88f);
            popup.reviewButton = PlayKit.IconTextButton("Review", panel.transform, GameUI.ButtonStyle.Secondary, "Art/Icons/Star", "", size);
            // Centres at -112 and 112 with a width of 208 leave 16 units between the buttons, and
            // 250 - 112 - 104 = 34 units to each side of the panel.
            popup.reviewButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(-112f, 36f), size);
            popup.reviewButton.onClick.AddListener(popup.OnReviewButtonClick);
            popup.outButton = PlayKit.IconTextButton("Out", panel.transform, GameUI.ButtonStyle.Danger, "Art/Icons/Back", "", size);
            popup.outButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(112f, 36f), size);
            popup.outButton.onClick.AddListener(popup.OnOutButtonClick);
            popup.closeButton = PlayKit.CloseButton(panel.transform);
            popup.closeButton.onClick.AddListener(popup.OnCloseButtonClick);
        });
        // Hidden only after everything is built; the texts are still empty at this point and wait
        // for Enter.
        root.SetActive(false);
        return popup;
    }
}

/// <summary>After progress was restored from the cloud: the game closes so the restored data is read afresh.</summary>
public class RestartGamePopup : Popup
{
    public static readonly Vector2 PANEL_SIZE = new(500f, 380f);

    public Text? titleText, infoText;
    /// <summary>
    /// The labelled OK button at the foot of the panel; this popup has no separate close button as
    /// GameOutPopup does.
    /// </summary>
    public Button? closeButton;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        if (titleText != null) titleText.text = GameUI.Pick("불러오기 완료", "Progress restored");
        if (infoText != null) infoText.text = GameUI.Pick("불러온 기록으로 시작하려면\n게임을 다시 켜 주세요.", "Please start the game again\nto play with the restored progress.");
        if (closeButton != null) PlayKit.SetIconTextLabel(closeButton, GameUI.Pick("확인", "OK"));
    }

    /// <summary>
    /// Quits instead of hiding the popup, so the player cannot go back to the running game, which
    /// was started before the progress was restored.
    /// </summary>
    public void OnCloseButtonClick()
    {
        Sfx.PlayOneShot("uiButton");
        Application.Quit();
    }

    /// <summary>
    /// The back key quits as well, unlike in GameOutPopup, where it keeps the game open.
    /// </summary>
    public override void Close() => OnCloseButtonClick();

    public static RestartGamePopup Create(Transform parent)
    {
        // Set by the build callback, as in GameOutPopup.Create, and valid only once Objects.Build
        // has returned.
        RestartGamePopup popup = null!;
        var root = Objects.Build("RestartGamePopup", parent, o =>
        {
            popup = o.AddComponent<RestartGamePopup>();
            popup.id = PopupMgr.PopupId.RestartGame;
            var panel = PlayKit.PopupFrame(o, popup, PANEL_SIZE);
            var icon = UIFactory.CreateImage("Cloud", panel.transform, Resources.LoadImage("Art/Icons/Cloud_Load"));
            icon.raycastTarget = false;
            icon.rect.Place(GameUI.TopCenter, new Vector2(0, -28f), new Vector2(96f, 96f));
            popup.titleText = GameUI.Label("Title", panel.transform, "", GameUI.TitleSize, GameUI.Ink, bold: true);
            popup.titleText.wrap = false;
            popup.titleText.rect.Place(GameUI.TopCenter, new Vector2(0, -128f), new Vector2(440f, 52f));
            popup.infoText = GameUI.Label("Info", panel.transform, "", GameUI.BodySize, GameUI.Ink);
            popup.infoText.lineSpacing = 1.15f;
            popup.infoText.rect.Place(GameUI.TopCenter, new Vector2(0, -188f), new Vector2(440f, 70f));
            var size = new Vector2(240f, 88f);
            popup.closeButton = PlayKit.IconTextButton("Close", panel.transform, GameUI.ButtonStyle.Primary, "Art/UI/Check", "", size);
            // A single button, so it is centred and wider than the paired ones of GameOutPopup:
            // 240 units against 208.
            popup.closeButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 36f), size);
            popup.closeButton.onClick.AddListener(popup.OnCloseButtonClick);
        });
        root.SetActive(false);
        return popup;
    }
}

/// <summary>The popups of this part of the game that live under the popup manager for the whole run.</summary>
public static class PlayPopups
{
    /// <summary>Adds the clear, fail, game-out and restart popups to the popup manager's set (safe to repeat).</summary>
    public static void Register()
    {
        // Comes before the popups are registered, so the ending animations are in place by the
        // time a Create method passed below is run from here on.
        EndingAnimations.EnsureRegistered();
        // The Create methods are passed on, not called here; PersistentPopups supplies the parent
        // they build under.
        PersistentPopups.Register(PopupMgr.PopupId.StageClear, StageClearPopup.Create);
        PersistentPopups.Register(PopupMgr.PopupId.StageFail, StageFailPopup.Create);
        // For this popup and the next, the id must equal the one its Create method sets, since a
        // popup hides itself by its own id.
        PersistentPopups.Register(PopupMgr.PopupId.GameOut, GameOutPopup.Create);
        PersistentPopups.Register(PopupMgr.PopupId.RestartGame, RestartGamePopup.Create);
    }
}
