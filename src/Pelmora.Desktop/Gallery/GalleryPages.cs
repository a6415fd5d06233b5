/*
 * Builds three gallery pages and a popup that show the engine's widgets, layout, tweens and
 * animator at work. Each page's Build takes a host transform, gets a stretched page and its card
 * from PageFrame.Make, fills the card row by row and returns the page's rect. Components left on
 * the built objects carry on from there: ChatFeed appends script lines to a scroll view, and
 * ZombieShowcase steps an animator on a timer or a click. Both must be wired before use, ChatFeed
 * through its scroll and content fields, ZombieShowcase through Init. GalleryPopup stands apart on
 * its own canvas, is built hidden and is then driven by Open, Close and Toggle.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Pelmora.Desktop.Gallery;

/// <summary>A page: a cream card filling the page area inside the margins.</summary>
internal static class PageFrame
{
    /// <summary>
    /// Returns both levels because callers need both: the page is what a Build hands back, while
    /// the content goes into the card.
    /// </summary>
    public static (UIRect page, Image card) Make(string name, Transform host)
    {
        var page = UIFactory.CreateStretched(name, host);
        var card = GameUI.Panel("Card", page.transform, Vector2.Zero);
        // The zero size given to Panel does not matter, as stretching ties the card to the page:
        // Palette.Margin at the sides, 4 above and below.
        card.rect.Stretch(Palette.Margin, 4, Palette.Margin, 4);
        return (page, card);
    }
}

/// <summary>Texts, buttons, images, nine-slice panels, fills and a fading group.</summary>
internal static class WidgetsPage
{
    /// <summary>
    /// Rows are added to the card in the order they should appear. Everything that moves or reacts
    /// later does so through the listeners and the tween set up here, so the page needs no
    /// component of its own.
    /// </summary>
    public static UIRect Build(Transform host)
    {
        var (page, card) = PageFrame.Make("Widgets", host);
        GameUI.Column(card.transform, Palette.Margin, 12f);

        GameUI.Label("Text", card.transform, "제목 Title 40", Palette.TitleSize, Palette.Ink, true, TextAnchor.UpperLeft);
        GameUI.Label("Text", card.transform, "부제목 Subtitle 28", Palette.HeadingSize, Palette.Ink, true, TextAnchor.UpperLeft);
        GameUI.Label("Text", card.transform, "본문은 보통 굵기 22px, 줄이 길면 너비에 맞춰 줄을 바꿉니다. Body text wraps.", Palette.BodySize, Palette.Ink, false, TextAnchor.UpperLeft);

        var buttons = GameUI.Row("Buttons", card.transform, 80);
        var size = new Vector2(152, 80);
        GameUI.TextButton("Primary", buttons.transform, GameUI.ButtonStyle.Primary, "확인", size)
            .onClick.AddListener(() => Toast.Show("확인을 눌렀어요 · OK pressed"));
        GameUI.TextButton("Secondary", buttons.transform, GameUI.ButtonStyle.Secondary, "취소", size)
            .onClick.AddListener(() => Toast.Show("취소 · Cancel"));
        GameUI.TextButton("Danger", buttons.transform, GameUI.ButtonStyle.Danger, "삭제", size)
            .onClick.AddListener(() => Toast.Show("삭제 · Delete"));

        var lockRow = GameUI.Row("Lock", card.transform, 80);
        var locked = GameUI.TextButton("Locked", lockRow.transform, GameUI.ButtonStyle.Primary, "잠긴 버튼", new Vector2(228, 80));
        // The start state must agree with the two captions given at creation, since captions are
        // only rewritten by a click on the toggle.
        locked.interactable = false;
        locked.onClick.AddListener(() => Toast.Show("열렸어요 · Unlocked"));
        var toggle = GameUI.TextButton("Toggle", lockRow.transform, GameUI.ButtonStyle.Secondary, "잠금 풀기", new Vector2(228, 80));
        var toggleLabel = toggle.GetComponentInChildren<Text>()!;
        toggle.onClick.AddListener(() =>
        {
            // Flipped first, so both captions describe the new state: once unlocked, the left
            // button invites a press and the toggle offers to lock again.
            locked.interactable = !locked.interactable;
            locked.GetComponentInChildren<Text>()!.text = locked.interactable ? "눌러 보세요" : "잠긴 버튼";
            toggleLabel.text = locked.interactable ? "잠그기" : "잠금 풀기";
        });

        var images = GameUI.Row("Images", card.transform, 96, 14);
        var coin = UIFactory.CreateImage("Coin", images.transform, Resources.LoadImage("Art/Icons/Coin"));
        coin.rect.size = new Vector2(72, 72);
        // Nine-slice: the same picture at two sizes, corners kept.
        foreach (var w in new[] { 84f, 150f })
        {
            var s = GameUI.Panel("Sliced " + w, images.transform, new Vector2(w, 88));
            // The caption depends on the width: the 84-wide panel gets "9", the 150-wide one has
            // room for "9-slice".
            var cap = GameUI.Label("Text", s.transform, w > 100 ? "9-slice" : "9", 20, Palette.Ink, true, TextAnchor.MiddleCenter);
            // The 8 at the bottom lifts the centred caption clear of the panel's lower edge.
            cap.rect.Stretch(0, 0, 0, 8);
        }
        var raw = UIFactory.CreateRawImage("Raw", images.transform, Resources.LoadImage("Art/Portraits/Clair"));
        raw.rect.size = new Vector2(96, 96);

        var fills = GameUI.Row("Fills", card.transform, 60, 14);
        var pct = GameUI.Label("Text", fills.transform, "진행 0%", Palette.BodySize, Palette.Ink, true, TextAnchor.UpperLeft);
        pct.rect.size = new Vector2(120, 30);
        var track = UIFactory.CreateImage("Track", fills.transform, null, Palette.CreamShade);
        track.cornerRadius = 14;
        track.outlineColor = Palette.PanelOutline;
        track.outlineWidth = 3;
        track.rect.size = new Vector2(250, 28);
        var bar = UIFactory.CreateImage("Fill", track.transform, null, Palette.Success);
        // The inset of 3 equals the track's outline width, so the fill runs inside the outline;
        // its corner radius of 11 is the track's 14 less the same 3.
        bar.rect.Stretch(3, 3, 3, 3);
        bar.cornerRadius = 11;
        bar.type = ImageType.Filled;
        bar.fillAmount = 0;
        var gauge = UIFactory.CreateImage("Gauge", fills.transform, null, Palette.CreamShade);
        gauge.rect.size = new Vector2(28, 56);
        gauge.cornerRadius = 8;
        var level = UIFactory.CreateImage("Level", gauge.transform, null, Palette.Water);
        level.rect.Stretch(4, 4, 4, 4);
        level.type = ImageType.Filled;
        level.fillMethod = FillMethod.Vertical;
        level.fillAmount = 0;
        // Only the bar is tweened. The label and the upright gauge copy its fillAmount on each
        // update, so the three cannot drift apart: at 0.374 the label reads 37% and the gauge
        // stands at 0.374. One way takes 2.4 s, there and back 4.8 s, and -1 repeats it without
        // end.
        bar.TweenFill(1f, 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(() =>
            {
                pct.text = $"진행 {MathF.Round(bar.fillAmount * 100)}%";
                level.fillAmount = bar.fillAmount;
            });

        // A plain rect instead of GameUI.Row, because the panel and the button inside are placed
        // by anchors, not by a row layout. The LayoutElement gives the column the height to
        // reserve.
        var groupRow = UIFactory.CreateRect("Group", card.transform);
        groupRow.gameObject.AddComponent<LayoutElement>().preferredHeight = 96;
        var groupPanel = UIFactory.CreateImage("Group Panel", groupRow.transform, null, Palette.Highlight);
        groupPanel.cornerRadius = 16;
        groupPanel.outlineColor = Palette.PanelOutline.WithAlpha(0.5f);
        groupPanel.outlineWidth = 2;
        // Spans the left 60% of the row at full height; the Fade button is held to the right edge
        // by its own anchor.
        groupPanel.rect.Set(Vector2.Zero, new Vector2(0.6f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        // The group sits on the panel, so the panel and its text fade as one, while the button
        // beside it, outside the group, stays opaque.
        var group = groupPanel.gameObject.AddComponent<CanvasGroup>();
        var gl = GameUI.Label("Text", groupPanel.transform, "그룹 투명도\nGroup alpha", Palette.BodySize, Palette.Ink, true, TextAnchor.MiddleCenter);
        gl.rect.Stretch(8, 8, 8, 8);
        var fade = GameUI.TextButton("Fade", groupRow.transform, GameUI.ButtonStyle.Secondary, "흐리게", new Vector2(164, 80));
        fade.rect.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(164, 80));
        var faded = false;
        var fadeLabel = fade.GetComponentInChildren<Text>()!;
        fade.onClick.AddListener(() =>
        {
            // The flag, not the current alpha, decides the direction, so a click in the middle of
            // the 0.35 s fade still alternates, and the caption names what the next click will do.
            faded = !faded;
            group.TweenAlpha(faded ? 0.25f : 1f, 0.35f);
            fadeLabel.text = faded ? "또렷하게" : "흐리게";
        });

        var align = UIFactory.CreateImage("Alignment", card.transform, null, Color.White);
        align.cornerRadius = 12;
        align.outlineColor = Palette.CreamShade;
        align.outlineWidth = 2;
        align.gameObject.AddComponent<LayoutElement>().preferredHeight = 84;
        // The three labels fill the same box with the same insets; only the text anchor sets them
        // apart.
        foreach (var (text, anchor) in new[] { ("왼쪽 위", TextAnchor.UpperLeft), ("가운데", TextAnchor.MiddleCenter), ("오른쪽 아래", TextAnchor.LowerRight) })
        {
            var t = GameUI.Label("Text", align.transform, text, 20, Palette.Ink, false, anchor);
            t.rect.Stretch(12, 8, 12, 8);
        }
        return page;
    }
}

/// <summary>A group chat: speaker blocks with bubbles sized from their text, narration, a system line.</summary>
internal static class ChatPage
{
    /// <summary>
    /// The feed component lives on the scroll view's own object. The buttons call it directly, and
    /// the five lines added at the end give four entries, as the two Thomas lines share a block.
    /// </summary>
    public static UIRect Build(Transform host)
    {
        var (page, card) = PageFrame.Make("Chat", host);
        GameUI.Column(card.transform, 20f, 12f);
        GameUI.Label("Text", card.transform, "에피소드 1 · Episode 1", Palette.HeadingSize, Palette.Ink, true, TextAnchor.UpperLeft);

        var scroll = UIFactory.CreateScrollView("Chat View", card.transform, out var content, out var list);
        // The view takes the height that the heading and the button row leave over.
        scroll.gameObject.AddComponent<LayoutElement>().flexibleHeight = 1;
        var viewport = scroll.GetComponent<Image>()!;
        viewport.color = Palette.ChatBackground;
        viewport.cornerRadius = 14;
        list.padding = new Padding(12, 14, 12, 14);
        list.spacing = 12;

        var buttons = GameUI.Row("Chat Buttons", card.transform, 80, 16, TextAnchor.MiddleCenter);
        var next = GameUI.TextButton("Next Line", buttons.transform, GameUI.ButtonStyle.Primary, "다음 대화 ▶", new Vector2(230, 80));
        var reset = GameUI.TextButton("Reset", buttons.transform, GameUI.ButtonStyle.Secondary, "처음부터", new Vector2(200, 80));

        var feed = scroll.gameObject.AddComponent<ChatFeed>();
        // Both fields must be set before the first AddNext: without content it returns at once,
        // and without scroll it adds lines but does not follow them.
        feed.scroll = scroll;
        feed.content = content;
        next.onClick.AddListener(feed.AddNext);
        reset.onClick.AddListener(feed.ResetFeed);
        for (var i = 0; i < 5; i++) feed.AddNext();
        return page;
    }
}

/// <summary>Adds the script's lines one by one and keeps the newest in view.</summary>
internal sealed class ChatFeed : Component
{
    /// <summary>
    /// Chat and Mine are spoken lines in bubbles, Chat on the left with a portrait and Mine on the
    /// right without one. Narration and System are centred rows with no speaker.
    /// </summary>
    internal enum Kind
    {
        Chat,
        Mine,
        Narration,
        System,
    }

    /// <summary>
    /// For a Chat line, who is both the name shown and the picture's name under Art/Portraits, so a
    /// new speaker there needs a portrait. Mine lines show the name but load no picture.
    /// </summary>
    internal static readonly (Kind kind, string who, string text)[] Script =
    {
        (Kind.Narration, "", "방과 후, 연구소 앞 공터\nAfter school, by the old lab"),
        (Kind.Chat, "Clair", "얘들아, 저 문 열려 있는 거 봤어?"),
        (Kind.Chat, "Thomas", "Did you see that? The door is wide open!"),
        (Kind.Chat, "Thomas", "안에서 이상한 소리가 나."),
        (Kind.Mine, "Ellie", "들어가 보자! 설마 무서운 건 아니겠지?"),
        (Kind.System, "", "Jimmy 님이 들어왔습니다 · Jimmy joined"),
        (Kind.Chat, "Jimmy", "좀비가 출구로 가는 길을 블록으로 막으면 돼. 길을 최대한 길게 만들자!"),
        (Kind.Mine, "Ellie", "OK! Let's build the longest route ever."),
        (Kind.Chat, "Billy", "I'm not scared. Well... maybe a little. 조금?"),
        (Kind.Narration, "", "그때, 복도 끝에서 발소리가 들렸다.\nThen, footsteps at the end of the hall."),
    };

    /// <summary>
    /// The top-level rows under content, kept so that ResetFeed can destroy them. A bubble added to
    /// an existing block is not listed, because it goes with its block.
    /// </summary>
    private readonly List<SceneObject> _entries = new();
    /// <summary>
    /// Counts the lines added since the last reset; it is wrapped to the script's length only when
    /// read.
    /// </summary>
    private int _index;
    /// <summary>
    /// Null means that no line has been added since the start or the last reset.
    /// </summary>
    private Kind? _prevKind;
    private string _prevWho = "";
    /// <summary>
    /// The column of the newest speaker block, where further bubbles of the same speaker go.
    /// Narration and system lines leave it set; the kind check in AddNext is what stops its reuse
    /// after them.
    /// </summary>
    private UIRect? _lastColumn;

    public ScrollRect? scroll;
    public UIRect? content;

    /// <summary>
    /// Leaves the list empty, so the script's first line comes with the next AddNext. _prevWho may
    /// keep its old value, since a null _prevKind differs from every kind and forces a new block
    /// anyway.
    /// </summary>
    public void ResetFeed()
    {
        foreach (var e in _entries) e.Destroy();
        _entries.Clear();
        _index = 0;
        _prevKind = null;
        _lastColumn = null;
        if (scroll != null) scroll.ScrollToTop();
    }

    public void AddNext()
    {
        if (content == null) return;
        // The script starts over when it runs out, below the lines already there: with 10 lines,
        // an index of 10 gives 10 % 10 = 0, the first narration again.
        var (kind, who, text) = Script[_index % Script.Length];
        _index++;
        switch (kind)
        {
            case Kind.Narration:
                _entries.Add(Narration(text));
                break;
            case Kind.System:
                _entries.Add(SystemLine(text));
                break;
            // Chat and Mine end up here. The second Thomas line finds the same kind, the same name
            // and a live column, so it adds only a bubble; the Ellie line after it differs and
            // opens a block.
            default:
                // One speaker in a row shares one block.
                if (_prevKind != kind || _prevWho != who || _lastColumn == null || _lastColumn.IsDestroyed)
                {
                    var block = Block(kind == Kind.Mine, who, out _lastColumn);
                    _entries.Add(block);
                }
                Bubble(_lastColumn!.transform, text, kind == Kind.Mine);
                break;
        }
        // Recorded for narration and system lines too, so a speaker who goes on after such a line
        // gets a new block with the name shown again.
        _prevKind = kind;
        _prevWho = who;
        // Lay out now and show the newest line.
        scroll?.ScrollToBottom();
    }

    /// <summary>
    /// Builds the row for one speaker without any bubble: the caller lists the returned object in
    /// _entries and fills the column handed out. Content must be set, which AddNext has checked.
    /// </summary>
    private SceneObject Block(bool mine, string who, out UIRect column)
    {
        var block = UIFactory.CreateRect(mine ? "Mine" : "Chat " + who, content!.transform);
        var row = block.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        row.childAlignment = mine ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        // Only the others get a portrait, in a fixed 56 by 56 holder; the picture keeps its
        // proportions inside it.
        if (!mine)
        {
            var avatarHolder = UIFactory.CreateRect("Avatar", block.transform);
            var le = avatarHolder.gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = le.preferredHeight = 56;
            var img = UIFactory.CreateImage("Portrait", avatarHolder.transform, Resources.LoadImage("Art/Portraits/" + who));
            img.rect.Stretch();
            img.preserveAspect = true;
        }
        column = UIFactory.CreateRect("Column", block.transform);
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 4;
        // The column leaves widths alone, so each bubble keeps the width worked out from its own
        // text and the alignment can push it left or right.
        v.childControlWidth = false;
        v.childForceExpandWidth = false;
        v.childForceExpandHeight = false;
        v.childAlignment = mine ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        var name = GameUI.Label("Text", column.transform, who, 18, Palette.Ink.WithAlpha(0.75f), true, mine ? TextAnchor.UpperRight : TextAnchor.UpperLeft);
        // Since the column does not set widths, the name takes its preferred one here; the height
        // of 0 is left for the layout to fill in.
        name.rect.size = new Vector2(name.preferredWidth, 0);
        return block.gameObject;
    }

    /// <summary>
    /// The width counts padding: a text that wants 100 gives 100 + 32 + 1 = 133, leaving it 101.
    /// One that wants 300 would need 333, is held at 320 and wraps within 288.
    /// </summary>
    private static void Bubble(Transform column, string text, bool mine)
    {
        const float maxWidth = 320, padX = 16, padY = 12;
        var bubble = UIFactory.CreateImage("Bubble", column, null, mine ? Palette.BubbleMine : Palette.Secondary);
        bubble.cornerRadius = 18;
        bubble.outlineColor = Palette.PanelOutline;
        bubble.outlineWidth = 3;
        var pad = bubble.gameObject.AddComponent<VerticalLayoutGroup>();
        pad.padding = new Padding(padX, padY, padX, padY);
        var t = GameUI.Label("Text", bubble.transform, text, Palette.BodySize, Palette.Ink, false, TextAnchor.UpperLeft);
        // The bubble is as wide as its text wants, up to a limit; the height follows the wrapped text.
        bubble.rect.size = new Vector2(MathF.Min(t.preferredWidth + 2 * padX + 1, maxWidth), 0);
    }

    private SceneObject Narration(string text)
    {
        var row = UIFactory.CreateRect("Narration", content!.transform);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.childAlignment = TextAnchor.UpperCenter;
        h.childControlWidth = false;
        h.childForceExpandWidth = false;
        var panel = UIFactory.CreateImage("Panel", row.transform, null, Palette.Ink.WithAlpha(0.82f));
        panel.cornerRadius = 16;
        var pad = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        pad.padding = new Padding(20, 14, 20, 14);
        var t = GameUI.Label("Text", panel.transform, text, 20, Color.White, false, TextAnchor.UpperCenter);
        // The limit applies to the text before padding, unlike in Bubble: 41 is the 20 on both
        // sides plus 1, so a text wanting 250 gives 291 and the widest panel is 441.
        panel.rect.size = new Vector2(MathF.Min(400, t.preferredWidth) + 41, 0);
        return row.gameObject;
    }

    private SceneObject SystemLine(string text)
    {
        var row = UIFactory.CreateRect("System", content!.transform);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.childAlignment = TextAnchor.UpperCenter;
        h.childControlWidth = false;
        h.childForceExpandWidth = false;
        var pill = UIFactory.CreateImage("Pill", row.transform, null, Palette.PanelOutline.WithAlpha(0.18f));
        pill.cornerRadius = 16;
        var pad = pill.gameObject.AddComponent<VerticalLayoutGroup>();
        pad.padding = new Padding(16, 6, 16, 6);
        var t = GameUI.Label("Text", pill.transform, text, 18, Palette.Ink, false, TextAnchor.UpperCenter);
        // 33 is the 16 on both sides plus 1. There is no upper limit, so the pill grows with its
        // text and system lines in the script have to be short.
        pill.rect.size = new Vector2(t.preferredWidth + 33, 0);
        return row.gameObject;
    }
}

/// <summary>The animator, easing curves, popup and toast buttons.</summary>
internal static class MotionPage
{
    /// <summary>
    /// The page's controls that the caller of Build gets to drive. The fields are filled only by
    /// Build, which attaches no click handler to the two buttons.
    /// </summary>
    public sealed class Parts
    {
        public Button popupButton = null!;
        public Button toastButton = null!;
        public ZombieShowcase zombie = null!;
    }

    public static UIRect Build(Transform host, out Parts parts)
    {
        parts = new Parts();
        var (page, card) = PageFrame.Make("Motion", host);
        GameUI.Column(card.transform, Palette.Margin, 18f);

        GameUI.Label("Text", card.transform, "애니메이션 · Animator", Palette.HeadingSize, Palette.Ink, true, TextAnchor.UpperLeft);
        var row = GameUI.Row("Zombie Row", card.transform, 210, 20);
        var stage = UIFactory.CreateImage("Stage", row.transform, null, Palette.Sand);
        stage.cornerRadius = 16;
        stage.outlineColor = Palette.CreamShade;
        stage.outlineWidth = 3;
        stage.rect.size = new Vector2(170, 210);
        // The holder fixes the place, bottom centre of the stage, and the 132 by 198 size; the
        // body just fills it.
        var holder = UIFactory.CreateRect("Zombie", stage.transform);
        holder.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(132, 198));
        var body = UIFactory.CreateImage("Body", holder.transform);
        body.rect.Stretch();
        body.preserveAspect = true;
        var info = UIFactory.CreateRect("Info", row.transform);
        info.size = new Vector2(270, 210);
        var v = info.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 8;
        v.childForceExpandHeight = false;
        // This text and the next are overwritten as soon as Init describes the first state.
        var stateName = GameUI.Label("Text", info.transform, "Idle", Palette.HeadingSize, Palette.Ink, true, TextAnchor.UpperLeft);
        var detail = GameUI.Label("Text", info.transform, "State = 0", 20, Palette.Ink.WithAlpha(0.8f), false, TextAnchor.UpperLeft);
        var nextHolder = UIFactory.CreateRect("Next Holder", info.transform);
        nextHolder.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
        var nextState = GameUI.TextButton("Next State", nextHolder.transform, GameUI.ButtonStyle.Secondary, "다음 상태", new Vector2(200, 80));
        nextState.rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(200, 80));

        var show = body.gameObject.AddComponent<ZombieShowcase>();
        show.Init(body, stateName, detail);
        nextState.onClick.AddListener(show.NextState);
        parts.zombie = show;

        GameUI.Label("Text", card.transform, "트윈 · Easing", Palette.HeadingSize, Palette.Ink, true, TextAnchor.UpperLeft);
        // The three balls share distance, time and looping and differ only in easing, so they meet
        // at both ends and the gap between them on the way shows the curve.
        foreach (var (label, ease) in new[] { ("Linear", Ease.Linear), ("Out Quad", Ease.OutQuad), ("In-Out Quart", Ease.InOutQuart) })
        {
            var r = GameUI.Row(label, card.transform, 44, 14);
            var l = GameUI.Label("Text", r.transform, label, 20, Palette.Ink, true, TextAnchor.UpperLeft);
            l.rect.size = new Vector2(130, 28);
            var track = UIFactory.CreateImage("Track", r.transform, null, Palette.CreamShade);
            track.cornerRadius = 4;
            track.rect.size = new Vector2(300, 8);
            var ball = UIFactory.CreateRect("Ball", track.transform).gameObject.AddComponent<Disc>();
            // Linear gets the last colour, and so would any other easing added to the list.
            ball.color = ease == Ease.InOutQuart ? Palette.Danger : ease == Ease.OutQuad ? Palette.Primary : Palette.Water;
            ball.rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(28, 28));
            // With the pivot in the middle, the ball's centre runs from 0 to 300, so it reaches 14
            // past the track at either end.
            ball.rect.pivot = new Vector2(0.5f, 0.5f);
            // The 300 has to match the track's width set above.
            ball.rect.TweenAnchorPosX(300, 1.4f).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
        }

        GameUI.Label("Text", card.transform, "팝업과 토스트 · Popup, toast", Palette.HeadingSize, Palette.Ink, true, TextAnchor.UpperLeft);
        var buttons = GameUI.Row("Popup Buttons", card.transform, 80, 16);
        parts.popupButton = GameUI.TextButton("Open Popup", buttons.transform, GameUI.ButtonStyle.Primary, "팝업 열기", new Vector2(232, 80));
        parts.toastButton = GameUI.TextButton("Toast", buttons.transform, GameUI.ButtonStyle.Secondary, "토스트", new Vector2(232, 80));
        return page;
    }
}

/// <summary>
/// The zombie's animation contract in small: an integer "State" picks the clip named after the
/// state, the "Jump" trigger jumps and the jump clip's end event brings the walk back.
/// </summary>
internal sealed class ZombieShowcase : Component
{
    /// <summary>
    /// A state's index here is its "State" number. Rates runs parallel to this list and Cycle holds
    /// indexes into it, so a change of order or length must be carried into both.
    /// </summary>
    private static readonly string[] States = { "Idle", "Move", "Shock", "Fall", "Jump", "Die", "Hulk" };
    /// <summary>
    /// The order of the show, as state numbers: Idle, Move, Shock, Move, Jump, Fall, Die, Hulk.
    /// Move comes twice, which makes eight steps from seven states.
    /// </summary>
    private static readonly int[] Cycle = { 0, 1, 2, 1, 4, 3, 5, 6 };
    /// <summary>
    /// Playing rate of each state's frames; not used when the blob stands in for them.
    /// </summary>
    private static readonly float[] Rates = { 3, 8, 10, 5, 6, 5, 6 };

    private Animator? _anim;
    private Text? _name, _detail;
    private int _step;
    /// <summary>
    /// Seconds since the last step, whether that step came from the timer or from the button.
    /// </summary>
    private float _wait;

    /// <summary>
    /// Left alone, the eight steps of Cycle take about 8 × 1.8 = 14.4 s.
    /// </summary>
    public const float StateSeconds = 1.8f;

    /// <summary>
    /// Builds a clip and a state for each name, then the transitions, and only then the animator
    /// that plays them. Until it has run, NextState does nothing.
    /// </summary>
    public void Init(Image body, Text name, Text detail)
    {
        _name = name;
        _detail = detail;
        var c = new AnimatorController("gallery zombie");
        c.AddInt("State").AddTrigger("Jump");
        var blob = Resources.LoadImage("Art/Demo/Blob");
        for (var i = 0; i < States.Length; i++)
        {
            var frames = new List<ImageAsset>();
            // Frames are numbered from 0 and reading stops at the first gap, with 8 at most: if 0
            // to 3 and 5 exist, the clip has four frames.
            for (var f = 0; f < 8; f++)
            {
                var img = Resources.TryLoadImage($"Art/Zombie/BasicZombie_{States[i]}_{f}");
                if (img == null) break;
                frames.Add(img);
            }
            // The other states, Fall, Jump, Die and Hulk, play once.
            var loop = States[i] is "Idle" or "Move" or "Shock";
            AnimationClip clip;
            if (frames.Count > 0) clip = AnimationClip.Frames(States[i], frames, Rates[i], loop);
            else
            {
                // Without the zombie's frames: one picture moved by the clip's tracks.
                clip = AnimationClip.Frames(States[i], new[] { blob }, 1f, loop);
                // Set before AddMotion, which places its keys at fractions of this length.
                clip.length = loop ? 0.8f : 0.6f;
                AddMotion(clip, States[i]);
            }
            // Applies with real frames and with the blob alike, which is why AddMotion has no Jump
            // case. On the blob's 0.6 s clip the top of the arc, 36 up, comes at 0.3 s.
            if (States[i] == "Jump")
            {
                // An arc on top of the frames, and the end event the zombie relies on.
                clip.PositionTrack().Key(0, Vector2.Zero).Key(clip.length / 2, new Vector2(0, 36)).Key(clip.length, Vector2.Zero);
                clip.AddEndEvent("OnJumpEnd");
            }
            c.AddState(States[i], clip);
        }
        // Jump is left out and starts only by its trigger. "State" is still 4 when the jump is
        // over, so a rule for 4 would start it again; without one, nothing matches and the walk
        // stays until the next step.
        for (var i = 0; i < States.Length; i++)
            if (States[i] != "Jump") c.AddAnyStateTransition(States[i]).WhenInt("State", i);
        c.AddAnyStateTransition("Jump").WhenTrigger("Jump");
        // This transition is what returns to Move once the jump clip has played through; the end
        // event only refreshes the texts.
        c.AddTransition("Jump", "Move").AfterExitTime(1f);
        _anim = gameObject.AddComponent<Animator>();
        _anim.image = body;
        _anim.controller = c;
        // The texts follow the states the animator really enters, including the walk after a jump
        // that no NextState asked for. The call below covers the first state.
        _anim.stateEntered += _ => Describe();
        Describe();
    }

    /// <summary>
    /// Gives the single picture a motion for each state; Idle stays still. The looping states, Move
    /// and Shock, end on the value they began with, so the repeat shows no jerk, while the others
    /// may end changed.
    /// </summary>
    private static void AddMotion(AnimationClip clip, string state)
    {
        var l = clip.length;
        switch (state)
        {
            case "Move":
                clip.PositionTrack().Key(0, Vector2.Zero).Key(l / 2, new Vector2(0, 8)).Key(l, Vector2.Zero);
                break;
            case "Shock":
                // A swing between -8 and 8 in quarters of the clip: at 0.8 s the keys fall at 0,
                // 0.2, 0.4, 0.6 and 0.8.
                clip.RotationTrack().Key(0, -8).Key(l / 4, 8).Key(l / 2, -8).Key(3 * l / 4, 8).Key(l, -8);
                clip.ColorTrack().Key(0, Color.White).Key(l / 2, Color.Hex("#FFF6B0")).Key(l, Color.White);
                break;
            case "Fall":
                clip.ScaleTrack().Key(0, Vector2.One).Key(l, new Vector2(0.2f, 0.2f));
                break;
            case "Die":
                // knocked out, not gone: a sooty tint, never faded out
                clip.ColorTrack().Key(0, Color.White).Key(l, new Color(0.8f, 0.8f, 0.8f, 1f));
                break;
            case "Hulk":
                clip.ScaleTrack().Key(0, Vector2.One).Key(l, new Vector2(1.3f, 1.3f));
                clip.ColorTrack().Key(0, Color.White).Key(l, Color.Hex("#6E9E55"));
                break;
        }
    }

    /// <summary>
    /// Shows the state being played beside the parameter, and the two can differ: in the walk after
    /// a jump the name is Move while "State" still reads 4.
    /// </summary>
    private void Describe()
    {
        if (_anim == null || _name == null || _detail == null) return;
        var s = _anim.currentStateName ?? "";
        _name.text = s;
        _detail.text = $"State = {_anim.GetInteger("State")} · 클립 {_anim.GetClipLength(s):0.00} s";
    }

    /// <summary>Sent by the jump clip's end: back to walking, as the zombie does.</summary>
    private void OnJumpEnd() => Describe();

    /// <summary>
    /// Steps before reading, so the first call goes to Move and Idle returns on the eighth. The
    /// texts are not touched here; they change when the animator enters the state.
    /// </summary>
    public void NextState()
    {
        if (_anim == null) return;
        _step = (_step + 1) % Cycle.Length;
        var code = Cycle[_step];
        // Set for Jump as well: the 4 replaces the 1 of the walk before it, whose any-state rule
        // would otherwise still hold during the jump.
        _anim.SetInteger("State", code);
        if (States[code] == "Jump") _anim.SetTrigger("Jump");
        // A click on the button also restarts the wait, so the chosen state gets its full time.
        _wait = 0;
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the show going at the same pace whatever the game's time scale. At
        // most one step is taken per frame, and time beyond the limit is dropped.
        _wait += Time.unscaledDeltaTime;
        if (_wait >= StateSeconds) NextState();
    }
}

/// <summary>
/// The game's popup frame (grows from nothing over a dimming background in 0.35 s, and shrinks
/// back), opened and closed by the gallery itself instead of the popup manager.
/// </summary>
internal sealed class GalleryPopup : Component
{
    private Popup? _popup;

    /// <summary>
    /// Changes when an animation starts, not when it ends, so it tells where the popup is heading.
    /// </summary>
    public bool isOpen { get; private set; }

    /// <summary>
    /// The component is created inside the layout callback, which has to run before
    /// PopupLayout.Build returns, as p is handed back right after. The popup stays inactive until
    /// Open.
    /// </summary>
    public static GalleryPopup Build()
    {
        var canvas = UIFactory.CreateCanvas("Popup Canvas", 50);
        GalleryPopup p = null!;
        var popup = PopupLayout.Build<Popup>("Popup", canvas.transform, PopupMgr.PopupId.Ending, new Vector2(480, 340), animated: true, (popup, f) =>
        {
            PopupLayout.Title(f, "알림 · Notice", Palette.HeadingSize);
            PopupLayout.Body(f, "팝업은 0.35초 동안 커지고 뒤 화면은 어두워집니다.\nThe popup grows in 0.35 s over a dimmed screen.", 84f, 128f);
            // Must come before the button row: p.Close binds the component p holds at that moment,
            // while the lambda of the other button reads p only when clicked.
            p = f.root.AddComponent<GalleryPopup>();
            p._popup = popup;
            PopupLayout.ButtonRow(f,
                (GameUI.ButtonStyle.Secondary, "닫기", p.Close),
                (GameUI.ButtonStyle.Primary, "확인", () =>
                {
                    p.Close();
                    Toast.Show(Confirmed);
                }));
        });
        popup.gameObject.SetActive(false);
        return p;
    }

    public const string Confirmed = "확인했습니다 · Confirmed";

    /// <summary>
    /// Does nothing when already open. The object is activated before the animation is started on
    /// it, and isOpen is set first so that a shrink still under way will not hide it.
    /// </summary>
    public void Open()
    {
        if (isOpen || _popup == null) return;
        isOpen = true;
        gameObject.SetActive(true);
        _popup.PlayForwardAnimation(null);
    }

    public void Close()
    {
        if (!isOpen || _popup == null) return;
        isOpen = false;
        _popup.PlayBackwardAnimation(() =>
        {
            // Checked again at the end of the shrink: if Open was called meanwhile, the popup is
            // wanted and stays active.
            if (!isOpen) gameObject.SetActive(false);
        });
    }

    /// <summary>
    /// As isOpen flips at the start of an animation, a toggle in mid-motion turns the popup round.
    /// </summary>
    public void Toggle()
    {
        if (isOpen) Close();
        else Open();
    }
}
