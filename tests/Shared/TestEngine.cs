using System.Runtime.ExceptionServices;
using Freewheel.Platform.Core;

namespace Freewheel.Tests;

/// <summary>
/// Engines for tests: the test wall clock instead of the machine's, and an assertion that fails inside a
/// component (its Update, a timed sequence, …) fails the test instead of being logged and forgotten.
/// </summary>
static class TestEngine
{
    public static Engine New(SceneRegistry registry) => Prepare(new Engine(registry));

    public static Engine Prepare(Engine engine)
    {
        engine.WallClock = TestWallClock.Create();
        engine.ComponentFailed += FailTheTest;
        return engine;
    }

    static void FailTheTest(Component component, Exception e)
    {
        if (e is Xunit.Sdk.IAssertionException) ExceptionDispatchInfo.Capture(e).Throw();
    }
}
