using System.Globalization;
using Pelmora.Engine;

namespace Korvane.Save;

/// <summary>
/// A countdown that survives restarts: its start and ringing times are kept in the preferences as
/// milliseconds since 1970 (UTC) under the key followed by "StartTime" and "RingingTime".
/// </summary>
public sealed class TimeAlarm
{
    public const string START_TIME_SUFFIX = "StartTime";
    public const string RINGING_TIME_SUFFIX = "RingingTime";

    /// <summary>Where "now" comes from (tests move it).</summary>
    public static Func<DateTime> UtcNow = SharedState.Start(() => UtcNow, () => DateTime.UtcNow);

    public string Key { get; }
    private double _ringingAfterMillisecond;
    public bool isRang;
    public Action<TimeAlarm>? OnAlarm;
    public Action<TimeAlarm>? OnTimeUpdated;

    public TimeAlarm(string key) => Key = key;

    public static double SystemTimeInMilliseconds => (UtcNow() - DateTime.UnixEpoch).TotalMilliseconds;

    public double StartTime
    {
        get => Read(Key + START_TIME_SUFFIX);
        set => Write(Key + START_TIME_SUFFIX, value);
    }

    public double RingingTime
    {
        get => Read(Key + RINGING_TIME_SUFFIX);
        set => Write(Key + RINGING_TIME_SUFFIX, value);
    }

    /// <summary>The duration last started, in milliseconds.</summary>
    public double RingingAfterMillisecond => _ringingAfterMillisecond;

    public static TimeAlarm StartTimer(string key, double ringingAfterMillisecond, Action<TimeAlarm>? onAlarm)
    {
        var alarm = new TimeAlarm(key);
        alarm.StartTimer(ringingAfterMillisecond);
        alarm.OnAlarm = onAlarm;
        return alarm;
    }

    public void StartTimer(double ringingAfterMillisecond)
    {
        _ringingAfterMillisecond = ringingAfterMillisecond;
        StartTime = SystemTimeInMilliseconds;
        RingingTime = StartTime + ringingAfterMillisecond;
        isRang = false;
    }

    public void UpdateTimer()
    {
        if (isRang) return;
        OnTimeUpdated?.Invoke(this);
        if (GetRemainedTime() > 0) return;
        OnAlarm?.Invoke(this);
        Dispose();
    }

    public double GetRemainedTime() => Math.Max(0, RingingTime - SystemTimeInMilliseconds);

    public double GetElapsedTime() => SystemTimeInMilliseconds - StartTime;

    /// <summary>"m:ss" of the remaining time; whole hours are dropped (1 h 2 min 3 s reads 2:03).</summary>
    public string GetRemainedTimeToString() =>
        TimeSpan.FromMilliseconds(GetRemainedTime()).ToString(@"m\:ss", CultureInfo.InvariantCulture);

    /// <summary>Whether an alarm of that key still runs; one that has run out is disposed.</summary>
    public static bool Contains(string key)
    {
        var alarm = new TimeAlarm(key);
        if (alarm.GetRemainedTime() > 0) return true;
        alarm.Dispose();
        return false;
    }

    public void Dispose()
    {
        if (Prefs.HasKey(Key + START_TIME_SUFFIX)) Prefs.DeleteKey(Key + START_TIME_SUFFIX);
        if (Prefs.HasKey(Key + RINGING_TIME_SUFFIX)) Prefs.DeleteKey(Key + RINGING_TIME_SUFFIX);
        isRang = true;
    }

    // Decimal text, as a float preference would lose the milliseconds of a date.
    private static double Read(string key) =>
        double.TryParse(Prefs.GetString(key, "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static void Write(string key, double value) => Prefs.SetString(key, value.ToString("R", CultureInfo.InvariantCulture));
}
