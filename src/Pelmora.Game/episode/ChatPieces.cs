/*
 * Builds the visual pieces of a conversation: a speaker's block with its bubbles, pictures and
 * files, and the system and narration panels that stand between blocks. Each piece comes from a
 * static Create that assembles it empty, and is then filled by Init or SetText, which also works
 * out its size. Sizes travel upwards: an item is sized first, EpisodeChat then stacks it, and the
 * block's total goes into LayoutElement.preferredHeight for an enclosing layout to read. The two
 * panels report their height the same way, so an item or panel needs its content before it is laid
 * out.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Episode;

/// <summary>Sizes of the conversation's pieces at the 576 px reference width.</summary>
public static class ChatLayout
{
    public const float PROFILE_SIZE = 64f;
    /// <summary>Where a block's name and items start, from its side.</summary>
    public const float ITEM_INSET = 88f;
    public const float SIDE_MARGIN = 12f;
    public const float NAME_HEIGHT = 26f;
    /// <summary>
    /// Added after each item, the last one included, so a block with items ends in 8 px of empty
    /// space.
    /// </summary>
    public const float ITEM_SPACING = 8f;
    public const float BUBBLE_PAD_Y = 14f;
    public const float TEXT_SIZE = Palette.BodySize;
    public const float NAME_SIZE = Palette.CaptionSize;
    public const float MESSAGE_WIDTH = 440f;
}

/// <summary>One speaker's block: profile picture, name, and the bubbles, pictures and files under them.</summary>
public sealed class EpisodeChat : Component
{
    public Text? nameText;
    public Image? profileImage;
    /// <summary>
    /// Create places the picture and name by this side once, while Place and Relayout read it on
    /// each call. Changing it later would move the items but leave the picture, name and existing
    /// bubble art where they were.
    /// </summary>
    public bool rightSide;
    /// <summary>Makes a bubble / picture / file under the block.</summary>
    public Func<Transform, bool, TalkWindow> talkWindowTemplate = TalkWindow.Create;
    public Func<Transform, Image> pictureTemplate = parent => UIFactory.CreateImage("Picture", parent);
    public Func<Transform, ChatFile> fileTemplate = ChatFile.Create;

    /// <summary>
    /// Items in the order they were added, which is also their order from top to bottom.
    /// </summary>
    private readonly List<UIRect> _items = new();
    private UIRect? _rect;

    /// <summary>
    /// A live view of the list, so it grows as items are added.
    /// </summary>
    public IReadOnlyList<UIRect> Items => _items;

    public static EpisodeChat Create(Transform parent, bool right)
    {
        // Filled inside the Build callback; the return below relies on that callback having run by
        // then.
        EpisodeChat chat = null!;
        Objects.Build(right ? "EpisodeChat" : "OppsiteEpisodeChat", parent, o =>
        {
            var rect = o.AddComponent<UIRect>();
            // Anchored across the parent's top edge, so a sizeDelta of 0 in X means full width and
            // Y is the height itself. Relayout keeps X and rewrites Y.
            rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, ChatLayout.PROFILE_SIZE));
            o.AddComponent<LayoutElement>().preferredHeight = ChatLayout.PROFILE_SIZE;
            chat = o.AddComponent<EpisodeChat>();
            chat.rightSide = right;
            chat._rect = rect;
            // Serves as both anchor and pivot X, so the same placement code mirrors itself: 0
            // hangs from the left edge, 1 from the right.
            var side = right ? 1f : 0f;
            var profile = UIFactory.CreateImage("Profile", o.transform);
            profile.rect.Set(new Vector2(side, 1), new Vector2(side, 1), new Vector2(side, 1),
                new Vector2(right ? -ChatLayout.SIDE_MARGIN : ChatLayout.SIDE_MARGIN, 0), new Vector2(ChatLayout.PROFILE_SIZE, ChatLayout.PROFILE_SIZE));
            profile.preserveAspect = true;
            profile.raycastTarget = false;
            chat.profileImage = profile;
            var name = GameUI.Label("Name", o.transform, "", ChatLayout.NAME_SIZE, Palette.Ink, bold: true,
                alignment: right ? TextAnchor.UpperRight : TextAnchor.UpperLeft);
            name.wrap = false;
            name.truncate = true;
            // The negative width is relative to the parent. On a 576 px block the name is 576 - 88
            // - 12 = 476 px wide: from 88 to 564 on the left side, from 12 to 488 on the right.
            name.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(side, 1), new Vector2(right ? -ChatLayout.ITEM_INSET : ChatLayout.ITEM_INSET, 0),
                new Vector2(-ChatLayout.ITEM_INSET - ChatLayout.SIDE_MARGIN, ChatLayout.NAME_HEIGHT));
            chat.nameText = name;
        });
        return chat;
    }

    public void Init(string name, ImageAsset? profileSprite)
    {
        if (nameText != null) nameText.text = name;
        if (profileImage != null) profileImage.sprite = profileSprite;
        // With no items yet this still sets the block to the profile picture's height.
        Relayout();
    }

    public TalkWindow AddTalk(string talkText)
    {
        var talk = talkWindowTemplate(transform, rightSide);
        // The text must be set before Place, because SetText gives the bubble the size that Place
        // reads.
        talk.SetText(talkText);
        Place(talk.rect);
        return talk;
    }

    /// <summary>A picture at half its pixel size (drawn for that size, so it stays sharp).</summary>
    public Image AddPicture(ImageAsset source)
    {
        var image = pictureTemplate(transform);
        image.sprite = source;
        image.raycastTarget = false;
        image.rect.size = new Vector2(source.Width / 2f, source.Height / 2f);
        Place(image.rect);
        return image;
    }

    public ChatFile AddFile(ImageAsset fileTex, ImageAsset[] viewerTexs)
    {
        var file = fileTemplate(transform);
        // Init sizes the file to its icon, so it has to run before Place.
        file.Init(fileTex, viewerTexs);
        Place(file.gameObject.GetComponent<UIRect>()!);
        return file;
    }

    private void Place(UIRect item)
    {
        var side = rightSide ? 1f : 0f;
        // Read before the anchors change, since a rect's size can depend on them. Once both
        // anchors meet in one point, sizeDelta is the whole size and can be restored from this
        // value.
        var size = item.size;
        item.anchorMin = item.anchorMax = item.pivot = new Vector2(side, 1);
        item.sizeDelta = size;
        _items.Add(item);
        Relayout();
    }

    /// <summary>Stacks the items under the name and makes the block as tall as it needs.</summary>
    public void Relayout()
    {
        // The stack starts at 26 + 4 = 30. One bubble 60 px tall sits at -30 and moves y to 30 +
        // 60 + 8 = 98, which becomes the block's height; with no items y stays 30 and the 64 px
        // picture decides.
        var y = ChatLayout.NAME_HEIGHT + 4;
        foreach (var item in _items)
        {
            item.anchoredPosition = new Vector2(rightSide ? -ChatLayout.ITEM_INSET : ChatLayout.ITEM_INSET, -y);
            y += item.size.Y + ChatLayout.ITEM_SPACING;
        }
        var height = MathF.Max(ChatLayout.PROFILE_SIZE, y);
        var le = GetComponent<LayoutElement>();
        if (le != null) le.preferredHeight = height;
        // Create has already set this; the lookup serves a block that was put together another
        // way.
        _rect ??= GetComponent<UIRect>();
        if (_rect != null) _rect.sizeDelta = new Vector2(_rect.sizeDelta.X, height);
    }
}

/// <summary>A speech bubble: as wide as its text needs, at most <see cref="MAX_WIDTH"/>.</summary>
public sealed class TalkWindow : Component
{
    /// <summary>
    /// Limits the whole bubble, padding included, so a line of text gets at most 310 px.
    /// </summary>
    public const float MAX_WIDTH = 350.0f;
    /// <summary>
    /// Equals the text's two side margins in Create, 16 + 24. If they differ, the text is measured
    /// at another width than it is drawn at and the height no longer fits.
    /// </summary>
    public const float PADDING = 40.0f;

    public Text? talkText;
    public bool rightSide;

    public UIRect rect => GetComponent<UIRect>()!;

    public static TalkWindow Create(Transform parent, bool right)
    {
        TalkWindow talk = null!;
        Objects.Build("TalkWindow", parent, o =>
        {
            o.AddComponent<UIRect>();
            var bubble = o.AddComponent<Image>();
            bubble.sprite = Resources.LoadImage(right ? "Art/UI/SpeechBubble_Right" : "Art/UI/SpeechBubble_Left");
            bubble.type = ImageType.Sliced;
            // The wider 36 px border goes with the tail side, so the two bubble images are sliced
            // as mirror images.
            bubble.sliceBorder = right ? new UIBorder(28, 32, 36, 28) : new UIBorder(36, 32, 28, 28);
            bubble.raycastTarget = false;
            talk = o.AddComponent<TalkWindow>();
            talk.rightSide = right;
            var text = GameUI.Label("Text", o.transform, "", ChatLayout.TEXT_SIZE, Palette.Ink, alignment: TextAnchor.MiddleLeft);
            // The tail side keeps a little more room.
            text.rect.Stretch(right ? 16 : 24, ChatLayout.BUBBLE_PAD_Y, right ? 24 : 16, ChatLayout.BUBBLE_PAD_Y);
            talk.talkText = text;
        });
        return talk;
    }

    /// <summary>
    /// Resizes the bubble but does not restack the block it is in. After changing a bubble that is
    /// already placed, call the block's Relayout.
    /// </summary>
    public void SetText(string text)
    {
        if (talkText == null) return;
        talkText.text = text;
        // Text 200 px wide gives a 240 px bubble on one line; text 500 px wide is capped at 350
        // and wraps at 310. The height is therefore measured only after the width is settled.
        var width = MathF.Min(talkText.preferredWidth + PADDING, MAX_WIDTH);
        var height = talkText.HeightFor(width - PADDING) + 2 * ChatLayout.BUBBLE_PAD_Y;
        rect.size = new Vector2(width, height);
    }
}

/// <summary>A system message between the blocks (someone joined, a chat was renamed).</summary>
public sealed class ChatMessage : Component
{
    public const float MIN_HEIGHT = 150f;
    /// <summary>
    /// Covers the 40 px left free around the pill and the text's 10 px insets above and below.
    /// </summary>
    public const float TEXT_MARGIN = 60f;

    public Text? messageText;

    public static ChatMessage Create(Transform parent)
    {
        ChatMessage m = null!;
        Objects.Build("ChatMessage", parent, o =>
        {
            o.AddComponent<UIRect>();
            o.AddComponent<LayoutElement>();
            m = o.AddComponent<ChatMessage>();
            var pill = UIFactory.CreateImage("Panel", o.transform, Resources.LoadImage("Art/UI/SystemPill"));
            pill.type = ImageType.Sliced;
            pill.sliceBorder = new UIBorder(24, 22, 24, 22);
            pill.rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), GameUI.Center, Vector2.Zero, new Vector2(ChatLayout.MESSAGE_WIDTH, MIN_HEIGHT - 40));
            pill.raycastTarget = false;
            var text = GameUI.Label("Text", pill.transform, "", ChatLayout.NAME_SIZE, Palette.InkSoft, alignment: TextAnchor.MiddleCenter);
            text.rect.Stretch(24, 10, 24, 10);
            m.messageText = text;
        });
        return m;
    }

    /// <summary>Sets the text; the width stays, the height is at least <see cref="MIN_HEIGHT"/>.</summary>
    public void Init(string message)
    {
        if (messageText == null) return;
        messageText.text = message;
        // 48 is the text's left and right inset of 24 each, so the height is measured at the drawn
        // width of 392 px.
        var textHeight = messageText.HeightFor(ChatLayout.MESSAGE_WIDTH - 48);
        // Text 40 px tall would need 100, so the minimum of 150 holds and the pill is 110. Text
        // 120 px tall gives 180 and a pill of 140, which leaves exactly 120 inside the insets.
        var height = MathF.Max(MIN_HEIGHT, textHeight + TEXT_MARGIN);
        GetComponent<LayoutElement>()!.preferredHeight = height;
        var panel = messageText.transform.parent!.gameObject.GetComponent<UIRect>()!;
        panel.sizeDelta = new Vector2(ChatLayout.MESSAGE_WIDTH, height - 40);
    }
}

/// <summary>A narration panel between the blocks: what happens, told by the story.</summary>
public sealed class ChatNarration : Component
{
    public const float MAX_TEXT_WIDTH = 400f;
    public const float SIDE_PAD = 40f;
    public const float HEIGHT_PAD = 100f;

    public Text? messageText;

    public static ChatNarration Create(Transform parent)
    {
        ChatNarration n = null!;
        Objects.Build("ChatNarration", parent, o =>
        {
            o.AddComponent<UIRect>();
            o.AddComponent<LayoutElement>();
            n = o.AddComponent<ChatNarration>();
            var panel = UIFactory.CreateImage("Panel", o.transform, Resources.LoadImage("Art/UI/NarrationPanel"));
            panel.type = ImageType.Sliced;
            panel.sliceBorder = new UIBorder(24, 24, 24, 24);
            panel.rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), GameUI.Center, Vector2.Zero, new Vector2(200, 60));
            panel.raycastTarget = false;
            var text = GameUI.Label("Text", panel.transform, "", ChatLayout.TEXT_SIZE, Palette.InkOnDark, alignment: TextAnchor.MiddleCenter);
            // The text has a fixed centred rect instead of stretching with the panel, which is why
            // Init has to size both.
            text.rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), GameUI.Center, Vector2.Zero, new Vector2(MAX_TEXT_WIDTH, 40));
            n.messageText = text;
        });
        return n;
    }

    /// <summary>w = min(400, text width) + 40, h = text height + 100; the panel takes w by h - 40.</summary>
    public void Init(string message)
    {
        if (messageText == null) return;
        messageText.text = message;
        // Short text keeps its own width, so the panel shrinks around it; longer text wraps at
        // 400.
        var textWidth = MathF.Min(MAX_TEXT_WIDTH, messageText.preferredWidth);
        var textHeight = messageText.HeightFor(textWidth);
        var w = textWidth + SIDE_PAD;
        // For text 600 px wide that wraps to 50 px tall, w is 440 and h is 150. The panel becomes
        // 440 by 110, leaving 20 px at each side of the text and 30 above and below.
        var h = textHeight + HEIGHT_PAD;
        messageText.rect.sizeDelta = new Vector2(textWidth, textHeight);
        GetComponent<LayoutElement>()!.preferredHeight = h;
        // Relies on the panel being the first child, as Create makes it; a child inserted before
        // it would be resized instead.
        var panel = transform.GetChild(0).gameObject.GetComponent<UIRect>()!;
        panel.sizeDelta = new Vector2(w, h - 40);
    }
}

/// <summary>An attached file: its icon in the bubble; a tap opens its pages.</summary>
public sealed class ChatFile : Component
{
    public Image? rawImage;
    public ImageAsset[] fileTexs = Array.Empty<ImageAsset>();

    public static ChatFile Create(Transform parent)
    {
        ChatFile f = null!;
        Objects.Build("ChatFile", parent, o =>
        {
            o.AddComponent<UIRect>();
            var image = o.AddComponent<Image>();
            var button = o.AddComponent<Button>();
            f = o.AddComponent<ChatFile>();
            f.rawImage = image;
            button.onClick.AddListener(f.OnClick);
        });
        return f;
    }

    /// <summary>The icon at its native size; the pages are kept for the viewer.</summary>
    public void Init(ImageAsset imageTex, ImageAsset[] fileTexs)
    {
        // Stored before the image check, so a tap can still open the pages when there is no icon
        // to show.
        this.fileTexs = fileTexs;
        if (rawImage == null) return;
        rawImage.sprite = imageTex;
        rawImage.rect.size = new Vector2(imageTex.Width, imageTex.Height);
    }

    public void OnClick()
    {
        // Without a popup manager a tap does nothing.
        if (!PopupMgr.HasInstance) return;
        // The page array is wrapped as a single argument. Passed bare, it could itself be taken as
        // the argument array, with each page a separate argument.
        PopupMgr.Instance!.Show(PopupMgr.PopupId.EpisodeViewPopup, false, null, new object[] { fileTexs });
    }
}
