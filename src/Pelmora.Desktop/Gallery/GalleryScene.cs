using System.Diagnostics;
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Pelmora.Desktop.Gallery;

/// <summary>
/// "Gallery": every UI widget on three pages that slide left and right, a chat list whose bubbles
/// size themselves, an animated zombie cycling its clips, easing curves, a popup that grows over a
/// dimmed screen, and a toast.
/// Keys: Left / Right pages, P popup, T toast, M next chat line, N next zombie state.
/// Options: --gallery-page 1..3 starts on a page; --gallery-demo plays a timed tour on the wall clock
/// from the first frame, as --after counts (slides at 3.0 and 5.0 s, chat lines at 3.8, 4.1 and 4.4 s,
/// the popup opens at 6.0 s and closes at 7.0 s, a toast at 7.8 s, the slide back at 8.6 s; each
/// animation takes 0.35 s, so 3.17, 6.17 and 7.17 s catch them halfway).
/// </summary>
internal static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Register(LaunchOptions options)
    {
        var page = 0;
        if (options.Extra.TryGetValue("--gallery-page", out var p) && int.TryParse(p, out var n)) page = Math.Clamp(n - 1, 0, 2);
        var demo = options.Extra.ContainsKey("--gallery-demo");
        SceneManager.Register(Name, _ => Build(page, demo));
    }

    private static readonly string[] PageNames = { "위젯 · Widgets", "단체 대화 · Chat", "움직임 · Motion" };

    private static void Build(int startPage, bool demo)
    {
        // The night teal behind everything is the camera's clear colour: no extra full-screen layer.
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Palette.NightTeal;

        var canvas = UIFactory.CreateCanvas("Gallery Canvas");

        var pagesHost = UIFactory.CreateStretched("Pages", canvas.transform, 0, 112, 0, 124);
        var pages = new[]
        {
            WidgetsPage.Build(pagesHost.transform),
            ChatPage.Build(pagesHost.transform),
            MotionPage.Build(pagesHost.transform, out var motion),
        };

        // Top bar: the title and the page's name.
        var top = UIFactory.CreateRect("Top Bar", canvas.transform);
        top.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 112));
        var title = GameUI.Label("Text", top.transform, "UI 갤러리 · Gallery", Palette.TitleSize, Color.White, true, TextAnchor.UpperLeft);
        title.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(Palette.Margin, -14), new Vector2(-2 * Palette.Margin, 50));
        var pageName = GameUI.Label("Text", top.transform, PageNames[startPage], Palette.BodySize, Palette.Gold, true, TextAnchor.UpperLeft);
        pageName.rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(Palette.Margin, -70), new Vector2(-2 * Palette.Margin, 30));

        // Bottom bar: previous, page dots, next.
        var bottom = UIFactory.CreateRect("Bottom Bar", canvas.transform);
        bottom.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 124));
        var prev = GameUI.TextButton("Prev", bottom.transform, GameUI.ButtonStyle.Secondary, "◀ 이전", new Vector2(200, 80));
        prev.rect.Place(new Vector2(0, 0.5f), new Vector2(Palette.Margin, 4), new Vector2(200, 80));
        var next = GameUI.TextButton("Next", bottom.transform, GameUI.ButtonStyle.Primary, "다음 ▶", new Vector2(200, 80));
        next.rect.Place(new Vector2(1, 0.5f), new Vector2(-Palette.Margin, 4), new Vector2(200, 80));
        var dots = new Disc[3];
        for (var i = 0; i < 3; i++)
        {
            var d = UIFactory.CreateRect("Dot " + i, bottom.transform).gameObject.AddComponent<Disc>();
            d.rect.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 30, 4), new Vector2(16, 16));
            d.raycastTarget = false;
            dots[i] = d;
        }

        var popup = GalleryPopup.Build();

        var slider = canvas.gameObject.AddComponent<PageSlider>();
        slider.Init(canvas, pages, startPage);
        void ShowPage(int i)
        {
            pageName.text = PageNames[i];
            for (var k = 0; k < dots.Length; k++) dots[k].color = k == i ? Palette.Gold : Color.White.WithAlpha(0.35f);
        }
        ShowPage(startPage);
        slider.changed += ShowPage;
        prev.onClick.AddListener(() => slider.Slide(-1));
        next.onClick.AddListener(() => slider.Slide(+1));
        motion.popupButton.onClick.AddListener(popup.Open);
        motion.toastButton.onClick.AddListener(() => Toast.Show(Toasts.Sample));

        var warm = UIFactory.CreateRect("Glyph Warmer", canvas.transform).gameObject.AddComponent<GlyphWarmer>();
        warm.raycastTarget = false;
        foreach (var (_, who, text) in ChatFeed.Script)
        {
            warm.texts.Add((text, Palette.BodySize, false));
            warm.texts.Add((text, 20, false));
            warm.texts.Add((who, 18, true));
        }
        foreach (var name in PageNames) warm.texts.Add((name, Palette.BodySize, true));
        foreach (var t in new[] { Toasts.Sample, "확인을 눌렀어요 · OK pressed", "취소 · Cancel", "삭제 · Delete", "열렸어요 · Unlocked", GalleryPopup.Confirmed, "알림 · Notice", "팝업은 0.35초 동안 커지고 뒤 화면은 어두워집니다.", "The popup grows in 0.35 s over a dimmed screen.", "닫기 확인" })
            warm.texts.Add((t, Palette.BodySize, false));
        warm.texts.Add(("진행 0123456789% 눌러 보세요 잠그기 또렷하게", Palette.BodySize, true));
        warm.texts.Add(("눌러 보세요 잠그기 또렷하게 잠긴 버튼 잠금 풀기", 26, true));
        warm.texts.Add(("Idle Move Shock Fall Jump Die Hulk", Palette.HeadingSize, true));
        warm.texts.Add(("State = 0123456789 · 클립 . s", 20, false));

        var driver = canvas.gameObject.AddComponent<GalleryDriver>();
        driver.slider = slider;
        driver.popup = popup;
        driver.chat = pages[1].gameObject.GetComponentInChildren<ChatFeed>(true);
        driver.zombie = motion.zombie;
        driver.demo = demo;
    }
}

