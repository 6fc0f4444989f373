/*
 * Gives interface tests an engine they can drive by hand and a way to read back the trace. The
 * scene helper installs input and interface on the engine, loads the scene, and then each pointer
 * action changes the test device and runs a frame so that the change is seen. The trace helper
 * takes over the process-wide sink while it lives, so two of them cannot collect at the same time.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Tests.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.UI;

/// <summary>An engine with the input and interface layers, a test device and a scene the test builds.</summary>
sealed class UiTestScene : IDisposable
{
    public readonly Engine Engine;
    public readonly TestDevice Device = new();
    public readonly InputSystem Input;
    public readonly UiSystem Ui;

    public UiTestScene(Action<Scene> build, int width = 1280, int height = 720)
    {
        Engine = TestScenes.Engine(build);
        Device.Width = width; Device.Height = height;
        Device.PointerPresent = false;
        Input = InputSystem.Install(Engine, Device);
        Ui = UiSystem.Install(Engine);
        // The size is written to the input state as well as the device, before the scene loads, so
        // that layout has it without a frame having run.
        Input.State.ScreenWidth = width; Input.State.ScreenHeight = height;
        Engine.LoadSceneNow("Test");
    }

    public void Frame(int count = 1) { for (int i = 0; i < count; i++) Engine.Frame(1f / 60f); }

    public void MoveTo(float x, float y) { Device.PointerPresent = true; Device.Pointer = new Vector2(x, y); Frame(); }
    public void Press() { Device.PointerDown = true; Frame(); }
    public void Release() { Device.PointerDown = false; Frame(); }
    /// <summary>
    /// A click takes three frames: one to move, one with the pointer down and one with it up.
    /// </summary>
    public void ClickAt(float x, float y) { MoveTo(x, y); Press(); Release(); }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Collects trace lines.</summary>
sealed class TestTraceSink : ITraceSink, IDisposable
{
    public readonly List<(string Kind, Dictionary<string, object?> Fields)> Lines = new();

    public TestTraceSink() => Trace.Sink = this;

    public void Write(string kind, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        var d = new Dictionary<string, object?>();
        // The span cannot be kept after the call, so its pairs are copied; a repeated key keeps
        // its last value.
        foreach (var (k, v) in fields) d[k] = v;
        Lines.Add((kind, d));
    }

    public IEnumerable<string> Of(string kind) =>
        Lines.Where(l => l.Kind == kind).Select(l => string.Join(" ", l.Fields.Values));

    /// <summary>
    /// Clears the sink only while it is still this one, so a sink installed later is left in place.
    /// </summary>
    public void Dispose() { if (Trace.Sink == this) Trace.Sink = null; }
}
