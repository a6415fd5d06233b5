namespace Korvane;

/// <summary>
/// The board's sound effects by name ("fire", "door", ...). Play never depends on sound: without a
/// sound manager these calls do nothing. Tests and tools can listen to what was played.
/// </summary>
public static class Sfx
{
    /// <summary>Raised with each effect asked for, and whether it was asked for with automatic volume.</summary>
    public static event Action<string, bool>? Played;

    /// <summary>Plays the effects (installed by the sound manager's side).</summary>
    public static Action<string, bool>? Output;

    public static void PlayOneShot(string sound) => Play(sound, false);

    public static void PlayAutoVolume(string sound) => Play(sound, true);

    private static void Play(string sound, bool autoVolume)
    {
        Played?.Invoke(sound, autoVolume);
        try
        {
            Output?.Invoke(sound, autoVolume);
        }
        catch (Exception ex)
        {
            // A sound must never stop the stage.
            Pelmora.Engine.Log.Exception(ex, $"Sound effect '{sound}'");
        }
    }

    /// <summary>Forgets every listener (tests).</summary>
    public static void ResetListeners() => Played = null;
}
