using Freewheel.Desktop.Window;

namespace Freewheel.Playtests.Window;

public class FramePacerTests
{
    /// <summary>Time in microseconds that moves only when the test works or the pacer sleeps.</summary>
    sealed class FakeClock : IPacingClock
    {
        public long Now { get; set; }
        public List<long> Wakes { get; } = [];

        public void SleepUntil(long timestamp)
        {
            Assert.True(timestamp > Now, "the pacer only sleeps towards a later time");
            Now = timestamp;
            Wakes.Add(timestamp);
        }
    }

    const double Micro = 1_000_000.0;
    const double Budget = 0.010;   // 100 frames per second: 10,000 ticks a frame

    /// <summary>Runs frames of the given work lengths (microseconds) and returns when each frame began.</summary>
    static List<long> Run(FakeClock clock, FramePacer pacer, params long[] work)
    {
        var starts = new List<long>();
        foreach (long w in work)
        {
            starts.Add(clock.Now);
            clock.Now += w;
            pacer.Wait(Budget);
        }
        starts.Add(clock.Now);
        return starts;
    }

    [Fact]
    public void Short_frames_begin_exactly_one_budget_apart_whatever_their_work()
    {
        var clock = new FakeClock { Now = 5_000 };
        var pacer = new FramePacer(clock, Micro);

        var starts = Run(clock, pacer, 2_000, 7_500, 100, 9_999);

        Assert.Equal([5_000, 15_000, 25_000, 35_000, 45_000], starts);
    }

    [Fact]
    public void A_frame_that_runs_long_is_made_up_by_the_next_so_the_rate_holds()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, Micro);

        var starts = Run(clock, pacer, 14_000, 3_000, 3_000);

        // The second frame starts late at 14 ms and is not waited for; the third is back on the 10 ms grid.
        Assert.Equal([0, 14_000, 20_000, 30_000], starts);
        Assert.Equal([20_000, 30_000], clock.Wakes);
    }

    [Fact]
    public void After_a_hitch_longer_than_a_frame_the_count_starts_again_without_a_burst_of_frames()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, Micro);

        var starts = Run(clock, pacer, 3_000, 250_000, 3_000, 3_000);

        Assert.Equal([0, 10_000, 260_000, 270_000, 280_000], starts);
    }

    [Fact]
    public void After_frames_paced_by_the_screen_the_count_starts_from_the_last_of_them()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, Micro);
        clock.Now = 1_000_000;   // a second of frames the swap waited for
        pacer.Restart();

        var starts = Run(clock, pacer, 4_000, 4_000);

        Assert.Equal([1_000_000, 1_010_000, 1_020_000], starts);
    }
}
