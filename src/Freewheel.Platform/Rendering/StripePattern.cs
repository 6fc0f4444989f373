using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering;

/// <summary>
/// Horizontal stripes painted by the shader over the faces of a mesh that ask for them, instead of a face per stripe:
/// the pattern repeats every <see cref="Period"/> along a face's stripe coordinate, and the part of each period from
/// <see cref="From"/> up to <see cref="To"/> takes <see cref="Color"/> (lit as the face is, with the face's alpha);
/// the rest keeps the face's own colour. A face asks for the stripes through its corners' texture coordinates (see
/// <see cref="Corner"/>); the mesh's other faces are drawn plain.
/// </summary>
public readonly record struct StripePattern(float Period, float From, float To, Color Color, float Origin = 0f)
{
    /// <summary>The texture coordinate u of a corner of a striped face: texture coordinates of plain faces are not negative.</summary>
    public const float StripedU = -1f;

    /// <summary>The texture coordinates of a striped face's corner at <paramref name="along"/> on the stripe coordinate (the pattern starts at <see cref="Origin"/>).</summary>
    public static Vector2 Corner(float along) => new(StripedU, along);

    /// <summary>Whether a place on the stripe coordinate lies in a stripe, as the shader picks its colour.</summary>
    public bool InStripe(float along)
    {
        float p = along - Origin;
        p -= Period * MathF.Floor(p / Period);
        return p >= From && p < To;
    }
}
