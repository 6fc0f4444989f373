using Freewheel.Platform.Core;

namespace Freewheel.Game.Track;

/// <summary>
/// A bike is several colliders (frame and wheels) that reach a trigger a few steps apart; this tells one
/// arrival of the bike from the echoes of its other colliders, so each arrival acts once.
/// </summary>
public sealed class TriggerEntries
{
    /// <summary>Seconds of game time in which the same trigger counts as the same arrival.</summary>
    public float Window = 1f;

    GameObject? _last;
    float _at = float.NegativeInfinity;

    public bool IsNew(GameObject trigger)
    {
        float now = Time.Now;
        if (trigger == _last && now - _at < Window) return false;
        _last = trigger;
        _at = now;
        return true;
    }
}
