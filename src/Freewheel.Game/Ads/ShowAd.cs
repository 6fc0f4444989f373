using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Ads;

/// <summary>Shows an interstitial when its scene starts.</summary>
public sealed class ShowAd : Behaviour
{
    protected override void Start() => AdLayer.Current?.ShowInterstitial();
}
