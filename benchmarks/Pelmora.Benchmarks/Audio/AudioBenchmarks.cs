using BenchmarkDotNet.Attributes;
using Korvane;
using Pelmora.Engine;
using Pelmora.Engine.Audio;

namespace Pelmora.Benchmarks.Audio;

/// <summary>
/// What a device callback costs: one pull of 512 stereo frames with two music voices (one cross-fading)
/// and eight effects (kept looping so every pull mixes all ten voices). Must stay far below the 11.6 ms those frames last, and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private AudioMixer _mixer = null!;
    private readonly float[] _float = new float[512 * 2];
    private readonly short[] _short = new short[512 * 2];

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        EngineHost.Create();
        AudioSystem.Reset();
        _mixer = AudioSystem.Mixer;
        var door = SoundBank.Render("door");
        AudioSource Music(string name, float volume)
        {
            var src = new SceneObject(name).AddComponent<AudioSource>();
            src.clip = SoundBank.Render(name);
            src.loop = true;
            src.volume = volume;
            src.Play();
            return src;
        }
        Music("menuBgm", 0.7f);
        Music("storyBgm", 0.3f);
        for (int i = 0; i < 8; i++)
        {
            var sfx = new SceneObject("sfx" + i).AddComponent<AudioSource>();
            sfx.clip = door;
            sfx.loop = true;
            sfx.volume = 1f / (i + 1);
            sfx.Play();
        }
    }

    [Benchmark]
    public int Pull_512_stereo_float() => _mixer.Read(_float, 2);

    [Benchmark]
    public int Pull_512_stereo_16bit() => _mixer.Read(_short, 2);
}

/// <summary>Rendering the game's clips: one tune, all effects, and all 24 as the start-up warm-up does.</summary>
[MemoryDiagnoser]
public class SoundRenderBenchmarks
{
    [Benchmark]
    public AudioClip Render_menuBgm() => SoundBank.Render("menuBgm");

    [Benchmark]
    public int Render_all_effects()
    {
        int n = 0;
        foreach (var name in GameEffects.Names) n += SoundBank.Render(name).samples;
        return n;
    }

    [Benchmark]
    public int Render_all_sounds_in_parallel() =>
        SoundBank.Names.AsParallel().Sum(name => SoundBank.Render(name).samples);
}
