using Freewheel.Platform.Core;
using Freewheel.Platform.Services;

namespace Freewheel.Game.Promotion;

/// <summary>The full-screen promotion page: its button opens the promoted app's store page, its close button takes the page away.</summary>
public sealed class FullInster_ImageController : Behaviour
{
    public const string SceneName = "AdiconFullScene";

    /// <summary>Store identifier of the promoted app.</summary>
    public string temp_addpackage = "";
    /// <summary>The house app this page promotes; set by the scene.</summary>
    public string promotedPackage = "";

    protected override void Start()
    {
        temp_addpackage = "";
        // The page's own source of promoted apps is the house list.
        if (promotedPackage.Length > 0) temp_addpackage = promotedPackage;
    }

    public void on_ClickAdButton() => App.OpenUrl(GifImage.StorePrefix + temp_addpackage);

    public void on_CloseButton() => Scenes.Unload(SceneName);
}
