/*
 * Builds the two application-wide dialogs and gives their factories to PersistentPopups. Create
 * passes PopupLayout.BuildHidden a callback that lays out the panel, stores the texts and buttons
 * in the popup's fields and wires the clicks. Enter then fills those fields with localized strings
 * at each showing. In both popups Close leads to the same handler as the close button, but the
 * effect differs: the game-out popup is hidden, while the restart popup ends the application.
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
    /// Strings are looked up at each entry and not in Create, so the popup isn't bound to the
    /// language it was built under. A field left null is skipped.
    /// </summary>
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
        // Without a popup manager the click still sounds but hides nothing.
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
            // The pair of buttons is taken apart in the order of the entries passed in, so both
            // sides must keep the order review, out; swapped on one side, Enter would put the quit
            // label on the review button.
            var panel = f.panel;
            PopupLayout.TopPicture(panel.transform, "Zombie", "Art/Portraits/Zombie", 56f, 128f);
            (popup.titleText, popup.infoText) = PopupLayout.Heading(panel.transform, -84f, -146f, 80f);
            (popup.reviewButton, popup.outButton) = PopupLayout.IconButtonPair(panel.transform,
                ("Review", GameUI.ButtonStyle.Secondary, "Art/Icons/Star", popup.OnReviewButtonClick),
                ("Out", GameUI.ButtonStyle.Danger, "Art/Icons/Back", popup.OnOutButtonClick));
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

    /// <summary>
    /// Quits without hiding the popup: GameServiceLoadingPopup shows it after the cloud bundle has
    /// been loaded into the save manager, and the restored records are meant to be read by a new
    /// start.
    /// </summary>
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
            PopupLayout.TopPicture(panel.transform, "Cloud", "Art/Icons/Cloud_Load", -28f, 96f);
            (popup.titleText, popup.infoText) = PopupLayout.Heading(panel.transform, -128f, -188f, 70f);
            var size = new Vector2(240f, 88f);
            // The label is empty here because Enter sets it at each showing.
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
        // Passes the method itself, so PersistentPopups decides when to build. The id must match
        // the one Create gives to BuildHidden, since the popup hides itself by its own id.
        PersistentPopups.Register(PopupMgr.PopupId.GameOut, GameOutPopup.Create);
        PersistentPopups.Register(PopupMgr.PopupId.RestartGame, RestartGamePopup.Create);
    }
}
