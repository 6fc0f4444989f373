using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Ads;

/// <summary>Two banners of the second network: a standard one at the bottom and a three-dimensional one at the top.</summary>
public sealed class Banners : Behaviour
{
    protected override void Start()
    {
        var ads = AdLayer.Current;
        if (ads == null) return;
        ads.AddNetworkBanner(BannerSize.Banner, BannerPosition.Bottom);
        ads.AddNetworkBanner(BannerSize.ThreeDimensional, BannerPosition.Top);
    }
}
