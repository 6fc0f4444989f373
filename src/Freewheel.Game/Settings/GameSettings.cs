using System.Globalization;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Settings;

/// <summary>
/// The player's settings, each a stored key of its own, and their effect on the engine: the volumes, the music
/// switch, the window, what is drawn, the touch controls, the camera's sensitivity and the ghost switch. A stored
/// value of the wrong kind or out of its range is set aside ("…Unreadable"), logged, and the default used instead.
/// </summary>
public static class GameSettings
{
    /// <summary>Overall listener volume, float 0..1 (default 1).</summary>
    public const string Volume = "Vol";
    /// <summary>Volume of the sound effects, float 0..1 (default 1).</summary>
    public const string EffectsVolume = "SFXVol";
    /// <summary>The menu-music switch, int 1 on / 0 off; absent leaves the hub's own switch alone.</summary>
    public const string Music = "Music";
    public const string Fullscreen = "Fullscreen";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    /// <summary>Frames per second at most, int; 0 for no cap.</summary>
    public const string FrameRateCap = "FrameRateCap";
    public const string VSync = "VSync";
    /// <summary>Draw distance, int 0 near / 1 middle / 2 far.</summary>
    public const string DrawDistance = "DrawDistance";
    /// <summary>Particles, int 0 off / 1 some / 2 all.</summary>
    public const string Particles = "Particles";
    /// <summary>The on-screen riding controls, int 1 shown / 0 hidden.</summary>
    public const string TouchControls = "TouchControls";
    /// <summary>Camera look speed, float 0.25..3 (default 1).</summary>
    public const string CameraSensitivity = "CameraSensitivity";
    /// <summary>The ghost of the best run, int 1 on / 0 off.</summary>
    public const string Ghosts = "Ghosts";

    /// <summary>The caps the settings screen steps through; 0 is none.</summary>
    public static readonly int[] FrameRateCaps = { 30, 60, 120, 144, 0 };
    /// <summary>The window sizes the settings screen steps through.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (800, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };
    /// <summary>Share of the far distance drawn and of the particles drawn, per quality step.</summary>
    public static readonly float[] DrawDistanceShares = { 0.4f, 0.7f, 1f };
    public static readonly float[] ParticleShares = { 0f, 0.5f, 1f };
    public static readonly string[] QualityNames = { "LOW", "MEDIUM", "HIGH" };
    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;

    /// <summary>The look axes' scales at sensitivity 1 (the input layer's own defaults).</summary>
    const float BaseLookScale = 0.1f, BaseStickLookScale = 1.5f;

    // ---- reading, with the stored value checked ----

    public static float ReadFloat(string key, float defaultValue, float min, float max)
    {
        var store = Store;
        if (store == null || !store.TryGet(key, out var v)) return defaultValue;
        if (v.Kind == StoredKind.Float && float.IsFinite(v.Float) && v.Float >= min && v.Float <= max) return v.Float;
        SetAside(store, key, v, StoredValue.Of(defaultValue));
        return defaultValue;
    }

    public static int ReadInt(string key, int defaultValue, int min, int max)
    {
        var store = Store;
        if (store == null || !store.TryGet(key, out var v)) return defaultValue;
        if (v.Kind == StoredKind.Int && v.Int >= min && v.Int <= max) return v.Int;
        SetAside(store, key, v, StoredValue.Of(defaultValue));
        return defaultValue;
    }

    public static bool ReadFlag(string key, bool defaultValue) => ReadInt(key, defaultValue ? 1 : 0, 0, 1) == 1;

    static KeyValueStore? Store => Engine.Current?.GetService<KeyValueStore>();

