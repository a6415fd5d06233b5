using Pelmora.Engine;
using Pelmora.Engine.Audio;

/// <summary>Plays a list of clips one after another on one source, starting over after the last.</summary>
public sealed class SoundPlayList : Component
{
    public List<AudioClip> playList = new();
    public AudioSource? audioSource;

    public bool IsPlaying { get; private set; }

    /// <summary>Uses the given source, or adds one to this object; nothing plays until a clip is added.</summary>
    public void Initialize(AudioSource? source)
    {
        audioSource = source ?? gameObject.AddComponent<AudioSource>();
        audioSource.playOnStart = false;
        audioSource.loop = false;
        playList = new List<AudioClip>();
    }

    public void AddSound(AudioClip clip)
    {
        if (clip == null || playList.Contains(clip)) return;
        playList.Add(clip);
        if (audioSource != null && audioSource.clip == null)
        {
            audioSource.clip = clip;
            audioSource.Play();
            IsPlaying = true;
        }
    }

    /// <summary>The clip after the current one in list order (wrapping), or the first when there is no current one.</summary>
    public AudioClip? GetNextSound()
    {
        if (playList.Count == 0) return null;
        var current = audioSource?.clip;
        if (current == null) return playList[0];
        int index = playList.IndexOf(current);
        return index < 0 ? playList[0] : playList[(index + 1) % playList.Count];
    }

    public void RemoveSound(AudioClip clip)
    {
        if (clip == null || !playList.Remove(clip)) return;
        if (audioSource == null || !ReferenceEquals(audioSource.clip, clip)) return;
        var next = GetNextSound();
        if (next == null)
        {
            IsPlaying = false;
            return;
        }
        audioSource.clip = next;
        audioSource.Play();
    }

    protected override void OnUpdate()
    {
        var src = audioSource;
        // A paused source is not finished: it keeps its clip until it is unpaused.
        if (!IsPlaying || src == null || src.IsDestroyed || src.clip == null || src.isPlaying || src.isPaused || !src.isActiveAndEnabled) return;
        var next = GetNextSound();
        if (next == null) return;
        src.clip = next;
        src.Play();
    }
}
