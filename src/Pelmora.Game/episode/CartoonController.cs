using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane.Episode;

/// <summary>
/// Shows cartoon number <see cref="EpisodeSave.ACTIVE_CARTOON_INDEX"/> + 1 one panel per tap; the tap after
/// the last panel of the last page (or the skip button) changes to <see cref="nextSceneName"/>, once.
/// </summary>
public sealed class CartoonController : Component
{
    public Transform? parent;
    public int page;
    public int pageObjectChildIndex = -1;
    public int textCount;
    public SceneObject[] pageObjects = Array.Empty<SceneObject>();
    public string? nextSceneName;
    /// <summary>The "tap to go on" line under the page.</summary>
    public Text? tapHint;

    private bool _ended;

    /// <summary>Raised when the showing ends, with the scene it changes to (tests follow it).</summary>
    public event Action<string?>? Ended;

    public static string CaptionKey(int cartoonIndex, int pageIndex, int caption) => $"Cartoon_{cartoonIndex + 1}_{pageIndex + 1}_{caption}";

    protected override void OnStart()
    {
        nextSceneName = SceneChanger.PassData as string;
        SetUp();
    }

    public void SetUp()
    {
        ClearObjects();
        _ended = false;
        var host = parent ?? transform;
        var pages = CartoonPageData.LoadCartoon(EpisodeSave.ACTIVE_CARTOON_INDEX + 1);
        pageObjects = pages.Select(p =>
        {
            var o = CartoonPageView.Build(host, p);
            o.SetActive(false);
            return o;
        }).ToArray();
        ShowPage(0);
        StartSHowOne();
    }

    public void ClearObjects()
    {
        foreach (var o in pageObjects)
            if (!o.IsDestroyed) o.Destroy();
        pageObjects = Array.Empty<SceneObject>();
    }

    public void ShowPage(int index)
    {
        page = index;
        if (index >= pageObjects.Length)
        {
            End();
            return;
        }
        if (index > 0) pageObjects[index - 1].SetActive(false);
        pageObjectChildIndex = -1;
        textCount = 0;
        var current = pageObjects[index];
        current.SetActive(true);
        foreach (var panel in current.transform.children) panel.gameObject.SetActive(false);
    }

    /// <summary>Reveals the next panel, or moves to the next page (shown empty) after the last one.</summary>
    public void StartSHowOne()
    {
        if (page >= pageObjects.Length) return;
        pageObjectChildIndex++;
        var current = pageObjects[page].transform;
        if (pageObjectChildIndex >= current.childCount)
        {
            ShowPage(page + 1);
            return;
        }
        var panel = current.GetChild(pageObjectChildIndex).gameObject;
        var caption = panel.GetComponentInChildren<CartoonCaption>(includeInactive: true);
        if (caption != null)
        {
            textCount++;
            caption.SetText(CartoonLocalization.GetString(CaptionKey(EpisodeSave.ACTIVE_CARTOON_INDEX, page, textCount)));
        }
        panel.SetActive(true);
        var group = panel.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.alpha = 0f;
            group.TweenAlpha(1f, 0.2f);
        }
    }

    public void OnScreenClick()
    {
        StartSHowOne();
        PlayButtonSound();
    }

    public void OnSkipButtonClick()
    {
        End();
        PlayButtonSound();
    }

    /// <summary>Changes to the next scene with a fade; a second end (a tap or skip during the fade) is ignored.</summary>
    public void End()
    {
        if (_ended) return;
        _ended = true;
        Ended?.Invoke(nextSceneName);
        if (string.IsNullOrEmpty(nextSceneName))
        {
            Log.Warning("The cartoon ended without a scene to go on to.");
            return;
        }
        SceneChanger.FadeChangeScene(nextSceneName, null);
    }

    private static void PlayButtonSound()
    {
        if (SoundMgr.HasInstance) SoundMgr.Instance!.PlayOneShot(SoundMgr.Instance.uiButton);
    }
}

