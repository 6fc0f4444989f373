/*
 * Loading the scene runs Counter's Awake, which changes its static fields; making a second engine
 * then shows which of them were put back. Fields return to their initial values, such as 3 and
 * "start", and not to the defaults of their types.
 */
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Core;

/// <summary>What one game leaves in class-wide fields is gone when the next engine is made.</summary>
public class ClassWideStateTests
{
    sealed class Counter : Behaviour
    {
        public static Counter? Instance;
        public static int Laps = 3;
        public static string Label = "start";
        /// <summary>
        /// The attribute exempts this one field from the reset.
        /// </summary>
        [ProcessWide] public static int Made;
        protected internal override void Awake() { Instance = this; Laps++; Label = "changed"; Made++; }
    }

    [WorldState]
    static class Slots
    {
        public static int Level;
    }

    static Engine World()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Test", _ => new GameObject("c").AddComponent<Counter>());
        return TestEngine.New(reg);
    }

    [Fact]
    public void A_new_engine_starts_the_class_wide_fields_of_the_game_over_and_keeps_the_process_wide_ones()
    {
        using (var first = World())
        {
            first.LoadSceneNow("Test");
            Slots.Level = 7;
            Assert.NotNull(Counter.Instance);
            Assert.Equal((4, "changed"), (Counter.Laps, Counter.Label));
        }
        // Compared with its own earlier value and not with 1, since the count outlives an engine.
        int made = Counter.Made;
        // No scene is loaded here, so no Awake has changed the fields again before they are read.
        using var second = World();
        Assert.Null(Counter.Instance);
        Assert.Equal((3, "start"), (Counter.Laps, Counter.Label));
        Assert.Equal(0, Slots.Level);
        Assert.Equal(made, Counter.Made);
    }
}
