using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Platform.Ads;

/// <summary>
/// The ad layer of the desktop: house adverts drawn by the game itself. Rewarded videos count down in
/// real seconds and report earned only when watched to the end; interstitials are closable overlays;
/// banners are strips at the top or bottom. Every request writes an <c>ad</c> trace line. Completion
/// calls are delivered on the main thread at the start of a frame.
/// </summary>
public sealed class AdLayer
{
    public static readonly HouseAdCreative DefaultCreative = new("Advert", "A message from our sponsors", 0xFF8A3DFF);

    readonly List<HouseBanner> _banners = new();
    readonly List<Action> _due = new();
    readonly List<Action> _delivering = new();
    readonly List<HouseAdCreative> _creatives = new();
    HouseBanner? _layerBanner;
    int _nextBanner = 1, _nextCreative;

    public AdSettings Settings { get; }
    /// <summary>The store whose ad-layer keys override the settings; null for the settings alone.</summary>
    public KeyValueStore? Store { get; set; }
    public bool IsInitialized { get; private set; }
    /// <summary>The full-screen advert on screen, or null.</summary>
    public HouseAd? Showing { get; private set; }
    public IReadOnlyList<HouseBanner> Banners => _banners;
    /// <summary>The view that draws the adverts (null when the layer runs without one).</summary>
    public HouseAdOverlay? Overlay { get; private set; }

    /// <summary>A banner or full-screen advert appeared or went away (the overlay rebuilds its view).</summary>
    public event Action? Changed;

    public AdLayer(AdSettings? settings = null, IEnumerable<HouseAdCreative>? creatives = null)
    {
        Settings = settings ?? new AdSettings();
        if (creatives != null) _creatives.AddRange(creatives);
        if (_creatives.Count == 0) _creatives.Add(DefaultCreative);
    }

    /// <summary>The running engine's ad layer, or null when none is installed.</summary>
    public static AdLayer? Current => Engine.Current?.GetService<AdLayer>();

    /// <summary>Creates the ad layer, registers it as a service and hooks it into the frame.</summary>
    public static AdLayer Install(Engine engine, AdSettings? settings = null, IEnumerable<HouseAdCreative>? creatives = null)
    {
        var layer = new AdLayer(settings, creatives) { Store = engine.GetService<KeyValueStore>() };
        engine.SetService(layer);
        engine.FrameStarted += () => layer.Tick(engine.Clock.UnscaledDeltaTime);
        // An interstitial belongs to the screen it was shown on: the next screen does not open under it.
        engine.SceneLoaded += _ => layer.CloseInterstitialOnLeave();
        layer.Overlay = HouseAdOverlay.Create(layer);
        return layer;
    }

    static void TraceAd(string request, string kind, string result) =>
        Trace.Write("ad", ("request", request), ("type", kind), ("result", result));

    static string KindName(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        _ => "rewarded",
    };

    /// <summary>Replaces the adverts the layer shows (the game's own, from its content).</summary>
    public void UseCreatives(IEnumerable<HouseAdCreative> creatives)
    {
        var list = creatives.ToList();
        if (list.Count == 0) return;
        _creatives.Clear();
        _creatives.AddRange(list);
    }

    bool Flag(string key, bool setting)
    {
        if (Store != null && Store.TryGet(key, out var v) && v.Kind == StoredKind.Int) return v.Int != 0;
        return setting;
    }

    bool VideoAvailable => Flag(AdSettings.VideoAvailableKey, Settings.RewardedVideoAvailable);
    bool InterstitialAvailable => Flag(AdSettings.InterstitialAvailableKey, Settings.InterstitialAvailable);
    internal bool BannersAvailable => Flag(AdSettings.BannersAvailableKey, Settings.BannersAvailable);

    float VideoSeconds
    {
        get
        {
            if (Store != null && Store.TryGet(AdSettings.VideoSecondsKey, out var v))
            {
                if (v.Kind == StoredKind.Float) return v.Float;
                if (v.Kind == StoredKind.Int) return v.Int;
            }
            return Settings.RewardedVideoSeconds;
        }
    }

    HouseAdCreative NextCreative()
    {
        var c = _creatives[_nextCreative % _creatives.Count];
        _nextCreative++;
        return c;
    }

    // ---- the operations the game calls ----

    public void Initialize()
    {
        TraceAd("initialize", "all", IsInitialized ? "already" : "ok");
        IsInitialized = true;
    }

    /// <summary>Shows the ad layer's own banner; a later call moves it.</summary>
    public void ShowBanner(BannerPosition position, BannerType type)
    {
        if (!BannersAvailable) { TraceAd("show", "banner", "unavailable"); return; }
        if (_layerBanner != null) _banners.Remove(_layerBanner);
        _layerBanner = new HouseBanner(_nextBanner++, "layer", BannerSize.Banner, position, NextCreative()) { Visible = true };
        _banners.Add(_layerBanner);
        TraceAd("show", "banner", position == BannerPosition.Top ? "top" : "bottom");
        Changed?.Invoke();
    }

    public void HideBanner()
    {
        if (_layerBanner == null) return;
        _banners.Remove(_layerBanner);
        _layerBanner = null;
        TraceAd("hide", "banner", "ok");
        Changed?.Invoke();
    }

