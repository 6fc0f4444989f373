using System.Collections;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;

namespace Freewheel.Game.Promotion;

/// <summary>
/// The animations of promoted apps for the whole run: loads them from the cache (one frame per displayed
/// frame), draws the house animations the cache lacks, drops and rebuilds damaged ones, and hands out a
/// random one to the banners. When all are in, it tells the promotion saver so the exit dialog shows them.
/// </summary>
public sealed class MyGifHandler : Behaviour
{
    public static MyGifHandler? instance;

    public MyGifs Gifs = new();
    /// <summary>The house animations to have in the cache; filled by the scene.</summary>
    public List<HouseAnimation> houseAnimations = new();
    /// <summary>An optional address of one more animation (http or https, or a file below the read-only data folder).</summary>
    public string downloadUrl = "";
    public string downloadName = "";
    public int downloadId;

    GifCache? _cache;
    Random _random = new(19);

    public GifCache Cache => _cache ??= GifCache.ForApp();
    /// <summary>The house animations are all loaded (or given up on).</summary>
    public bool Ready { get; private set; }

    /// <summary>Tests hand in their own cache folder and random numbers.</summary>
    public void Use(GifCache cache, Random? random = null)
    {
        _cache = cache;
        if (random != null) _random = random;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this) { GameObject.Destroy(GameObject); return; }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => StartCoroutine(PrepareHouseAnimations());

    public bool ExistInArray(string name) => Gifs.allGifs.Exists(g => string.Equals(g.Name, name, StringComparison.Ordinal));
    public bool ExistInPersistantData(string name) => Cache.Exists(name);
    public bool Exist(string name) => ExistInArray(name) || ExistInPersistantData(name);
    public MyGifManager? GetFromArray(string name) => Gifs.allGifs.Find(g => string.Equals(g.Name, name, StringComparison.Ordinal));

    public MyGifManager? GetRandomGif() => Gifs.allGifs.Count == 0 ? null : Gifs.allGifs[_random.Next(Gifs.allGifs.Count)];
    public MyGifManager? GetRandomGif(GifImage image) => GetRandomGif();

    /// <summary>Loads a cached animation into the list, one frame per displayed frame.</summary>
    public void SaveInListFromPersistantData(string name)
    {
        if (!GifCache.IsSafeName(name)) { Log.Warning($"gif cache: refused the name \"{name}\": not a safe name"); return; }
        StartCoroutine(LoadCached(name, null));
    }

    IEnumerator LoadCached(string name, Action<bool>? damagedResult)
    {
        if (!Cache.Exists(name) || !Cache.IndexExists(name)) { damagedResult?.Invoke(false); yield break; }
        var index = Cache.ReadIndex(name);
        if (index == null) { damagedResult?.Invoke(true); yield break; }
        var frames = new List<GifFrame>();
        for (int i = 0; i < index.Delays.Length; i++)
        {
            var r = Cache.ReadFrame(index, i, out var image);
            if (r == GifCache.FrameRead.Damaged) { damagedResult?.Invoke(true); yield break; }
            if (r == GifCache.FrameRead.Loaded) frames.Add(new GifFrame(image!, index.Delays[i]));
            yield return null;
        }
        if (frames.Count == 0) { Log.Warning($"gif cache: \"{name}\" has no frames"); damagedResult?.Invoke(true); yield break; }
        Gifs.allGifs.Add(GifCache.Loaded(index, frames));
        Announce();
        damagedResult?.Invoke(false);
    }

    IEnumerator PrepareHouseAnimations()
    {
        foreach (var house in houseAnimations)
        {
            bool damaged = false;
            int before = Gifs.allGifs.Count;
            yield return LoadCached(house.Name, d => damaged = d);
            if (Gifs.allGifs.Count > before) continue;
            if (damaged) Cache.Drop(house.Name);
            // Not cached, or dropped: draw it again and keep it.
            var gif = new MyGifManager(Cache, house.Name, house.Id, house.Draw(), house.LoopCount, house.Width, house.Height);
            Gifs.allGifs.Add(gif);
            Announce();
            yield return null;
        }
        if (downloadUrl.Length > 0) yield return DownloadAnimation(downloadUrl, downloadName, downloadId);
        Ready = true;
        if (FuLLInster_ImageSaver.instance is { } saver && Gifs.allGifs.Count > 0) saver.is_iterationdone = true;
    }

    void Announce()
    {
        if (FuLLInster_ImageSaver.instance is { } saver) saver.is_firstAvailable = true;
    }

    /// <summary>
    /// Downloads an animation, decodes it and stores it under <paramref name="name"/>. An address that does not
    /// start with "http" is a file below the read-only data folder.
    /// </summary>
    public IEnumerator DownloadAnimation(string url, string name, int id)
    {
        if (string.IsNullOrEmpty(url)) { Log.Warning("URL is nothing."); yield break; }
        if (!GifCache.IsSafeName(name)) { Log.Warning($"gif cache: refused the name \"{name}\": not a safe name"); yield break; }
        byte[]? bytes;
        if (url.StartsWith("http", StringComparison.Ordinal))
        {
            var download = App.Download(url);
            while (!download.IsDone) yield return null;
            if (!download.Succeeded) { Log.Warning("File load error.\n" + download.Error); yield break; }
            bytes = download.Bytes;
        }
        else
        {
            bytes = ReadBundled(url);
            if (bytes == null) yield break;
        }
        GifAnimation animation;
        try { animation = GifDecoder.Decode(bytes); }
        catch (InvalidDataException e) { Log.Warning($"gif: refused the animation from \"{url}\": {e.Message}"); yield break; }
        var frames = new List<GifFrame>(animation.Frames.Length);
        for (int i = 0; i < animation.Frames.Length; i++) frames.Add(new GifFrame(animation.Frames[i], animation.Delays[i]));
        if (!ExistInArray(name)) Gifs.allGifs.Add(new MyGifManager(Cache, name, id, frames, animation.LoopCount, animation.Width, animation.Height));
        Announce();
    }

    static byte[]? ReadBundled(string relative)
    {
        var root = Path.GetFullPath(App.ReadOnlyDataPath);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) { Log.Warning($"File load error.\n\"{relative}\" is outside the data folder"); return null; }
        try
        {
            if (new FileInfo(full).Length > 32L << 20) { Log.Warning($"File load error.\n\"{relative}\" is too large"); return null; }
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("File load error.\n" + e.Message); return null; }
    }
}
