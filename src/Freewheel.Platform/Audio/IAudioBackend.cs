namespace Freewheel.Platform.Audio;

/// <summary>
/// The sound device as the audio system sees it: voices that play a clip from its start with a volume,
/// pitch and loop flag. The window plugs in a real device (an output stream fed by <see cref="SoftwareMixer"/>
/// is one way); headless runs and machines without a sound card use <see cref="NullAudioBackend"/>.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip for playing (optional: <see cref="Play"/> prepares it too).</summary>
    void Load(AudioClip clip);
    /// <summary>Frees what <see cref="Load"/> made; voices of the clip stop.</summary>
    void Unload(AudioClip clip);
    /// <summary>Starts the clip from its beginning; returns the voice's id (never 0).</summary>
    int Play(AudioClip clip, VoiceSettings settings);
    /// <summary>Changes a playing voice; ignored for a voice that ended.</summary>
    void Update(int voice, VoiceSettings settings);
    void Stop(int voice);
    /// <summary>True while the voice is playing or paused, false once it ended or was stopped.</summary>
    bool IsPlaying(int voice);
    /// <summary>Seconds into the clip (0 for a voice that ended).</summary>
    float Position(int voice);
    /// <summary>Overall volume 0..1 applied on top of every voice.</summary>
    float MasterVolume { get; set; }
    /// <summary>Once per frame with the real frame time: streams refill, ended voices are reaped.</summary>
    void Tick(float realDeltaTime);
}
