/*
 * Builds and runs the popups for an uncleared chapter, a coin pack, the skin list and the purchase
 * of one skin. A static Create lays out the controls and wires the buttons, Enter reads the
 * popup's subject from an object array, and Close hides it through PopupMgr. The two purchases
 * differ in who pays: the pack popup reports the choice to its opener, while the skin question
 * changes the save itself and then reports. The skin list opens that question and redraws its
 * sold-out marks when the answer is a purchase. Coins and owned skins are read afresh from the
 * save.
 */
using System.Globalization;
using System.Numerics;
using Ferrowind;
using Korvane.Pack;
using Korvane.Shop;
using Pelmora.Engine;

namespace Korvane;

/// <summary>Tells the player which story chapter must be cleared first.</summary>
public sealed class ChapterNotClearPopup : Popup
{
    public Text? titleText;
    private int _chapter;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        // A missing, empty or non-int argument gives 0 instead of an exception. The number is
        // shown as passed, with nothing added, so the opener passes 1 for the first chapter.
        _chapter = param is { Length: > 0 } && param[0] is int n ? n : 0;
        Refresh();
    }

    /// <summary>"CHAPTER 1": the chapter word and the number (counted from 1).</summary>
    public string TitleFor(int chapter) => LocalLocalization.GetString("StoryChapter") + " " + chapter.ToString(CultureInfo.InvariantCulture);

    private void Refresh()
    {
        if (titleText != null) titleText.text = TitleFor(_chapter);
    }

    public void OnCloseButtonClick() => Close();

    public override void Close()
    {
        // Carries the Close code, which lets the opener tell a dismissal from other results.
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, false, PopupResult.Of(PopupResult.Close));
    }

    public static ChapterNotClearPopup Create(Transform parent) =>
        PopupLayout.Build<ChapterNotClearPopup>("ChapterNotClearPopup", parent, PopupMgr.PopupId.ChapterNotClear, new Vector2(480f, 360f), false, (p, f) =>
        {
            p.titleText = PopupLayout.Title(f, "");
            // The delegate reads _chapter when it is called, so the title is worked out for the
            // chapter set by then and not for the one at build time.
            TableLabel.On(p.titleText, () => p.TitleFor(p._chapter));
            PopupLayout.Body(f, "").Localized("ui_menu_chapter_not_clear_info");
            PopupLayout.ButtonRow(f, (GameUI.ButtonStyle.Primary, "", p.OnCloseButtonClick))[0].Localized("ui_ok");
        });
}

/// <summary>Offers a coin pack for its price; "buy" is possible only when the balance covers it.</summary>
public sealed class BuyPackPopup : Popup
{
    public Text? nameText;
    public Text? priceText;
    public Button? buyButton;
    public Image? cover;
    public PackTypeData? packTypeData;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        // The cast with "as" turns an argument of another type into null. The popup then shows a
        // price of 0 and a name without a key, keeps its current cover and cannot buy.
        packTypeData = param is { Length: > 0 } ? param[0] as PackTypeData : null;
        var price = packTypeData?.price ?? 0;
        if (nameText != null) nameText.text = NameOf(packTypeData);
        if (cover != null && packTypeData != null) cover.sprite = Resources.LoadImage(MenuArt.PackCover(packTypeData.key));
        if (priceText != null) priceText.text = price.ToString(CultureInfo.InvariantCulture);
        // The null test matters: without a pack the price is 0, and a balance of 0 or more would
        // otherwise switch the button on.
        if (buyButton != null) buyButton.interactable = Coins >= price && packTypeData != null;
    }

    /// <summary>
    /// Joins the translated word for a pack and the key, so key "01" gives that word followed by "
    /// 01".
    /// </summary>
    public static string NameOf(PackTypeData? entry) => LocalLocalization.GetString("pack") + " " + (entry?.key ?? "");

    /// <summary>
    /// Counts as 0 while there is no GameMgr, so anything with a price above 0 is out of reach.
    /// </summary>
    private static int Coins => GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.basicSaveController.GetCoin() : 0;

    public void OnBuyButtonClick()
    {
        // Checked again at the tap, because the button state dates from Enter and the balance may
        // have changed since.
        if (packTypeData == null || Coins < packTypeData.price) return;
        // No coins are taken here. The opener receives the Buy code first and the pack second, and
        // has what it needs to carry out the purchase.
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, new object[] { PopupResult.Buy, packTypeData });
        GameScreen.PlayButtonSound();
    }

    public void OnCloseButtonClick() => Close();

    public override void Close()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(PopupResult.Close));
    }

    public static BuyPackPopup Create(Transform parent) =>
        PopupLayout.Build<BuyPackPopup>("BuyPackPopup", parent, PopupMgr.PopupId.BuyPack, new Vector2(480f, 420f), false, (p, f) =>
        {
            p.nameText = PopupLayout.Title(f, "");
            TableLabel.On(p.nameText, () => NameOf(p.packTypeData));
            // The first pack's cover is a starting picture; Enter replaces it with that of the
            // pack on offer.
            var cover = MenuWidgets.Picture("Cover", f.panel.transform, MenuArt.PackCover("01"), GameUI.TopCenter, new Vector2(0, -92f), new Vector2(176f, 110f));
            p.cover = cover;
            p.priceText = GameUI.Counter("Price", f.panel.transform, "Art/UI/Coin", GameUI.TopCenter, new Vector2(0, -214f), new Vector2(140f, 56f), out _);
            // The returned buttons follow the order of the arguments, so row[0] closes and row[1]
            // buys; change the order and the indexes below together.
            var row = PopupLayout.ButtonRow(f, (GameUI.ButtonStyle.Secondary, "", p.OnCloseButtonClick), (GameUI.ButtonStyle.Primary, "", p.OnBuyButtonClick));
            row[0].Localized("ui_menu_close");
            row[1].Localized("ui_menu_buy");
            p.buyButton = row[1];
        });
}

