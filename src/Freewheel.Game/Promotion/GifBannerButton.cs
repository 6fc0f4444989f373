using Freewheel.Platform.Core;

namespace Freewheel.Game.Promotion;

/// <summary>Shows a random cached animation on its GIF image; with <see cref="showWhenReady"/> it does so as soon as one is loaded.</summary>
public sealed class GifBannerButton : Behaviour
{
    public GifImage? m_gifImage;
    public bool showWhenReady = true;

    public void OnClickDisplayButton()
    {
        if (m_gifImage == null) return;
        if (MyGifHandler.instance?.GetRandomGif(m_gifImage) is { } gif) m_gifImage.DisplayMyGif(gif);
    }

    protected override void Update()
    {
        if (!showWhenReady || m_gifImage == null || m_gifImage.MyGif != null) return;
        if (MyGifHandler.instance is { } h && h.Gifs.allGifs.Count > 0) OnClickDisplayButton();
    }
}
