using System.Collections.Concurrent;
using System.Diagnostics;
using Pelmora.Engine;
using Pelmora.Engine.Audio;

namespace Korvane;

/// <summary>
/// Every clip the game plays, synthesized on first use and kept. <see cref="WarmUp"/> renders them all on
/// background threads at start; a clip asked for before its turn is rendered (or waited for) right then.
/// </summary>
public static class SoundBank
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);
    private static Task? _warmUp;
    private static readonly object WarmGate = new();
    private static readonly ConcurrentDictionary<string, bool> Failed = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> Names { get; } = [.. GameTunes.Names, .. GameEffects.Names];

    public static bool Has(string name) => GameTunes.IsTune(name) || GameEffects.IsEffect(name);

    /// <summary>The clip of that name, rendering it if needed; null (with a warning) for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        if (!Has(name))
        {
            Log.Warning($"There is no sound named '{name}'.");
            return null;
        }
        var lazy = Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => Render(n), LazyThreadSafetyMode.ExecutionAndPublication));
        try
        {
            return lazy.Value;
        }
        catch (Exception ex)
        {
            // The game plays on without this one sound; say so once, not on every play.
            if (Failed.TryAdd(name, true)) Log.Exception(ex, $"Rendering the sound '{name}'");
            return null;
        }
    }

    /// <summary>Starts rendering every clip in the background (once); the task ends when all are ready.</summary>
    public static Task WarmUp()
    {
        lock (WarmGate)
        {
            return _warmUp ??= Task.Run(() =>
            {
                var watch = Stopwatch.StartNew();
                try
                {
                    // The tunes come first in the list, so the long renders start straight away.
                    Parallel.ForEach(Names, name => Get(name));
                    // Said later on the main thread: a worker's line would land in whatever test
                    // happens to be capturing the log when it ends.
                    Interlocked.Exchange(ref _readyReport, $"Sounds ready: {Names.Count} clips in {watch.ElapsedMilliseconds} ms.");
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Rendering the game's sounds");
                }
            });
        }
    }

    private static string? _readyReport;

    /// <summary>The warm-up's closing line once it has ended, handed out only once.</summary>
    public static string? TakeReadyReport() => Interlocked.Exchange(ref _readyReport, null);

    /// <summary>A fresh render, not cached (tools and measurements).</summary>
    public static AudioClip Render(string name)
    {
        var buffer = GameTunes.IsTune(name) ? GameTunes.Render(name) : GameEffects.Render(name);
        return buffer.TakeClip(name);
    }
}
