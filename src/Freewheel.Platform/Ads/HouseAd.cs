namespace Freewheel.Platform.Ads;

/// <summary>A full-screen house advert on screen: an interstitial or a rewarded video.</summary>
public sealed class HouseAd
{
    internal HouseAd(AdKind kind, HouseAdCreative creative, float length, float closeDelay)
    {
        Kind = kind; Creative = creative; Length = length; Remaining = length; CloseDelay = closeDelay;
    }

    public AdKind Kind { get; }
    public HouseAdCreative Creative { get; }
    /// <summary>Video length in real seconds (0 for an interstitial).</summary>
    public float Length { get; }
    /// <summary>Real seconds left until the video is over.</summary>
    public float Remaining { get; internal set; }
    /// <summary>Real seconds the advert has been on screen.</summary>
    public float Shown { get; internal set; }
    float CloseDelay { get; }

    /// <summary>Whole seconds left, rounded up, as the countdown shows them.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Remaining) - 1e-4f);

    /// <summary>0 at the start of a video, 1 at its end.</summary>
    public float Progress => Length <= 0f ? 1f : Math.Clamp(1f - Remaining / Length, 0f, 1f);

    /// <summary>The close button works at once on a video (closing early earns nothing), after a short delay on an interstitial.</summary>
    public bool CanClose => Kind == AdKind.RewardedVideo || Shown >= CloseDelay;

    internal Action<bool>? Completed;
    internal Action? Closed;
}
