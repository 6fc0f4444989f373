using Freewheel.Game.Levels;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Track;

/// <summary>
/// The dirt track's fall events: a fail zone reports a fall here, which counts it and asks the controller to
/// respawn. A bike still rolling on through more zones after a fall counts as one fall, until it is put back
/// on the track or a few seconds have passed.
/// </summary>
public sealed class DirtFalls : Behaviour
{
    public float sameFallSeconds = 3f;

    [NonSerialized] bool _pending;
    [NonSerialized] float _fellAt;
    [NonSerialized] int _respawnsAtFall;

    public void ReportFall()
    {
        var gui = Dirtgame_gui.Instance;
        if (gui == null) return;
        // Nothing fails a rider who is over the line.
        if (gui.SelectedRider?.GetComponent<DirtPlayer>() is { isGameCompleted: true }) return;
        int respawns = RespawnPlayer.Instance?.Respawns ?? 0;
        float now = Time.Now;
        if (_pending && respawns == _respawnsAtFall && now - _fellAt < sameFallSeconds) return;
        _pending = true;
        _fellAt = now;
        // Taken before the respawn below: a free respawn ends this fall at once.
        _respawnsAtFall = respawns;
        gui.CounterIncrement();
        gui.RespawnPlayerr();
    }
}
