/*
 * Drives the software mixer with no sound device: clips of one constant level are played, and the
 * mixed buffers are compared with sums worked by hand. A constant clip makes an output sample show
 * gain alone, wherever in the clip it was taken. The tests pull the output themselves through Mix,
 * so the length of the buffers they pass decides how far a voice gets. The last test goes through
 * AudioSystem and an engine, to show that an AudioSource ends up in the same mixer.
 */
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Tests.Audio;

public class SoftwareMixerTests
{
    const int Rate = 8000;

    /// <summary>
    /// Samples are interleaved, so frames counts per channel. In stereo the right channel gets the
    /// negated value, which makes swapped or merged channels visible.
    /// </summary>
    static AudioClip Dc(float value, int frames, int channels = 1)
    {
        var s = new float[frames * channels];
        for (int i = 0; i < s.Length; i++) s[i] = channels == 2 && i % 2 == 1 ? -value : value;
        return AudioClip.Create("dc", s, channels, Rate);
    }

    [Fact]
    public void Voices_add_up_with_their_volumes_and_the_master_volume()
    {
        var m = new SoftwareMixer(Rate, 1);
        m.Play(Dc(0.5f, 100), new VoiceSettings(1f, 1f, false, false));
        m.Play(Dc(0.5f, 100), new VoiceSettings(0.5f, 1f, false, false));
        // Set after both Play calls, yet it must apply to them: (0.5 * 1 + 0.5 * 0.5) * 0.5 =
        // 0.375.
        m.MasterVolume = 0.5f;
        var buf = new float[10];
        m.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0.375f, s, 1e-5f));
    }

    /// <summary>
    /// The clip has 100 frames: pitch 2 uses it up in 50 output frames, pitch 0.5 stretches it to
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 100, false)]
    [InlineData(2f, false, 60, false)]
    [InlineData(0.5f, false, 150, true)]
    [InlineData(1f, true, 1000, true)]
    public void A_voice_ends_after_its_frames_at_its_pitch_unless_it_loops(float pitch, bool loop, int mixedFrames, bool playing)
    {
        var m = new SoftwareMixer(Rate, 1);
        int v = m.Play(Dc(0.1f, 100), new VoiceSettings(1f, pitch, loop, false));
        m.Mix(new float[mixedFrames]);
        Assert.Equal(playing, m.IsPlaying(v));
    }

    [Fact]
    public void A_paused_voice_is_silent_and_keeps_its_place()
    {
        var m = new SoftwareMixer(Rate, 2);
        int v = m.Play(Dc(0.4f, 1000, channels: 2), new VoiceSettings(1f, 1f, false, false));
        // 200 stereo samples are 100 frames, hence the expected position of 100 / 8000 s.
        var buf = new float[200];
        m.Mix(buf);
        Assert.Equal(0.4f, buf[0], 1e-5f);
        Assert.Equal(-0.4f, buf[1], 1e-5f);
        float at = m.Position(v);
        Assert.Equal(100f / Rate, at, 1e-6f);
        m.Update(v, new VoiceSettings(1f, 1f, false, true));
        m.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
        Assert.Equal(at, m.Position(v));
    }

    [Fact]
    public void Sixteen_bit_output_is_clipped_to_full_scale()
    {
        var m = new SoftwareMixer(Rate, 1);
        m.Play(Dc(0.9f, 100), new VoiceSettings(1f, 1f, false, false));
        m.Play(Dc(0.9f, 100), new VoiceSettings(1f, 1f, false, false));
        var pcm = new short[4];
        // The sum of 1.8 must stop at the largest short and not wrap round to a negative value.
        m.Mix(pcm);
        Assert.All(pcm, s => Assert.Equal(32767, s));
    }

    [Fact]
    public void Sources_play_through_the_mixer_like_through_any_device()
    {
        var mixer = new SoftwareMixer(Rate, 1);
        GameObject go = null!;
        using var e = TestScenes.Engine(_ => go = new GameObject("Music"));
        AudioSystem.Install(e, mixer);
        e.LoadSceneNow("Test");
        var s = go.AddComponent<AudioSource>();
        // The clip has 800 frames and each buffer takes 400, so the second Mix uses up exactly the
        // rest.
        s.Clip = Dc(0.25f, Rate / 10);
        s.Volume = 0.5f;
        s.Play();
        var buf = new float[Rate / 20];
        mixer.Mix(buf);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.125f, buf[^1], 1e-5f);
        mixer.Mix(buf);
        Assert.False(s.IsPlaying);
    }
}
