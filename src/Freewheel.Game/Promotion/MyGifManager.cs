namespace Freewheel.Game.Promotion;

/// <summary>
/// One cached animation of a promoted app. Creating one stores it in the cache folder (frames that are
/// already there are never overwritten).
/// </summary>
public sealed class MyGifManager
{
    public const string Key = "_gif_";
    public const string TextureExtention = ".png";

    /// <summary>The promoted app's store identifier, also the stem of its cache files.</summary>
    public string Name;
    public int ID;
    public List<GifFrame> MyGif;
    public int LoopCount;
    public int Width;
    public int Height;

    public MyGifManager(GifCache cache, string name, int id, List<GifFrame> frames, int loopCount, int width, int height)
    {
        Name = name; ID = id; MyGif = frames; LoopCount = loopCount; Width = width; Height = height;
        cache.Store(this);
    }

    // An entry read back from the cache: its files are there already.
    internal MyGifManager(GifIndex index, List<GifFrame> frames)
    {
        Name = index.Name; ID = index.Id; MyGif = frames; LoopCount = index.LoopCount; Width = index.Width; Height = index.Height;
    }
}
