/*
 * Plays the game's music and effects through three audio sources and keeps the player's switches
 * and volumes in the preferences. OnCreate builds the sources, and until then the play calls only
 * warn and return. Music uses two sources, with activeBgmSourceIndex naming the current one; a
 * cross-fade flips that index and runs a frame-by-frame sequence that moves the volumes.
 * musicState covers both sources and decides what play, pause and resume may do. Mute, level and
 * volume are set separately, for the switches, the preferences and the fades.
 */
using Korvane;
using Pelmora.Engine;
using Pelmora.Engine.Audio;

/// <summary>
/// The one persistent player of music and effects: two music sources (so one piece can cross-fade into the
/// next), one effect source, the game's sound records and the music and sound switches kept in the preferences.
/// </summary>
public sealed class SoundMgr : MonoSingleton<SoundMgr>
{
    /// <summary>A sound the game plays: its clip and the overlap counter used by <see cref="PlayAutoVolume"/>.</summary>
    public sealed class Sound
    {
        private AudioClip? _clip;
        /// <summary>
        /// Null for a record made from a clip or left empty; such a record never asks the bank.
        /// </summary>
        private readonly string? _bankName;

        public Sound()
        {
        }

        public Sound(AudioClip? clip) => _clip = clip;

        private Sound(string bankName) => _bankName = bankName;

        /// <summary>A record whose clip is the game's own sound of that name, rendered when first needed.</summary>
        public static Sound FromBank(string name) => new(name);

        public AudioClip? clip
        {
            // The first read of a bank record may render the clip, or wait for it, on the caller's
            // thread. Only a clip that was found is kept: after null, the next read asks the bank
            // again.
            get => _clip ??= _bankName != null ? SoundBank.Get(_bankName) : null;
            set => _clip = value;
        }

        /// <summary>
        /// Rests at 1 when nothing is playing, goes up with each overlapping PlayAutoVolume and
        /// comes down again when that play's wait ends. It belongs to the record, so each sound is
        /// counted on its own.
        /// </summary>
        public int simultaneousPlayCount = 1;
    }

    public enum PlayingState
    {
        Playing = 0,
        Paused = 1,
        Stopped = 2,
    }

    /// <summary>
    /// These strings are the keys under which settings are stored, so renaming one would make saved
    /// choices read as unset.
    /// </summary>
    public const string MUSIC_PREF_KEY = "MusicPreference";
    public const string SOUND_PREF_KEY = "SoundPreference";
    public const string MUSIC_VOLUME_KEY = "MusicVolume";
    public const string EFFECT_VOLUME_KEY = "EffectVolume";
    public const int MUSIC_ON = 1;
    public const int MUSIC_OFF = 0;
    public const int SOUND_ON = 1;
    public const int SOUND_OFF = 0;

    public int maxSimultaneousSounds = 7;

    /// <summary>
    /// FromBank only stores the name, so creating these records renders nothing. The string must
    /// match a SoundBank name exactly; a misspelt one shows up only as a warning when the sound is
    /// first played.
    /// </summary>
    public Sound titleBgm = Sound.FromBank("titleBgm");
    public Sound menuBgm = Sound.FromBank("menuBgm");
    public Sound storyBgm = Sound.FromBank("storyBgm");
    public Sound potion = Sound.FromBank("potion");
    public Sound blockCreate = Sound.FromBank("blockCreate");
    public Sound electronic = Sound.FromBank("electronic");
    public Sound electronicStun = Sound.FromBank("electronicStun");
    public Sound jump = Sound.FromBank("jump");
    public Sound telpo = Sound.FromBank("telpo");
    public Sound foothold = Sound.FromBank("foothold");
    public Sound hint = Sound.FromBank("hint");
    public Sound door = Sound.FromBank("door");
    public Sound meatEat = Sound.FromBank("meatEat");
    public Sound holeDrop = Sound.FromBank("holeDrop");
    public Sound stepOnTheOil = Sound.FromBank("stepOnTheOil");
    public Sound stepOnTheWater = Sound.FromBank("stepOnTheWater");
    public Sound fire = Sound.FromBank("fire");
    public Sound fireOil = Sound.FromBank("fireOil");
    public Sound armor = Sound.FromBank("armor");
    public Sound armorDefend = Sound.FromBank("armorDefend");
    public Sound hulk = Sound.FromBank("hulk");
    public Sound stageClear = Sound.FromBank("stageClear");
    public Sound stageFail = Sound.FromBank("stageFail");
    public Sound uiButton = Sound.FromBank("uiButton");

