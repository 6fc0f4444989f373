namespace Freewheel.Platform.Ads;

/// <summary>Where a banner strip sits.</summary>
public enum BannerPosition { Top, Bottom }

/// <summary>Banner shapes the ad layer knows. On the desktop they all draw as a strip of the screen's width.</summary>
public enum BannerType { Banner, SmartBanner, Adaptive }

/// <summary>Banner shapes of the banner view and the second network.</summary>
public enum BannerSize { Banner, MediumRectangle, ThreeDimensional }

/// <summary>What kind of advert is on screen.</summary>
public enum AdKind { Banner, Interstitial, RewardedVideo }

/// <summary>
/// Settings of the house adverts. Availability and video length are here so that tests and the command
/// line can make a video unavailable or short. Stored keys of the ad layer's own override them at each
/// request, so <c>--set HouseAds.VideoAvailable=0</c> works like a setting.
/// </summary>
public sealed class AdSettings
{
    public const string VideoAvailableKey = "HouseAds.VideoAvailable";
    public const string VideoSecondsKey = "HouseAds.VideoSeconds";
    public const string InterstitialAvailableKey = "HouseAds.InterstitialAvailable";
    public const string BannersAvailableKey = "HouseAds.BannersAvailable";

    /// <summary>Whether a rewarded video is ready whenever one is asked for.</summary>
    public bool RewardedVideoAvailable { get; set; } = true;
    /// <summary>Length of a rewarded video in real seconds.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;
    /// <summary>Whether an interstitial is ready whenever one is asked for.</summary>
    public bool InterstitialAvailable { get; set; } = true;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseDelay { get; set; } = 1f;
    /// <summary>Whether banners load; a failed banner reports its failure handler.</summary>
    public bool BannersAvailable { get; set; } = true;
}
