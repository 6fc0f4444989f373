using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Game.BikeKit;

/// <summary>
/// The on-screen controls: the right stick steers and throttles, the left stick (low on the left half) shifts
/// the rider's weight, and the named buttons set the hub's flags while pressed. Letting go clears the hub.
/// </summary>
public sealed class mobileControls : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string StickName = "Stick", LeftStickName = "StickLeft";
    public const string BrakeButton = "Button_X", RestartButton = "Button_R", FullRestartButton = "Button_Rf", ReverseButton = "Button_rev";
    /// <summary>Highest screen row (pixels from the bottom) the left stick answers in.</summary>
    public const float LeftStickTop = 170f;

    public UiTransform? bgImgJoyRight;
    public UiTransform? bgImgJoyLeft;
    public UiTransform? joystickImg;
    public UiTransform? joystickImgLeft;
    public Vector3 inputVector;
    public Vector3 inputVectorLeft;
    public bool rearBrakeOn;
    public bool restartBike;
    public GameObject? ctrlHub;
    public controlHub? outsideControls;

    /// <summary>A pointer is down on the controls: the keyboard leaves the hub alone meanwhile.</summary>
    [field: NonSerialized] public bool PointerHeld { get; private set; }

    protected override void Start()
    {
        ctrlHub = GameObject.Find(controlHub.ScenarioName);
        outsideControls = ctrlHub?.GetComponent<controlHub>();
    }

    protected override void OnDisable() { if (PointerHeld) Release(); }

    public void OnPointerDown(PointerEvent e)
    {
        var hub = outsideControls;
        if (hub == null) return;
        PointerHeld = true;
        switch (e.NameUnderPointer)
        {
            case StickName: case LeftStickName: OnDrag(e); break;
            case BrakeButton: hub.rearBrakeOn = true; break;
            case RestartButton: hub.restartBike = true; break;
            case FullRestartButton: hub.fullRestartBike = true; break;
            case ReverseButton: hub.reverse = true; break;
        }
    }

    public void OnDrag(PointerEvent e)
    {
        var hub = outsideControls;
        if (hub == null) return;
        var p = e.Position;
        int half = Screen.Width / 2;
        if (bgImgJoyRight != null && bgImgJoyRight.ContainsScreenPoint(p) && p.X > half)
        {
            inputVector = StickInput(bgImgJoyRight, p);
            PlaceKnob(joystickImg, bgImgJoyRight, inputVector);
            hub.Vertical = inputVector.Z;
            hub.Horizontal = inputVector.X;
        }
        if (bgImgJoyLeft != null && bgImgJoyLeft.ContainsScreenPoint(p) && p.X < half && p.Y < LeftStickTop)
        {
            inputVectorLeft = StickInput(bgImgJoyLeft, p);
            PlaceKnob(joystickImgLeft, bgImgJoyLeft, inputVectorLeft);
            hub.VerticalMassShift = inputVectorLeft.Z;
            hub.HorizontalMassShift = inputVectorLeft.X;
        }
    }

    public void OnPointerUp(PointerEvent e) => Release();

    void Release()
    {
        PointerHeld = false;
        inputVector = inputVectorLeft = Vector3.Zero;
        PlaceKnob(joystickImg, bgImgJoyRight, Vector3.Zero);
        PlaceKnob(joystickImgLeft, bgImgJoyLeft, Vector3.Zero);
        outsideControls?.Clear();
    }

    /// <summary>
    /// The stick's deflection: the point relative to the background's bottom-right corner over its size,
    /// mapped to −1..1 on both axes and limited to length 1.
    /// </summary>
    public static Vector3 StickInput(UiTransform background, Vector2 screenPoint)
    {
        var r = background.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return Vector3.Zero;
        float u = (screenPoint.X - r.XMax) / r.Width;
        float v = (screenPoint.Y - r.Y) / r.Height;
        var input = new Vector3(2f * u + 1f, 0f, 2f * v - 1f);
        float len = input.Length();
        if (len > 1f) input /= len;
        else if (len < 0.00001f) input = Vector3.Zero;
        return input;
    }

    static void PlaceKnob(UiTransform? knob, UiTransform? background, Vector3 input)
    {
        if (knob == null || background == null) return;
        var size = background.Size;
        knob.AnchoredPosition = new Vector2(input.X * size.X / 2f, input.Z * size.Y / 2f);
    }
}
