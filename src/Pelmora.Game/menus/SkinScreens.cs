/*
 * Builds and runs the shop page, which leads to the skin list popup and the terms of service, and
 * the inventory page, where the player picks a block skin. SkinPages creates the widgets and
 * connects them to the controllers. The basic save record holds both the owned skins and the
 * active one; the inventory redraws from it on each visit and writes a new choice back to it. A
 * tap on a skin goes from its button to InventoryBlockSkinButtonController, which checks ownership
 * and moves the check mark.
 */
using System.Numerics;
using Ferrowind;
using Korvane.Shop;
using Pelmora.Engine;
using X = Ferrowind.GameScreenTransitionController.XMoveDir;
using Y = Ferrowind.GameScreenTransitionController.YMoveDir;

namespace Korvane;

/// <summary>The shop page: the skin list and, in Korean, the terms of service.</summary>
public sealed class ShopScreen : GameScreen
{
    protected override (ScreenMgr.ScreenId, X, Y)? BackTo => (ScreenMgr.ScreenId.MainMenu, X.Left, Y.None);
}

public sealed class ShopController : Component
{
    public Button? blockSkinListButton;
    public SceneObject? teamsAndConditionsButton;

    protected override void OnCreate()
    {
        // The event tells of later changes only, so the first state is set by a direct call. The
        // nulls do no harm, as the handler reads neither argument.
        OnLanuageChanged(null, null);
        LocalizationSettings.OnLocaleChanged += OnLanuageChanged;
    }

    /// <summary>
    /// The event is static and would keep this component referenced, and call it, after the page is
    /// gone.
    /// </summary>
    protected override void OnDestroy() => LocalizationSettings.OnLocaleChanged -= OnLanuageChanged;

    public void OnLanuageChanged(object? sender, LocaleChangedEventArgs? e) => teamsAndConditionsButton?.SetActive(LocalizationSettings.IsKorean);

    public void OnBlockSkinListButtonClick()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Show(PopupMgr.PopupId.BuyBlock, true, null, Array.Empty<object>());
        GameScreen.PlayButtonSound();
    }

    /// <summary>The terms of service in the browser (the address is a setting, https only).</summary>
    public void OnTeamsAndConditionButtonClick()
    {
        Application.OpenURL(AppInfo.TermsOfServiceUrl);
        GameScreen.PlayButtonSound();
    }
}

/// <summary>The inventory page: every skin, the chosen one checked, skins not owned greyed.</summary>
public sealed class InventoryScreen : GameScreen
{
    public InventoryBlockSkinButtonController? controller;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        // Redrawn on each visit, since skins may have been gained or the active one changed while
        // the page was closed.
        controller?.Refresh();
    }

    protected override (ScreenMgr.ScreenId, X, Y)? BackTo => (ScreenMgr.ScreenId.MainMenu, X.Left, Y.None);
}

public sealed class InventoryBlockSkinButton : Component
{
    public SceneObject? checkMark;
    public BlockSkin.BlockSkinType skinType;
    public Button? button;
    public Image? face;
    public Action<InventoryBlockSkinButton>? onButtonClick;

    protected override void OnCreate() => button?.onClick.AddListener(OnButtonClick);

    /// <summary>
    /// Either reference may still be unset at this point; RefreshOwned skips what is null, and a
    /// later Refresh from the controller fills it in.
    /// </summary>
    protected override void OnEnable() => RefreshOwned();

    /// <summary>Only a skin the player owns can be chosen.</summary>
    public void RefreshOwned()
    {
        // With no GameMgr the skin counts as not owned, so the button is disabled and gets the
        // locked face.
        var owned = GameMgr.HasInstance && GameMgr.Instance!.SaveMgr.basicSaveController.HasBlockSkin(skinType);
        if (button != null) button.interactable = owned;
        if (face != null) face.sprite = Resources.LoadImage(owned ? MenuWidgets.CardSprite : MenuWidgets.LockedCardSprite);
    }

    public void OnButtonClick() => onButtonClick?.Invoke(this);

    public void SetActiveCheckMark(bool active) => checkMark?.SetActive(active);
}

public sealed class InventoryBlockSkinButtonController : Component
{
    public InventoryBlockSkinButton[] blockSkinButtons = Array.Empty<InventoryBlockSkinButton>();

    protected override void OnStart()
    {
        foreach (var b in blockSkinButtons) b.onButtonClick = OnBlockSkinButtonClick;
        Refresh();
    }

    /// <summary>Check marks on the chosen skin; buttons enabled for owned skins.</summary>
    public void Refresh()
    {
        // Null when there is no manager or no save data. No skin type equals null, so no check
        // mark is shown then.
        var active = GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.basicSaveController.saveData?.activeBlockSkin : null;
        foreach (var b in blockSkinButtons)
        {
            // Enter can bring Refresh here before OnStart has set the handlers, so missing ones
            // are filled in; those already set are kept.
            b.onButtonClick ??= OnBlockSkinButtonClick;
            b.SetActiveCheckMark(b.skinType == active);
            b.RefreshOwned();
        }
    }

    public void OnBlockSkinButtonClick(InventoryBlockSkinButton button)
    {
        var data = GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.basicSaveController.saveData : null;
        // Ownership is read again from the record, so the choice doesn't depend on the button's
        // enabled state, which dates from the last refresh. A skin not owned changes nothing and
        // plays no sound.
        if (data == null || !data.haveBlockSkins.Contains(button.skinType)) return;
        // Kept in memory; it reaches the file with the next save of the basic record.
        data.activeBlockSkin = button.skinType;
        // Clears all marks first and then sets the chosen one. The chosen button is in the array
        // too, so the reverse order would remove its mark again.
        foreach (var b in blockSkinButtons) b.SetActiveCheckMark(false);
        button.SetActiveCheckMark(true);
        GameScreen.PlayButtonSound();
    }
}

