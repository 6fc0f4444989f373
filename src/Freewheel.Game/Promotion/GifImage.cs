using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Promotion;

/// <summary>
/// The GIF image: plays a cached animation through the player on its object; a click opens the shown app's
/// store page. Until an animation is shown, <see cref="still"/> (a plain picture) stands in for it.
/// </summary>
public sealed class GifImage : Behaviour
{
    public const string StorePrefix = "market://details?id=";

    /// <summary>The cached animation shown; null until one is displayed.</summary>
    public MyGifManager? MyGif;
    /// <summary>What shows while no animation is there (a still picture), or null to show nothing.</summary>
    public GameObject? still;
    /// <summary>Shows the title of the app on screen, looked up in <see cref="titles"/> by store identifier.</summary>
    public Label? caption;
    public Dictionary<string, string> titles = new(StringComparer.Ordinal);

    readonly List<Platform.Rendering.Texture2D> _frames = new();
    readonly List<float> _delays = new();

    GifPlayer Player => GetComponent<GifPlayer>() ?? GameObject.AddComponent<GifPlayer>();

    protected override void Start()
    {
        if (MyGif == null) Player.Stop();
        still?.SetActive(MyGif == null);
    }

    public void DisplayMyGif(MyGifManager gif)
    {
        MyGif = gif;
        _frames.Clear();
        _delays.Clear();
        foreach (var f in gif.MyGif) { _frames.Add(f.Image); _delays.Add(f.Delay); }
        // The cache keeps the file's loop count; a banner keeps moving, so "play once" files loop too.
        Player.Play(_frames, _delays, gif.LoopCount == 0 ? -1 : gif.LoopCount, gif.Width, gif.Height);
        still?.SetActive(_frames.Count == 0);
        if (caption != null && titles.TryGetValue(gif.Name, out var title)) caption.Text = title;
    }

    public void OnClick()
    {
        if (MyGif == null) { Log.Info("No Gif to Click"); return; }
        App.OpenUrl(StorePrefix + MyGif.Name);
    }
}
