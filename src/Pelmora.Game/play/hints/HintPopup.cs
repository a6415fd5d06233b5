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

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        Refresh();
    }

    /// <summary>Brings the texts up to date with the stage and the coin balance.</summary>
    public void Refresh()
    {
        var areas = hintController != null
                    && hintController.gameController?.CurrentMode == GameController.Mode.Story
                    && !HintController.IsActiveStoryStageCleared();
        if (titleText != null) titleText.text = GameUI.Pick("힌트", "HINT");
        if (adButton != null) PlayKit.SetIconTextLabel(adButton, GameUI.Pick("광고 보기", "Watch ad"));
        if (coinButton != null) PlayKit.SetIconTextLabel(coinButton, GameUI.Pick("코인 1개", "1 coin"));
        if (infoText != null)
            infoText.text = areas
                ? GameUI.Pick("코인 1개로 보드의 한 구역에 놓을 블록을 볼 수 있어요.\n광고를 보면 정답 전체를 볼 수 있어요.",
                              "One coin shows the blocks of one area of the board.\nWatch an ad to see the whole solution.")
                : GameUI.Pick("코인 1개나 광고 한 편으로\n정답 전체를 볼 수 있어요.",
                              "One coin or one ad\nshows the whole solution.");
        if (coinText != null)
        {
            var coin = hintController?.gameController?.Saves?.basicSaveController.GetCoin() ?? 0;
            coinText.text = GameUI.Pick($"보유 코인  {coin}", $"Your coins  {coin}");
        }
    }

    public void OnAdButtonClick() => Choose(PopupResult.Ad);

    public void OnCoinButtonClick() => Choose(PopupResult.Coin);

    public void OnCloseButtonClick() => Choose(PopupResult.Close);

    /// <summary>The back key: as the close button.</summary>
    public override void Close() => OnCloseButtonClick();

    private void Choose(string word)
    {
        Sfx.PlayOneShot("uiButton");
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(word));
    }

    /// <summary>The hint popup, hidden, under <paramref name="parent"/> (where it lives while closed).</summary>
    public static HintPopup Create(Transform parent)
    {
        HintPopup popup = null!;
        var root = Objects.Build("HintPopup", parent, o =>
        {
            popup = o.AddComponent<HintPopup>();
            popup.id = PopupMgr.PopupId.Hint;
            var panel = PlayKit.PopupFrame(o, popup, PANEL_SIZE);

            var bulb = UIFactory.CreateImage("Bulb", panel.transform, Resources.LoadImage("Art/Icons/Hint"));
            bulb.raycastTarget = false;
            bulb.rect.Place(GameUI.TopCenter, new Vector2(0, 48f), new Vector2(112f, 112f));
            var disc = UIFactory.CreateImage("BulbDisc", panel.transform, null, GameUI.Gold);
            disc.cornerRadius = 64f;
            disc.outlineColor = GameUI.GoldShade;
            disc.outlineWidth = 4f;
            disc.raycastTarget = false;
            disc.rect.Place(GameUI.TopCenter, new Vector2(0, 56f), new Vector2(128f, 128f));
            disc.transform.SetSiblingIndex(bulb.transform.GetSiblingIndex());

            popup.titleText = GameUI.Label("Title", panel.transform, "", GameUI.TitleSize, GameUI.Ink, bold: true);
            popup.titleText.wrap = false;
            popup.titleText.rect.Place(GameUI.TopCenter, new Vector2(0, -88f), new Vector2(440f, 52f));

            popup.infoText = GameUI.Label("Info", panel.transform, "", GameUI.BodySize, GameUI.Ink);
            popup.infoText.lineSpacing = 1.15f;
            popup.infoText.rect.Place(GameUI.TopCenter, new Vector2(0, -150f), new Vector2(440f, 96f));

            var coinRow = UIFactory.CreateRect("CoinRow", panel.transform);
            coinRow.Place(GameUI.TopCenter, new Vector2(0, -262f), new Vector2(300f, 48f));
            var coinIcon = UIFactory.CreateImage("Coin", coinRow.transform, Resources.LoadImage("Art/UI/Coin"));
            coinIcon.raycastTarget = false;
            coinIcon.rect.Place(new Vector2(0, 0.5f), new Vector2(30f, 0), new Vector2(40f, 40f));
            popup.coinText = GameUI.Label("Coins", coinRow.transform, "", GameUI.BodySize, GameUI.InkSoft, bold: true, TextAnchor.MiddleLeft);
            popup.coinText.wrap = false;
            popup.coinText.rect.Stretch(84f, 0, 0, 0);

            var adLabel = GameUI.Pick("광고 보기", "Watch ad");
            var coinLabel = GameUI.Pick("코인 1개", "1 coin");
            popup.adButton = PlayKit.IconTextButton("Ad", panel.transform, GameUI.ButtonStyle.Secondary, "Art/Icons/Ad", adLabel, new Vector2(212f, 88f));
            popup.adButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(-114f, 36f), new Vector2(212f, 88f));
            popup.adButton.onClick.AddListener(popup.OnAdButtonClick);
            popup.coinButton = PlayKit.IconTextButton("Coin", panel.transform, GameUI.ButtonStyle.Primary, "Art/UI/Coin", coinLabel, new Vector2(212f, 88f));
            popup.coinButton.rect.Place(new Vector2(0.5f, 0f), new Vector2(114f, 36f), new Vector2(212f, 88f));
            popup.coinButton.onClick.AddListener(popup.OnCoinButtonClick);
            popup.closeButton = PlayKit.CloseButton(panel.transform);
            popup.closeButton.onClick.AddListener(popup.OnCloseButtonClick);
        });
        root.SetActive(false);
        return popup;
    }
}