public static class SkinPages
{
    /// <summary>
    /// Basic has its own interface text. Other types are looked up in blockSkins by index, so they
    /// need an entry there before they can be named.
    /// </summary>
    public static string SkinName(BlockSkin.BlockSkinType type) =>
        type == BlockSkin.BlockSkinType.Basic ? UiLocalization.GetString("ui_menu_skin_basic") : LocalLocalization.GetString(BlockSkinDatabase.blockSkins[type].nameKey);

    public static GameScreen CreateShopScreen(Transform parent) =>
        MenuWidgets.Page<ShopScreen>("ShopScreen", parent, ScreenMgr.ScreenId.Shop, MenuArt.ShopBackdrop, (_, root) =>
        {
            var o = root.gameObject;
            var shop = o.AddComponent<ShopController>();
            var board = MenuWidgets.Card("Sign", o.transform, new Vector2(440f, 300f));
            board.rect.Place(GameUI.TopCenter, new Vector2(0, -MenuScene.TOP_BAR_HEIGHT - 40f), new Vector2(440f, 300f));
            board.raycastTarget = false;
            var icons = new[] { BlockSkin.BlockSkinType.Box, BlockSkin.BlockSkinType.Helmet, BlockSkin.BlockSkinType.Lego };
            // The icons sit at x -130, 0 and 130; the middle one is at y -28 and the outer two at
            // -44, which makes a shallow arch. The file name comes from the enum name, as in
            // "Art/Skins/Box_icon", so renaming a member changes the path.
            for (var i = 0; i < icons.Length; i++)
                MenuWidgets.Picture("Skin " + icons[i], board.transform, "Art/Skins/" + icons[i] + "_icon", GameUI.TopCenter, new Vector2(-130f + i * 130f, -28f - (i == 1 ? 0 : 16f)), new Vector2(120f, 120f));
            var info = GameUI.Label("Info", board.transform, "", Palette.BodySize, Palette.Ink);
            info.rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24f), new Vector2(-40f, 100f));
            info.Localized("ui_menu_shop_info");
            var list = GameUI.IconTextButton("Skin List Button", o.transform, GameUI.ButtonStyle.Primary, "Art/Icons/Shop", "", new Vector2(400f, 104f));
            list.rect.Place(GameUI.TopCenter, new Vector2(0, -MenuScene.TOP_BAR_HEIGHT - 390f), new Vector2(400f, 104f));
            list.Localized("ui_menu_skin_list");
            list.onClick.AddListener(shop.OnBlockSkinListButtonClick);
            shop.blockSkinListButton = list;
            var terms = GameUI.TextButton("Terms Button", o.transform, GameUI.ButtonStyle.Secondary, "", new Vector2(240f, 72f));
            terms.rect.Place(new Vector2(1, 0), new Vector2(-Palette.Margin, Palette.Margin + 12f), new Vector2(240f, 72f));
            terms.Localized("ui_settings_terms");
            terms.onClick.AddListener(shop.OnTeamsAndConditionButtonClick);
            shop.teamsAndConditionsButton = terms.gameObject;
        });

    public static GameScreen CreateInventoryScreen(Transform parent) =>
        MenuWidgets.Page<InventoryScreen>("InventoryScreen", parent, ScreenMgr.ScreenId.Inventory, MenuArt.ShopBackdrop, (page, root) =>
        {
            var o = root.gameObject;
            var controller = o.AddComponent<InventoryBlockSkinButtonController>();
            page.controller = controller;
            var buttons = new List<InventoryBlockSkinButton>();
            var size = new Vector2(160f, 196f);
            var i = 0;
            // The grid follows the order of the database keys, so a new skin there gets a card
            // here with no further change, provided its icon exists.
            foreach (var type in BlockSkinDatabase.blockSkins.Keys)
            {
                // Three columns: cards 0, 1 and 2 sit at x -172, 0 and 172, and card 3 starts the
                // next row 212 lower. Cards of 160 x 196 leave gaps of 12 across and 16 down.
                var at = new Vector2(-172f + (i % 3) * 172f, -MenuScene.TOP_BAR_HEIGHT - 24f - (i / 3) * 212f);
                var entry = MenuWidgets.CardButton<InventoryBlockSkinButton>("Skin " + type, o.transform, size, at, 0.95f, e => e.OnButtonClick, out var card, out var button);
                entry.skinType = type;
                // RefreshOwned works through this button and the face below: one takes or refuses
                // taps, the other shows the open or locked card. Leave one out and look and
                // behaviour no longer agree.
                entry.button = button;
                entry.face = card;
                MenuWidgets.Picture("Block", card.transform, "Art/Skins/" + type + "_icon", GameUI.TopCenter, new Vector2(0, -12f), new Vector2(120f, 120f));
                var name = GameUI.Label("Name", card.transform, "", Palette.BodySize, Palette.Ink, bold: true);
                name.wrap = false;
                name.rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16f), new Vector2(-12f, 32f));
                var t = type;
                // Passed as a callback, so the name can be asked for again instead of being fixed
                // in the language of the moment the page was built.
                TableLabel.On(name, () => SkinName(t));
                entry.checkMark = MenuWidgets.Picture("Check Mark", card.transform, "Art/UI/Check", new Vector2(1, 1), new Vector2(10f, 10f), new Vector2(56f, 56f)).gameObject;
                buttons.Add(entry);
                i++;
            }
            // The controller loops over an empty array until this point, so a Refresh before it
            // changes nothing.
            controller.blockSkinButtons = buttons.ToArray();
        });
}
