/*
 * One component fails in its Update in either of two ways, and the tests run frames to see what
 * the engine does with it. A failed assertion must come out of Frame, or a test that asserts
 * inside a component would pass unnoticed. Other exceptions are caught, logged and passed to
 * ComponentFailed.
 */
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Core;

/// <summary>A component that throws is logged and the game goes on; a test engine fails on an assertion in one.</summary>
public class ComponentFailureTests
{
    sealed class Checker : Behaviour
    {
        public bool Throw;
        protected internal override void Update()
        {
            if (Throw) throw new InvalidOperationException("broken");
            Assert.Equal(1, 2);
        }
    }

    static SceneRegistry Registry(bool throwPlain)
    {
        var reg = new SceneRegistry();
        // Set after AddComponent but before the first frame, which is early enough because only
        // Update reads it.
        reg.Add(0, "Test", _ => new GameObject("c").AddComponent<Checker>().Throw = throwPlain);
        return reg;
    }

    [Fact]
    public void An_assertion_in_a_component_fails_the_test()
    {
        using var e = TestEngine.New(Registry(throwPlain: false));
        e.LoadSceneNow("Test");
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => e.Frame(1 / 60f));
    }

    [Fact]
    public void Any_other_failure_is_logged_reported_and_the_frame_goes_on()
    {
        var lines = new List<string>();
        var failed = new List<(Component, Exception)>();
        Action<LogLevel, string> sink = (_, m) => lines.Add(m);
        Log.AddSink(sink);
        try
        {
            using var e = TestEngine.New(Registry(throwPlain: true));
            e.ComponentFailed += (c, x) => failed.Add((c, x));
            e.LoadSceneNow("Test");
            e.Frame(1 / 60f);
            e.Frame(1 / 60f);
            // Both frames were completed, and the failing component was updated again in the
            // second, which gives the two reports below.
            Assert.Equal(2, e.Clock.FrameCount);
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(2, failed.Count);
        Assert.All(failed, f => Assert.IsType<InvalidOperationException>(f.Item2));
        Assert.Contains("Update of c (Checker) failed: InvalidOperationException: broken", lines);
    }
}
