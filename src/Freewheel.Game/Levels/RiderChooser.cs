using System.Globalization;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Levels;

/// <summary>
/// The rider choice of a mission: steps the ridden rider's skin back and forth while the ride waits, so the
/// player sees the rider change on the bike, and names the skin on show.
/// </summary>
public sealed class RiderChooser : Behaviour
{
    public Label? skinLabel;
    public string[] skinNames = Array.Empty<string>();

    /// <summary>The skin selector of the rider on the bike being ridden.</summary>
    public static TextureSelection? Ridden => MissionController.instance?.ChosenBike?.GetComponentInChildren<TextureSelection>(true);

    protected override void OnEnable() => Show();

    public void Next()
    {
        Ridden?.Next();
        Show();
    }

    public void Prev()
    {
        Ridden?.Prev();
        Show();
    }

    void Show()
    {
        if (skinLabel == null) return;
        var s = Ridden;
        if (s == null) { skinLabel.Text = ""; return; }
        int k = s.Current;
        string name = k >= 0 && k < skinNames.Length ? skinNames[k] : "Skin " + (k + 1).ToString(CultureInfo.InvariantCulture);
        skinLabel.Text = name;
    }
}
