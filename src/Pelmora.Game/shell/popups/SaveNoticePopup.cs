using System.Numerics;
using Ferrowind;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

/// <summary>
/// Tells the player at the title what the save layer found: a file kept aside (and where), or that
/// progress cannot be saved. Built when needed and destroyed when closed.
/// </summary>
public sealed class SaveNoticePopup : Popup
{
    public static readonly Vector2 PANEL_SIZE = new(500f, 540f);

    public Text? titleText, bodyText;
    public Button? okButton;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        if (titleText != null) titleText.text = UiLocalization.GetString("ui_save_notice_title");
        if (okButton != null) GameUI.SetButtonLabel(okButton, UiLocalization.GetString("ui_ok"));
    }

    public override void Exit(MonoState? to, object[]? param)
    {
        base.Exit(to, param);
        gameObject.Destroy();
    }

    public void OnOkButtonClick()
    {
        Sfx.PlayOneShot("uiButton");
        Close();
    }

    /// <summary>The popup, hidden, with the notices' texts in the current language.</summary>
    public static SaveNoticePopup Create(Transform parent, IReadOnlyList<SaveNotice> notices) =>
        PopupLayout.BuildHidden<SaveNoticePopup>("SaveNoticePopup", parent, PopupMgr.PopupId.Empty, PANEL_SIZE, (popup, f) =>
        {
            popup.titleText = PopupLayout.Title(f, "");
            popup.bodyText = PopupLayout.Body(f, string.Join("\n\n", notices.Select(n => n.Text)));
            popup.bodyText.lineSpacing = 1.1f;
            popup.okButton = PopupLayout.ButtonRow(f, (GameUI.ButtonStyle.Primary, "", popup.OnOkButtonClick))[0];
        });
}
