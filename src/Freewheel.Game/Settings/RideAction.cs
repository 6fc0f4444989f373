using Freewheel.Platform.Input;

namespace Freewheel.Game.Settings;

/// <summary>The three rider-and-vehicle models; each has its own set of controls.</summary>
public enum Vehicle { Bicycle, BikeKit, Motorcycle }

/// <summary>Which virtual axis an action pushes, and which way; <see cref="AxisPush.None"/> for a plain key.</summary>
public enum AxisPush { None, VerticalUp, VerticalDown, HorizontalLeft, HorizontalRight }

/// <summary>
/// One control of a vehicle that the player can bind: its name in the store, its caption on the settings screen,
/// what it is bound to out of the box, and the axis it drives when it is one of the pedal, brake or steer controls.
/// </summary>
public sealed record RideAction(Vehicle Vehicle, string Id, string Caption, Binding Default, AxisPush Axis = AxisPush.None)
{
    /// <summary>The stored text key of the binding, e.g. "KeyBindingBicycleHop".</summary>
    public string StoreKey { get; } = "KeyBinding" + Vehicle + Id;
}

/// <summary>Every bindable control of the three vehicles, in the order the settings screen lists them.</summary>
public static class RideActions
{
    const int PadA = 0, PadB = 1, PadX = 2, PadY = 3, PadRightShoulder = 5;

    static RideAction Axis(Vehicle v, string id, string caption, Key key, Key alt, AxisPush push, int button = -1) =>
        new(v, id, caption, new Binding(key, alt, button), push);

    static RideAction Plain(Vehicle v, string id, string caption, Key key, int button = -1) =>
        new(v, id, caption, new Binding(key, Key.None, button));

    // ---- the off-road and city bicycle ----
    public static readonly RideAction BicyclePedal = Axis(Vehicle.Bicycle, "Pedal", "PEDAL", Key.W, Key.UpArrow, AxisPush.VerticalUp);
    public static readonly RideAction BicycleBrake = Axis(Vehicle.Bicycle, "Brake", "BRAKE", Key.S, Key.DownArrow, AxisPush.VerticalDown);
    public static readonly RideAction BicycleLeft = Axis(Vehicle.Bicycle, "SteerLeft", "STEER LEFT", Key.A, Key.LeftArrow, AxisPush.HorizontalLeft);
    public static readonly RideAction BicycleRight = Axis(Vehicle.Bicycle, "SteerRight", "STEER RIGHT", Key.D, Key.RightArrow, AxisPush.HorizontalRight);
    public static readonly RideAction BicycleSprint = Plain(Vehicle.Bicycle, "Sprint", "SPRINT", Key.LeftShift, PadRightShoulder);
    public static readonly RideAction BicycleHop = Plain(Vehicle.Bicycle, "Hop", "HOP", Key.Space, PadA);
    public static readonly RideAction BicycleGetUp = Plain(Vehicle.Bicycle, "GetUp", "GET UP", Key.R, PadY);
    public static readonly RideAction BicycleOffOn = Plain(Vehicle.Bicycle, "OffOn", "OFF / ON", Key.Return, PadX);

