using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The board's sound effects by name ("fire", "door", ...). Play never depends on sound: without a
/// sound manager these calls do nothing. Tests and tools can listen to what was played.
/// </summary>
public static class Sfx
{
    /// <summary>Raised with each effect asked for, and whether it was asked for with automatic volume.</summary>
    public static event Action<string, bool>? Played = SharedState.Start(() => Played, null);

    /// <summary>Plays the effects; by default through the sound manager when there is one.</summary>
    public static Action<string, bool>? Output = SharedState.Start(() => Output, ThroughSoundMgr);

    /// <summary>The sound manager's record of an effect name, or null.</summary>
    public static SoundMgr.Sound? RecordOf(SoundMgr mgr, string sound) => sound switch
    {
        "potion" => mgr.potion,
        "blockCreate" => mgr.blockCreate,
        "electronic" => mgr.electronic,
        "electronicStun" => mgr.electronicStun,
        "jump" => mgr.jump,
        "telpo" => mgr.telpo,
        "foothold" => mgr.foothold,
        "hint" => mgr.hint,
        "door" => mgr.door,
        "meatEat" => mgr.meatEat,
        "holeDrop" => mgr.holeDrop,
        "stepOnTheOil" => mgr.stepOnTheOil,
        "stepOnTheWater" => mgr.stepOnTheWater,
        "fire" => mgr.fire,
        "fireOil" => mgr.fireOil,
        "armor" => mgr.armor,
        "armorDefend" => mgr.armorDefend,
        "hulk" => mgr.hulk,
        "stageClear" => mgr.stageClear,
        "stageFail" => mgr.stageFail,
        "uiButton" => mgr.uiButton,
        _ => null,
    };

    private static void ThroughSoundMgr(string sound, bool autoVolume)
    {
        // Looked up without the warning an absent manager gives: headless runs have none.
        if (!SoundMgr.HasInstance) return;
        var mgr = SoundMgr.Instance;
        if (mgr == null) return;
        var record = RecordOf(mgr, sound);
        if (record == null)
        {
            Pelmora.Engine.Log.Warning($"There is no sound effect named '{sound}'.");
            return;
        }
        if (autoVolume) mgr.PlayAutoVolume(record);
        else mgr.PlayOneShot(record);
    }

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
}