    public event Action<bool>? MusicStatusChanged;
    public event Action<bool>? SoundStatusChanged;

    public PlayingState musicState = PlayingState.Stopped;
    /// <summary>
    /// Empty until Initialize, then exactly two. The two properties below index straight into it,
    /// so callers check Ready first.
    /// </summary>
    public AudioSource[] bgmSource = [];
    /// <summary>
    /// Either 0 or 1, so that 1 minus it is the other source.
    /// </summary>
    public int activeBgmSourceIndex;
    public AudioSource? sfxSource;
    /// <summary>
    /// Applied by PlayOneShot only; PlayAutoVolume works out its own volume from the overlap count.
    /// </summary>
    public float efxVolum = 1f;

    /// <summary>
    /// Null before the first fade and after StopMusic. It is not cleared when a fade runs to its
    /// end.
    /// </summary>
    private SequenceHandle? _crossFade;

    public AudioSource ActiveBgmSource => bgmSource[activeBgmSourceIndex];
    public AudioSource UnActiveBgmSource => bgmSource[1 - activeBgmSourceIndex];

    protected override void OnCreate()
    {
        // When SetInstance refuses, no sources are made, so bgmSource stays empty and Ready turns
        // play calls on this object away.
        if (!SetInstance()) return;
        Initialize();
    }

    protected override void OnUpdate()
    {
        var ready = SoundBank.TakeReadyReport();
        if (ready != null) Log.Info(ready);
    }

    private void Initialize()
    {
        // Clips render on background threads from here on; the first one asked for is done first.
        SoundBank.WarmUp();
        // The sources must exist before the switches and volumes are applied, since those calls
        // loop over bgmSource and would do nothing on an empty array.
        bgmSource = [NewSource("Bgm Source 1", loop: true), NewSource("Bgm Source 2", loop: true)];
        sfxSource = NewSource("Sfx source", loop: false);
        // This writes the stored choice back to itself in order to set mute on the new sources.
        // With 0 or 1 stored, old and new are equal and no event is raised.
        SetMusicOn(IsMusicON());
        SetSoundOn(IsSoundOn());
        ApplyVolumes();
    }

    /// <summary>The music and effect volumes, 0–100 %, from the preferences (100 when never set).</summary>
    public static int MusicVolume => Math.Clamp(Prefs.GetInt(MUSIC_VOLUME_KEY, 100), 0, 100);

    /// <summary>
    /// Clamped on reading as well as on writing, so a stored 250 still gives 100.
    /// </summary>
    public static int EffectVolume => Math.Clamp(Prefs.GetInt(EFFECT_VOLUME_KEY, 100), 0, 100);

    public static void SetVolumes(int music, int effects)
    {
        Prefs.SetInt(MUSIC_VOLUME_KEY, Math.Clamp(music, 0, 100));
        Prefs.SetInt(EFFECT_VOLUME_KEY, Math.Clamp(effects, 0, 100));
        // Without an instance the values are only saved, and Initialize applies them later.
        if (HasInstance) Instance!.ApplyVolumes();
    }

    private void ApplyVolumes()
    {
        // The preference goes to level and not to volume, because CrossFade rewrites volume each
        // frame. A setting of 40 gives 0.4.
        foreach (var src in bgmSource) src.level = MusicVolume / 100f;
        if (sfxSource != null) sfxSource.level = EffectVolume / 100f;
    }

    private AudioSource NewSource(string objectName, bool loop)
    {
        var src = new SceneObject(objectName, gameObject).AddComponent<AudioSource>();
        src.playOnStart = false;
        src.loop = loop;
        return src;
    }

    private bool Ready(string what)
    {
        // Pause, resume and cross-fade use indexes 0 and 1 directly, hence the test for exactly
        // two.
        if (bgmSource.Length == 2 && sfxSource != null) return true;
        Log.Warning($"SoundMgr.{what}: the sound manager is not set up.");
        return false;
    }

    private static AudioClip? ClipOf(Sound? sound, string what)
    {
        // Accepts a null record as well as one without a clip; both give the warning and null, and
        // the callers then return without touching what is playing.
        var clip = sound?.clip;
        if (clip == null) Log.Warning($"SoundMgr.{what}: the sound has no clip.");
        return clip;
    }

