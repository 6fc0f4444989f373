/*
 * Plays clips through raylib while a silent backend, run in parallel, hands out the voice ids and
 * decides when a voice has ended. A clip's native data is made on first use and shared by its
 * voices; each voice owns either a sound alias or a music stream. Tick has to be called regularly,
 * since it both feeds the streams and releases finished voices. Native memory is freed from the
 * dependent end: voices first, then clips, then the device.
 */
using System.Runtime.InteropServices;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The sound device through raylib. One-shot voices play aliases of a clip's sound (several may overlap);
/// looping voices stream the clip as a looping music stream, so the loop has no gap. A silent clock beside
/// the device keeps playing state and positions exactly as headless runs see them.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// Native data of one clip. It must outlive the voices made from it: aliases share the samples
    /// of Sound, and music streams read from Wav. Wav stays zero until the clip is first looped.
    /// </summary>
    sealed class ClipData
    {
        public Sound Sound;
        /// <summary>
        /// Aliases of stopped voices, kept for the next one-shot instead of being unloaded.
        /// </summary>
        public readonly Stack<Sound> FreeAliases = new();
        public IntPtr Wav;
        public int WavLength;
    }

    sealed class VoiceOut
    {
        public required ClipData Data;
        public required AudioClip Clip;
        public bool IsMusic;
        public Sound Alias;
        public Music Music;
        public bool Paused;
    }

    readonly NullAudioBackend _clock = new();
    readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the id the silent clock gave out, so both sides speak of the same voice.
    /// </summary>
    readonly Dictionary<int, VoiceOut> _voices = new();
    /// <summary>
    /// Ids gathered while walking the voices and acted on afterwards; Tick and Unload both clear it
    /// before use.
    /// </summary>
    readonly List<int> _scratch = new();
    float _master = 1f;

    RaylibAudio() { }

    /// <summary>Opens the sound device; null (after one log line) when there is none, and the game stays silent.</summary>
    public static RaylibAudio? TryOpen()
    {
        QuietStandardError.Run(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("audio: no sound device could be opened; the game runs silent");
            return null;
        }
        return new RaylibAudio();
    }

    public float MasterVolume
    {
        get => _master;
        // Math.Clamp lets NaN through, so NaN is turned into 0 first; 1.5 becomes 1.
        set { _master = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); _clock.MasterVolume = _master; Raylib.SetMasterVolume(_master); }
    }

    public void Load(AudioClip clip) => Data(clip);

    ClipData Data(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        var pcm = clip.ToPcm16();
        var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels };
        // The buffer comes from raylib's allocator because UnloadWave below frees it with the
        // matching call. An empty clip still gets 2 bytes.
        wave.Data = Raylib.MemAlloc((uint)Math.Max(2, pcm.Length * 2));
        fixed (short* s = pcm) Buffer.MemoryCopy(s, wave.Data, pcm.Length * 2, pcm.Length * 2);
        d = new ClipData { Sound = Raylib.LoadSoundFromWave(wave) };
        Raylib.UnloadWave(wave);
        _clips[clip] = d;
        return d;
    }

    /// <summary>The clip as a WAV file in native memory, which a music stream reads while it plays.</summary>
    static void EnsureWav(ClipData d, AudioClip clip)
    {
        if (d.Wav != IntPtr.Zero) return;
        var pcm = clip.ToPcm16();
        // The header takes 44 bytes: 2,000 samples make 4,000 data bytes and a total of 4,044, and
        // the RIFF size field, which leaves out its own first 8 bytes, holds 4,036.
        int dataBytes = pcm.Length * 2, total = 44 + dataBytes;
        var p = Marshal.AllocHGlobal(total);
        var w = new Span<byte>((void*)p, total);
        "RIFF"u8.CopyTo(w); BitConverter.TryWriteBytes(w[4..], total - 8); "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]); BitConverter.TryWriteBytes(w[16..], 16); BitConverter.TryWriteBytes(w[20..], (short)1);
        BitConverter.TryWriteBytes(w[22..], (short)clip.Channels); BitConverter.TryWriteBytes(w[24..], clip.SampleRate);
        // Bytes per second, then bytes per frame: 44,100 Hz stereo gives 176,400 and 4.
        BitConverter.TryWriteBytes(w[28..], clip.SampleRate * clip.Channels * 2); BitConverter.TryWriteBytes(w[32..], (short)(clip.Channels * 2));
        BitConverter.TryWriteBytes(w[34..], (short)16); "data"u8.CopyTo(w[36..]); BitConverter.TryWriteBytes(w[40..], dataBytes);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(w[44..]);
        d.Wav = p;
        d.WavLength = total;
    }

    public int Play(AudioClip clip, VoiceSettings settings)
    {
        int id = _clock.Play(clip, settings);
        var d = Data(clip);
        var v = new VoiceOut { Data = d, Clip = clip };
        if (settings.Loop)
        {
            EnsureWav(d, clip);
            // Raylib picks the decoder by this extension and reads it as a C string, hence the
            // explicit terminator.
            fixed (byte* ext = ".wav\0"u8)
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)d.Wav, d.WavLength);
            v.Music.Looping = true;
            v.IsMusic = true;
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            v.Alias = d.FreeAliases.Count > 0 ? d.FreeAliases.Pop() : Raylib.LoadSoundAlias(d.Sound);
            Raylib.PlaySound(v.Alias);
        }
        // Comes after the start, so that a voice begun with Paused set is paused at once, and a
        // reused alias loses the volume and pitch of its last voice.
        Apply(v, settings);
        _voices[id] = v;
        return id;
    }

    /// <summary>
    /// Pushes settings to the device. Pitch is held to at least 0.01 and volume to 0..1; pause or
    /// resume is called just when the flag differs from the last one applied.
    /// </summary>
    static void Apply(VoiceOut v, VoiceSettings s)
    {
        float pitch = MathF.Max(0.01f, s.Pitch), volume = Math.Clamp(s.Volume, 0f, 1f);
        if (v.IsMusic) { Raylib.SetMusicVolume(v.Music, volume); Raylib.SetMusicPitch(v.Music, pitch); }
        else { Raylib.SetSoundVolume(v.Alias, volume); Raylib.SetSoundPitch(v.Alias, pitch); }
        if (s.Paused != v.Paused)
        {
            v.Paused = s.Paused;
            if (v.IsMusic) { if (s.Paused) Raylib.PauseMusicStream(v.Music); else Raylib.ResumeMusicStream(v.Music); }
            else { if (s.Paused) Raylib.PauseSound(v.Alias); else Raylib.ResumeSound(v.Alias); }
        }
    }

    public void Update(int voice, VoiceSettings settings)
    {
        _clock.Update(voice, settings);
        if (_voices.TryGetValue(voice, out var v)) Apply(v, settings);
    }

    public void Stop(int voice)
    {
        _clock.Stop(voice);
        if (_voices.Remove(voice, out var v)) Release(v);
    }

    /// <summary>
    /// Call once per voice, and drop it from the table: a second call would put the same alias in
    /// the pool twice, and two later voices would then share it.
    /// </summary>
    static void Release(VoiceOut v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            v.Data.FreeAliases.Push(v.Alias);
        }
    }

    public bool IsPlaying(int voice) => _clock.IsPlaying(voice);
    public float Position(int voice) => _clock.Position(voice);

    public void Tick(float realDeltaTime)
    {
        _clock.Tick(realDeltaTime);
        _scratch.Clear();
        foreach (var (id, v) in _voices)
        {
            // The clock, not the device, says when a voice is over. Streams still playing need
            // this update to refill their buffers, or they run dry.
            if (!_clock.IsPlaying(id)) _scratch.Add(id);
            else if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
        }
        foreach (var id in _scratch) { Release(_voices[id]); _voices.Remove(id); }
    }

    public void Unload(AudioClip clip)
    {
        _scratch.Clear();
        foreach (var (id, v) in _voices) if (v.Clip == clip) _scratch.Add(id);
        // Stopping comes before freeing: it ends the streams reading the WAV memory and returns
        // the aliases to the pool that Free empties.
        foreach (var id in _scratch) Stop(id);
        if (_clips.Remove(clip, out var d)) Free(d);
    }

    static void Free(ClipData d)
    {
        while (d.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(d.FreeAliases.Pop());
        // The sound goes after its aliases, which play from its sample data.
        Raylib.UnloadSound(d.Sound);
        if (d.Wav != IntPtr.Zero) Marshal.FreeHGlobal(d.Wav);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var d in _clips.Values) Free(d);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
