using System.Numerics;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The desktop's stand-in for a phone's vibration: a short, decaying sideways and up-down wobble of the
/// 3D view. The offset is in metres along the camera's right and up axes.
/// </summary>
internal sealed class ScreenShake
{
    public const float Seconds = 0.25f;
    public const float Amplitude = 0.06f;
    const float WobblesPerSecond = 28f;

    float _left;
    float _phase;

    public bool Active => _left > 0f;

    /// <summary>The offset for the frame now drawn; zero when still.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Starts a shake, or restarts one already running at full strength.</summary>
    public void Kick()
    {
        _left = Seconds;
        _phase = 0f;
    }

    /// <summary>Moves the shake on by <paramref name="dt"/> real seconds.</summary>
    public void Advance(float dt)
    {
        if (_left <= 0f) { Offset = Vector2.Zero; return; }
        _left = MathF.Max(0f, _left - dt);
        _phase += dt * WobblesPerSecond * MathF.Tau;
        float strength = Amplitude * (_left / Seconds);
        // Different rates on the two axes so the view jitters rather than swinging on a line.
        Offset = new Vector2(MathF.Sin(_phase), MathF.Cos(_phase * 1.3f)) * strength;
    }
}
