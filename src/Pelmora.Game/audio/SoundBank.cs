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
        return Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => Render(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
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
                    // Longest first so the tunes don't end up last on one thread.
                    Parallel.ForEach(Names, name => Get(name));
                    Log.Info($"Sounds ready: {Names.Count} clips in {watch.ElapsedMilliseconds} ms.");
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Rendering the game's sounds");
                }
            });
        }
    }

    /// <summary>A fresh render, not cached (tools and measurements).</summary>
    public static AudioClip Render(string name)
    {
        var buffer = GameTunes.IsTune(name) ? GameTunes.Render(name) : GameEffects.Render(name);
        return buffer.TakeClip(name);
    }

    /// <summary>Forgets rendered clips (tests).</summary>
    internal static void Clear()
    {
        lock (WarmGate)
        {
            _warmUp?.Wait();
            _warmUp = null;
            Cache.Clear();
        }
    }
}
