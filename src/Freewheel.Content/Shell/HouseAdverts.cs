using Freewheel.Platform.Ads;

namespace Freewheel.Content.Shell;

/// <summary>The game's own adverts: what the banners and videos of the ad layer show.</summary>
public static class HouseAdverts
{
    public static readonly HouseAdCreative[] All =
    {
        new("City Mode", "Beat the clock through fifteen city levels", 0x2F80EDFF),
        new("Dirt Mode", "Thirty muddy tracks are waiting for you", 0xC0772EFF),
        new("New Bikes", "Fresh frames and colours in the bike store", 0x27AE60FF),
        new("Stunt Mode", "Flip, jump and land it clean", 0xEB5757FF),
        new("Off-road", "Ten wild trails from meadow to mountain", 0xF2994AFF),
    };
}
