/*
 * Checks audio sources against a NullAudioBackend, so playback can be followed through IsPlaying,
 * Time and the backend's voices and settings. Engine frames move the sound forward, which is why
 * most tests start a source, run a span of time and then look at its state. The first class covers
 * playback, pausing and one-shots, the second the fading with distance, and the third the effects
 * volume. AudioListener holds static state, so its Pause and Volume act on all sources and not on
 * one engine's object.
 */
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Tests.Audio;

public class AudioSourceTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The tone fills the whole clip, so the seconds given are also the length the tests time
    /// against.
    /// </summary>
    static AudioClip Beep(float seconds) => new SoundBuilder(seconds, 8000).Tone(0f, seconds, 440f).Build("beep");

    /// <summary>
    /// Builds a scene with one source holding a half-second clip. The system is installed before
    /// the scene loads, so it is already there when the source is first enabled. The source goes
    /// through a local because a lambda cannot capture an out parameter, and it is set only once
    /// the load has run the builder.
    /// </summary>
    static Engine NewEngine(out AudioSource source, out NullAudioBackend backend, bool playOnEnable = false)
    {
        AudioSource s = null!;
        var e = TestScenes.Engine(_ =>
        {
            s = new GameObject("Sound").AddComponent<AudioSource>();
            s.PlayOnEnable = playOnEnable;
            s.Clip = Beep(0.5f);
        });
        backend = new NullAudioBackend();
        AudioSystem.Install(e, backend);
        e.LoadSceneNow("Test");
        source = s;
        return e;
    }

    static void Run(Engine e, float seconds)
    {
        // The margin stops float error in the summed steps from adding a frame, which would matter
        // to the timings below.
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) e.Frame(Dt);
    }

    [Fact]
    public void A_clip_played_once_ends_after_its_length()
    {
        using var e = NewEngine(out var s, out _);
        Assert.False(s.IsPlaying);
        s.Play();
        Run(e, 0.4f);
        Assert.True(s.IsPlaying);
        // The tolerance is a little more than one 1/60 s frame.
        Assert.Equal(0.4f, s.Time, 0.02f);
        // 0.6 s in all, past the clip's 0.5 s.
        Run(e, 0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_stopped()
    {
        using var e = NewEngine(out var s, out _);
        s.Loop = true;
        s.Play();
        Run(e, 2f);
        Assert.True(s.IsPlaying);
        // After 2 s the clip has gone round about four times, so Time is the place within the clip
        // and not the total played.
        Assert.InRange(s.Time, 0f, 0.5f);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Pitch divides the length: 0.5 / 2 = 0.25 s has ended by 0.3 s, and 0.5 / 0.5 = 1 s is still
    /// going at 0.9 s.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.3f, false)]
    [InlineData(0.5f, 0.9f, true)]
    public void Pitch_changes_how_long_a_clip_lasts(float pitch, float after, bool stillPlaying)
    {
        using var e = NewEngine(out var s, out _);
        s.Pitch = pitch;
        s.Play();
        Run(e, after);
        Assert.Equal(stillPlaying, s.IsPlaying);
    }

    [Fact]
    public void The_listener_pause_holds_every_source_in_place_and_resumes_it()
    {
        using var e = NewEngine(out var s, out _);
        s.Play();
        Run(e, 0.2f);
        AudioListener.Pause = true;
        // Taken after pausing and compared exactly later, so even one frame of progress during the
        // pause would fail.
        float at = s.Time;
        Run(e, 1f);
        Assert.True(s.IsPlaying, "a paused game's sound resumes later, so it still counts as playing");
        Assert.Equal(at, s.Time);
        AudioListener.Pause = false;
        // 0.2 s before the pause plus 0.2 s now makes 0.4 s, still short of the end. The next run
        // passes it, so the paused second was not counted.
        Run(e, 0.2f);
        Assert.True(s.IsPlaying);
        Run(e, 0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_source_that_ignores_the_listener_pause_plays_on()
    {
        using var e = NewEngine(out var s, out _);
        s.IgnoreListenerPause = true;
        AudioListener.Pause = true;
        s.Play();
        Run(e, 0.6f);
        // The clip can only have ended if it advanced while the listener was paused.
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Sound_plays_on_while_the_time_scale_is_zero()
    {
        using var e = NewEngine(out var s, out _);
        // Stops scaled game time, so the clip reaches its end only if audio follows unscaled time.
        e.Clock.TimeScale = 0f;
        s.Play();
        Run(e, 0.6f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_and_disabling_stops_it()
    {
        using var e = NewEngine(out var s, out var backend, playOnEnable: false);
        s.Enabled = false;
        // Set while the source is disabled, so turning it on again is the only thing that can
        // start the clip.
        s.PlayOnEnable = true;
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        // This switches off the object and not the component, which must stop the sound just the
        // same.
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, backend.ActiveVoices);
    }

    [Fact]
    public void A_disabled_source_does_not_play()
    {
        using var e = NewEngine(out var s, out var backend);
        s.Enabled = false;
        // Both calls are ignored without throwing, and neither may leave a voice behind in the
        // backend.
        s.Play();
        s.PlayOneShot(Beep(0.1f));
        Assert.False(s.IsPlaying);
        Assert.Equal(0, backend.ActiveVoices);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_end_on_their_own()
    {
        using var e = NewEngine(out var s, out var backend);
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Beep(0.1f));
        s.PlayOneShot(Beep(0.1f), 0.5f);
        // The looping clip and the two one-shots each hold a voice of their own.
        Assert.Equal(3, backend.ActiveVoices);
        Run(e, 0.2f);
        // Both 0.1 s one-shots have ended and given up their voices, while the loop keeps its own.
        Assert.Equal(1, backend.ActiveVoices);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Restarting_plays_from_the_beginning()
    {
        using var e = NewEngine(out var s, out _);
        s.Play();
        Run(e, 0.3f);
        // Without a restart the two runs would add up to 0.6 s and the clip would be over by the
        // last check.
        s.Play();
        Assert.Equal(0f, s.Time);
        Run(e, 0.3f);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Mute_silences_without_stopping_and_volumes_stay_in_range()
    {
        using var e = NewEngine(out var s, out _);
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        s.Volume = -1f;
        Assert.Equal(0f, s.Volume);
        s.Mute = true;
        s.Play();
        Run(e, 0.2f);
        // The volume is still 0 from the check above and Mute is on, yet the clip counts as
        // playing: silence does not end it.
        Assert.True(s.IsPlaying);
        AudioListener.Volume = 0.4f;
        Assert.Equal(0.4f, AudioListener.Volume);
    }

    [Fact]
    public void Pausing_a_source_holds_it_and_unpausing_goes_on()
    {
        using var e = NewEngine(out var s, out _);
        s.Play();
        Run(e, 0.2f);
        s.Pause();
        // Unlike the listener's pause, which leaves IsPlaying true, a source's own pause makes it
        // false.
        Assert.False(s.IsPlaying);
        float at = s.Time;
        Run(e, 0.5f);
        Assert.Equal(at, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);
    }
}

public class SpatialAudioTests
{
    /// <summary>
    /// Between the limits 1 and 11 the linear gain at 6 is (11 - 6) / (11 - 1) = 0.5; nearer than 1
    /// it stays full and beyond 11 it is 0. The logarithmic gain at 4 is 1 / 4.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Linear, 0.5f, 1f)]
    [InlineData(AudioRolloff.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 20f, 0f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.25f)]
    public void Positioned_sources_fade_with_distance_from_the_listener(AudioRolloff rolloff, float distance, float gain)
    {
        AudioSource s = null!;
        using var e = TestScenes.Engine(_ =>
        {
            s = new GameObject("Crack").AddComponent<AudioSource>();
            s.SpatialBlend = 1f;
            s.Rolloff = rolloff;
            s.MinDistance = 1f;
            s.MaxDistance = 11f;
        });
        e.LoadSceneNow("Test");
        var ears = new GameObject("Camera").Transform;
        // The source stays at the origin, so this X is the distance itself.
        ears.Position = new System.Numerics.Vector3(distance, 0f, 0f);
        Assert.Equal(gain, s.DistanceGain(ears.Position), 0.001f);
        s.SpatialBlend = 0f;
        // With no spatial blend the gain is full at every distance, including the one that was
        // silent before.
        Assert.Equal(1f, s.DistanceGain(ears.Position));
    }
}

public class EffectsVolumeTests
{
    [Fact]
    public void The_effects_volume_scales_every_playing_effect_at_once_and_leaves_music_alone()
    {
        AudioSource effect = null!, music = null!;
        var e = TestScenes.Engine(_ =>
        {
            var clip = new SoundBuilder(1f, 8000).Tone(0f, 1f, 440f).Build("tone");
            effect = new GameObject("Effect").AddComponent<AudioSource>();
            effect.Clip = clip; effect.Loop = true; effect.Volume = 0.8f;
            music = new GameObject("Music").AddComponent<AudioSource>();
            // Only IsMusic sets this source apart from the effect. Neither source is told to play:
            // both start on enable, which the check after the first frame relies on.
            music.Clip = clip; music.Loop = true; music.Volume = 0.5f; music.IsMusic = true;
        });
        using (e)
        {
            var backend = new NullAudioBackend();
            AudioSystem.Install(e, backend);
            e.LoadSceneNow("Test");
            e.Frame(1f / 60f);
            Assert.True(effect.IsPlaying && music.IsPlaying);

            e.GetService<AudioSystem>()!.EffectsVolume = 0.25f;
            // Read straight after the change with no frame between, so voices already playing are
            // updated at once: 0.8 × 0.25 = 0.2.
            Assert.Equal(0.8f * 0.25f, backend.SettingsOf(effect.VoiceId)!.Value.Volume, 4);
            Assert.Equal(0.5f, backend.SettingsOf(music.VoiceId)!.Value.Volume, 4);

            // A source started later gets it too; out-of-range values are held to 0..1.
            effect.Stop();
            // VoiceId is read afresh below, since starting again may give the source another
            // voice.
            effect.Play();
            Assert.Equal(0.8f * 0.25f, backend.SettingsOf(effect.VoiceId)!.Value.Volume, 4);
            e.GetService<AudioSystem>()!.EffectsVolume = 7f;
            // 7 is held to 1, so the source's own 0.8 comes through unscaled.
            Assert.Equal(0.8f, backend.SettingsOf(effect.VoiceId)!.Value.Volume, 4);
        }
    }
}
