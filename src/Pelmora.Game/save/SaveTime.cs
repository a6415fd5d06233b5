using Pelmora.Engine;

namespace Korvane.Save;

/// <summary>
/// Time stamps of the save records: a UTC moment as 100 ns ticks since 0001-01-01 in the low
/// 62 bits, with bit 62 set as the UTC marker (the binary form of a UTC date).
/// </summary>
public static class SaveTime
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFFL;
    private const long UtcMarker = 0x4000_0000_0000_0000L;

    /// <summary>The clock of the save code; tests replace it.</summary>
    public static Func<DateTime> UtcNow = SharedState.Start(() => UtcNow, () => DateTime.UtcNow);

    public static long Now() => ToStamp(UtcNow());

    public static long ToStamp(DateTime moment)
    {
        var utc = moment.Kind == DateTimeKind.Local ? moment.ToUniversalTime() : moment;
        return (utc.Ticks & TicksMask) | UtcMarker;
    }

    /// <summary>The moment of a stamp; a stamp beyond the calendar is clamped rather than refused.</summary>
    public static DateTime FromStamp(long stamp)
    {
        var ticks = stamp & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks) ticks = DateTime.MaxValue.Ticks;
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}
