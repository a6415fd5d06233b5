/*
 * Fills a scrolling gallery with history pictures, their number set by story progress. Enabling
 * the component subscribes to language changes and runs SetUp; disabling it unsubscribes and
 * empties the gallery. SetUp rebuilds from nothing each time: it clears, loads the current
 * language's folder and shows as many pictures as CountFor allows.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Episode;

/// <summary>The history gallery: pictures of the lab's past, more of them as the chapters are completed, in the current language.</summary>
public sealed class HistoryController : Component
{
    public const string FOLDER = "Textures/History/";

    /// <summary>
    /// Set by Create after the component is added; while it is null, SetUp and ClearAll do nothing.
    /// </summary>
    public UIRect? content;
    /// <summary>Completed chapters from the start of the story (the running game's record when null).</summary>
    public Func<int>? completedChapters;
    public Text? emptyText;

    private EventHandler<LocaleChangedEventArgs>? _onLocale;

    public static HistoryController Create(Transform parent)
    {
        HistoryController h = null!;
        Objects.Build("History", parent, o =>
        {
            o.AddComponent<UIRect>().Stretch();
            h = o.AddComponent<HistoryController>();
            var scroll = UIFactory.CreateScrollView("Gallery", o.transform, out var content, out var list);
            scroll.gameObject.GetComponent<UIRect>()!.Stretch();
            list.padding = new Padding(Palette.Margin, Palette.Margin, Palette.Margin, Palette.Margin);
            list.spacing = 20;
            list.childAlignment = TextAnchor.UpperCenter;
            // Size control is off so that pictures keep the size SetUp gives them.
            list.childControlWidth = false;
            list.childControlHeight = false;
            list.childForceExpandWidth = false;
            h.content = content;
            var empty = GameUI.Label("Empty", o.transform, "", Palette.BodySize, Palette.InkSoft).Localized("ui_history_empty");
            empty.rect.Place(GameUI.Center, Vector2.Zero, new Vector2(460, 160));
            h.emptyText = empty;
        });
        return h;
    }

    /// <summary>How many pictures c completed chapters show: none, 2, 10, 12, then all.</summary>
    public static int CountFor(int completed, int available) => completed switch
    {
        <= 0 => 0,
        1 => Math.Min(2, available),
        2 => Math.Min(10, available),
        3 or 4 => Math.Min(12, available),
        _ => available,
    };

    /// <summary>Counts the chapters completed from the first, stopping at the first one not completed.</summary>
    public static int CompletedFromStart(IReadOnlyList<bool> chapterCompleted)
    {
        // For example, true, true, false, true gives 2: the later completed chapter does not
        // count.
        var c = 0;
        while (c < chapterCompleted.Count && chapterCompleted[c]) c++;
        return c;
    }

    public void SetUp()
    {
        ClearAll();
        if (content == null) return;
        // Pictures come sorted by ordinal file name, where "10" precedes "2", so the names decide
        // which appear first.
        var images = StoryArt.LoadAll(FOLDER + LocalizationSettings.LanguageCode);
        // CountFor does not exceed the number loaded, so the indexing below stays in range: 3
        // chapters with 8 pictures show 8.
        var n = CountFor(completedChapters?.Invoke() ?? SavedCompletedChapters(), images.Length);
        for (var i = 0; i < n; i++)
        {
            var img = UIFactory.CreateImage("Image" + i, content.transform, images[i]);
            img.rect.size = new Vector2(images[i].Width, images[i].Height);
            img.transform.localScale = Vector2.One;
            img.raycastTarget = false;
        }
        emptyText?.gameObject.SetActive(n == 0);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }

    public void ClearAll()
    {
        if (content == null) return;
        // Works on a copy, because detaching a child changes the collection.
        var children = content.transform.children.ToArray();
        for (var i = children.Length - 1; i >= 0; i--)
        {
            // Detached before it is destroyed, so the layout rebuild in SetUp cannot count an old
            // picture.
            children[i].SetParent(null, false);
            children[i].gameObject.Destroy();
        }
        content.anchoredPosition = Vector2.Zero;
    }

    private static int SavedCompletedChapters()
    {
        var story = GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr?.storySaveController : null;
        var chapters = story?.saveData?.chapterProgressDatas;
        // No record counts as no chapters, which shows the empty text; a null entry below ends the
        // count like an uncompleted chapter.
        if (chapters == null) return 0;
        return CompletedFromStart(chapters.Select(c => c != null && c.IsCompleted()).ToArray());
    }

    protected override void OnEnable()
    {
        _onLocale ??= (_, _) => SetUp();
        // Removing an absent handler does nothing, so this keeps the subscription single; it works
        // because the field holds the same delegate.
        LocalizationSettings.OnLocaleChanged -= _onLocale;
        LocalizationSettings.OnLocaleChanged += _onLocale;
        SetUp();
    }

    protected override void OnDisable()
    {
        // The event is static: a handler left on it would keep this component reachable and refill
        // the gallery while disabled.
        if (_onLocale != null) LocalizationSettings.OnLocaleChanged -= _onLocale;
        ClearAll();
    }
}
