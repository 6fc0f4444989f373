using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Scenery;

/// <summary>An on-screen button that holds its direction while pressed.</summary>
public sealed class MobileButtonHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public int buttonPressed;
    public int direction;

    public void OnPointerDown(PointerEvent e) => buttonPressed = direction;
    public void OnPointerUp(PointerEvent e) => buttonPressed = 0;
}

/// <summary>Switches between the steering and the button control schemes.</summary>
public sealed class SwitchControls : Behaviour
{
    public GameObject? SteeringControls;
    public GameObject? ButtonControls;
    public bool isButton = true;

    public void SwitchBetweenControls()
    {
        bool was = isButton;
        isButton = !isButton;
        SteeringControls?.SetActive(was);
        ButtonControls?.SetActive(!was);
    }
}

/// <summary>Scene data for scattering a template over the terrain; it has no behaviour.</summary>
public sealed class TerrainRand : Behaviour
{
    public GameObject? template;
    public int count = 1000;
    public bool randomRotationX, randomRotationY, randomRotationZ;
}

/// <summary>A camera setting kept by the scenes; cleared at start and read by nothing.</summary>
public sealed class CameraMotion : Behaviour
{
    public float MoveFar;

    protected override void Start() => MoveFar = 0f;
}
