using Freewheel.Platform.Core;

namespace Freewheel.Platform.Ads;

/// <summary>An empty load request of a banner view.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty { get; } = new();
}

/// <summary>
/// A banner view that a component creates and owns: created from an ad unit identifier, a size and a
/// position; it loads on request, reports loaded or failed on the main thread, shows once loaded, and
/// tells when the player opens and closes it. Served by the house adverts of the ad layer.
/// </summary>
public sealed class BannerView
{
    readonly AdLayer? _layer;
    HouseBanner? _banner;
    bool _loaded, _wantShown = true;

    public string AdUnitId { get; }
    public BannerSize Size { get; }
    public BannerPosition Position { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => _banner is { Visible: true } && !IsDestroyed;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public BannerView(string adUnitId, BannerSize size, BannerPosition position)
    {
        AdUnitId = adUnitId ?? ""; Size = size; Position = position;
        _layer = AdLayer.Current;
    }

    static void TraceAd(string request, string result) =>
        Trace.Write("ad", ("request", request), ("type", "banner"), ("result", result));

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        var layer = _layer;
        if (layer == null || !layer.BannersAvailable)
        {
            TraceAd("load", "failed");
            layer?.Post(() => OnAdFailedToLoad?.Invoke("no fill"));
            return;
        }
        TraceAd("load", "requested");
        layer.Post(() =>
        {
            if (IsDestroyed) return;
            _loaded = true;
            _banner = layer.AddBanner("view", Size, Position);
            _banner.Clicked = () => { OnAdOpening?.Invoke(); OnAdClosed?.Invoke(); };
            layer.SetBannerVisible(_banner, _wantShown);
            TraceAd("load", "loaded");
            OnAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        _wantShown = true;
        if (IsDestroyed) { TraceAd("show", "destroyed"); return; }
        if (_loaded && _banner != null) _layer?.SetBannerVisible(_banner, true);
        TraceAd("show", _loaded ? "shown" : "pending");
    }

    public void Hide()
    {
        _wantShown = false;
        if (_banner != null) _layer?.SetBannerVisible(_banner, false);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (_banner != null) _layer?.RemoveBanner(_banner);
        _banner = null;
        TraceAd("destroy", "ok");
    }
}
