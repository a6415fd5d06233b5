using System.Numerics;
using Ferrowind;
using Korvane;
using Pelmora.Engine;

/// <summary>
/// The one-time tour of the main menu: each of the six main buttons in turn is lifted above the
/// dimmed screen and named. Only tapping through all six ends it; the back key leaves it open.
/// </summary>
public class MainTutorialPopup : Popup
{
    public const float SHOW_DELAY = 0.35f;
    public const float CAPTION_OFFSET = 90f;
    public const string BUTTONS_NAME = "Buttons";

    public string[] BUTTON_NAMES =
        { "Story Button", "Pack Button", "Inventory Button", "Episode Button", "Mission Button", "Shop Button" };

    public Transform? buttonParent;
    public Text? infoText;
    public Transform? activeButton;
    public Transform? originButtonParent;
    public int page;

    /// <summary>The main menu page, where the tour finds its buttons (tests may point it elsewhere).</summary>
    public static Func<Transform?> mainMenuScreen = SharedState.Start(() => mainMenuScreen, FindMainMenuScreen);

    private int _originIndex;
    private CanvasGroup? _group;

    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        page = 0;
        activeButton = null;
        var screen = mainMenuScreen();
        originButtonParent = screen != null ? FindChildDFS(screen, BUTTONS_NAME) : null;
        if (originButtonParent == null) Log.Warning("The main-menu tour found no \"Buttons\" on the main page.");
        SetAlpha(0f);
        StartSequence(SequenceHandler.RunAfterDelay(SHOW_DELAY, ShowDelay));
    }

    public void ShowDelay()
    {
        SetAlpha(1f);
        ShowPage();
    }

    public void ShowPage()
    {
        PutBack();
        if (originButtonParent == null || page >= BUTTON_NAMES.Length) return;
        var button = GameUI.FindChild(originButtonParent, BUTTON_NAMES[page]);
        if (button == null)
        {
            Log.Warning($"The main-menu tour found no \"{BUTTON_NAMES[page]}\".");
            return;
        }
        _originIndex = button.GetSiblingIndex();
        if (buttonParent != null) button.SetParent(buttonParent, keepWorld: true);
        activeButton = button;
        if (infoText == null) return;
        infoText.text = TutorialLocalization.GetString("main_" + page) ?? "";
        PlaceCaption(button);
    }

    // Under the lifted button on a light plate, kept on the screen: the buttons of the main page are
    // large, so the caption goes below the button's lower edge rather than a fixed distance from its middle.
    private void PlaceCaption(Transform button)
    {
        var plate = infoText!.transform.parent?.gameObject.GetComponent<UIRect>();
        var rect = button.gameObject.GetComponent<UIRect>();
        if (plate == null || rect == null)
        {
            infoText.transform.position = button.position - new Vector2(0, CAPTION_OFFSET);
            return;
        }
        plate.size = new Vector2(infoText.preferredWidth + 40f, infoText.HeightFor(0) + 20f);
        var corners = rect.GetWorldCorners();
        var centreX = (corners[0].X + corners[2].X) / 2;
        var bottom = MathF.Min(corners[0].Y, corners[2].Y);
        var screen = gameObject.GetComponent<UIRect>()?.size ?? new Vector2(Renderer.ReferenceWidth, Renderer.ReferenceHeight);
        var half = plate.size / 2;
        var x = Math.Clamp(centreX, half.X + 8f, screen.X - half.X - 8f);
        plate.transform.position = new Vector2(x, bottom - 14f - half.Y);
    }

    public void OnClick()
    {
        page++;
        if (page < BUTTON_NAMES.Length) ShowPage();
        else
        {
            PutBack();
            if (PopupMgr.HasInstance) PopupMgr.Instance!.Hide(id, false, null);
        }
        Sfx.PlayOneShot("uiButton");
    }

    /// <summary>The back key does not end the tour.</summary>
    public override void Close()
    {
    }

    public override void Exit(MonoState? to, object[]? param)
    {
        PutBack();
        base.Exit(to, param);
    }

    private void PutBack()
    {
        if (activeButton == null) return;
        if (originButtonParent != null && !activeButton.gameObject.IsDestroyed && !originButtonParent.gameObject.IsDestroyed)
        {
            activeButton.SetParent(originButtonParent, keepWorld: true);
            activeButton.SetSiblingIndex(Math.Min(_originIndex, originButtonParent.children.Count - 1));
        }
        activeButton = null;
    }

    private void SetAlpha(float alpha)
    {
        _group ??= gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _group.alpha = alpha;
    }

    /// <summary>Depth-first, pre-order over the descendants only.</summary>
    public static Transform? FindChildDFS(Transform parent, string name)
    {
        foreach (var child in parent.children)
        {
            if (child.gameObject.name == name) return child;
            var found = FindChildDFS(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The page of the main menu: the screen manager's, else the menu state named after its id (a popup is never it).</summary>
    private static Transform? FindMainMenuScreen()
    {
        if (ScreenMgr.HasInstance && ScreenMgr.Instance!.GetScreenById(ScreenMgr.ScreenId.MainMenu) is { } page) return page.transform;
        var name = ScreenMgr.ScreenId.MainMenu.ToString();
        foreach (var s in Objects.FindAll<MonoState>(includeInactive: true))
            if (s is not Popup && s.GetName() == name) return s.transform;
        return null;
    }

    public static MainTutorialPopup Create(Transform parent)
    {
        MainTutorialPopup popup = null!;
        Objects.Build("MainTutorialPopup", parent, root =>
        {
            root.AddComponent<UIRect>().Stretch();
            popup = root.AddComponent<MainTutorialPopup>();
            popup.id = PopupMgr.PopupId.MainTutorial;
            var dim = UIFactory.CreateImage("Background", root.transform, null, Palette.Dim.WithAlpha(0.72f));
            dim.rect.Stretch();
            // A tap anywhere, the lifted button included, turns the page.
            dim.gameObject.AddComponent<TapRelay>().onTap = popup.OnClick;
            var lifted = UIFactory.CreateStretched("Lifted", root.transform);
            popup.buttonParent = lifted.transform;
            var blocker = UIFactory.CreateImage("Taps", root.transform, null, Color.Clear);
            blocker.rect.Stretch();
            blocker.gameObject.AddComponent<TapRelay>().onTap = popup.OnClick;
            var plate = GameUI.Shape("InfoPlate", root.transform, Palette.Highlight, 18f, Palette.GoldShade, 4f);
            plate.raycastTarget = false;
            plate.rect.Place(GameUI.Center, Vector2.Zero, new Vector2(200f, 60f));
            var info = GameUI.Label("Info", plate.transform, "", Palette.HeadingSize, Palette.Ink, bold: true);
            info.wrap = false;
            info.raycastTarget = false;
            info.rect.Stretch(0, 0, 0, 2f);
            popup.infoText = info;
            root.SetActive(false);
        });
        return popup;
    }
}

/// <summary>Hands a tap on its object to an action.</summary>
public sealed class TapRelay : Component, IPointerClickHandler, IKeyTap
{
    public Action? onTap;

    public void OnPointerClick(PointerEvent e) => onTap?.Invoke();

    public void KeyTap() => onTap?.Invoke();
}