/// <summary>The skins on sale; a sold-out skin cannot be tapped, another opens the purchase question.</summary>
public sealed class BuyBlockPopup : Popup
{
    public BuyBlockPopupBlockButton[] buyBlockPopupBlockButtons = Array.Empty<BuyBlockPopupBlockButton>();

    protected override void OnCreate()
    {
        // Needs the array that Create fills in its build callback. If this ran before that, no
        // entry would get a handler and taps would do nothing.
        foreach (var b in buyBlockPopupBlockButtons) b.onButtonClick = OnBlockButtonClick;
        RenewalSoldOutMark();
    }

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        // The save may have changed since the popup was made (another start, a cloud load): marks follow it.
        RenewalSoldOutMark();
    }

    /// <summary>
    /// Asks the save about each listed skin and sets or clears its mark accordingly; without a
    /// GameMgr all skins count as not owned.
    /// </summary>
    public void RenewalSoldOutMark()
    {
        var basic = GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.basicSaveController : null;
        foreach (var b in buyBlockPopupBlockButtons) b.SetSoldOut(basic?.HasBlockSkin(b.blockSkinType) ?? false);
    }

    public void OnBlockButtonClick(BlockSkin.BlockSkinType skinType)
    {
        var basic = GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.basicSaveController : null;
        // Ownership is checked again at the tap, and without a save the question is not opened at
        // all.
        if (basic == null || basic.HasBlockSkin(skinType)) return;
        // The skin type travels as the single element of the array, where BuyBlockQuestion.Enter
        // looks for it; the answer comes back to OnBuyPopupClosed.
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Show(PopupMgr.PopupId.BuyBlockQuestion, true, OnBuyPopupClosed, new object[] { skinType });
        GameScreen.PlayButtonSound();
    }

    public void OnBuyPopupClosed(object[]? data)
    {
        // Only a purchase can have changed what is owned, so other answers leave the marks alone.
        if (Popup.ResultOf(data) == PopupResult.Buy) RenewalSoldOutMark();
    }

    public void OnCloseButtonClick() => Close();

    public override void Close()
    {
        // Passes no result code, unlike the other popups here: purchases were already settled by
        // the question popup.
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, null);
    }

    /// <summary>The skins for sale: every skin but the basic one every player has.</summary>
    public static IEnumerable<BlockSkin.BlockSkinType> OnSale =>
        BlockSkinDatabase.blockSkins.Keys.Where(t => t != BlockSkin.BlockSkinType.Basic);

    public static BuyBlockPopup Create(Transform parent) =>
        PopupLayout.BuildHidden<BuyBlockPopup>("BuyBlockPopup", parent, PopupMgr.PopupId.BuyBlock, new Vector2(528f, 760f), (p, f) =>
        {
            PopupLayout.Title(f, "").Localized("ui_menu_skin_list");
            var list = new List<BuyBlockPopupBlockButton>();
            var i = 0;
            foreach (var type in OnSale)
            {
                // Three entries to a row: i % 3 picks the column and i / 3 the row. Entry 4 lands
                // at x = -160 + 160 = 0 and y = -100 - 196 = -296. Cards of 148 by 184 leave gaps
                // of 12 both ways.
                var at = new Vector2(-160f + (i % 3) * 160f, -100f - (i / 3) * 196f);
                list.Add(BuyBlockPopupBlockButton.Create(f.panel.transform, type, at));
                i++;
            }
            p.buyBlockPopupBlockButtons = list.ToArray();
            GameUI.CloseButton(f.panel.transform).onClick.AddListener(p.OnCloseButtonClick);
        });
}

