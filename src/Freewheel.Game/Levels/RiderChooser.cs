using System.Globalization;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Levels;

/// <summary>
/// The rider choice of a mission (or of the rider's studio): steps the rider's skin back and forth, so the player
/// sees the rider change on the bike, and names the skin on show.
/// </summary>
public sealed class RiderChooser : Behaviour
{
    public Label? skinLabel;
    public string[] skinNames = Array.Empty<string>();
    /// <summary>The rider it dresses; when unset, the rider on the bike being ridden.</summary>
    public TextureSelection? selection;

    /// <summary>The skin selector of the rider on the bike being ridden.</summary>
    public static TextureSelection? Ridden => MissionController.instance?.ChosenBike?.GetComponentInChildren<TextureSelection>(true);

    protected override void OnEnable() => Show();

    // Again once every component woke: the skin selector applies the stored skin as it is created.
    protected override void Start() => Show();

    TextureSelection? Target => selection != null ? selection : Ridden;

    public void Next()
    {
        Target?.Next();
        Show();
    }

    public void Prev()
    {
        Target?.Prev();
        Show();
    }

    void Show()
    {
        if (skinLabel == null) return;
        var s = Target;
        if (s == null) { skinLabel.Text = ""; return; }
        int k = s.Current;
        string name = k >= 0 && k < skinNames.Length ? skinNames[k] : "Skin " + (k + 1).ToString(CultureInfo.InvariantCulture);
        skinLabel.Text = name;
    }
}
