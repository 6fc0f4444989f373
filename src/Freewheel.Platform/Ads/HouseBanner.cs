namespace Freewheel.Platform.Ads;

/// <summary>A banner strip of a house advert, at the top or the bottom of the screen.</summary>
public sealed class HouseBanner
{
    internal HouseBanner(int id, string source, BannerSize size, BannerPosition position, HouseAdCreative creative)
    {
        Id = id; Source = source; Size = size; Position = position; Creative = creative;
    }

    public int Id { get; }
    /// <summary>Who asked for it: the ad layer, a banner view or the second network.</summary>
    public string Source { get; }
    public BannerSize Size { get; }
    public BannerPosition Position { get; }
    public HouseAdCreative Creative { get; }
    public bool Visible { get; internal set; }

    /// <summary>The player clicked the strip.</summary>
    internal Action? Clicked;
}