/// <summary>
/// One entry of the skin list. It knows its skin type and reports a tap through a delegate;
/// ownership and buying are left to the popup that holds it.
/// </summary>
public sealed class BuyBlockPopupBlockButton : Component
{
    public BlockSkin.BlockSkinType blockSkinType;
    /// <summary>
    /// Set by BuyBlockPopup.OnCreate; until then a tap is ignored.
    /// </summary>
    public Action<BlockSkin.BlockSkinType>? onButtonClick;
    public Image? blockImage;
    public Button? button;
    public SceneObject? soldOutMark;
    public Text? priceText;

    protected override void OnStart()
    {
        // Picture and price follow from blockSkinType, so the type must be set before the
        // component starts. A type missing from the database leaves the price text as it was.
        if (blockImage != null) blockImage.sprite = BlockSkin.GetSprite(blockSkinType);
        if (priceText != null && BlockSkinDatabase.blockSkins.TryGetValue(blockSkinType, out var skin))
            priceText.text = skin.price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Works in both directions, so an entry can be bought again if a changed save no longer holds
    /// the skin. The block picture stops taking taps along with the button.
    /// </summary>
    public void SetSoldOut(bool active)
    {
        if (blockImage != null) blockImage.raycastTarget = !active;
        if (button != null) button.interactable = !active;
        soldOutMark?.SetActive(active);
    }

    public void OnButtonClick() => onButtonClick?.Invoke(blockSkinType);

    public static BuyBlockPopupBlockButton Create(Transform parent, BlockSkin.BlockSkinType type, Vector2 at)
    {
        var size = new Vector2(148f, 184f);
        // The handler is given as a function of the entry because the entry does not exist until
        // CardButton has made it.
        var entry = MenuWidgets.CardButton<BuyBlockPopupBlockButton>("Skin " + type, parent, size, at, 0.95f, e => e.OnButtonClick, out var card, out var button);
        entry.blockSkinType = type;
        entry.button = button;
        var img = MenuWidgets.Picture("Block", card.transform, "Art/Skins/" + type + "_icon", GameUI.TopCenter, new Vector2(0, -10f), new Vector2(104f, 104f));
        entry.blockImage = img;
        var name = GameUI.Label("Name", card.transform, "", Palette.CaptionSize, Palette.Ink, bold: true);
        name.wrap = false;
        name.rect.Place(GameUI.TopCenter, new Vector2(0, -116f), new Vector2(140f, 24f));
        // The indexer throws for a type that is not in the database; OnSale draws its types from
        // the database keys, so the list meets this condition.
        TableLabel.On(name, TableLabel.Local(BlockSkinDatabase.blockSkins[type].nameKey));
        entry.priceText = GameUI.Counter("Price", card.transform, "Art/UI/Coin", new Vector2(0.5f, 0), new Vector2(0, 8f), new Vector2(104f, 40f), out _);
        var sold = MenuWidgets.Picture("Sold Out", card.transform, "Art/UI/SoldOut", GameUI.Center, new Vector2(0, 10f), new Vector2(150f, 60f));
        sold.preserveAspect = false;
        var soldText = GameUI.Label("Label", sold.transform, "", Palette.BodySize, Palette.InkOnDark, bold: true);
        soldText.wrap = false;
        soldText.rect.Stretch(4, 0, 4, 4);
        soldText.Localized("ui_menu_sold_out");
        // The mark is not hidden here; RenewalSoldOutMark settles through SetSoldOut whether it
        // shows.
        entry.soldOutMark = sold.gameObject;
        return entry;
    }
}

/// <summary>Asks whether to buy one skin; "buy" pays, adds the skin and reports the collection to the missions.</summary>
public sealed class BuyBlockQuestion : Popup
{
    public Image? blockImage;
    public Text? nameText;
    public Text? priceText;
    public Button? buyButton;
    /// <summary>Says why the buy button is off.</summary>
    public Text? shortText;
    public BlockSkin? blockSkin;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        // Any failed test, from a missing argument to an unknown skin, sets null. That also drops
        // the skin of an earlier visit, so OnBuyButtonClick cannot buy it by mistake.
        blockSkin = param is { Length: > 0 } && param[0] is BlockSkin.BlockSkinType t && BlockSkinDatabase.blockSkins.TryGetValue(t, out var s) ? s : null;
        if (blockSkin == null) return;
        if (blockImage != null) blockImage.sprite = BlockSkin.GetSprite(blockSkin.blockSkinType);
        if (nameText != null) nameText.text = LocalLocalization.GetString(blockSkin.nameKey);
        if (priceText != null) priceText.text = blockSkin.price.ToString(CultureInfo.InvariantCulture);
        // Button and hint use opposite tests, so exactly one of them is on. At a price of 20, a
        // balance of 20 allows the purchase, and 19 disables the button and shows the hint.
        if (buyButton != null) buyButton.interactable = Coins >= blockSkin.price;
        shortText?.gameObject.SetActive(Coins < blockSkin.price);
    }

