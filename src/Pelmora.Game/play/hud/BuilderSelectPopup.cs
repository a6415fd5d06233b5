using System.Numerics;
using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// The block selection popup: a row of the stage's block kinds above the block button; a tap on one
/// selects it. Lent to the popup manager while open; lives under <see cref="originParent"/> otherwise.
/// </summary>
public class BuilderSelectPopup : Popup
{
    public const float ITEM_SIZE = 88f;
    public const float PANEL_HEIGHT = 178f;

    public Transform? originParent;
    /// <summary>The row of item buttons.</summary>
    public HorizontalLayoutGroup? layoutGroup;
    /// <summary>The panel whose width follows the number of items.</summary>
    public UIRect? panel;
    public Text? titleText;

    /// <summary>The width of the popup for a number of items: 230, then 88 per item beyond two and 20 per gap.</summary>
    public static float WidthFor(int n) => 230f + 88f * Math.Max(0, n - 2) + 20f * Math.Max(0, n - 1);

    public int ItemCount => layoutGroup?.transform.childCount ?? 0;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        if (titleText != null) titleText.text = UiLocalization.GetString("ui_blocks_title");
    }

    /// <summary>Adds an item button showing the sprite at its own size; the callback runs on a tap.</summary>
    public void AddItem(ImageAsset? buttonSprite, Action callback)
    {
        if (layoutGroup == null) return;
        var img = UIFactory.CreateImage("item", layoutGroup.transform, buttonSprite);
        img.transform.localScale = Vector2.One;
        if (buttonSprite == null) img.rect.size = new Vector2(ITEM_SIZE, ITEM_SIZE);
        else img.SetNativeSize();
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(callback);
        FixPopupSize();
    }

    /// <summary>Removes every item (a new stage's builders replace the old ones).</summary>
    public void ClearItems()
    {
        if (layoutGroup == null) return;
        var t = layoutGroup.transform;
        for (var i = t.childCount - 1; i >= 0; i--) t.GetChild(i).gameObject.DestroyNow();
        FixPopupSize();
    }

    public void FixPopupSize()
    {
        if (panel == null) return;
        panel.SetSizeWithCurrentAnchors(0, WidthFor(ItemCount));
    }

    public void OnCloseButtonClick()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(PopupResult.Close));
    }

    public override void Close() => OnCloseButtonClick();

    /// <summary>
    /// The popup, hidden, under <paramref name="parent"/>; its panel stands above a point of the
    /// screen given by an anchor and an offset (its lower-right corner goes there).
    /// </summary>
    public static BuilderSelectPopup Create(Transform parent, Vector2 panelAnchor, Vector2 panelOffset)
    {
        return PopupLayout.BuildHidden<BuilderSelectPopup>("BuilderSelectPopup", parent, PopupMgr.PopupId.BuilderSelect, new Vector2(WidthFor(0), PANEL_HEIGHT), (popup, f) =>
        {
            popup.originParent = parent;
            // The part that grows (and widens with the items) stands with its lower-right corner on the given point.
            f.container.Set(panelAnchor, panelAnchor, new Vector2(1f, 0f), panelOffset, new Vector2(WidthFor(0), PANEL_HEIGHT));
            popup.panel = f.container;
            var panel = f.panel.rect;
            // A tap beside the panel closes it as the close button does.
            var dim = f.background.gameObject.AddComponent<Button>();
            dim.transition = SelectionTransition.None;
            dim.pressScale = 1f;
            dim.onClick.AddListener(popup.OnCloseButtonClick);

            popup.titleText = GameUI.Label("Title", panel.transform, "", Palette.BodySize, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
            popup.titleText.wrap = false;
            popup.titleText.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(24f, -14f), new Vector2(-96f, 36f));

            var row = UIFactory.CreateRect("Items", panel.transform);
            row.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f), new Vector2(0, 28f), new Vector2(0, ITEM_SIZE));
            var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.spacing = 20f;
            group.childAlignment = TextAnchor.MiddleCenter;
            group.childControlWidth = false;
            group.childControlHeight = false;
            group.childForceExpandWidth = false;
            group.childForceExpandHeight = false;
            popup.layoutGroup = group;

            var close = GameUI.IconButton("Close", panel.transform, "Art/Icons/Close", primary: false, 60f);
            close.rect.Place(GameUI.TopRight, new Vector2(14f, 14f), new Vector2(60f, 60f));
            close.onClick.AddListener(() =>
            {
                Sfx.PlayOneShot("uiButton");
                popup.OnCloseButtonClick();
            });
        });
    }
}
