using System.Collections;
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Core;

/// <summary>The clock after days of play: exact, still advancing, and timed waits still end on time.</summary>
public class LongClockTests
{
    sealed class Host : Behaviour
    {
        public readonly List<(string What, double At)> Done = new();
        void Note(string what) => Done.Add((what, Time.NowAsDouble));
        public IEnumerator Waiting() { yield return Wait.Seconds(1f); Note("waited 1 s"); }
        public IEnumerator WaitingReal() { yield return Wait.RealSeconds(0.5f); Note("waited 0.5 real s"); }
        public void Called() => Note("called after 0.25 s");
    }

    // A 60 fps session of a little over a day, and a week at four frames a second (to keep the test quick).
    [Theory]
    [InlineData(100_000.0, 60)]
    [InlineData(600_000.0, 4)]
    public void After_days_of_play_the_clock_reads_true_and_waits_end_on_time(double seconds, int fps)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Test", _ => new GameObject("host").AddComponent<Host>());
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("Test");
        e.Clock.FixedDeltaTime = 1f / fps;
        double dt = 1.0 / fps;
        long frames = (long)Math.Round(seconds * fps);
        for (long i = 0; i < frames; i++) e.Frame(dt);

        var c = e.Clock;
        Assert.Equal(seconds, c.UnscaledTimeAsDouble, 1e-3);
        Assert.Equal(seconds, c.TimeAsDouble, 1e-3);
        Assert.InRange(c.FixedTimeAsDouble, seconds - dt - 1e-3, seconds + 1e-3);
        Assert.Equal((float)seconds, c.Time);
        Assert.Equal((float)seconds, c.UnscaledTime);
        Assert.Equal(frames, c.FrameCount);

        // One more frame still moves the clock by exactly one frame.
        double before = c.TimeAsDouble;
        e.Frame(dt);
        Assert.Equal(dt, c.TimeAsDouble - before, 1e-9);

        var host = GameObject.Find("host")!.GetComponent<Host>()!;
        double start = c.TimeAsDouble;
        host.StartCoroutine(host.Waiting());
        host.StartCoroutine(host.WaitingReal());
        host.Invoke(host.Called, 0.25f);
        var doomed = new GameObject("doomed");
        GameObject.Destroy(doomed, 0.75f);
        for (int i = 0; i < 2 * fps; i++) e.Frame(dt);

        Assert.Equal(new[] { "called after 0.25 s", "waited 0.5 real s", "waited 1 s" }, host.Done.Select(d => d.What));
        double[] after = { 0.25, 0.5, 1.0 };
        for (int i = 0; i < after.Length; i++)
            Assert.InRange(host.Done[i].At - start, after[i] - 1e-6, after[i] + dt + 1e-6);
        Assert.True(doomed.IsDestroyed);
    }
}
