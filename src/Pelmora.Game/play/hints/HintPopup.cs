/*
 * Shows the hint offer and reports which button was pressed; it neither spends the coin nor plays
 * the advertisement itself. Create builds the popup hidden and wires its three buttons, Enter
 * refreshes the texts at each opening, and each button hides the popup with a result word.
 * HintController opens it with OnHintPopupClosed as the callback, which acts on that word and then
 * puts the popup back under its own parent. The texts match the stage and the balance only once
 * hintController is set.
 */
using System.Numerics;
using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// The hint offer: one coin or a rewarded advertisement. It tells the player what each buys here
/// (an area of the board, or the whole solution) and how many coins they have.
/// </summary>
public class HintPopup : Popup
{
    public static readonly Vector2 PANEL_SIZE = new(500f, 470f);

    /// <summary>Who asks (what a coin buys and the coin balance are read from it).</summary>
    public HintController? hintController;
    public Text? titleText, infoText, coinText;
    public Button? adButton, coinButton, closeButton;

    /// <summary>
    /// The texts are read again at each opening, because the balance, the stage's cleared state and
    /// the language can change while the popup is hidden.
    /// </summary>
    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        Refresh();
    }

    /// <summary>Brings the texts up to date with the stage and the coin balance.</summary>
    public void Refresh()
    {
        // This is the same test as in HintController.OnHint and the two must agree, or the text
        // promises something other than what the coin buys. A story stage not yet cleared gives
        // the text about areas; a cleared one, another mode or a missing controller gives the text
        // about the whole solution.
        var areas = hintController != null
                    && hintController.gameController?.CurrentMode == GameController.Mode.Story
                    && !HintController.IsActiveStoryStageCleared();
        if (titleText != null) titleText.text = UiLocalization.GetString("ui_hint_title");
        if (adButton != null) GameUI.SetButtonLabel(adButton, UiLocalization.GetString("ui_hint_watch_ad"));
        if (coinButton != null) GameUI.SetButtonLabel(coinButton, UiLocalization.GetString("ui_hint_one_coin"));
        if (infoText != null) infoText.text = UiLocalization.GetString(areas ? "ui_hint_info_areas" : "ui_hint_info_whole");
        if (coinText != null)
        {
            // A missing controller, game controller or save manager shows as 0 coins. The coin
            // button is not switched off at 0: HintController checks the balance when paying and
            // answers with a toast.
            var coin = hintController?.gameController?.Saves?.basicSaveController.GetCoin() ?? 0;
            coinText.text = UiLocalization.Format("ui_hint_your_coins", coin);
        }
    }

    public void OnAdButtonClick() => Choose(PopupResult.Ad);

    public void OnCoinButtonClick() => Choose(PopupResult.Coin);

    /// <summary>
    /// OnHintPopupClosed has no case for this word, so closing pays for nothing and reveals
    /// nothing.
    /// </summary>
    public void OnCloseButtonClick() => Choose(PopupResult.Close);

    /// <summary>The back key: as the close button.</summary>
    public override void Close() => OnCloseButtonClick();

    /// <summary>
    /// The word travels through Hide to the callback given at opening. Without a popup manager only
    /// the sound plays and no choice is reported.
    /// </summary>
    private void Choose(string word)
    {
        Sfx.PlayOneShot("uiButton");
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(word));
    }

    /// <summary>The hint popup, hidden, under <paramref name="parent"/> (where it lives while closed).</summary>
    public static HintPopup Create(Transform parent)
    {
        return PopupLayout.BuildHidden<HintPopup>("HintPopup", parent, PopupMgr.PopupId.Hint, PANEL_SIZE, (popup, f) =>
        {
            var panel = f.panel;

            var bulb = UIFactory.CreateImage("Bulb", panel.transform, Resources.LoadImage("Art/Icons/Hint"));
            bulb.raycastTarget = false;
            bulb.rect.Place(GameUI.TopCenter, new Vector2(0, 48f), new Vector2(112f, 112f));
            var disc = UIFactory.CreateImage("BulbDisc", panel.transform, null, Palette.Gold);
            // Half the disc's width of 128, which rounds the square into a circle.
            disc.cornerRadius = 64f;
            disc.outlineColor = Palette.GoldShade;
            disc.outlineWidth = 4f;
            disc.raycastTarget = false;
            disc.rect.Place(GameUI.TopCenter, new Vector2(0, 56f), new Vector2(128f, 128f));
            // The disc is made after the bulb, so it takes the bulb's place in the sibling order
            // to lie behind the picture instead of covering it.
            disc.transform.SetSiblingIndex(bulb.transform.GetSiblingIndex());

            (popup.titleText, popup.infoText) = PopupLayout.Heading(panel.transform, -88f, -150f, 96f);

            var coinRow = UIFactory.CreateRect("CoinRow", panel.transform);
            coinRow.Place(GameUI.TopCenter, new Vector2(0, -262f), new Vector2(300f, 48f));
            var coinIcon = UIFactory.CreateImage("Coin", coinRow.transform, Resources.LoadImage("Art/UI/Coin"));
            coinIcon.raycastTarget = false;
            coinIcon.rect.Place(new Vector2(0, 0.5f), new Vector2(30f, 0), new Vector2(40f, 40f));
            popup.coinText = GameUI.Label("Coins", coinRow.transform, "", Palette.BodySize, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
            popup.coinText.wrap = false;
            popup.coinText.rect.Stretch(84f, 0, 0, 0);

            var adLabel = UiLocalization.GetString("ui_hint_watch_ad");
            var coinLabel = UiLocalization.GetString("ui_hint_one_coin");
            popup.adButton = GameUI.IconTextButton("Ad", panel.transform, GameUI.ButtonStyle.Secondary, "Art/Icons/Ad", adLabel, new Vector2(212f, 88f));
            // Centres at -114 and 114 with a width of 212 leave 16 units between the two buttons,
            // and 250 - 114 - 106 = 30 units to each side of the panel.
            popup.adButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(-114f, 36f), new Vector2(212f, 88f));
            popup.adButton.onClick.AddListener(popup.OnAdButtonClick);
            popup.coinButton = GameUI.IconTextButton("Coin", panel.transform, GameUI.ButtonStyle.Primary, "Art/UI/Coin", coinLabel, new Vector2(212f, 88f));
            popup.coinButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(114f, 36f), new Vector2(212f, 88f));
            popup.coinButton.onClick.AddListener(popup.OnCoinButtonClick);
            popup.closeButton = GameUI.CloseButton(panel.transform);
            popup.closeButton.onClick.AddListener(popup.OnCloseButtonClick);
        });
    }
}
