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

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        if (titleText != null) titleText.text = UiLocalization.GetString("ui_game_out_title");
        if (infoText != null) infoText.text = UiLocalization.GetString("ui_game_out_info");
        if (outButton != null) GameUI.SetButtonLabel(outButton, UiLocalization.GetString("ui_game_out_quit"));
        if (reviewButton != null) GameUI.SetButtonLabel(reviewButton, UiLocalization.GetString("ui_game_out_rate"));
    }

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

    public void OnReviewButtonClick()
    {
        AppInfo.RateApp();
        Sfx.PlayOneShot("uiButton");
    }

    public override void Close() => OnCloseButtonClick();

    public static GameOutPopup Create(Transform parent) =>
        PopupLayout.BuildHidden<GameOutPopup>("GameOutPopup", parent, PopupMgr.PopupId.GameOut, PANEL_SIZE, (popup, f) =>
        {
            var panel = f.panel;
            var portrait = UIFactory.CreateImage("Zombie", panel.transform, Resources.LoadImage("Art/Portraits/Zombie"));
            portrait.raycastTarget = false;
            portrait.rect.Place(GameUI.TopCenter, new Vector2(0, 56f), new Vector2(128f, 128f));
            popup.titleText = GameUI.Label("Title", panel.transform, "", Palette.TitleSize, Palette.Ink, bold: true);
            popup.titleText.wrap = false;
            popup.titleText.rect.Place(GameUI.TopCenter, new Vector2(0, -84f), new Vector2(440f, 52f));
            popup.infoText = GameUI.Label("Info", panel.transform, "", Palette.BodySize, Palette.Ink);
            popup.infoText.lineSpacing = 1.15f;
            popup.infoText.rect.Place(GameUI.TopCenter, new Vector2(0, -146f), new Vector2(440f, 80f));
            var size = new Vector2(208f, 88f);
            popup.reviewButton = GameUI.IconTextButton("Review", panel.transform, GameUI.ButtonStyle.Secondary, "Art/Icons/Star", "", size);
            popup.reviewButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(-112f, 36f), size);
            popup.reviewButton.onClick.AddListener(popup.OnReviewButtonClick);
            popup.outButton = GameUI.IconTextButton("Out", panel.transform, GameUI.ButtonStyle.Danger, "Art/Icons/Back", "", size);
            popup.outButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(112f, 36f), size);
            popup.outButton.onClick.AddListener(popup.OnOutButtonClick);
            popup.closeButton = GameUI.CloseButton(panel.transform);
            popup.closeButton.onClick.AddListener(popup.OnCloseButtonClick);
        });
}

/// <summary>After progress was restored from the cloud: the game closes so the restored data is read afresh.</summary>
public class RestartGamePopup : Popup
{
    public static readonly Vector2 PANEL_SIZE = new(500f, 380f);

    public Text? titleText, infoText;
    public Button? closeButton;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        if (titleText != null) titleText.text = UiLocalization.GetString("ui_restart_title");
        if (infoText != null) infoText.text = UiLocalization.GetString("ui_restart_info");
        if (closeButton != null) GameUI.SetButtonLabel(closeButton, UiLocalization.GetString("ui_ok"));
    }

    public void OnCloseButtonClick()
    {
        Sfx.PlayOneShot("uiButton");
        Application.Quit();
    }

    public override void Close() => OnCloseButtonClick();

    public static RestartGamePopup Create(Transform parent) =>
        PopupLayout.BuildHidden<RestartGamePopup>("RestartGamePopup", parent, PopupMgr.PopupId.RestartGame, PANEL_SIZE, (popup, f) =>
        {
            var panel = f.panel;
            var icon = UIFactory.CreateImage("Cloud", panel.transform, Resources.LoadImage("Art/Icons/Cloud_Load"));
            icon.raycastTarget = false;
            icon.rect.Place(GameUI.TopCenter, new Vector2(0, -28f), new Vector2(96f, 96f));
            popup.titleText = GameUI.Label("Title", panel.transform, "", Palette.TitleSize, Palette.Ink, bold: true);
            popup.titleText.wrap = false;
            popup.titleText.rect.Place(GameUI.TopCenter, new Vector2(0, -128f), new Vector2(440f, 52f));
            popup.infoText = GameUI.Label("Info", panel.transform, "", Palette.BodySize, Palette.Ink);
            popup.infoText.lineSpacing = 1.15f;
            popup.infoText.rect.Place(GameUI.TopCenter, new Vector2(0, -188f), new Vector2(440f, 70f));
            var size = new Vector2(240f, 88f);
            popup.closeButton = GameUI.IconTextButton("Close", panel.transform, GameUI.ButtonStyle.Primary, "Art/UI/Check", "", size);
            popup.closeButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 36f), size);
            popup.closeButton.onClick.AddListener(popup.OnCloseButtonClick);
        });
}

/// <summary>The popups of the whole application (leaving the game, restarting after a restore).</summary>
public static class AppPopups
{
    /// <summary>Adds the game-out and restart popups to the popup manager's set (safe to repeat).</summary>
    public static void Register()
    {
        PersistentPopups.Register(PopupMgr.PopupId.GameOut, GameOutPopup.Create);
        PersistentPopups.Register(PopupMgr.PopupId.RestartGame, RestartGamePopup.Create);
    }
}
