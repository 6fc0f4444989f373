using Freewheel.Platform.Core;

namespace Freewheel.Game.Promotion;

/// <summary>The full-screen animated promotion's controls: the banner and the close button.</summary>
public sealed class MGifBannerScene : Behaviour
{
    public const string SceneName = "AdiconFullGif";

    public GifImage? m_gifImage;
    /// <summary>Shown instead of these controls when set.</summary>
    public GameObject? switchAdicon;

    protected override void OnEnable()
    {
        // Without a replacement the controls stay: hiding them would leave a page no one can close.
        if (switchAdicon == null) return;
        switchAdicon.SetActive(true);
        GameObject.SetActive(false);
    }

    public void OnGifaddicon() => m_gifImage?.OnClick();

    public void OnSceneExitbtn() => Scenes.Unload(SceneName);
}
