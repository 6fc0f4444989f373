using Freewheel.Platform.Core;

namespace Freewheel.Game.Promotion;

/// <summary>
/// The exit dialog's promotion slot: with the promotion pictures ready it shows the rate button and the
/// entry to the full-screen promotion, otherwise the native-advert panel.
/// </summary>
public sealed class ExitAdiconManager : Behaviour
{
    public GameObject? FBnative;
    public GameObject? Rate;
    public GameObject? fullscreenAdicon;

    protected override void OnEnable()
    {
        bool ready = FuLLInster_ImageSaver.instance is { is_firstAvailable: true, is_iterationdone: true };
        Rate?.SetActive(ready);
        fullscreenAdicon?.SetActive(ready);
        FBnative?.SetActive(!ready);
        Log.Info(ready ? "exit dialog: promotion entry and rate button" : "exit dialog: native-advert panel");
    }

    /// <summary>The slot's entry: the full-screen promotion on top of the current scene.</summary>
    public void OpenFullscreenAdicon()
    {
        var loaded = Engine.Current?.LoadedScenes;
        if (loaded != null && loaded.Any(s => string.Equals(s.Name, FullInster_ImageController.SceneName, StringComparison.Ordinal))) return;
        Scenes.LoadAdditive(FullInster_ImageController.SceneName);
    }
}
