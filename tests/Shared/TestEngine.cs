using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Freewheel.Platform.Core;

namespace Freewheel.Tests;

/// <summary>
/// Engines for tests: the test wall clock instead of the machine's, and an assertion that fails inside a
/// component (its Update, a timed sequence, …) fails the test instead of being logged and forgotten.
/// Every engine a test process makes gets both, whether a test makes it itself or a game host does.
/// </summary>
static class TestEngine
{
    public static Engine New(SceneRegistry registry) => new(registry);

#pragma warning disable CA2255 // a test assembly is never loaded by the game: this runs once per test process
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PrepareEveryEngine() => Engine.Created += Prepare;

    static void Prepare(Engine engine)
    {
        engine.WallClock = TestWallClock.Create();
        engine.ComponentFailed += FailTheTest;
    }

    static void FailTheTest(Component component, Exception e)
    {
        if (e is Xunit.Sdk.IAssertionException) ExceptionDispatchInfo.Capture(e).Throw();
    }
}