    /// <summary>Shows an interstitial when one is ready; <paramref name="closed"/> runs when the player closes it.</summary>
    public void ShowInterstitial(Action? closed = null)
    {
        if (!InterstitialAvailable || Showing != null)
        {
            TraceAd("show", "interstitial", Showing != null ? "busy" : "unavailable");
            return;
        }
        Showing = new HouseAd(AdKind.Interstitial, NextCreative(), 0f, Settings.InterstitialCloseDelay) { Closed = closed };
        TraceAd("show", "interstitial", "shown");
        Changed?.Invoke();
    }

    public bool IsRewardedVideoAvailable()
    {
        bool ready = VideoAvailable && Showing == null;
        TraceAd("available", "rewarded", ready ? "yes" : "no");
        return ready;
    }

    /// <summary>
    /// Shows a rewarded video. <paramref name="completed"/> is called once, with true only when the
    /// video ran to its end; with false when it was closed early or none was ready.
    /// </summary>
    public void ShowRewardedVideo(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (!VideoAvailable || Showing != null)
        {
            TraceAd("show", "rewarded", Showing != null ? "busy" : "unavailable");
            _due.Add(() => completed(false));
            return;
        }
        float length = MathF.Max(0f, VideoSeconds);
        Showing = new HouseAd(AdKind.RewardedVideo, NextCreative(), length, 0f) { Completed = completed };
        TraceAd("show", "rewarded", "shown");
        Changed?.Invoke();
    }

    /// <summary>The close button of the full-screen advert.</summary>
    public void CloseShowing()
    {
        var ad = Showing;
        if (ad == null || !ad.CanClose) return;
        if (ad.Kind == AdKind.RewardedVideo) Finish(ad, earned: ad.Remaining <= 0f);
        else
        {
            Showing = null;
            TraceAd("close", "interstitial", "closed");
            if (ad.Closed is { } closed) _due.Add(closed);
            Changed?.Invoke();
        }
    }

    void CloseInterstitialOnLeave()
    {
        if (Showing is not { Kind: AdKind.Interstitial } ad) return;
        Showing = null;
        TraceAd("close", "interstitial", "left");
        if (ad.Closed is { } closed) _due.Add(closed);
        Changed?.Invoke();
    }

    void Finish(HouseAd ad, bool earned)
    {
        Showing = null;
        TraceAd("close", "rewarded", earned ? "earned" : "not earned");
        var completed = ad.Completed;
        if (completed != null) _due.Add(earned ? () => completed(true) : () => completed(false));
        Changed?.Invoke();
    }

    // ---- banners of the banner view and the second network ----

    internal HouseBanner AddBanner(string source, BannerSize size, BannerPosition position)
    {
        var b = new HouseBanner(_nextBanner++, source, size, position, NextCreative());
        _banners.Add(b);
        return b;
    }

    internal void SetBannerVisible(HouseBanner banner, bool visible)
    {
        if (banner.Visible == visible && _banners.Contains(banner)) return;
        banner.Visible = visible;
        if (!_banners.Contains(banner)) _banners.Add(banner);
        Changed?.Invoke();
    }

    internal void RemoveBanner(HouseBanner banner)
    {
        if (_banners.Remove(banner)) Changed?.Invoke();
    }

    /// <summary>The second ad network's call: adds a banner strip of a type at a position.</summary>
    public HouseBanner? AddNetworkBanner(BannerSize type, BannerPosition position)
    {
        if (!BannersAvailable) { TraceAd("show", "banner", "unavailable"); return null; }
        var b = AddBanner("network", type, position);
        b.Visible = true;
        TraceAd("show", "banner", position == BannerPosition.Top ? "top" : "bottom");
        Changed?.Invoke();
        return b;
    }

    /// <summary>Takes a banner strip of the second network off the screen (its screen is gone).</summary>
    public void RemoveNetworkBanner(HouseBanner banner) => RemoveBanner(banner);

    /// <summary>The player clicked a banner strip.</summary>
    public void ClickBanner(HouseBanner banner)
    {
        TraceAd("click", "banner", "opened");
        banner.Clicked?.Invoke();
    }

    /// <summary>Runs an action on the main thread at the start of the next frame.</summary>
    internal void Post(Action action) => _due.Add(action);

    // ---- the frame ----

    /// <summary>Advances the video countdown by real seconds and delivers due completion calls.</summary>
    public void Tick(float realSeconds)
    {
        if (Showing is { } ad)
        {
            ad.Shown += realSeconds;
            if (ad.Kind == AdKind.RewardedVideo)
            {
                ad.Remaining = MathF.Max(0f, ad.Remaining - realSeconds);
                if (ad.Remaining <= 0f) Finish(ad, earned: true);
            }
        }
        if (_due.Count == 0) return;
        // A completion may ask for another advert; deliver what was due before this frame.
        _delivering.AddRange(_due);
        _due.Clear();
        for (int i = 0; i < _delivering.Count; i++)
        {
            try { _delivering[i](); }
            catch (Exception e) { Log.Error($"advert completion failed: {e.GetType().Name}: {e.Message}"); }
        }
        _delivering.Clear();
    }
}
