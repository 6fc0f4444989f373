namespace Freewheel.Platform.Input;

/// <summary>The numbers of gamepad 1's buttons, and their names as scripts write them.</summary>
public static class GamepadButtons
{
    public const int A = 0, B = 1, X = 2, Y = 3, LeftShoulder = 4, RightShoulder = 5, Back = 6, Start = 7,
        LeftStick = 8, RightStick = 9, DpadUp = 10, DpadDown = 11, DpadLeft = 12, DpadRight = 13;

    static readonly (string Name, int Button)[] Names =
    {
        ("A", A), ("B", B), ("X", X), ("Y", Y), ("LB", LeftShoulder), ("RB", RightShoulder), ("Back", Back), ("Select", Back),
        ("Start", Start), ("LS", LeftStick), ("RS", RightStick), ("Up", DpadUp), ("Down", DpadDown), ("Left", DpadLeft),
        ("Right", DpadRight), ("DpadUp", DpadUp), ("DpadDown", DpadDown), ("DpadLeft", DpadLeft), ("DpadRight", DpadRight),
    };

    /// <summary>The names scripts may use, for messages.</summary>
    public static string Known => "A, B, X, Y, LB, RB, Back, Start, LS, RS, Up, Down, Left, Right";

    /// <summary>Parses "A", "start", "DpadUp", "Up" and the like (ignoring case).</summary>
    public static bool TryParse(string text, out int button)
    {
        foreach (var (name, b) in Names)
            if (string.Equals(name, text?.Trim(), StringComparison.OrdinalIgnoreCase)) { button = b; return true; }
        button = -1;
        return false;
    }
}