internal static class Toasts
{
    public const string Sample = "토스트 메시지입니다 · This is a toast";
}

/// <summary>
/// Slides pages like the menu screens do: the new page comes in from one side while the old one
/// leaves to the other, both over the same time with the default easing.
/// </summary>
internal sealed class PageSlider : Component
{
    private UIRect[] _pages = Array.Empty<UIRect>();
    private Canvas? _canvas;
    private int _warmFrames = 2;
    private readonly HashSet<UIRect> _sliding = new();

    public float animationDuration { get; set; } = 0.35f;
    public bool IsAnimating { get; private set; }
    public int current { get; private set; }
    public event Action<int>? changed;

    public void Init(Canvas canvas, UIRect[] pages, int start)
    {
        _canvas = canvas;
        _pages = pages;
        current = start;
    }

    protected override void OnLateUpdate()
    {
        // Every page is drawn for the first frames so its pictures and glyphs are ready before it slides in.
        if (_warmFrames <= 0 || --_warmFrames > 0) return;
        for (var i = 0; i < _pages.Length; i++)
            if (i != current && !_sliding.Contains(_pages[i])) _pages[i].gameObject.SetActive(false);
    }

    /// <summary>One page on (dir +1: from the right) or back (dir -1: from the left), wrapping around.</summary>
    public void Slide(int dir)
    {
        if (IsAnimating || _pages.Length < 2 || _canvas == null) return;
        var target = ((current + dir) % _pages.Length + _pages.Length) % _pages.Length;
        IsAnimating = true;
        var prev = _pages[current];
        var next = _pages[target];
        // The screen width in canvas units: device pixels over the scale factor.
        var w = _canvas.screenSizeInUnits.X;
        prev.anchoredPosition = new Vector2(0, prev.anchoredPosition.Y);
        next.gameObject.SetActive(true);
        next.anchoredPosition = new Vector2(w * dir, 0);
        _sliding.Add(prev);
        _sliding.Add(next);
        prev.TweenAnchorPos(new Vector2(-w * dir, 0), animationDuration).OnComplete(() =>
        {
            _sliding.Remove(prev);
            prev.gameObject.SetActive(false);
        });
        next.TweenAnchorPos(Vector2.Zero, animationDuration).OnComplete(() =>
        {
            _sliding.Remove(next);
            IsAnimating = false;
        });
        current = target;
        changed?.Invoke(target);
    }
}

/// <summary>Keys, and the timed tour for screenshots (on wall-clock time, as the screenshot clock is).</summary>
internal sealed class GalleryDriver : Component
{
    public PageSlider? slider;
    public GalleryPopup? popup;
    public ChatFeed? chat;
    public ZombieShowcase? zombie;
    public bool demo;

    private Stopwatch? _clock;
    private int _step;

    // Starts after the first frames, which load every picture and glyph (up to two seconds).
    private static readonly (float at, Action<GalleryDriver> act)[] Tour =
    {
        (3.0f, d => d.slider?.Slide(+1)),
        (3.8f, d => d.chat?.AddNext()),
        (4.1f, d => d.chat?.AddNext()),
        (4.4f, d => d.chat?.AddNext()),
        (5.0f, d => d.slider?.Slide(+1)),
        (6.0f, d => d.popup?.Open()),
        (7.0f, d => d.popup?.Close()),
        (7.8f, _ => Toast.Show(Toasts.Sample)),
        (8.6f, d => d.slider?.Slide(-1)),
    };

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown("Right")) slider?.Slide(+1);
        if (Input.GetKeyDown("Left")) slider?.Slide(-1);
        if (Input.GetKeyDown("P")) popup?.Toggle();
        if (Input.GetKeyDown("T")) Toast.Show(Toasts.Sample);
        if (Input.GetKeyDown("M")) chat?.AddNext();
        if (Input.GetKeyDown("N")) zombie?.NextState();
        if (Input.backPressed && popup != null && popup.isOpen) popup.Close();
        if (!demo) return;
        // From the first frame, as the screenshot clock counts.
        _clock ??= Stopwatch.StartNew();
        var t = (float)_clock.Elapsed.TotalSeconds;
        while (_step < Tour.Length && t >= Tour[_step].at) Tour[_step++].act(this);
    }
}

/// <summary>
/// Draws the gallery's later texts off-screen in its first frames, so their glyphs are made before
/// they first show (a chat line, a toast) instead of in the middle of an animation.
/// </summary>
internal sealed class GlyphWarmer : Graphic
{
    private int _frames = 2;
    public readonly List<(string text, float size, bool bold)> texts = new();

    protected override void OnDraw(UIDrawContext ctx, in UIFrame frame)
    {
        if (_frames <= 0) return;
        foreach (var (text, size, bold) in texts)
            foreach (var line in text.Split('\n'))
                ctx.graphics.DrawText(line, new Vector2(-4000, -4000), size, bold, Color.White);
    }

    protected override void OnLateUpdate()
    {
        if (_frames > 0 && --_frames == 0) enabled = false;
    }
}
