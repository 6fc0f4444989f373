using Freewheel.Platform.Core;

namespace Freewheel.Game.Ads;

/// <summary>
/// The place on a panel where a medium-rectangle banner shows: opening the panel wakes the banner's object, and
/// closing it (or the panel's scene going) removes that object again. The banner's object keeps itself across
/// scene loads, so without its place it would stay over the screens that follow.
/// </summary>
public sealed class BannerAdPlace : Behaviour
{
    public BannerAd? banner;

    protected override void OnEnable()
    {
        if (banner != null && !banner.GameObject.IsDestroyed) banner.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (banner == null || banner.GameObject.IsDestroyed) return;
        GameObject.Destroy(banner.GameObject);
        banner = null;
    }
}
