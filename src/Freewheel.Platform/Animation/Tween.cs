using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>
/// Moves one value of its object from <c>From</c> to <c>To</c> over <see cref="Duration"/> seconds after
/// <see cref="Delay"/>; it starts over each time it is enabled. A scene sets one up disabled and enables
/// it when it should run.
/// </summary>
public abstract class Tween : Behaviour
{
    public float Duration = 1f;
    public float Delay;
    public TweenStyle Style = TweenStyle.Once;
    public Ease Ease = Ease.Linear;
    /// <summary>When set, shapes the progress instead of <see cref="Ease"/> (time 0..1 to factor).</summary>
    public AnimationCurve? Curve;
    /// <summary>Runs on real time, so it moves while the game is paused.</summary>
    public bool IgnoreTimeScale;
    /// <summary>Called once when a tween of style Once reaches its end.</summary>
    public readonly EventList OnFinished = new();

    [NonSerialized] float _elapsed;
    [NonSerialized] bool _finished;

    public bool IsFinished => _finished;

    protected internal override void OnEnable()
    {
        _elapsed = 0f;
        _finished = false;
        Apply(Shape(0f));
    }

    /// <summary>Starts again from the beginning.</summary>
    public void ResetToBeginning()
    {
        _elapsed = 0f;
        _finished = false;
        Apply(Shape(0f));
    }

    protected internal override void Update()
    {
        if (_finished) return;
        _elapsed += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = _elapsed - Delay;
        if (t < 0f) return;
        float d = Duration > 0f ? Duration : 1e-6f;
        float progress;
        switch (Style)
        {
            case TweenStyle.Loop:
                progress = Maths.Mathx.Repeat(t, d) / d;
                break;
            case TweenStyle.PingPong:
                progress = Maths.Mathx.PingPong(t, d) / d;
                break;
            default:
                progress = t >= d ? 1f : t / d;
                break;
        }
        Apply(Shape(progress));
        if (Style == TweenStyle.Once && t >= d)
        {
            _finished = true;
            OnFinished.Invoke();
        }
    }

    float Shape(float progress) => Curve != null ? Curve.Evaluate(progress) : Easing.Apply(Ease, progress);

    /// <summary>Sets the value for a shaped progress (0 = from, 1 = to; may overshoot).</summary>
    protected abstract void Apply(float factor);
}
