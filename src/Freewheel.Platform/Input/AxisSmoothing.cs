namespace Freewheel.Platform.Input;

/// <summary>
/// The return-to-centre smoothing of an input value: it moves with the raw value at
/// <c>sensitivity</c> per second and falls back to zero at <c>gravity</c> per second.
/// Callers pass unscaled frame time so input keeps responding while the game is paused.
/// </summary>
public static class AxisSmoothing
{
    /// <summary>
    /// One step: with a raw value r ≠ 0 the axis grows by r × sensitivity × dt (limited to −1..1);
    /// with r = 0 its size shrinks by gravity × dt towards 0, keeping its sign.
    /// </summary>
    public static float Step(float axis, float raw, float sensitivity, float gravity, float dt)
    {
        if (raw != 0f) return Math.Clamp(axis + raw * sensitivity * dt, -1f, 1f);
        float size = Maths.Mathx.Clamp01(MathF.Abs(axis) - gravity * dt);
        return axis >= 0f ? size : -size;
    }
}
