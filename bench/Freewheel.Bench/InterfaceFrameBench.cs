/*
 * Measures a frame of input and interface work together with building the draw list, and passes
 * only if neither allocates on this thread. Wiggle stands in for a real device, and its state
 * depends only on its poll counter, so each run sees the same input. Run installs input first
 * because the interface system is built on it, then adds a script player and loads the menu.
 */
using System.Diagnostics;
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Bench;

/// <summary>
/// Input and interface per frame: a menu-sized canvas with the pointer moving, pressing and dragging,
/// keys held, an input script running; measures time and allocation of the frame and the draw list.
/// </summary>
public sealed class InterfaceFrameBench : IBenchmark
{
    public string Name => "interface";

    sealed class Wiggle : IInputDevice
    {
        public int Frame;
        public void Poll(DeviceState s)
        {
            Frame++;
            s.PointerPresent = true;
            // Sweeps x over 200 to 1099 and y over 120 to 619, wrapping at different times so that
            // the path crosses many controls. The first poll gives (207, 123).
            s.PointerPosition = new Vector2(200 + (Frame * 7) % 900, 120 + (Frame * 3) % 500);
            // Held for about 20 polls and released for 20. The pointer moves meanwhile, so presses
            // turn into drags.
            s.PointerDown = (Frame / 20) % 2 == 0;
            s.SetKey(Key.W, (Frame / 30) % 2 == 0);
            s.Wheel = Frame % 50 == 0 ? 1f : 0f;
        }
    }

    public bool Run(TextWriter output)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Menu", _ =>
        {
            var c = UiFactory.Canvas("Canvas");
            UiFactory.Label("Score", c, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(400, 60), "  0");
            for (int i = 0; i < 30; i++)
            {
                // Ten columns and three rows, 110 apart: i = 23 is column 3, row 2, at (450, 370).
                var b = UiFactory.Button($"Level{i}", c, Vector2.Zero, new Vector2(120 + (i % 10) * 110, 150 + (i / 10) * 110),
                    new Vector2(100, 100), $"{i + 1}");
                b.OnClick.Add(() => { });
            }
            var bar = UiFactory.ProgressBar("Loading", c, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(600, 24), Color.Gray, Color.Green);
            bar.FillAmount = 0.4f;
            UiFactory.Joystick("Stick", c, new Vector2(1f, 0f), new Vector2(-150, 150), 200f);
            UiFactory.ScrollingText("scrollview", c, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(500, 200),
                string.Join("\n", Enumerable.Range(1, 80).Select(i => $"Line {i} of a long text.")));
        });
        using var engine = new Engine(reg);
        var input = InputSystem.Install(engine, new Wiggle());
        var ui = UiSystem.Install(engine, input);
        InputScriptPlayer.Install(engine, InputScript.Parse("0 hold Space 1000\n0 axis Horizontal 0.5 1000", "bench"));
        engine.LoadSceneNow("Menu");

        const int warm = 600, frames = 3000;
        // The draw list is also fetched during warm-up, so its first-time costs are paid before
        // counting begins.
        for (int i = 0; i < warm; i++) { engine.Frame(1f / 60f); ui.GetDrawList(); }
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        int items = 0;
        // Only the last frame's item count is kept for the report.
        for (int i = 0; i < frames; i++) { engine.Frame(1f / 60f); items = ui.GetDrawList().Count; }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{frames} frames with {items} drawn items: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs per frame, {allocated} bytes allocated");
        return allocated == 0;
    }
}