    // ---- effects ----

    public void PlayOneShot(Sound sound)
    {
        if (!Ready(nameof(PlayOneShot))) return;
        var clip = ClipOf(sound, nameof(PlayOneShot));
        if (clip != null) sfxSource!.PlayOneShot(clip, efxVolum);
    }

    /// <summary>Plays once, quieter the more copies of the same sound overlap; past the ceiling, not at all.</summary>
    public void PlayAutoVolume(Sound sound)
    {
        if (!Ready(nameof(PlayAutoVolume))) return;
        var clip = ClipOf(sound, nameof(PlayAutoVolume));
        if (clip == null) return;
        StartSequence(AutoVolume(sound, clip));
    }

    private IEnumerator<Wait> AutoVolume(Sound sound, AudioClip clip)
    {
        // With the count resting at 1 and a ceiling of 7, six plays can overlap, at volumes 1/2,
        // 1/3 and so on to 1/7; another one is dropped until a count is given back.
        if (sound.simultaneousPlayCount >= maxSimultaneousSounds) yield break;
        sound.simultaneousPlayCount++;
        int count = sound.simultaneousPlayCount;
        sfxSource!.PlayOneShot(clip, count > 1 ? 1f / count : 1f);
        // The place is given back after 70 % of the clip, so a 2 s sound stops counting at 1.4 s
        // while its tail may still be heard.
        yield return Wait.Seconds(0.7f * clip.length);
        sound.simultaneousPlayCount--;
    }

    /// <summary>
    /// Leaves the overlap counts alone; they still come down when each AutoVolume wait ends.
    /// </summary>
    public void StopSound() => sfxSource?.Stop();

    // ---- music ----

    public void PlayMusic(Sound music, bool loop)
    {
        if (!Ready(nameof(PlayMusic))) return;
        var clip = ClipOf(music, nameof(PlayMusic));
        if (clip == null) return;
        var active = ActiveBgmSource;
        if (musicState == PlayingState.Paused)
        {
            active.UnPause();
        }
        else if (musicState == PlayingState.Playing && active.clip != null && active.clip.name == clip.name)
        {
            return; // the piece goes on without restarting
        }
        // Reached from Stopped, from Paused and from Playing with another piece. The change is a
        // hard cut on the active source.
        active.clip = clip;
        active.loop = loop;
        active.Play();
        musicState = PlayingState.Playing;
    }

    public void PlayCrossFadeMusic(Sound music, float fadeDuration)
    {
        if (!Ready(nameof(PlayCrossFadeMusic))) return;
        var clip = ClipOf(music, nameof(PlayCrossFadeMusic));
        if (clip == null) return;
        // Clips are compared by name, and bank clips carry their bank name. StopMusic clears the
        // clips, so a stopped piece passes this test and can be started again.
        if (ActiveBgmSource.clip != null && ActiveBgmSource.clip.name == clip.name) return;
        if (musicState == PlayingState.Paused)
        {
            bgmSource[0].UnPause();
            bgmSource[1].UnPause();
        }
        // The flip must come before the two properties are read: from here on the active source is
        // the one fading in.
        activeBgmSourceIndex = 1 - activeBgmSourceIndex;
        var incoming = ActiveBgmSource;
        var outgoing = UnActiveBgmSource;
        incoming.clip = clip;
        // Silenced before Play, so the new piece does not sound at full volume before the fade's
        // first step.
        incoming.volume = 0f;
        incoming.Play();
        // Music is audibly playing now, so pausing must work again.
        musicState = PlayingState.Playing;
        // One fade at a time: a new one takes over from wherever the last one had got to.
        StopSequence(_crossFade);
        _crossFade = StartSequence(CrossFade(incoming, outgoing, fadeDuration));
    }

    private static IEnumerator<Wait> CrossFade(AudioSource incoming, AudioSource outgoing, float fadeDuration)
    {
        // A source taken over in mid-fade may be below full volume. If it stood at 0.4, Math.Min
        // holds it there until percent passes 0.6 and then lets it fall, so it never jumps up.
        float outStart = outgoing.volume;
        float percent = 0f;
        while (true)
        {
            // A duration of zero or less makes percent 1 at once, and the loop ends in its first
            // pass. Otherwise a 2 s fade with 0.02 s frames adds 0.01 per frame.
            percent += fadeDuration > 0f ? Time.deltaTime / fadeDuration : 1f;
            incoming.volume = Math.Clamp(percent, 0f, 1f);
            outgoing.volume = Math.Min(outStart, Math.Clamp(1f - percent, 0f, 1f));
            if (percent >= 1f) break;
            yield return Wait.Frame;
        }
        outgoing.Stop();
        // Sources rest at volume 1 between fades; PlayMusic relies on this, as it does not set the
        // volume itself.
        outgoing.volume = 1f;
    }

