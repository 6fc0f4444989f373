using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Common;

/// <summary>A level button's best-time line: the stored best of its mode and level each time the menu opens, empty when none.</summary>
public sealed class BestTimeLabel : Behaviour
{
    public string Mode = BestTimes.Offroad;
    public int Level = 1;

    public BestTimeLabel Set(string mode, int level)
    {
        Mode = mode;
        Level = level;
        Refresh();
        return this;
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var label = GetComponent<Label>();
        if (label == null) return;
        label.Text = BestTimes.Read(Mode, Level) is { } best ? BestTimes.Format(best) : "";
    }
}
