namespace Freewheel.Platform.Audio;

/// <summary>How a playing voice sounds: volume 0..1 (already including mute), pitch (playback rate), loop, paused.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop, bool Paused);
