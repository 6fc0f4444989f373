using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Ads;

/// <summary>Counts one open of the game each time its scene loads and hands the count to the rating window.</summary>
public sealed class StarRate : Behaviour
{
    public RateGame? rateGame;

    protected override void Start()
    {
        int count = Prefs.GetInt("gameOpenCounter", 0) + 1;
        Prefs.SetInt("gameOpenCounter", count);
        rateGame?.Init(count);
    }
}
