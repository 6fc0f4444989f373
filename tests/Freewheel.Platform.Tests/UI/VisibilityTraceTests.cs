/*
 * Checks which interface changes reach the trace: panels and buttons that appear or vanish are
 * written under the kind "ui", without a line for what is nested in them. The tests switch objects
 * on and off, run a frame so that the change can be noticed, and compare the collected lines in
 * order. The state a scene starts with must produce no lines, also after a scene change.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Tests.UI;

public class VisibilityTraceTests
{
    [Fact]
    public void Showing_and_hiding_traces_the_outermost_panel_or_button_only()
    {
        Panel dialog = null!, loading = null!;
        Button retry = null!;
        // Declared before the scene, so it is disposed after it and still collects while the
        // engine shuts down.
        using var sink = new TestTraceSink();
        using var s = new UiTestScene(_ =>
        {
            var c = UiFactory.Canvas("Canvas");
            dialog = UiFactory.Panel("LevelFailed", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 300));
            retry = UiFactory.Button("restart", dialog, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(200, 60), "Restart");
            dialog.GameObject.SetActive(false);
            loading = UiFactory.FullPanel("LoadingPanel", c);
        });
        s.Frame();
        Assert.Empty(sink.Of("ui")); // what the scene starts with is no change

        // The restart button becomes visible together with its dialog, but only the dialog is
        // expected in the trace.
        dialog.GameObject.SetActive(true);
        s.Frame();
        retry.GameObject.SetActive(false);
        s.Frame();
        // Two changes fall in one frame here, and each gets a line because neither object lies
        // inside the other.
        retry.GameObject.SetActive(true);
        loading.GameObject.SetActive(false);
        s.Frame();
        dialog.GameObject.SetActive(false);
        s.Frame();

        Assert.Equal(new[]
        {
            "Canvas/LevelFailed shown panel",
            "Canvas/LevelFailed/restart hidden button",
            "Canvas/LevelFailed/restart shown button",
            "Canvas/LoadingPanel hidden panel",
            "Canvas/LevelFailed hidden panel",
        }, sink.Of("ui"));
    }

    [Fact]
    public void A_scene_change_starts_a_fresh_baseline()
    {
        using var sink = new TestTraceSink();
        using var s = new UiTestScene(_ => UiFactory.Panel("p", UiFactory.Canvas("Canvas"), Vector2.Zero, Vector2.Zero, new Vector2(10, 10)));
        s.Frame();
        s.Engine.LoadScene(0);
        // Several frames run after the load request, so a line written late by the new scene would
        // be caught as well.
        s.Frame(3);
        Assert.Empty(sink.Of("ui"));
    }
}
