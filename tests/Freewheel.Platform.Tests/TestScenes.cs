using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests;

/// <summary>An engine with one scene built by the test.</summary>
static class TestScenes
{
    public static Engine Engine(Action<Scene> build)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Test", build);
        reg.Add(1, "Empty", _ => { });
        return TestEngine.New(reg);
    }
}
