using System.Globalization;
using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Drives a play screen through a short script once its stage is up, to reach a state for a look
/// or a screenshot. Steps are separated by commas:
/// <c>wait:s</c> (real seconds), <c>hint</c> (hint button), <c>coin</c> / <c>ad</c> / <c>close</c> (hint popup choice),
/// <c>area:i</c>, <c>select</c> (block button), <c>item:i</c> (selection popup item), <c>tap:x:y</c> (a cell),
/// <c>solve</c> (every hinted block placed), <c>start</c>, <c>speed</c>, <c>retry</c>, <c>takeback</c>,
/// <c>clear:Type</c> / <c>fail:Type</c> (an outcome at once), <c>lang:ko|en</c>, <c>freeze</c> (game time stops, for a still picture),
/// <c>puzzle</c> (the clear popup of a clear that won a picture piece), <c>layout</c> (logs where a free cell and
/// the start button are on the screen), <c>keys</c> (the keys overlay), <c>route</c> (the route preview, whatever the preference), <c>settings</c>, <c>assists</c> (the settings and the assists popups), <c>cursor:x:y</c> (the keyboard's cell cursor), <c>report</c> (logs the state and the blocks placed), for window tests.
/// </summary>
public sealed class PlaySceneDebug : Component
{
    public PlayScreen? screen;
    public string script = "";

    protected override void OnStart() => StartSequence(Run());

    private IEnumerator<Wait> Run()
    {
        yield return Wait.Frame;
        var s = screen;
        if (s?.controller == null) yield break;
        foreach (var raw in script.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(':');
            string Arg(int i) => i < parts.Length ? parts[i] : "";
            int Num(int i) => int.TryParse(Arg(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            switch (parts[0])
            {
                case "wait":
                    yield return Wait.SecondsRealtime(float.TryParse(Arg(1), NumberStyles.Float, CultureInfo.InvariantCulture, out var w) ? w : 1f);
                    break;
                case "hint": s.hints?.OnHintButtonClick(); break;
                case "coin": s.hintPopup?.OnCoinButtonClick(); break;
                case "ad": s.hintPopup?.OnAdButtonClick(); break;
                case "close": s.hintPopup?.OnCloseButtonClick(); break;
                case "area": s.hints?.OnHintAreaClick(Num(1)); break;
                case "select": s.build?.OnBlockButtonClick(); break;
                case "item":
                    var builder = s.build?.builders.ElementAtOrDefault(Num(1));
                    if (builder != null) s.build!.BuilderChange(builder.GetName());
                    break;
                case "tap": s.build?.TapCell((Num(1), Num(2))); break;
                case "solve": Solve(s); break;
                case "start": s.hud?.StartButtonClick(); break;
                case "speed": s.hud?.DoubleSpeedButtonClick(); break;
                case "retry": s.hud?.ResetButtonClick(); break;
                case "takeback": s.hud?.WallResetButtonClick(); break;
                case "clear":
                    if (Enum.TryParse<GameController.ClearType>(Arg(1), out var ct)) { ForceRunning(s.controller); s.controller.OnClear(ct, 0f); }
                    break;
                case "fail":
                    if (Enum.TryParse<GameController.FailType>(Arg(1), out var ft)) { ForceRunning(s.controller); s.controller.OnFail(ft, 0f); }
                    break;
                case "freeze": StageClock.SetGameSpeed(0f); break;
                case "puzzle":
                    // The clear popup as after a clear that won a picture piece.
                    ForceRunning(s.controller);
                    s.controller.SetState(GameController.State.Clear);
                    PopupMgr.Instance?.Show(PopupMgr.PopupId.StageClear, true, null,
                        new object[] { new StageClearPopup.PopupOption { clearType = GameController.ClearType.Clear, getPuzzle = true } });
                    break;
                case "layout": Log.Info(Layout(s)); break;
                case "keys": s.keys?.ShowKeys(true); break;
                case "route": if (s.route != null) s.route.enabledOverride = true; break;
                case "settings": s.hud?.OnSettingButtonClick(); break;
                case "assists": PopupMgr.Instance?.Show(PopupMgr.PopupId.Assist, true, null, null); break;
                case "cursor":
                    if (s.cursor != null) { s.cursor.cell = (Num(1), Num(2)); s.cursor.shown = true; }
                    break;
                case "report": Log.Info(Report(s)); break;
                case "lang":
                    LocalizationSettings.CurrentLanguage = Arg(1) == "ko" ? Language.Korean : Language.English;
                    break;
                default:
                    Log.Warning($"Play script: unknown step '{raw}'.");
                    break;
            }
            yield return Wait.Frame;
        }
    }

    /// <summary>"Play layout: cell x,y at sx,sy; start at sx,sy" in logical screen points: the first cell that takes the selected block.</summary>
    public static string Layout(PlayScreen s)
    {
        var board = s.controller?.tileGenerator;
        var stage = s.controller?.stageData;
        var builder = s.build?.SelectedBuilder;
        var cam = Camera.main;
        var start = s.startButton?.rect.screenRect.center ?? Vector2.Zero;
        var text = "Play layout:";
        if (board != null && stage != null && builder != null && cam != null)
        {
            for (var i = 0; i < stage.width * stage.height; i++)
            {
                var (x, y) = (i % stage.width, i / stage.width);
                var tile = board.GetTile(x, y);
                if (tile == null || tile.HasObject || !builder.IsBuildable(tile)) continue;
                // A cell that takes the block now (not one that would cut off an exit): tried, then taken back.
                if (!s.build!.TapCell((x, y)).Placed) continue;
                s.build.TapCell((x, y));
                var p = cam.WorldToScreen(board.GetPosition(x, y));
                text += string.Create(CultureInfo.InvariantCulture, $" cell {x},{y} at {p.X:0},{p.Y:0};");
                break;
            }
        }
        return text + string.Create(CultureInfo.InvariantCulture, $" start at {start.X:0},{start.Y:0}");
    }

    /// <summary>"Play state: Build, blocks 2": the controller's state and the blocks standing.</summary>
    public static string Report(PlayScreen s)
    {
        var placed = 0;
        var stage = s.controller?.stageData;
        foreach (var b in s.build?.builders ?? new List<Builder>())
        {
            var budget = stage?.buildItems.FirstOrDefault(i => i.itemType == b.itemType)?.numberOfBuildable ?? b.NumberOfBuildable;
            placed += budget - b.NumberOfBuildable;
        }
        return $"Play state: {s.controller?.CurrentState}, blocks {placed}";
    }

    /// <summary>An outcome asked for while building: the run is started first so the popup comes as after a real run.</summary>
    private static void ForceRunning(GameController c)
    {
        if (c.CurrentState == GameController.State.Build) c.SetState(GameController.State.Play);
    }

    /// <summary>Places every block of the stage's hint layer with its builder.</summary>
    public static void Solve(PlayScreen s)
    {
        var stage = s.controller?.stageData;
        var build = s.build;
        if (stage?.hintTiles == null || build == null) return;
        for (var y = 0; y < stage.height; y++)
        for (var x = 0; x < stage.width; x++)
        {
            var code = (TileObject.TileObjectType)stage.hintTiles[x + y * stage.width];
            if (code == TileObject.TileObjectType.None || !StageSimulator.HintItems.TryGetValue(code, out var item)) continue;
            var builder = build.GetBuilder(item);
            if (builder == null) continue;
            build.BuilderChange(builder.GetName());
            build.TapCell((x, y));
        }
    }
}
