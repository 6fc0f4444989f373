using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Ads;

/// <summary>
/// Two banners of the second network: a standard one at the bottom and a three-dimensional one at the top. They
/// belong to the screen that carries the component, which leaves their strips free; they go when it goes, so
/// they never cover the titles and buttons of the screens after it.
/// </summary>
public sealed class Banners : Behaviour
{
    [NonSerialized] HouseBanner? _bottom, _top;

    protected override void Start()
    {
        var ads = AdLayer.Current;
        if (ads == null) return;
        _bottom = ads.AddNetworkBanner(BannerSize.Banner, BannerPosition.Bottom);
        _top = ads.AddNetworkBanner(BannerSize.ThreeDimensional, BannerPosition.Top);
    }

    protected override void OnDestroy()
    {
        var ads = AdLayer.Current;
        if (ads == null) return;
        if (_bottom != null) ads.RemoveNetworkBanner(_bottom);
        if (_top != null) ads.RemoveNetworkBanner(_top);
    }
}
