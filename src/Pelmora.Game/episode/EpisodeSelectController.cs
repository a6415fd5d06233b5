/*
 * Builds a scrolling list of episode buttons and opens a tapped episode as a chat. Create makes a
 * fixed number of buttons, and SetUp pairs button i with entry i of the saved list. A tap on an
 * unlocked button comes back through its stored callback to EpisodeButtonClick, which switches the
 * screen and starts the script. Badges are matched through each button's episodeData, so they
 * depend on SetUp having run.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Episode;

/// <summary>The episode list: one button per saved episode; hidden episodes appear once unlocked.</summary>
public sealed class EpisodeSelectController : Component
{
    public const string EPISODE_PREFIX = "ep_";
    public const string HIDDEN_PREFIX = "Hep_";
    // The titles are the same in both languages.
    public const string EPISODE_TITLE = "Episode ";
    public const string HIDDEN_TITLE = "Hidden Episode ";

    public IEpisodeScreen? episodeScreen;
    public EpisodeSelectButton[] episodeSelectButtons = Array.Empty<EpisodeSelectButton>();
    public ChatController? chatController;
    public Func<Transform, Text> newMarkTemplate = GameUI.NewBadge;
    public readonly List<SceneObject> newMarks = new();
    public EpisodeSave? save;

    /// <summary>
    /// An assigned save wins; otherwise the running game's is looked up at each read, so a manager
    /// that comes up later is still found. With neither, SetUp hides the buttons.
    /// </summary>
    private EpisodeSave? Save => save ?? (GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr?.episodeSave : null);

    public static EpisodeSelectController Create(Transform parent, int buttonCount)
    {
        EpisodeSelectController c = null!;
        Objects.Build("EpisodeSelect", parent, o =>
        {
            o.AddComponent<UIRect>().Stretch();
            c = o.AddComponent<EpisodeSelectController>();
            var scroll = UIFactory.CreateScrollView("List", o.transform, out var content, out var list);
            scroll.gameObject.GetComponent<UIRect>()!.Stretch();
            list.padding = new Padding(Palette.Margin, Palette.Margin, Palette.Margin, Palette.Margin);
            list.spacing = 14;
            list.childControlWidth = true;
            list.childForceExpandWidth = true;
            var buttons = new EpisodeSelectButton[buttonCount];
            for (var i = 0; i < buttonCount; i++) buttons[i] = EpisodeSelectButton.Create(content.transform, i);
            c.episodeSelectButtons = buttons;
        });
        return c;
    }

    /// <summary>Fills the buttons from the saved list: a hidden episode still locked has no button.</summary>
    public void SetUp()
    {
        var episodes = Save?.saveData?.episodeDatas;
        for (var i = 0; i < episodeSelectButtons.Length; i++)
        {
            var b = episodeSelectButtons[i];
            // The button count is fixed in Create, so the two lengths may differ: with 10 buttons
            // and 7 entries, buttons 7 to 9 are hidden, and entries beyond the last button are not
            // shown.
            var data = episodes != null && i < episodes.Count ? episodes[i] : null;
            if (data == null)
            {
                b.gameObject.SetActive(false);
                continue;
            }
            // A locked ordinary episode stays visible as a locked card.
            b.gameObject.SetActive(!data.isHidden || data.isUnlock);
            b.SetUp(GetTitle(data.key), data, EpisodeButtonClick);
        }
        // Must follow the loop, which sets the episodeData the badges are matched by.
        RenewalNewMark();
    }

    protected override void OnEnable() => RenewalNewMark();

    /// <summary>
    /// The prefix test is ordinal and at the start only, so "Hep_2" fails the first check and gives
    /// "Hidden Episode 2", while "ep_3" gives "Episode 3". Any other key gets an empty title.
    /// </summary>
    public static string GetTitle(string key)
    {
        if (key.StartsWith(EPISODE_PREFIX, StringComparison.Ordinal)) return EPISODE_TITLE + AfterFirstUnderscore(key);
        if (key.StartsWith(HIDDEN_PREFIX, StringComparison.Ordinal)) return HIDDEN_TITLE + AfterFirstUnderscore(key);
        return "";
    }

    private static string AfterFirstUnderscore(string key)
    {
        // Cuts at the first underscore only: "ep_1_b" leaves "1_b".
        var at = key.IndexOf('_');
        return at < 0 ? "" : key[(at + 1)..];
    }

    public void RenewalNewMark()
    {
        var fresh = Save?.saveData?.newEpisodes;
        // Without a save the empty list is still passed on, so the renewal runs with nothing to
        // mark. Buttons not yet set up have no episodeData and are passed over.
        MenuWidgets.RenewNewMarks(newMarks, newMarkTemplate, fresh == null
            ? Array.Empty<Transform>()
            : episodeSelectButtons.Where(b => b.episodeData != null && fresh.Contains(b.episodeData.key)).Select(b => b.transform));
    }

    /// <summary>Opens the episode's conversation (empty until the first tap).</summary>
    public void EpisodeButtonClick(EpisodeData episodeData)
    {
        // The page and title change before the script is looked up, so an episode without a script
        // still shows its title but keeps its place among the new episodes.
        episodeScreen?.SetScreen(Ferrowind.EpisodeScreen.ScreenType.EpisodeTalk);
        episodeScreen?.ShowTalkTitle(GetTitle(episodeData.key));
        var script = ChatData.Load(episodeData.key);
        if (script == null) return;
        episodeScreen?.SetActiveTopBar(false);
        chatController?.ClearAll();
        chatController?.SetUp(script, episodeData.key + ChatController.MESSAGE_KEY_INFIX);
        // This changes the save only; the badges are worked out again at the next RenewalNewMark,
        // on enabling or in SetUp.
        Save?.RemoveNewEpisode(episodeData.key);
        if (SoundMgr.HasInstance) SoundMgr.Instance!.PlayOneShot(SoundMgr.Instance.uiButton);
    }
}

/// <summary>One episode of the list: its title, or a locked card.</summary>
public sealed class EpisodeSelectButton : Component
{
    public const float HEIGHT = 96f;

    public Image? imageSwap;
    public Text? text;
    public EpisodeData? episodeData;
    public Action<EpisodeData>? onClick;
    public Button? button;
    public SceneObject? lockMark;

    public static EpisodeSelectButton Create(Transform parent, int index)
    {
        EpisodeSelectButton b = null!;
        Objects.Build($"Episode {index}", parent, o =>
        {
            o.AddComponent<UIRect>().size = new Vector2(400, HEIGHT);
            // The list controls its children's width but not their height, so the height is given
            // to the layout here as well as to the rect.
            o.AddComponent<LayoutElement>().preferredHeight = HEIGHT;
            var (card, button) = MenuWidgets.CardFace(o);
            b = o.AddComponent<EpisodeSelectButton>();
            b.imageSwap = card;
            b.button = button;
            // The listener is added once and reads the fields at tap time, so SetUp can run again
            // without stacking callbacks.
            b.button.onClick.AddListener(b.OnButtonClick);
            var icon = UIFactory.CreateImage("Icon", o.transform, Resources.LoadImage("Art/Icons/Episode"));
            icon.rect.Place(new Vector2(0, 0.5f), new Vector2(24, 2), new Vector2(56, 56));
            icon.raycastTarget = false;
            b.lockMark = MenuWidgets.LockMark(o.transform, 2, 52);
            var title = GameUI.Label("Title", o.transform, "", Palette.HeadingSize, Palette.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
            title.rect.Stretch(100, 0, 24, 6);
            b.text = title;
        });
        return b;
    }

    public void SetUp(string title, EpisodeData data, Action<EpisodeData> click)
    {
        episodeData = data;
        onClick = click;
        var open = data.isUnlock;
        MenuWidgets.SetCardOpen(imageSwap, button, lockMark, open);
        if (text != null) text.text = open ? title : "";
        // Found by name, which must match the "Icon" made in Create.
        var icon = transform.Find("Icon");
        icon?.gameObject.SetActive(open);
    }

    public void OnButtonClick()
    {
        // Reads the lock state at the moment of the tap, so an episode unlocked since SetUp opens
        // even while its card still looks locked.
        if (episodeData != null && episodeData.isUnlock) onClick?.Invoke(episodeData);
    }
}
