/*
 * Builds a scrolling grid of cartoon buttons, marks which ones are unlocked or new, and starts the
 * one that is tapped. Create only lays the buttons out; SetUp has to follow, because it gives each
 * button its index, lock state and callback. A tap runs from the card's Button through
 * CartoonButton.OnButtonClick to OnCartoonButtonClick, which leaves the index in the static
 * EpisodeSave.ACTIVE_CARTOON_INDEX, where CartoonController picks it up. The new marks are redrawn
 * separately, whenever the list is enabled.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Episode;

/// <summary>The cartoon list: one button per cartoon, tappable once the story has unlocked it.</summary>
public sealed class CartoonSelectButtonController : Component
{
    public CartoonButton[] cartoonButtons = Array.Empty<CartoonButton>();
    public Func<Transform, Text> newMarkTemplate = GameUI.NewBadge;
    public readonly List<SceneObject> newMarks = new();

    /// <summary>The episode save the list reads (the running game's when null).</summary>
    public EpisodeSave? save;

    /// <summary>Takes the episode page off the menu's page stack (set by the page that holds the list).</summary>
    public Action? popScreen;

    /// <summary>Called when a cartoon is chosen, after the active index is set (tests watch it).</summary>
    public event Action<int>? CartoonChosen;

    /// <summary>
    /// Looked up afresh on every read, so a save assigned later takes effect. It is null when no
    /// save was given and there is no GameMgr or SaveMgr; callers then treat the cartoons as locked
    /// and not new.
    /// </summary>
    private EpisodeSave? Save => save ?? (GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr?.episodeSave : null);

    public static CartoonSelectButtonController Create(Transform parent)
    {
        CartoonSelectButtonController c = null!;
        Objects.Build("CartoonSelect", parent, o =>
        {
            o.AddComponent<UIRect>().Stretch();
            c = o.AddComponent<CartoonSelectButtonController>();
            var scroll = UIFactory.CreateScrollView("List", o.transform, out var content, out var list);
            scroll.gameObject.GetComponent<UIRect>()!.Stretch();
            list.padding = new Padding(Palette.Margin, Palette.Margin, Palette.Margin, Palette.Margin);
            list.spacing = 16;
            var buttons = new List<CartoonButton>();
            UIRect? row = null;
            // The bound is inclusive: MAX_CARTOON_INDEX is the last index, so one more button than
            // its value is built.
            for (var i = 0; i <= EpisodeDataContainer.MAX_CARTOON_INDEX; i++)
            {
                // Indices 0, 3, 6 and so on open a new row, so index 3 (shown as cartoon 4) is the
                // first in "Row 1". Index 0 creates the first row, which is why row is never null
                // below.
                if (i % 3 == 0)
                {
                    row = GameUI.Row($"Row {i / 3}", content.transform, CartoonButton.SIZE, 18f, TextAnchor.MiddleCenter);
                }
                buttons.Add(CartoonButton.Create(row!.transform, i));
            }
            c.cartoonButtons = buttons.ToArray();
        });
        return c;
    }

    /// <summary>
    /// Can be repeated after the unlock state changes. Without a save each button is shown locked.
    /// </summary>
    public void SetUp()
    {
        var s = Save;
        for (var i = 0; i < cartoonButtons.Length; i++)
        {
            cartoonButtons[i].SetUp(i, s != null && s.IsCartoonUnlocked(i));
            // Assigned rather than added, so calling SetUp again does not make one tap fire twice.
            cartoonButtons[i].onButtonClick = OnCartoonButtonClick;
        }
    }

    protected override void OnEnable() => RenewalNewMark();

    /// <summary>
    /// Matches buttons by cartoonIndex, which stays 0 on each of them until SetUp has run, so run
    /// SetUp first or the marks land on the wrong buttons.
    /// </summary>
    public void RenewalNewMark()
    {
        // With no save or no save data the helper still gets an empty list of targets instead of
        // the call being skipped.
        var fresh = Save?.saveData?.newCartoons;
        MenuWidgets.RenewNewMarks(newMarks, newMarkTemplate,
            fresh == null ? Array.Empty<Transform>() : cartoonButtons.Where(b => fresh.Contains(b.cartoonIndex)).Select(b => b.transform));
    }

    /// <summary>Plays the cartoon; afterwards the menu opens on the episode page again.</summary>
    public void OnCartoonButtonClick(int index)
    {
        // Must be set before the scene changes: CartoonController loads folder index + 1 from it,
        // so index 2 plays "Cartoon/3".
        EpisodeSave.ACTIVE_CARTOON_INDEX = index;
        popScreen?.Invoke();
        ScreenLoader.screenId = ScreenMgr.ScreenId.Episode;
        CartoonChosen?.Invoke(index);
        // The second argument is the scene to go on to after the cartoon, which CartoonController
        // takes from SceneChanger.PassData. Without a SceneChanger the remaining steps still run.
        if (SceneChanger.HasInstance) SceneChanger.FadeChangeScene(SceneNames.Cartoon, SceneNames.MainMenu);
        // Only the save changes here; the marks on screen follow at the next RenewalNewMark.
        Save?.RemoveNewCartoon(index);
        if (SoundMgr.HasInstance) SoundMgr.Instance!.PlayOneShot(SoundMgr.Instance.uiButton);
    }
}

/// <summary>One cartoon of the list: its number, and a picture once unlocked.</summary>
public sealed class CartoonButton : Component
{
    public const float SIZE = 150f;

    public Text? numberText;
    public Image? imageSwap;
    public SceneObject? onObject;
    public SceneObject? lockMark;
    public Action<int>? onButtonClick;
    public int cartoonIndex;
    public Button? button;

    /// <summary>
    /// The index only names the object here; cartoonIndex is not set until SetUp.
    /// </summary>
    public static CartoonButton Create(Transform parent, int index)
    {
        CartoonButton b = null!;
        Objects.Build($"Cartoon {index + 1}", parent, o =>
        {
            o.AddComponent<UIRect>().size = new Vector2(SIZE, SIZE);
            var le = o.AddComponent<LayoutElement>();
            le.preferredWidth = SIZE;
            le.preferredHeight = SIZE;
            var (card, button) = MenuWidgets.CardFace(o);
            b = o.AddComponent<CartoonButton>();
            b.imageSwap = card;
            b.button = button;
            // Hooked up once, to a method that reads onButtonClick and cartoonIndex at the time of
            // the tap, so SetUp can change both later.
            b.button.onClick.AddListener(b.OnButtonClick);
            var icon = UIFactory.CreateImage("Picture", o.transform, Resources.LoadImage("Art/Icons/Cartoon"));
            icon.rect.Place(GameUI.Center, new Vector2(0, 14), new Vector2(72, 72));
            // Keeps the picture from catching taps meant for the card beneath it.
            icon.raycastTarget = false;
            b.onObject = icon.gameObject;
            b.lockMark = MenuWidgets.LockMark(o.transform, 14, 56);
            var number = GameUI.Label("Number", o.transform, "", Palette.HeadingSize, Palette.Ink, bold: true);
            number.rect.Place(GameUI.BottomCenter, new Vector2(0, 14), new Vector2(SIZE - 20, 36));
            b.numberText = number;
        });
        return b;
    }

    /// <summary>
    /// The index is 0-based and the label 1-based: index 0 shows "1".
    /// </summary>
    public void SetUp(int index, bool isUnlock)
    {
        cartoonIndex = index;
        if (numberText != null) numberText.text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        MenuWidgets.SetCardOpen(imageSwap, button, lockMark, isUnlock);
        onObject?.SetActive(isUnlock);
    }

    public void OnButtonClick() => onButtonClick?.Invoke(cartoonIndex);
}
