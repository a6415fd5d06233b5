using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The stage clock and its limit: game time since the zombie was released, advanced one fixed step at a
/// time, shown on the HUD, and the moment the limit is reached. It is also the one place that sets the
/// engine's game speed.
/// </summary>
public sealed class StageClock
{
    // Class-wide because the missions and the tools read it after the stage is gone; kept in double so
    // that whole numbers of fixed steps land exactly on the limits.
    private static double _seconds = SharedState.Start(() => _seconds, 0d);

    /// <summary>The fixed step as the decimal it stands for (0.02, not its float neighbour).</summary>
    private static readonly double FixedStepSeconds = Math.Round((double)Time.fixedDeltaTime, 6);

    private readonly Func<IPlayUI?> _ui;
    private readonly Func<float> _limit;
    private int _shownSecond = -1;

    /// <param name="ui">The HUD to show the clock on, asked each time (it may come and go).</param>
    /// <param name="limit">The stage's time limit, asked each time (the stage may be edited between runs).</param>
    public StageClock(Func<IPlayUI?> ui, Func<float> limit)
    {
        _ui = ui;
        _limit = limit;
    }

    /// <summary>Game time elapsed since the zombie was released, in seconds.</summary>
    public static float Elapsed
    {
        get => (float)_seconds;
        set => _seconds = value;
    }

    /// <summary>The time limit of the stage, in seconds.</summary>
    public float Limit => _limit();

    /// <summary>Back to zero for a new stage or a retry; the HUD shows the limit and "00".</summary>
    public void Restart()
    {
        _seconds = 0;
        var ui = _ui();
        if (ui == null) return;
        ui.SetDestTimeText(Format(Limit));
        ui.SetElapsedTimeTimeText(FormatLike(0f, Limit));
        _shownSecond = 0;
    }

    /// <summary>One fixed step of game time; answers whether the limit has been reached.</summary>
    public bool Tick()
    {
        _seconds += FixedStepSeconds;
        var ui = _ui();
        if (ui != null)
        {
            var second = (int)Math.Max(0f, Elapsed);
            if (second != _shownSecond)
            {
                _shownSecond = second;
                ui.SetElapsedTimeTimeText(FormatLike(Elapsed, Limit));
            }
        }
        return Elapsed >= Limit;
    }

    /// <summary>
    /// The end of a route: the zombie's last step took only part of its allowance, so the time of the
    /// part it did not need is taken back off the clock.
    /// </summary>
    public static void GiveBackUnusedStep(float seconds) => Elapsed -= seconds;

    /// <summary>
    /// "m:ss" from a minute on, else "ss"; fractions dropped (65 → "1:05", 7 → "07"). From 100 minutes
    /// on "hhmm" as "1h40", and from 100 hours on "99h+", so no limit a file can hold outgrows the clock.
    /// </summary>
    public static string Format(float seconds)
    {
        if (!(seconds > 0f)) return "00"; // also NaN
        if (seconds < 6000f)
        {
            var s = (int)seconds;
            return s >= 60 ? $"{s / 60}:{s % 60:00}" : $"{s:00}";
        }
        var minutes = Math.Floor(seconds / 60.0);
        return minutes < 6000 ? $"{(int)(minutes / 60)}h{(int)(minutes % 60):00}" : "99h+";
    }

    /// <summary>
    /// A time in the shape the limit is shown in, so the two read alike beside each other: with a limit
    /// of "1:40" six seconds read "0:06", with "1h40" they read "0h00"; under a minute both are "ss".
    /// </summary>
    public static string FormatLike(float seconds, float limit)
    {
        var shown = Format(limit);
        if (shown.Contains(':'))
        {
            var s = Math.Max(0, (int)(float.IsFinite(seconds) ? seconds : 0f));
            return s >= 6000 ? Format(seconds) : $"{s / 60}:{s % 60:00}";
        }
        if (shown.Contains('h'))
        {
            var minutes = (long)Math.Floor(Math.Max(0f, float.IsFinite(seconds) ? seconds : 0f) / 60.0);
            return minutes < 6000 ? $"{minutes / 60}h{minutes % 60:00}" : "99h+";
        }
        return Format(seconds);
    }

    /// <summary>Sets the engine's game speed; nothing else in the game writes it.</summary>
    public static void SetGameSpeed(float speed) => Time.timeScale = speed;
}
