using System.Globalization;
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// While building, with the assist on: the route the zombie would take now, as a dotted line from the
/// entrance to the exit (or bait) it would choose, and its walking time at normal speed against the
/// limit. Found with the game's own goal choice and route search, again after every change of the board
/// (a placement, a take-back, undo or redo, a switching wall's switch), not every frame.
/// </summary>
public sealed class RoutePreview : Component, IWorldDrawable
{
    public const int SORTING_ORDER = 2550;

    public GameController? controller;
    /// <summary>Stands in for the preference in tests and tools; null reads the preference.</summary>
    public bool? enabledOverride;

    private readonly List<(int x, int y)> _cells = new();
    private string _label = "";
    // What the route and its label were worked out for; nothing of it changes between placements.
    private BuildVersion? _routeFor;
    private (int steps, float speed, float limit, Language language)? _labelFor;

    public IReadOnlyList<(int x, int y)> Cells => _cells;
    public string Label => _label;

    public bool Active => (enabledOverride ?? Assists.RoutePreview) && controller?.CurrentState == GameController.State.Build;

    public int sortingOrder => SORTING_ORDER;
    public long creationOrder => 0;
    public bool visible => Active && _cells.Count > 1;

    protected override void OnLateUpdate()
    {
        if (!Active) return;
        var version = controller?.BuildController?.Version;
        if (version == null || version != _routeFor) Refresh();
        else UpdateLabel();
    }

    /// <summary>Finds the route on the board as it stands.</summary>
    public void Refresh()
    {
        _routeFor = controller?.BuildController?.Version;
        _cells.Clear();
        var board = controller?.tileGenerator;
        var finder = controller?.pathFinder;
        if (board != null && finder != null && controller?.stageData != null)
        {
            var start = board.GetEntranceIndex();
            (int x, int y) goal = (0, 0);
            if (ExitFinder.FindShotExit(board, finder, start, ref goal))
            {
                finder.PathFinding(start, goal, board.GetNodes());
                foreach (var n in finder.FinalNodeList) _cells.Add((n.x, n.y));
            }
        }
        UpdateLabel();
    }

    /// <summary>The walking time against the limit, formatted again only when its text would change.</summary>
    private void UpdateLabel()
    {
        var stage = controller?.stageData;
        if (stage == null || _cells.Count == 0)
        {
            _label = "";
            _labelFor = null;
            return;
        }
        var speed = controller!.zombie?.characterMovement is { } m && m.CurrentMoveSpeed > 0f ? m.CurrentMoveSpeed : 1f;
        var key = (_cells.Count - 1, speed, stage.successTime, LocalizationSettings.CurrentLanguage);
        if (key == _labelFor) return;
        _labelFor = key;
        var seconds = Math.Max(0, _cells.Count - 1) / speed;
        _label = UiLocalization.Format("ui_route_eta", StageClock.FormatLike(seconds, stage.successTime), StageClock.Format(stage.successTime));
    }

    public void Draw(IGraphics g, Camera camera)
    {
        var board = controller?.tileGenerator;
        if (board == null) return;
        // Dots every quarter cell along the route: a dark edge under the gold reads on any ground.
        Vector2? prev = null;
        foreach (var (x, y) in _cells)
        {
            var p = camera.WorldToScreen(board.GetPosition(x, y));
            if (prev is { } a)
            {
                for (var i = 0; i < 4; i++)
                {
                    var d = Vector2.Lerp(a, p, i / 4f);
                    g.FillCircle(d, 6f, Palette.NightInk.WithAlpha(0.8f));
                    g.FillCircle(d, 4f, Palette.Gold);
                }
            }
            prev = p;
        }
        if (prev is { } end)
        {
            g.FillCircle(end, 10f, Palette.NightInk);
            g.FillCircle(end, 7f, Palette.Gold);
            var size = 20f;
            const float pad = 10f, margin = 8f;
            var width = TextMetrics.Width(_label, size, true);
            // The plate, not only its text, keeps a margin from the screen's sides (an exit at the board's edge).
            var at = new Vector2(Math.Clamp(end.X - width / 2f, margin + pad, Renderer.ReferenceWidth - margin - pad - width), end.Y + 14f);
            g.FillRoundedRect(new Rect(at.X - pad, at.Y - 4f, width + 2 * pad, size + 12f), 14f, Palette.NightInk.WithAlpha(0.9f));
            g.DrawText(_label, at, size, true, Palette.InkOnDark);
        }
    }
}
