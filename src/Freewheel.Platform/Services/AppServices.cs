using Freewheel.Platform.Core;

namespace Freewheel.Platform.Services;

/// <summary>
/// What the game asks of the device: quit, links, keeping the screen awake, the platform, vibration,
/// its folders and web downloads. One per engine; components use the <see cref="App"/> facade.
/// </summary>
public sealed class AppServices
{
    static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each download has its own timeout
    };

    readonly Engine _engine;
    readonly AppSettings _settings;
    bool _keepScreenAwake;

    public AppServices(Engine engine, AppSettings settings)
    {
        _engine = engine;
        _settings = settings;
        Platform = settings.Platform;
    }

    /// <summary>Creates the services from <paramref name="settings"/> and registers them on the engine.</summary>
    public static AppServices Install(Engine engine, AppSettings settings)
    {
        var s = new AppServices(engine, settings);
        engine.SetService(s);
        return s;
    }

    public RuntimePlatform Platform { get; set; }
    public string PersistentDataPath => _settings.PersistentDataPath;
    public string ReadOnlyDataPath => _settings.ReadOnlyDataPath;
    public bool Autopilot => _settings.Autopilot;

    /// <summary>A store link ("market://details?id=…") was opened; the argument is the app's store identifier.</summary>
    public event Action<string>? StoreLinkOpened;
    /// <summary>The game asked for a vibration; the window shakes the view briefly.</summary>
    public event Action? Vibrated;
    /// <summary>The keep-awake flag changed; the window stops or allows the screen saver.</summary>
    public event Action<bool>? KeepScreenAwakeChanged;

    /// <summary>Stops the game after this frame.</summary>
    public void Quit()
    {
        Log.Info("app: quit requested");
        _engine.Quit();
    }

    public bool KeepScreenAwake
    {
        get => _keepScreenAwake;
        set
        {
            if (_keepScreenAwake == value) return;
            _keepScreenAwake = value;
            KeepScreenAwakeChanged?.Invoke(value);
        }
    }

    public void Vibrate()
    {
        Log.Info("app: vibrate");
        Vibrated?.Invoke();
    }

    /// <summary>
    /// Opens a link: web addresses go to the user's browser, store links are reported through
    /// <see cref="StoreLinkOpened"/>, anything else is refused with a log line.
    /// </summary>
    public void OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) { Log.Warning("link: refused an empty address"); return; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) { Log.Warning($"link: refused \"{url}\": not an address"); return; }
        if (uri.Scheme is "http" or "https" && uri.Host.Length > 0)
        {
            _settings.Launcher.Launch(uri);
            return;
        }
        if (uri.Scheme == "market" && TryStoreId(uri, out var id))
        {
            Log.Info($"link: store page of {id}");
            StoreLinkOpened?.Invoke(id);
            return;
        }
        Log.Warning($"link: refused \"{url}\": only http, https and store links are opened");
    }

    static bool TryStoreId(Uri uri, out string id)
    {
        id = "";
        if (uri.Host != "details") return false;
        var query = uri.Query.TrimStart('?');
        foreach (var part in query.Split('&'))
        {
            if (!part.StartsWith("id=", StringComparison.Ordinal)) continue;
            id = Uri.UnescapeDataString(part[3..]);
            return id.Length > 0;
        }
        return false;
    }

    /// <summary>Starts a download of the bytes at an http or https address; anything else fails at once.</summary>
    public WebDownload Download(string url)
    {
        if (!Uri.TryCreate(url?.Trim() ?? "", UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
            return WebDownload.Failed(url ?? "", $"\"{url}\" is not an http or https address");
        var d = new WebDownload(url!);
        _ = d.RunAsync(Http, uri, _settings.MaxDownloadBytes, _settings.DownloadTimeout);
        return d;
    }
}
