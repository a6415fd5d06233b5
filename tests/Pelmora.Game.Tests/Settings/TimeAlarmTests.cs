/*
 * Checks the alarm's time text, its storage in the preferences and its ringing against a clock the
 * tests move by hand. An alarm keeps its start and ringing times under its name, so a second
 * object with the same name can pick them up. No real time passes.
 */
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Settings;

public class TimeAlarmTests : GameTestBase
{
    /// <summary>
    /// The clock delegate reads this field on each call, so assigning a later time moves the
    /// alarm's clock.
    /// </summary>
    private DateTime _now = new(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc);

    public TimeAlarmTests() => TimeAlarm.UtcNow = () => _now;

    [Theory]
    [InlineData(90_000, "1:30")]
    [InlineData(125_000, "2:05")]
    [InlineData(3_723_000, "2:03")] // 1 h 2 min 3 s: the hours are dropped
    [InlineData(59_400, "0:59")]
    [InlineData(0, "0:00")]
    public void The_remaining_time_reads_minutes_and_two_digit_seconds(double ms, string shown)
    {
        var alarm = TimeAlarm.StartTimer("Gift", ms, null);
        Assert.Equal(shown, alarm.GetRemainedTimeToString());
    }

    [Fact]
    public void An_alarm_survives_in_the_preferences_until_it_rings_and_then_its_values_are_gone()
    {
        var rang = 0;
        var alarm = TimeAlarm.StartTimer("Gift", 90_000, _ => rang++);
        Assert.Equal(TimeAlarm.SystemTimeInMilliseconds, double.Parse(Prefs.GetString("GiftStartTime"), System.Globalization.CultureInfo.InvariantCulture));
        // A fresh object finds the ringing time by name alone, which shows that it came from the
        // preferences.
        Assert.Equal(TimeAlarm.SystemTimeInMilliseconds + 90_000, new TimeAlarm("Gift").RingingTime);
        _now = _now.AddSeconds(60);
        Assert.True(TimeAlarm.Contains("Gift"));
        Assert.Equal(60_000, alarm.GetElapsedTime());
        alarm.UpdateTimer();
        Assert.Equal(0, rang);
        _now = _now.AddSeconds(30);
        // Exactly 90 of 90 seconds have passed, so reaching the time is enough to ring. The second
        // update must not ring again.
        alarm.UpdateTimer();
        alarm.UpdateTimer();
        Assert.Equal(1, rang);
        Assert.True(alarm.isRang);
        Assert.False(Prefs.HasKey("GiftStartTime") || Prefs.HasKey("GiftRingingTime"));
        Assert.False(TimeAlarm.Contains("Gift"));
    }

    [Fact]
    public void Contains_disposes_an_alarm_that_has_run_out_while_the_game_was_closed()
    {
        TimeAlarm.StartTimer("Chest", 1_000, null);
        _now = _now.AddHours(1);
        // No update ran in between: Contains itself notices the expiry and removes the stored
        // values.
        Assert.False(TimeAlarm.Contains("Chest"));
        Assert.False(Prefs.HasKey("ChestRingingTime"));
        Assert.Equal(0, new TimeAlarm("Never").StartTime);
    }
}
