using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelmora.Engine;

namespace Pelmora.Benchmarks.UI;

/// <summary>
/// The engine's share of a UI frame: a menu-like page (a list of 40 rows, each a panel with two texts
/// and a button, in a scrolling view, plus a popup with a running sequence and a few looping tweens),
/// laid out, routed and drawn into a backend that draws nothing.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private EngineHost _host = null!;
    private ScrollRect _scroll = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        _host = EngineHost.Create();
        var canvas = UIFactory.CreateCanvas("Canvas");
        _scroll = UIFactory.CreateScrollView("List", canvas.transform, out var content, out var list);
        _scroll.GetComponent<UIRect>()!.Stretch(24, 120, 24, 120);
        list.spacing = 12;
        list.padding = Padding.All(12);
        for (var i = 0; i < 40; i++)
        {
            var row = UIFactory.CreateImage("Row " + i, content.transform, null, Color.Hex("#FFF6E3"));
            row.cornerRadius = 20;
            row.outlineColor = Color.Hex("#5A4632");
            row.outlineWidth = 4;
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.padding = Padding.All(16);
            h.spacing = 12;
            h.childForceExpandWidth = false;
            var texts = UIFactory.CreateRect("Texts", row.transform);
            texts.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
            var v = texts.gameObject.AddComponent<VerticalLayoutGroup>();
            v.childForceExpandHeight = false;
            UIFactory.CreateText("Title", texts.transform, "스테이지 " + (i + 1) + " · Stage", 28, Color.Black, true);
            UIFactory.CreateText("Body", texts.transform, "블록을 놓아 좀비의 길을 길게 만드세요. Make the route longer.", 22, Color.Black);
            var b = UIFactory.CreateButton("Play", row.transform, new Vector2(140, 76), "시작");
            b.gameObject.AddComponent<LayoutElement>().preferredWidth = 140;
            b.onClick.AddListener(() => { });
        }
        var popup = UIFactory.CreateRect("Popup", canvas.transform);
        popup.size = new Vector2(480, 360);
        var dim = UIFactory.CreateImage("Dim", canvas.transform, null, Color.Black.WithAlpha(0));
        dim.rect.Stretch();
        dim.raycastTarget = false;
        var seq = Tween.Sequence();
        seq.Append(dim.TweenAlpha(0.35f, 0.35f));
        seq.Join(popup.transform.TweenScale(1f, 0.35f));
        seq.SetEase(Ease.InOutQuart).SetLoops(-1, LoopType.Yoyo);
        for (var i = 0; i < 8; i++)
            UIFactory.CreateRect("Ball " + i, canvas.transform).TweenAnchorPosX(200, 1f).SetLoops(-1, LoopType.Yoyo);
        _host.Step(10);
    }

    /// <summary>One 1/30 s frame with the pointer dragging the list, then the frame drawn.</summary>
    [Benchmark]
    public void Frame_and_draw_list_page()
    {
        _frame++;
        var y = 500 + MathF.Sin(_frame * 0.2f) * 150;
        if (_frame % 60 == 0) _host.PointerUp(new Vector2(288, y));
        else if (_frame % 60 == 1) _host.PointerDown(new Vector2(288, y));
        else _host.PointerMove(new Vector2(288, y));
        _host.Frame(1f / 30f);
        Renderer.DrawFrame(NullGraphics.Instance);
    }

    /// <summary>A full layout of the 40-row list (what adding a chat line costs).</summary>
    [Benchmark]
    public void Rebuild_list_layout() => _scroll.ScrollToBottom();
}
