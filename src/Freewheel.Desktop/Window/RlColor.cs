/*
 * Converts a platform colour to raylib's by way of its four bytes.
 */
using PColor = Freewheel.Platform.Maths.Color;

namespace Freewheel.Desktop.Window;

internal static class RlColor
{
    public static Raylib_cs.Color From(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