    static void SetAside(KeyValueStore store, string key, StoredValue bad, StoredValue replacement)
    {
        string aside = key + "Unreadable";
        store.Set(aside, StoredValue.Of(bad.ToString()));
        store.Set(key, replacement);
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"settings: the stored \"{key}\" (\"{MessageText.Clean(bad.ToString(), 60)}\") cannot be used; set aside as \"{aside}\", {replacement} is used"));
    }

    public static float ReadVolume() => ReadFloat(Volume, 1f, 0f, 1f);
    public static float ReadEffectsVolume() => ReadFloat(EffectsVolume, 1f, 0f, 1f);
    public static float ReadSensitivity() => ReadFloat(CameraSensitivity, 1f, MinSensitivity, MaxSensitivity);
    public static int ReadDrawDistance() => ReadInt(DrawDistance, 2, 0, 2);
    public static int ReadParticles() => ReadInt(Particles, 2, 0, 2);
    public static bool ReadTouchControls() => ReadFlag(TouchControls, true);
    public static bool ReadGhosts() => ReadFlag(Ghosts, true);

    // ---- applying ----

    /// <summary>Applies every stored setting to the running engine once per run (each scene build asks); true the first time.</summary>
    public static bool EnsureApplied()
    {
        var engine = Engine.Current;
        if (engine == null || engine.GetService<Applied>() != null) return false;
        engine.SetService(new Applied());
        ApplyAll(engine);
        return true;
    }

    sealed class Applied;

    public static void ApplyAll(Engine engine)
    {
        ApplySound();
        ApplyDisplay(engine);
        ApplyQuality(engine);
        ApplySensitivity(engine);
        KeyBindings.For(engine);   // read (and checked) now, so a bad one is reported at the start
        ReadTouchControls();
        ReadGhosts();
    }

    public static void ApplySound()
    {
        AudioListener.Volume = ReadVolume();
        AudioListener.EffectsVolume = ReadEffectsVolume();
    }

    static void ApplyDisplay(Engine engine)
    {
        var d = DisplaySettings.For(engine);
        d.Fullscreen = ReadFlag(Fullscreen, false);
        d.SetWindowSize(ReadInt(WindowWidth, d.Width, DisplaySettings.MinWidth, DisplaySettings.MaxWidth),
            ReadInt(WindowHeight, d.Height, DisplaySettings.MinHeight, DisplaySettings.MaxHeight));
        d.FrameRateCap = ReadInt(FrameRateCap, d.FrameRateCap, 0, 1000);
        d.VSync = ReadFlag(VSync, true);
    }

    static void ApplyQuality(Engine engine)
    {
        var q = RenderWorld.For(engine).Quality;
        q.DrawDistance = DrawDistanceShares[ReadDrawDistance()];
        q.Particles = ParticleShares[ReadParticles()];
    }

    static void ApplySensitivity(Engine engine)
    {
        var input = engine.GetService<InputSystem>();
        if (input == null) return;
        float s = ReadSensitivity();
        input.StickLookScale = BaseStickLookScale * s;
        foreach (var name in new[] { VirtualAxis.MouseX, VirtualAxis.MouseY })
            if (input.FindAxis(name) is { } axis) axis.LookScale = BaseLookScale * s;
    }

    // ---- changing (the settings screen) ----

    public static void SetVolume(float v) { Prefs.SetFloat(Volume, Math.Clamp(v, 0f, 1f)); ApplySound(); }
    public static void SetEffectsVolume(float v) { Prefs.SetFloat(EffectsVolume, Math.Clamp(v, 0f, 1f)); ApplySound(); }

    public static void SetFullscreen(bool on) { Prefs.SetInt(Fullscreen, on ? 1 : 0); ApplyDisplay(Engine.RequireCurrent()); }

    public static void SetWindowSize(int width, int height)
    {
        Prefs.SetInt(WindowWidth, width);
        Prefs.SetInt(WindowHeight, height);
        ApplyDisplay(Engine.RequireCurrent());
    }

    public static void SetFrameRateCap(int fps) { Prefs.SetInt(FrameRateCap, Math.Clamp(fps, 0, 1000)); ApplyDisplay(Engine.RequireCurrent()); }
    public static void SetVSync(bool on) { Prefs.SetInt(VSync, on ? 1 : 0); ApplyDisplay(Engine.RequireCurrent()); }
    public static void SetDrawDistance(int step) { Prefs.SetInt(DrawDistance, Math.Clamp(step, 0, 2)); ApplyQuality(Engine.RequireCurrent()); }
    public static void SetParticles(int step) { Prefs.SetInt(Particles, Math.Clamp(step, 0, 2)); ApplyQuality(Engine.RequireCurrent()); }

    public static void SetSensitivity(float s)
    {
        Prefs.SetFloat(CameraSensitivity, Math.Clamp(s, MinSensitivity, MaxSensitivity));
        ApplySensitivity(Engine.RequireCurrent());
    }

    public static void SetTouchControls(bool shown) => Prefs.SetInt(TouchControls, shown ? 1 : 0);
    public static void SetGhosts(bool on) => Prefs.SetInt(Ghosts, on ? 1 : 0);
}
