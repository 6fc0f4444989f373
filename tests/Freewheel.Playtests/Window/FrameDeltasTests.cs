using Freewheel.Desktop.Window;

namespace Freewheel.Playtests.Window;

public class FrameDeltasTests
{
    [Fact]
    public void A_frame_advances_by_the_time_since_the_last_but_the_first_and_the_one_after_a_scene_build_by_an_ordinary_frame()
    {
        const double ordinary = 1.0 / 60.0;
        var deltas = new FrameDeltas(frequency: 1000.0);   // timestamps in milliseconds

        Assert.Equal(ordinary, deltas.Next(5_000, ordinary));   // the first frame has nothing before it
        Assert.Equal(0.020, deltas.Next(5_020, ordinary), 9);
        deltas.SceneBuilt();                                     // that frame built a level for 400 ms
        Assert.Equal(ordinary, deltas.Next(5_420, ordinary));
        Assert.Equal(0.045, deltas.Next(5_465, ordinary), 9);    // a slow frame of play still counts in full
        Assert.Equal(0.016, deltas.Next(5_481, 0.01), 9);
    }

    [Fact]
    public void Fixed_frames_each_advance_by_an_ordinary_frame_however_long_they_took()
    {
        var deltas = new FrameDeltas(frequency: 1000.0) { Fixed = true };
        Assert.Equal(1.0 / 60.0, deltas.Next(5_000, 1.0 / 60.0));
        Assert.Equal(1.0 / 60.0, deltas.Next(5_250, 1.0 / 60.0));   // a slow frame
        Assert.Equal(1.0 / 30.0, deltas.Next(5_251, 1.0 / 30.0));   // a fast one, at another frame rate
    }
}