    // ---- the bike kit (dirt and stunt) ----
    public static readonly RideAction KitPedal = Axis(Vehicle.BikeKit, "Pedal", "PEDAL", Key.W, Key.UpArrow, AxisPush.VerticalUp);
    public static readonly RideAction KitBrake = Axis(Vehicle.BikeKit, "Brake", "BRAKE", Key.S, Key.DownArrow, AxisPush.VerticalDown);
    public static readonly RideAction KitLeft = Axis(Vehicle.BikeKit, "SteerLeft", "STEER LEFT", Key.A, Key.LeftArrow, AxisPush.HorizontalLeft);
    public static readonly RideAction KitRight = Axis(Vehicle.BikeKit, "SteerRight", "STEER RIGHT", Key.D, Key.RightArrow, AxisPush.HorizontalRight);
    /// <summary>Full pedal, and the manual trick when pressed.</summary>
    public static readonly RideAction KitSprint = Plain(Vehicle.BikeKit, "Sprint", "SPRINT / MANUAL", Key.Digit2, PadRightShoulder);
    public static readonly RideAction KitHop = Plain(Vehicle.BikeKit, "Hop", "BUNNY HOP", Key.Space, PadA);
    public static readonly RideAction KitLeanForward = Plain(Vehicle.BikeKit, "LeanForward", "LEAN FORWARD", Key.F);
    public static readonly RideAction KitLeanBack = Plain(Vehicle.BikeKit, "LeanBack", "LEAN BACK", Key.V);
    public static readonly RideAction KitLeanLeft = Plain(Vehicle.BikeKit, "LeanLeft", "LEAN LEFT", Key.Q);
    public static readonly RideAction KitLeanRight = Plain(Vehicle.BikeKit, "LeanRight", "LEAN RIGHT", Key.E);
    public static readonly RideAction KitRearBrake = Plain(Vehicle.BikeKit, "RearBrake", "REAR BRAKE", Key.X, PadB);
    public static readonly RideAction KitRestart = Plain(Vehicle.BikeKit, "Restart", "BACK ON WHEELS", Key.R, PadY);
    public static readonly RideAction KitFullRestart = Plain(Vehicle.BikeKit, "FullRestart", "FULL RESTART", Key.RightShift);
    public static readonly RideAction KitReverse = Plain(Vehicle.BikeKit, "Reverse", "REVERSE", Key.C, PadX);
    public static readonly RideAction KitBackflip = Plain(Vehicle.BikeKit, "Backflip", "BACKFLIP", Key.N);
    public static readonly RideAction KitTurn180 = Plain(Vehicle.BikeKit, "Turn180", "TURN 180", Key.M);
    public static readonly RideAction KitSideHop = Plain(Vehicle.BikeKit, "SideHop", "SIDE HOP", Key.B);
    public static readonly RideAction KitHold = Plain(Vehicle.BikeKit, "Hold", "HOLD TRICK", Key.Slash);

    // ---- the motorcycle ----
    public static readonly RideAction MotoThrottle = Axis(Vehicle.Motorcycle, "Throttle", "THROTTLE", Key.W, Key.UpArrow, AxisPush.VerticalUp, PadX);
    public static readonly RideAction MotoBrake = Axis(Vehicle.Motorcycle, "Brake", "BRAKE", Key.S, Key.DownArrow, AxisPush.VerticalDown, PadB);
    public static readonly RideAction MotoLeanBack = Axis(Vehicle.Motorcycle, "LeanBack", "LEAN BACK", Key.A, Key.LeftArrow, AxisPush.HorizontalLeft);
    public static readonly RideAction MotoLeanForward = Axis(Vehicle.Motorcycle, "LeanForward", "LEAN FORWARD", Key.D, Key.RightArrow, AxisPush.HorizontalRight);
    public static readonly RideAction MotoRestart = Plain(Vehicle.Motorcycle, "Restart", "RESTART", Key.R, PadY);
    public static readonly RideAction MotoCheckpoint = Plain(Vehicle.Motorcycle, "Checkpoint", "TO CHECKPOINT", Key.C, PadA);

    public static readonly IReadOnlyList<RideAction> All = new[]
    {
        BicyclePedal, BicycleBrake, BicycleLeft, BicycleRight, BicycleSprint, BicycleHop, BicycleGetUp, BicycleOffOn,
        KitPedal, KitBrake, KitLeft, KitRight, KitSprint, KitHop, KitLeanForward, KitLeanBack, KitLeanLeft, KitLeanRight,
        KitRearBrake, KitRestart, KitFullRestart, KitReverse, KitBackflip, KitTurn180, KitSideHop, KitHold,
        MotoThrottle, MotoBrake, MotoLeanBack, MotoLeanForward, MotoRestart, MotoCheckpoint,
    };

    public static IReadOnlyList<RideAction> Of(Vehicle vehicle) => All.Where(a => a.Vehicle == vehicle).ToArray();

    /// <summary>Where an action sits in <see cref="All"/>.</summary>
    public static int IndexOf(RideAction action)
    {
        for (int i = 0; i < All.Count; i++) if (ReferenceEquals(All[i], action)) return i;
        return -1;
    }

    /// <summary>The vehicle's name as the settings screen shows it.</summary>
    public static string Title(Vehicle vehicle) => vehicle switch
    {
        Vehicle.Bicycle => "BICYCLE",
        Vehicle.BikeKit => "DIRT & STUNT BIKE",
        _ => "MOTORCYCLE",
    };
}