    public void PauseMusic()
    {
        // Only playing music can be paused, so a stopped player never becomes Paused. Both sources
        // are paused because a fade may be using both.
        if (musicState != PlayingState.Playing || !Ready(nameof(PauseMusic))) return;
        bgmSource[0].Pause();
        bgmSource[1].Pause();
        musicState = PlayingState.Paused;
    }

    public void ResumeMusic()
    {
        if (musicState != PlayingState.Paused || !Ready(nameof(ResumeMusic))) return;
        bgmSource[0].UnPause();
        bgmSource[1].UnPause();
        musicState = PlayingState.Playing;
    }

    public void StopMusic()
    {
        if (!Ready(nameof(StopMusic))) return;
        // The fade goes first, as a later step of it would overwrite the volumes reset below.
        StopSequence(_crossFade);
        _crossFade = null;
        foreach (var src in bgmSource)
        {
            src.Stop();
            src.clip = null;
            src.volume = 1f;
        }
        musicState = PlayingState.Stopped;
    }

    // ---- switches ----

    public bool IsMusicON() => Prefs.GetInt(MUSIC_PREF_KEY, MUSIC_ON) == MUSIC_ON;

    /// <summary>
    /// Unset counts as on, and any stored value other than 1 reads as off.
    /// </summary>
    public bool IsSoundOn() => Prefs.GetInt(SOUND_PREF_KEY, SOUND_ON) == SOUND_ON;

    /// <summary>Mutes or unmutes the music; it keeps playing while muted, so it continues where it is.</summary>
    public void SetMusicOn(bool isOn)
    {
        // Read before the write below, so that the event is raised only on a real change.
        int old = Prefs.GetInt(MUSIC_PREF_KEY, MUSIC_ON);
        int value = isOn ? MUSIC_ON : MUSIC_OFF;
        Prefs.SetInt(MUSIC_PREF_KEY, value);
        foreach (var src in bgmSource) src.mute = !isOn;
        if (old != value) Raise(MusicStatusChanged, isOn, nameof(MusicStatusChanged));
    }

    public void SetSoundOn(bool isOn)
    {
        int old = Prefs.GetInt(SOUND_PREF_KEY, SOUND_ON);
        int value = isOn ? SOUND_ON : SOUND_OFF;
        Prefs.SetInt(SOUND_PREF_KEY, value);
        if (sfxSource != null) sfxSource.mute = !isOn;
        if (old != value) Raise(SoundStatusChanged, isOn, nameof(SoundStatusChanged));
    }

    public void ToggleSound() => SetSoundOn(!IsSoundOn());

    /// <summary>Unlike <see cref="SetMusicOn"/>, switching off this way also pauses the music.</summary>
    public void ToggleMusic()
    {
        if (IsMusicON())
        {
            Prefs.SetInt(MUSIC_PREF_KEY, MUSIC_OFF);
            // Pausing sets musicState to Paused, which is what the other branch looks for. If the
            // music is stopped while switched off, switching on resumes nothing.
            if (musicState == PlayingState.Playing) PauseMusic();
            Raise(MusicStatusChanged, false, nameof(MusicStatusChanged));
            foreach (var src in bgmSource) src.mute = true;
        }
        else
        {
            Prefs.SetInt(MUSIC_PREF_KEY, MUSIC_ON);
            if (musicState == PlayingState.Paused) ResumeMusic();
            // Handlers run after the preference and musicState have changed but before the sources
            // are unmuted.
            Raise(MusicStatusChanged, true, nameof(MusicStatusChanged));
            foreach (var src in bgmSource) src.mute = false;
        }
    }

    private static void Raise(Action<bool>? handlers, bool isOn, string what)
    {
        if (handlers == null) return;
        // Handlers are called one by one, so an exception in one is logged and the rest still hear
        // of the change.
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)h)(isOn);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"SoundMgr.{what} handler");
            }
        }
    }
}
