/*
 * Shows a scrolling list of profile cards, one for each entry of Cast. Create builds the cards
 * with empty texts and no picture; Init then fills them and subscribes to locale changes, so it
 * has to be called once the list exists. On a locale change the same handler runs each card's Init
 * again, which also recalculates the card's height, since a translated line may wrap differently.
 * OnDestroy ends the subscription.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Episode;

/// <summary>The cast's profiles: picture, name and a line about each, in the current language.</summary>
public sealed class CharacterProfileController : Component
{
    /// <summary>The cast members that have a profile line, in the order the page shows them.</summary>
    public static readonly ChatObject.Character[] Cast =
    {
        ChatObject.Character.Clair, ChatObject.Character.Thomas, ChatObject.Character.Ellie, ChatObject.Character.Billy,
        ChatObject.Character.Jimmy, ChatObject.Character.Anna, ChatObject.Character.Theor, ChatObject.Character.Robot,
        ChatObject.Character.Zombie, ChatObject.Character.Thomann, ChatObject.Character.Lian, ChatObject.Character.Sam,
    };

    public CharacterProfile[] characterProfiles = Array.Empty<CharacterProfile>();

    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed. It is
    /// null until the first Init.
    /// </summary>
    private EventHandler<LocaleChangedEventArgs>? _onLocale;

    public static CharacterProfileController Create(Transform parent)
    {
        CharacterProfileController c = null!;
        Objects.Build("Profiles", parent, o =>
        {
            o.AddComponent<UIRect>().Stretch();
            c = o.AddComponent<CharacterProfileController>();
            var scroll = UIFactory.CreateScrollView("List", o.transform, out var content, out var list);
            scroll.gameObject.GetComponent<UIRect>()!.Stretch();
            list.padding = new Padding(Palette.Margin, Palette.Margin, Palette.Margin, Palette.Margin);
            list.spacing = 12;
            c.characterProfiles = Cast.Select(who => CharacterProfile.Create(content.transform, who)).ToArray();
        });
        return c;
    }

    /// <summary>
    /// May be called repeatedly: the cards are refilled and the handler is still subscribed only
    /// once.
    /// </summary>
    public void Init()
    {
        foreach (var p in characterProfiles) p.Init();
        // Created on the first call only. It reads characterProfiles when the locale changes, and
        // skips cards destroyed by then.
        _onLocale ??= (_, _) =>
        {
            foreach (var p in characterProfiles)
                if (!p.IsDestroyed) p.Init();
        };
        // Removing a handler that is not subscribed does nothing, so this pair leaves exactly one
        // subscription whether Init runs for the first time or again.
        LocalizationSettings.OnLocaleChanged -= _onLocale;
        LocalizationSettings.OnLocaleChanged += _onLocale;
    }

    protected override void OnDestroy()
    {
        // The event belongs to a type, not an instance, so a handler left on it would keep this
        // controller reachable and go on being called after its destruction.
        if (_onLocale != null) LocalizationSettings.OnLocaleChanged -= _onLocale;
    }
}

/// <summary>One profile card.</summary>
public sealed class CharacterProfile : Component
{
    public const string STATE_SUFFIX = "_state";
    public const float PICTURE = 96f;

    public ChatObject.Character character;
    public Image? profileImage;
    public Text? nameText;
    public Text? stateText;

    public static CharacterProfile Create(Transform parent, ChatObject.Character who)
    {
        CharacterProfile p = null!;
        Objects.Build("Profile " + who, parent, o =>
        {
            o.AddComponent<UIRect>();
            // Starts at 96 + 24 = 120 units, the same minimum that Init keeps to.
            o.AddComponent<LayoutElement>().preferredHeight = PICTURE + 24;
            var card = o.AddComponent<Image>();
            card.sprite = Resources.LoadImage("Art/UI/Card");
            card.type = ImageType.Sliced;
            card.sliceBorder = new UIBorder(24, 24, 24, 28);
            card.raycastTarget = false;
            p = o.AddComponent<CharacterProfile>();
            p.character = who;
            var pic = UIFactory.CreateImage("Picture", o.transform);
            pic.rect.Place(new Vector2(0, 1), new Vector2(14, -12), new Vector2(PICTURE, PICTURE));
            pic.raycastTarget = false;
            p.profileImage = pic;
            var name = GameUI.Label("Name", o.transform, "", Palette.HeadingSize, Palette.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
            // The anchors span the card's width, so the negative width is relative to it: the name
            // starts at 96 + 32 = 128 and is 96 + 48 = 144 narrower than the card, which leaves 16
            // free on the right.
            name.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(PICTURE + 32, -14), new Vector2(-PICTURE - 48, 36));
            p.nameText = name;
            var stateBox = UIFactory.CreateRect("State", o.transform);
            // The top offset of 54 is used again in the height sum in Init; change both together.
            // The height of 40 only holds until Init measures the text.
            stateBox.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(PICTURE + 32, -54), new Vector2(-PICTURE - 48, 40));
            var state = GameUI.Label("Text", stateBox.transform, "", Palette.BodySize, Palette.InkSoft, alignment: TextAnchor.UpperLeft);
            state.rect.Stretch();
            p.stateText = state;
        });
        return p;
    }

    /// <summary>Picture, name and line; the line's panel takes the line's height + 10.</summary>
    public void Init()
    {
        // The enum name is the base of each lookup: Clair gives the picture "Clair" in the profile
        // folder, the name key "Clair" and the line key "Clair_state".
        var code = character.ToString();
        if (profileImage != null) profileImage.sprite = StoryArt.Load(StoryArt.PROFILE_FOLDER + code);
        if (nameText != null) nameText.text = LocalLocalization.GetString(code);
        if (stateText == null) return;
        stateText.text = LocalLocalization.GetString(code + STATE_SUFFIX);
        // Relies on the text being a direct child of the "State" rect, as Create builds it;
        // another parent would be resized instead, or fail here if it had no UIRect.
        var panel = stateText.transform.parent!.gameObject.GetComponent<UIRect>()!;
        // The height depends on the wrapping width. The panel may have no width before it is laid
        // out, so 360 stands in for it.
        var h = stateText.HeightFor(panel.size.X > 0 ? panel.size.X : 360) + 10;
        // Only the height changes; X holds the negative offset from the card's width and has to be
        // kept.
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, h);
        var le = GetComponent<LayoutElement>();
        // Offset above the line, its panel, and 12 below, but never less than the picture needs. A
        // text 40 high gives h = 50 and 54 + 50 + 12 = 116, so the card stays at 120; a text 80
        // high gives h = 90 and a card of 156.
        if (le != null) le.preferredHeight = MathF.Max(PICTURE + 24, 54 + h + 12);
    }
}