/// <summary>A panel's caption box: a white speech box that takes the size of its text, tail towards the speaker.</summary>
public sealed class CartoonCaption : Component
{
    public const float TEXT_SIZE = 20f;
    public const float PAD_X = 14f;
    public const float PAD_Y = 8f;

    public Text? text;
    public float maxWidth = 300f;
    public Image? box;
    public Image? tail;

    public void SetText(string value)
    {
        if (text == null || box == null) return;
        text.text = value;
        var w = MathF.Min(maxWidth, text.preferredWidth + 2 * PAD_X);
        var h = text.HeightFor(w - 2 * PAD_X) + 2 * PAD_Y;
        box.rect.sizeDelta = new Vector2(w, h);
        if (tail != null)
            tail.rect.anchoredPosition = new Vector2(tail.rect.anchoredPosition.X, -h + 3);
    }
}

/// <summary>Builds a cartoon page object from its data: the panels as children, in order.</summary>
public static class CartoonPageView
{
    public static readonly Color CaptionFill = Color.White;

    public static SceneObject Build(Transform parent, CartoonPageData data)
    {
        return Objects.Build("Page " + data.name, parent, o =>
        {
            var rect = o.AddComponent<UIRect>();
            rect.Place(GameUI.Center, Vector2.Zero, new Vector2(CartoonPageData.PAGE_WIDTH, CartoonPageData.PAGE_HEIGHT));
            var i = 0;
            foreach (var p in data.panels)
            {
                var panel = UIFactory.CreateImage($"Panel {++i}", o.transform, Resources.LoadImage(p.picture));
                panel.rect.Place(GameUI.TopLeft, new Vector2(p.x, -p.y), new Vector2(p.w, p.h));
                panel.raycastTarget = false;
                panel.gameObject.AddComponent<CanvasGroup>();
                if (p.caption != null) AddCaption(panel.transform, p.caption);
            }
        });
    }

    private static void AddCaption(Transform panel, CartoonCaptionBox c)
    {
        var holder = UIFactory.CreateRect("Caption", panel);
        // The page stands a little smaller on screen, and text that small is drawn at its full size (so a
        // pressed button keeps its glyphs): the bubble is laid out at full size too, within the same room.
        holder.Place(GameUI.TopLeft, new Vector2(c.x, -c.y), new Vector2(c.w * CartoonScene.PAGE_SCALE, 10));
        holder.transform.localScale = new Vector2(1f / CartoonScene.PAGE_SCALE, 1f / CartoonScene.PAGE_SCALE);
        var caption = holder.gameObject.AddComponent<CartoonCaption>();
        caption.maxWidth = c.w * CartoonScene.PAGE_SCALE;
        var right = c.tail == "right";
        if (c.tail is "left" or "right")
        {
            var tail = UIFactory.CreateImage("Tail", holder.transform, Resources.LoadImage("Art/UI/CaptionTail"));
            tail.rect.Place(right ? GameUI.TopRight : GameUI.TopLeft, new Vector2(right ? -24 : 24, -40), new Vector2(28, 24));
            if (right) tail.transform.localScale = new Vector2(-1, 1);
            tail.raycastTarget = false;
            caption.tail = tail;
        }
        var box = GameUI.Shape("Box", holder.transform, CaptionFill, 16f, Palette.PanelOutline, 3f);
        box.rect.Set(GameUI.TopLeft, GameUI.TopLeft, GameUI.TopLeft, Vector2.Zero, new Vector2(c.w, 40));
        box.raycastTarget = false;
        caption.box = box;
        var text = GameUI.Label("Text", box.transform, "", CartoonCaption.TEXT_SIZE, Palette.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        text.rect.Stretch(CartoonCaption.PAD_X, CartoonCaption.PAD_Y, CartoonCaption.PAD_X, CartoonCaption.PAD_Y);
        caption.text = text;
    }
}
