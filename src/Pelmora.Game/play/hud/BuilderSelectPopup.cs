using System.Numerics;
using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// The block selection popup: one row per block kind of the stage, with its picture, its name, the
/// blocks left and a one-line rule; a tap on a row selects that kind. It stands over the bottom
/// controls, never over the board. Lent to the popup manager while open; lives under
/// <see cref="originParent"/> otherwise.
/// </summary>
public class BuilderSelectPopup : Popup
{
    public const float ITEM_SIZE = 44f;
    public const float ROW_HEIGHT = 54f;
    public const float HEADER_HEIGHT = 46f;
    public const float WIDTH = 552f;

    public Transform? originParent;
    /// <summary>The rows, one per kind.</summary>
    public VerticalLayoutGroup? layoutGroup;
    /// <summary>The panel whose height follows the number of kinds.</summary>
    public UIRect? panel;
    public Text? titleText;

    private readonly List<(Text label, Func<string> text)> _labels = new();

    /// <summary>The height of the popup for a number of kinds.</summary>
    public static float HeightFor(int n) => HEADER_HEIGHT + ROW_HEIGHT * Math.Max(1, n) + 12f;

    public int ItemCount => layoutGroup?.transform.childCount ?? 0;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        if (titleText != null) titleText.text = UiLocalization.GetString("ui_blocks_title");
        RefreshLabels();
    }

    /// <summary>Writes every row's name, count and rule again (language, counts).</summary>
    public void RefreshLabels()
    {
        foreach (var (label, text) in _labels)
            if (!label.IsDestroyed) label.text = text();
    }

    /// <summary>Adds a kind's row: its picture and a button for the whole row; <paramref name="name"/> and <paramref name="rule"/> are read whenever the row is shown.</summary>
    public Button? AddItem(ImageAsset? buttonSprite, Func<string> name, Func<string> rule, Action callback)
    {
        if (layoutGroup == null) return null;
        var row = GameUI.Shape("item", layoutGroup.transform, Palette.Highlight, 14f, Palette.PanelOutline, 2f);
        row.rect.size = new Vector2(WIDTH - 48f, ROW_HEIGHT - 6f);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = ROW_HEIGHT - 6f;
        var icon = UIFactory.CreateImage("Icon", row.transform, buttonSprite);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(ITEM_SIZE, ITEM_SIZE));
        var title = GameUI.Label("Name", row.transform, "", Palette.CaptionSize + 2f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        title.wrap = false;
        title.raycastTarget = false;
        title.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(ITEM_SIZE + 18f, -2f), new Vector2(-ITEM_SIZE - 26f, 24f));
        var line = GameUI.Label("Rule", row.transform, "", Palette.CaptionSize, Palette.InkSoft, alignment: TextAnchor.MiddleLeft);
        line.wrap = false;
        line.truncate = true;
        line.raycastTarget = false;
        line.rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(ITEM_SIZE + 18f, 2f), new Vector2(-ITEM_SIZE - 26f, 22f));
        _labels.Add((title, name));
        _labels.Add((line, rule));
        title.text = name();
        line.text = rule();
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row;
        button.onClick.AddListener(callback);
        FixPopupSize();
        return button;
    }

    /// <summary>Adds a row with a picture only (no name or rule).</summary>
    public void AddItem(ImageAsset? buttonSprite, Action callback) => AddItem(buttonSprite, () => "", () => "", callback);

    /// <summary>Removes every item (a new stage's builders replace the old ones).</summary>
    public void ClearItems()
    {
        if (layoutGroup == null) return;
        var t = layoutGroup.transform;
        for (var i = t.childCount - 1; i >= 0; i--) t.GetChild(i).gameObject.DestroyNow();
        _labels.Clear();
        FixPopupSize();
    }

    public void FixPopupSize()
    {
        if (panel == null) return;
        panel.SetSizeWithCurrentAnchors(1, HeightFor(ItemCount));
    }

    public void OnCloseButtonClick()
    {
        if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, true, PopupResult.Of(PopupResult.Close));
    }

    public override void Close() => OnCloseButtonClick();

    /// <summary>
    /// The popup, hidden, under <paramref name="parent"/>; its panel's bottom edge stands at
    /// <paramref name="bottom"/> above the screen's lower edge, across the screen's middle.
    /// </summary>
    public static BuilderSelectPopup Create(Transform parent, float bottom)
    {
        return PopupLayout.BuildHidden<BuilderSelectPopup>("BuilderSelectPopup", parent, PopupMgr.PopupId.BuilderSelect, new Vector2(WIDTH, HeightFor(0)), (popup, f) =>
        {
            popup.originParent = parent;
            // The part that grows upwards with the kinds stands on the bottom controls.
            var anchor = new Vector2(0.5f, 0f);
            f.container.Set(anchor, anchor, anchor, new Vector2(0, bottom), new Vector2(WIDTH, HeightFor(0)));
            popup.panel = f.container;
            var panel = f.panel.rect;
            // A tap beside the panel closes it as the close button does.
            var dim = f.background.gameObject.AddComponent<Button>();
            dim.transition = SelectionTransition.None;
            dim.pressScale = 1f;
            dim.hoverLook = false;
            dim.onClick.AddListener(popup.OnCloseButtonClick);

            popup.titleText = GameUI.Label("Title", panel.transform, "", Palette.BodySize, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
            popup.titleText.wrap = false;
            popup.titleText.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(24f, -8f), new Vector2(-96f, 36f));

            var rows = UIFactory.CreateRect("Items", panel.transform);
            rows.Stretch(24f, HEADER_HEIGHT, 24f, 12f);
            var group = rows.gameObject.AddComponent<VerticalLayoutGroup>();
            group.spacing = 6f;
            group.childAlignment = TextAnchor.UpperCenter;
            group.childControlWidth = false;
            group.childControlHeight = false;
            group.childForceExpandWidth = false;
            group.childForceExpandHeight = false;
            popup.layoutGroup = group;

            var close = GameUI.IconButton("Close", panel.transform, "Art/Icons/Close", primary: false, 52f);
            close.rect.Place(GameUI.TopRight, new Vector2(10f, 10f), new Vector2(52f, 52f));
            close.onClick.AddListener(() =>
            {
                Sfx.PlayOneShot("uiButton");
                popup.OnCloseButtonClick();
            });
        });
    }
}
