using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Ads;

/// <summary>Hides its menu panel and wakes the ad layer when created.</summary>
public sealed class UIManager : Behaviour
{
    public GameObject? panelMenu;

    protected override void Awake()
    {
        panelMenu?.SetActive(false);
        AdLayer.Current?.Initialize();
    }

    public void ShowMenu() => panelMenu?.SetActive(true);
    public void HideMenu() => panelMenu?.SetActive(false);
}
