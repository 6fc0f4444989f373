/*
 * Checks how saved settings get from a key-value store into audio, display, render quality and
 * input, and what happens to stored values that cannot be used. A test fills an in-memory store,
 * builds an engine around it with NewEngine, and then calls GameSettings. GameSettings is static
 * and is handed no engine, so the engine and its services have to be in place before the first
 * call. Results are read back from the engine's services or from the store itself.
 */
using Freewheel.Game.Settings;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Settings;

public class StoredSettingsTests
{
    static Engine NewEngine(KeyValueStore store)
    {
        var e = TestEngine.New(new SceneRegistry());
        KeyValueStore.Install(e, store);
        InputSystem.Install(e);
        AudioSystem.Install(e, new NullAudioBackend());
        return e;
    }

    [Fact]
    public void Stored_settings_reach_the_engine_once_per_run()
    {
        var store = KeyValueStore.InMemory();
        store.SetFloat("Vol", 0.4f);
        store.SetFloat("SFXVol", 0.3f);
        store.SetInt("Fullscreen", 1);
        store.SetInt("WindowWidth", 1600);
        store.SetInt("WindowHeight", 900);
        store.SetInt("FrameRateCap", 144);
        store.SetInt("VSync", 0);
        store.SetInt("DrawDistance", 0);
        store.SetInt("Particles", 1);
        store.SetFloat("CameraSensitivity", 2f);
        using var e = NewEngine(store);
        Assert.True(GameSettings.EnsureApplied());
        // The second call on the same engine reports that nothing was left to apply.
        Assert.False(GameSettings.EnsureApplied());

        var audio = e.GetService<AudioSystem>()!;
        Assert.Equal(0.4f, audio.Backend.MasterVolume, 4);
        Assert.Equal(0.3f, audio.EffectsVolume, 4);
        var d = DisplaySettings.For(e);
        Assert.True(d.Fullscreen);
        Assert.Equal((1600, 900), (d.Width, d.Height));
        Assert.Equal(144, d.FrameRateCap);
        Assert.False(d.VSync);
        var q = RenderWorld.For(e).Quality;
        // The stored number is an index into DrawDistanceShares, not a distance.
        Assert.Equal(GameSettings.DrawDistanceShares[0], q.DrawDistance);
        Assert.Equal(2, q.ParticleStride);
        var input = e.GetService<InputSystem>()!;
        // One stored sensitivity drives two scales: 2 arrives as 3 on the stick and as 0.2 on the
        // mouse axis.
        Assert.Equal(3f, input.StickLookScale, 4);
        Assert.Equal(0.2f, input.FindAxis(VirtualAxis.MouseX)!.LookScale, 4);
    }

    [Theory]
    // key, a value that cannot be used (as the store holds it), what is used instead
    [InlineData("Vol", "float:7.5", "1")]
    [InlineData("SFXVol", "text:loud", "1")]
    [InlineData("DrawDistance", "int:9", "2")]
    [InlineData("Ghosts", "int:-1", "1")]
    [InlineData("CameraSensitivity", "float:0", "1")]
    public void A_stored_setting_that_cannot_be_used_is_set_aside_and_the_default_used(string key, string stored, string used)
    {
        var store = KeyValueStore.InMemory();
        // "float:7.5" splits into the kind "float", which picks the setter, and the value "7.5".
        var (kind, value) = (stored.Split(':')[0], stored.Split(':')[1]);
        if (kind == "float") store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        else if (kind == "int") store.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        else store.SetString(key, value);
        var lines = new List<string>();
        // Keeps just the lines that quote this key, so a message about another setting cannot
        // satisfy the last assertion.
        Action<LogLevel, string> sink = (_, m) => { if (m.Contains($"\"{key}\"", StringComparison.Ordinal)) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            using var e = NewEngine(store);
            GameSettings.EnsureApplied();
            GameSettings.ReadGhosts();
            // The default is written back under the key and the refused value is kept as text
            // beside it: Vol then reads 1 and VolUnreadable reads 7.5.
            Assert.Equal(used, store.TryGet(key, out var now) ? now.ToString() : "absent");
            Assert.Equal(value, store.GetString(key + "Unreadable"));
        }
        finally { Log.RemoveSink(sink); }
        Assert.Contains(lines, m => m.Contains("set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fresh_install_has_the_ghost_and_the_touch_controls_on()
    {
        using var e = NewEngine(KeyValueStore.InMemory());
        Assert.True(GameSettings.ReadGhosts());
        Assert.True(GameSettings.ReadTouchControls());
        Assert.Equal(1f, GameSettings.ReadVolume());
        GameSettings.SetGhosts(false);
        // The fallback passed here is 1, so a 0 must be the value SetGhosts wrote.
        Assert.Equal(0, Prefs.GetInt("Ghosts", 1));
    }
}
