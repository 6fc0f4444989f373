using Freewheel.Platform.Core;

namespace Freewheel.Game.Promotion;

/// <summary>
/// Shows a random cached animation on its GIF image. With <see cref="showWhenReady"/> it does so as soon as
/// one is loaded: the <see cref="preferred"/> app's when set, a random one otherwise.
/// </summary>
public sealed class GifBannerButton : Behaviour
{
    public GifImage? m_gifImage;
    public bool showWhenReady = true;
    public string preferred = "";

    public void OnClickDisplayButton()
    {
        if (m_gifImage == null) return;
        if (MyGifHandler.instance?.GetRandomGif(m_gifImage) is { } gif) m_gifImage.DisplayMyGif(gif);
    }

    protected override void Update()
    {
        if (!showWhenReady || m_gifImage == null || m_gifImage.MyGif != null || MyGifHandler.instance is not { } h) return;
        if (preferred.Length > 0)
        {
            if (h.GetFromArray(preferred) is { } wanted) m_gifImage.DisplayMyGif(wanted);
            else if (h.Ready && h.Gifs.allGifs.Count > 0) OnClickDisplayButton();
        }
        else if (h.Gifs.allGifs.Count > 0) OnClickDisplayButton();
    }
}
