/*
 * Steps a screen shake by hand at 60 frames a second and measures how far it moves the view. Kick
 * starts it, Advance moves it on, and Active tells when it has ended.
 */
using Freewheel.Desktop.Window;

namespace Freewheel.Playtests.Window;

public class ScreenShakeTests
{
    [Fact]
    public void A_vibration_shakes_the_view_a_few_centimetres_and_settles_within_its_time()
    {
        var shake = new ScreenShake();
        shake.Advance(1 / 60f);
        Assert.Equal(0f, shake.Offset.Length());

        shake.Kick();
        float early = 0f, late = 0f, elapsed = 0f;
        while (shake.Active)
        {
            shake.Advance(1 / 60f);
            elapsed += 1 / 60f;
            float size = shake.Offset.Length();
            Assert.True(size <= ScreenShake.Amplitude * 1.5f, $"offset {size} m is too far");
            // Keeps the largest offset of the first and last thirds; the middle third counts for
            // neither.
            if (elapsed < ScreenShake.Seconds / 3) early = MathF.Max(early, size);
            else if (elapsed > ScreenShake.Seconds * 2 / 3) late = MathF.Max(late, size);
        }
        // Time moves in whole frames of about 0.017 s, so the end may miss the set time by one
        // frame, which 0.02 s allows.
        Assert.InRange(elapsed, ScreenShake.Seconds - 0.02f, ScreenShake.Seconds + 0.02f);
        Assert.True(early > ScreenShake.Amplitude * 0.5f, $"the first frames move only {early} m");
        Assert.True(late < early * 0.5f, $"the shake does not die down ({early} m then {late} m)");
        Assert.Equal(0f, shake.Offset.Length());
        shake.Advance(1 / 60f);
        Assert.Equal(0f, shake.Offset.Length());
    }

    [Fact]
    public void A_second_vibration_restarts_the_shake_at_full_strength()
    {
        var shake = new ScreenShake();
        shake.Kick();
        for (int i = 0; i < 12; i++) shake.Advance(1 / 60f);
        shake.Kick();
        float peak = 0f;
        // Takes the peak of four frames, since a shaking offset may pass near zero in any one of
        // them.
        for (int i = 0; i < 4; i++) { shake.Advance(1 / 60f); peak = MathF.Max(peak, shake.Offset.Length()); }
        Assert.True(peak > ScreenShake.Amplitude * 0.5f);
    }
}
