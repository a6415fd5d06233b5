/*
 * Checks the audio mixer without a sound device by pulling samples into arrays and comparing them
 * with known clips. Constant clips make volumes and sums easy to predict, and ramp clips show
 * which frame was played. Playing starts a clip on a new channel of a mixer; the test then calls
 * Read, which mixes the channels and moves their playheads, or Advance, which only moves them.
 * Further tests cover fades, voice limits, allocation and a second thread that pulls while the
 * first one plays and stops.
 */
using Pelmora.Engine.Audio;

namespace Pelmora.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The length is given in frames; the data holds one sample per channel for each, so a stereo
    /// clip has twice as many samples.
    /// </summary>
    private static AudioClip Constant(float value, int frames, string name = "dc", int channels = 1, int rate = 44100)
    {
        var data = new float[frames * channels];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, channels, rate);
    }

    /// <summary>
    /// Rises from 0 and stays below 1, with a different value on each frame, so a sample tells its
    /// position in the clip.
    /// </summary>
    private static AudioClip Ramp(int frames)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = i / (float)frames;
        return AudioClip.Create("ramp", data);
    }

    private static AudioChannel Playing(AudioMixer mixer, AudioClip clip, float volume = 1f, bool mute = false, bool loop = false)
    {
        // Volume and mute are set before Play, so they hold from the first sample and no glide
        // disturbs the tests of exact values.
        var ch = new AudioChannel(mixer) { Clip = clip, Volume = volume, Mute = mute, Loop = loop };
        Assert.True(ch.Play());
        return ch;
    }

    [Theory]
    [InlineData(1f, false, 1f, false, 0.35f)]
    [InlineData(0.5f, false, 1f, false, 0.225f)]
    [InlineData(1f, true, 1f, false, 0.1f)]
    [InlineData(1f, false, 0f, false, 0.25f)]
    [InlineData(1f, true, 1f, true, 0f)]
    public void Output_is_the_sum_of_sources_scaled_by_volume_and_silenced_by_mute(float volA, bool muteA, float volB, bool muteB, float expected)
    {
        var mixer = new AudioMixer();
        Playing(mixer, Constant(0.25f, 44100), volA, muteA);
        Playing(mixer, Constant(0.1f, 44100), volB, muteB);
        // Buffers are sized in samples: this one holds 512 stereo frames, and the second argument
        // of Read is the channel count.
        var buf = new float[2 * 512];
        mixer.Read(buf, 2);
        Assert.All(buf, s => Assert.Equal(expected, s, 4));
    }

    [Fact]
    public void Volume_and_mute_changes_glide_instead_of_jumping()
    {
        var mixer = new AudioMixer();
        var ch = Playing(mixer, Constant(0.5f, 44100));
        var buf = new float[1024];
        // Brings the output to a steady 0.5 before the change.
        mixer.Read(buf, 1);
        ch.Mute = true;
        mixer.Read(buf, 1);
        Assert.InRange(buf[0], 0.45f, 0.5f);          // no step at the change
        // Each sample may only fall; the small allowance is for rounding.
        for (int i = 1; i < buf.Length; i++) Assert.True(buf[i] <= buf[i - 1] + 1e-6f);
        Assert.Equal(0f, buf[^1], 5);                  // silent within a few milliseconds
        ch.Mute = false;
        ch.Volume = 0.5f;
        mixer.Read(buf, 1);
        // Clip value 0.5 at volume 0.5, reached before the end of one buffer.
        Assert.Equal(0.25f, buf[^1], 4);
    }

    [Fact]
    public void Mono_clips_fill_both_stereo_channels_and_stereo_clips_average_into_mono()
    {
        var mixer = new AudioMixer();
        // Left and right alternate, so these are four frames of 0.2 and 0.6, and each averages to
        // 0.4.
        var stereo = AudioClip.Create("st", [0.2f, 0.6f, 0.2f, 0.6f, 0.2f, 0.6f, 0.2f, 0.6f], channels: 2);
        Playing(mixer, stereo);
        var mono = new float[4];
        mixer.Read(mono, 1);
        Assert.All(mono, s => Assert.Equal(0.4f, s, 5));

        var m2 = new AudioMixer();
        Playing(m2, Constant(0.3f, 8));
        var st = new float[8];
        m2.Read(st, 2);
        Assert.All(st, s => Assert.Equal(0.3f, s, 5));
    }

    [Fact]
    public void A_clip_ends_exactly_at_its_length_and_a_looping_clip_wraps_sample_for_sample()
    {
        var mixer = new AudioMixer();
        var once = Playing(mixer, Constant(0.5f, 300));
        var buf = new float[1000];
        // Pulls exactly the clip's 300 frames, so the next check sees the state right at the end.
        mixer.Read(buf.AsSpan(0, 300), 1);
        Assert.False(once.IsPlaying); // finished on its last frame, not one pull later
        mixer.Read(buf.AsSpan(300), 1);
        Assert.All(buf[300..], s => Assert.True(MathF.Abs(s) < 1e-3f));

        var looped = new AudioMixer();
        var ramp = Ramp(256);
        var ch = Playing(looped, ramp, loop: true);
        var out1 = new float[700];
        // The pulls of 333 and 367 frames do not line up with the 256-frame loop. It wraps inside
        // each pull, at frames 256 and 512, and the position has to carry over between the calls.
        looped.Read(out1.AsSpan(0, 333), 1);
        looped.Read(out1.AsSpan(333), 1);
        for (int i = 0; i < out1.Length; i++) Assert.Equal(ramp.Data[i % 256], out1[i], 5);
        Assert.True(ch.IsPlaying);
        // Two full rounds take 512 frames, which leaves the playhead at 188.
        Assert.Equal(700 % 256, ch.TimeSamples);
    }

    [Fact]
    public void Clips_at_another_rate_are_resampled_and_keep_their_duration()
    {
        var mixer = new AudioMixer(44100);
        var ch = Playing(mixer, Constant(0.5f, 22050, rate: 22050));
        // 22050 frames at 22050 Hz last one second, which is 44100 frames of output. Stopping 4
        // short finds the clip still playing; the 8 frames read later pass its end.
        var buf = new float[44100 - 4];
        mixer.Read(buf, 1);
        Assert.True(ch.IsPlaying);
        Assert.Equal(0.5f, buf[^1], 4);
        mixer.Read(new float[8], 1);
        Assert.False(ch.IsPlaying);
    }

    [Fact]
    public void Advance_moves_playheads_like_reading_does()
    {
        var read = new AudioMixer();
        var stepped = new AudioMixer();
        var a = Playing(read, Ramp(1000), loop: true);
        var b = Playing(stepped, Ramp(1000), loop: true);
        var once1 = Playing(read, Constant(0.1f, 1500));
        var once2 = Playing(stepped, Constant(0.1f, 1500));
        // The 1000-frame loop is now at 470, and the 1500-frame clip has 30 frames left, which the
        // next 100 use up.
        read.Read(new float[1470], 1);
        stepped.Advance(1470);
        Assert.Equal(a.TimeSamples, b.TimeSamples);
        Assert.Equal(once1.IsPlaying, once2.IsPlaying);
        read.Read(new float[100], 1);
        stepped.Advance(100);
        Assert.Equal(a.TimeSamples, b.TimeSamples);
        Assert.False(once1.IsPlaying);
        Assert.False(once2.IsPlaying);
    }

    [Fact]
    public void A_paused_mixer_pulls_silence_and_holds_its_playheads()
    {
        var mixer = new AudioMixer();
        var ch = Playing(mixer, Constant(0.5f, 44100));
        mixer.Read(new float[100], 1);
        mixer.Paused = true;
        var buf = new float[500];
        mixer.Read(buf, 1);
        // Both kinds of read are tried, as neither may move the playhead while paused.
        mixer.Read(new short[500], 1);
        Assert.All(buf, s => Assert.Equal(0f, s));
        Assert.Equal(100, ch.TimeSamples);
        mixer.Paused = false;
        mixer.Read(buf, 1);
        // The 100 frames before the pause and the 500 after it; those pulled in between do not
        // count.
        Assert.Equal(600, ch.TimeSamples);
        Assert.True(buf[0] < 0.01f); // fades back in rather than jumping
        Assert.Equal(0.5f, buf[^1], 4);
    }

    [Fact]
    public void Sixteen_bit_reads_match_float_reads()
    {
        var f = new AudioMixer();
        var s = new AudioMixer();
        Playing(f, Ramp(5000));
        Playing(s, Ramp(5000));
        // 4500 of the clip's 5000 frames, so its end plays no part.
        var fb = new float[2 * 4500];
        var sb = new short[2 * 4500];
        f.Read(fb, 2);
        s.Read(sb, 2);
        // Full scale is 32767, and MathF.Round takes exact halves to the even neighbour, which the
        // 16-bit path has to match.
        for (int i = 0; i < fb.Length; i++) Assert.Equal(MathF.Round(fb[i] * 32767f), sb[i]);
    }

    [Fact]
    public void Stopping_mid_wave_decays_instead_of_clicking()
    {
        var mixer = new AudioMixer();
        var ch = Playing(mixer, Constant(0.8f, 44100));
        mixer.Read(new float[256], 1);
        ch.Stop();
        var after = new float[2048];
        mixer.Read(after, 1);
        // The first sample after the stop is still close to the 0.8 that was playing, so there is
        // no jump to hear.
        Assert.InRange(after[0], 0.7f, 0.8f);
        for (int i = 1; i < after.Length; i++) Assert.True(after[i] <= after[i - 1]);
        Assert.True(after[^1] < 0.01f);
        Assert.Equal(0, ch.VoiceCount);
    }

    [Fact]
    public void Output_is_clamped_to_full_scale()
    {
        var mixer = new AudioMixer();
        // Four times 0.6 makes 2.4, well above full scale.
        for (int i = 0; i < 4; i++) Playing(mixer, Constant(0.6f, 1000));
        var buf = new float[64];
        mixer.Read(buf, 1);
        Assert.All(buf, s => Assert.Equal(1f, s));
    }

    [Fact]
    public void When_voices_run_out_the_oldest_one_shot_gives_way_but_the_main_clip_keeps_playing()
    {
        var mixer = new AudioMixer(voiceCount: 3);
        var music = Playing(mixer, Ramp(44100), loop: true);
        var sfx = new AudioChannel(mixer);
        var first = Constant(0.1f, 44100, "first");
        Assert.True(sfx.PlayOneShot(first, 1f));
        Assert.True(sfx.PlayOneShot(Constant(0.1f, 44100, "second"), 1f));
        // The music and two one-shots fill all three voices, so this one has to take the place of
        // "first". The music started even earlier and is still spared.
        Assert.True(sfx.PlayOneShot(Constant(0.1f, 44100, "third"), 1f));
        Assert.Equal(2, sfx.VoiceCount);
        Assert.True(music.IsPlaying);
        Assert.Equal(1, music.VoiceCount);
    }

    [Fact]
    public void Pulling_does_not_allocate()
    {
        var mixer = new AudioMixer();
        Playing(mixer, Ramp(44100), loop: true);
        var sfx = new AudioChannel(mixer);
        sfx.PlayOneShot(Constant(0.2f, 20000), 0.5f);
        var fb = new float[2 * 512];
        var sb = new short[2 * 512];
        // One read of each kind before measuring keeps one-time costs out of the count.
        mixer.Read(fb, 2);
        mixer.Read(sb, 2);
        // Counts this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 200 rounds move 1536 frames each, so the loop wraps and the 20000-frame one-shot ends
        // within the measured part.
        for (int i = 0; i < 200; i++)
        {
            mixer.Read(fb, 2);
            mixer.Read(sb, 2);
            mixer.Advance(512);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_device_thread_can_pull_while_the_game_thread_plays_and_stops()
    {
        var mixer = new AudioMixer(voiceCount: 16);
        var clips = Enumerable.Range(0, 4).Select(i => Constant(0.05f * (i + 1), 300 + 97 * i, "c" + i)).ToArray();
        var channels = Enumerable.Range(0, 4).Select(_ => new AudioChannel(mixer)).ToArray();
        // An exception that escapes a thread would end the whole test process, so it is kept here
        // and checked after the join.
        Exception? failure = null;
        using var stop = new CancellationTokenSource();
        var device = new Thread(() =>
        {
            var buf = new float[2 * 256];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    mixer.Read(buf, 2);
                    foreach (var s in buf)
                        if (!float.IsFinite(s) || MathF.Abs(s) > 1f) throw new InvalidOperationException("bad sample " + s);
                }
            }
            catch (Exception ex) { failure = ex; }
        });
        device.Start();
        for (int i = 0; i < 20000; i++)
        {
            var ch = channels[i % 4];
            // 4 and 7 share no factor, so every channel gets every operation within 28 rounds.
            switch (i % 7)
            {
                case 0: ch.Clip = clips[i % 4]; ch.Play(); break;
                case 1: ch.PlayOneShot(clips[(i + 1) % 4], 0.5f); break;
                case 2: ch.Pause(); break;
                case 3: ch.UnPause(); break;
                case 4: ch.Volume = (i % 10) / 10f; break;
                // Only reads, to have the state queried while the other thread mixes.
                case 5: _ = ch.IsPlaying && ch.Time >= 0f; break;
                case 6: ch.Stop(); break;
            }
        }
        stop.Cancel();
        // After the join the thread no longer reads the mixer and its failure, if any, can be seen
        // here.
        device.Join();
        Assert.Null(failure);
        foreach (var ch in channels) ch.Stop();
        // Lets the stopped voices fade out; only then must the count be 0.
        mixer.Read(new float[4096], 2);
        Assert.Equal(0, mixer.ActiveVoices);
    }
}
