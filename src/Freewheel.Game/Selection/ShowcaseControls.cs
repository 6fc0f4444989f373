using System.Numerics;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;

namespace Freewheel.Game.Selection;

/// <summary>The buttons of a customisation showcase: sky, light, reset and quit.</summary>
public abstract class ShowcaseControls : Behaviour
{
    /// <summary>The camera whose clear mode the sky button switches.</summary>
    public Camera? skyCamera;
    /// <summary>The directional light the light button attaches to the camera or frees.</summary>
    public Light? directionalLight;

    public void SkyToggle()
    {
        if (skyCamera == null) return;
        skyCamera.ClearFlags = skyCamera.ClearFlags == CameraClearFlags.Skybox ? CameraClearFlags.SolidColor : CameraClearFlags.Skybox;
    }

    public void MatchLightRotationToggle()
    {
        if (directionalLight == null) return;
        var t = directionalLight.Transform;
        if (t.Parent != null) t.SetParent(null, true);
        else
        {
            var cam = Camera.Main;
            if (cam != null) t.SetParent(cam.Transform, true);
            // The all-zero rotation the light is meant to take is no rotation at all; zero would not normalise.
            t.Rotation = Quaternion.Identity;
        }
    }

    public void ResetScene() => Scenes.Load(Scenes.ActiveBuildIndex);

    public void Quit() => App.Quit();

    /// <summary>Back to the hub, which opens on its stunt bike panel.</summary>
    public void BackToBikePanel()
    {
        SoundManager._SoundManager?.playButtonClickSound();
        MainScene.bikePanelOpen = true;
        Scenes.Load(1);
    }
}

/// <summary>The bike showcase's controls.</summary>
public sealed class BikerManager : ShowcaseControls;

/// <summary>The rider showcase's controls.</summary>
public sealed class Manager : ShowcaseControls;