    private static int Coins => GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.basicSaveController.GetCoin() : 0;

    public void OnBuyButtonClick()
    {
        if (blockSkin == null || !GameMgr.HasInstance) return;
        var saves = GameMgr.Instance!.SaveMgr;
        var basic = saves.basicSaveController;
        // The balance is read again at the tap, since the button state was worked out when the
        // popup opened.
        if (basic.GetCoin() < blockSkin.price) return;
        // A skin already owned is neither added nor charged a second time, but the popup still
        // closes with Buy, which makes the list refresh its marks.
        if (!basic.HasBlockSkin(blockSkin.blockSkinType))
        {
            basic.AddBlockSkin(blockSkin.blockSkinType);
            basic.AddCoin(-blockSkin.price);
            // Must follow AddBlockSkin so that the new skin is counted. The 1 taken off leaves out
            // the basic skin: after the first purchase the collection holds 2 and the missions are
            // told 1. Without save data the figure is 1 - 1 = 0.
            saves.missionSave.OnBuyBlockSkin((basic.saveData?.haveBlockSkins.Count ?? 1) - 1);
        }
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(PopupResult.Buy));
        GameScreen.PlayButtonSound();
    }

    public void OnCloseButtonClick() => Close();

    public override void Close()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(PopupResult.Close));
    }

    public static BuyBlockQuestion Create(Transform parent) =>
        PopupLayout.BuildHidden<BuyBlockQuestion>("BuyBlockQuestion", parent, PopupMgr.PopupId.BuyBlockQuestion, new Vector2(480f, 500f), (p, f) =>
        {
            p.nameText = PopupLayout.Title(f, "");
            // The title may be asked for before a skin is chosen, hence the empty text for null.
            TableLabel.On(p.nameText, () => p.blockSkin == null ? "" : LocalLocalization.GetString(p.blockSkin.nameKey));
            p.blockImage = MenuWidgets.Picture("Block", f.panel.transform, "Art/Skins/Basic_icon", GameUI.TopCenter, new Vector2(0, -92f), new Vector2(140f, 140f));
            var ask = GameUI.Label("Question", f.panel.transform, "", Palette.BodySize, Palette.Ink);
            ask.rect.Place(GameUI.TopCenter, new Vector2(0, -240f), new Vector2(420f, 40f));
            ask.Localized("ui_menu_buy_skin_question");
            p.priceText = GameUI.Counter("Price", f.panel.transform, "Art/UI/Coin", GameUI.TopCenter, new Vector2(0, -292f), new Vector2(140f, 56f), out _);
            p.shortText = GameUI.Label("Short", f.panel.transform, "", Palette.CaptionSize, Palette.InkSoft).Localized("ui_hint_not_enough_coins");
            p.shortText.rect.Place(GameUI.TopCenter, new Vector2(0, -354f), new Vector2(420f, 28f));
            // Hidden from the start; Enter shows it when the balance falls short.
            p.shortText.gameObject.SetActive(false);
            var row = PopupLayout.ButtonRow(f, (GameUI.ButtonStyle.Secondary, "", p.OnCloseButtonClick), (GameUI.ButtonStyle.Primary, "", p.OnBuyButtonClick));
            row[0].Localized("ui_menu_close");
            row[1].Localized("ui_menu_buy");
            p.buyButton = row[1];
        });
}
