using System.Numerics;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Platform.Tests.Rendering;

/// <summary>Stripes painted over the faces that ask for them, and the same stripes laid as plain faces.</summary>
public class StripedFacesTests
{
    static readonly Color Wall = new(0.8f, 0.5f, 0.4f), Window = new(0.45f, 0.66f, 0.86f);
    // Floors 3.2 high: 2 of wall, then 1.2 of windows.
    static readonly StripePattern Floors = new(3.2f, 2f, 3.2f, Window);

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.99f, false)]
    [InlineData(2f, true)]      // a stripe starts at its edge
    [InlineData(3.19f, true)]
    [InlineData(3.2f, false)]   // and ends at the next period
    [InlineData(5.3f, true)]
    [InlineData(-0.5f, true)]   // the pattern runs below its origin too
    public void A_place_lies_in_a_stripe_from_the_start_of_its_part_of_the_period_to_its_end(float along, bool inStripe)
    {
        Assert.Equal(inStripe, Floors.InStripe(along));
    }

    [Fact]
    public void The_pattern_starts_at_its_origin()
    {
        var raised = Floors with { Origin = 10f };
        Assert.False(raised.InStripe(11f));
        Assert.True(raised.InStripe(12.5f));
        Assert.True(raised.InStripe(9.5f));
        Assert.False(raised.InStripe(13.5f));
    }

    /// <summary>A wall 1 wide and <paramref name="height"/> high facing -Z, striped from its foot, beside a plain post.</summary>
    static Mesh Facade(float height)
    {
        var b = new FlatMeshBuilder { ReuseBuilt = false, Color = Wall };
        Vector2 foot = StripePattern.Corner(0f), top = StripePattern.Corner(height);
        b.Quad(new(0, 0, 0), new(0, height, 0), new(1, height, 0), new(1, 0, 0), foot, top, top, foot);
        b.Quad(new(2, 0, 0), new(2, height, 0), new(3, height, 0), new(3, 0, 0));
        return b.Build("facade");
    }

    [Fact]
    public void Cutting_a_striped_wall_lays_every_strip_as_plain_faces_of_its_colour_and_keeps_the_plain_faces()
    {
        var cut = StripedFaces.Cut(Facade(8f), Floors);
        var v = cut.Vertices; var c = cut.Colors; var uv = cut.Uv; var t = cut.Triangles;
        // Each triangle of the wall lies within one strip and has its colour; the post keeps its own corners.
        var covered = new Dictionary<Color, float>();
        float postArea = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], d = v[t[i + 2]];
            float area = Vector3.Cross(b - a, d - a).Length() / 2f;
            Assert.True(Vector3.Cross(b - a, d - a).Z < 0f, "a cut face turned round");
            Assert.Equal(c[t[i]], c[t[i + 1]]);
            Assert.Equal(c[t[i]], c[t[i + 2]]);
            if (a.X >= 2f) { postArea += area; Assert.Equal(Wall, c[t[i]]); Assert.True(uv[t[i]].X >= 0f); continue; }
            float mid = (a.Y + b.Y + d.Y) / 3f;
            Assert.Equal(Floors.InStripe(mid) ? Window : Wall, c[t[i]]);
            covered[c[t[i]]] = covered.GetValueOrDefault(c[t[i]]) + area;
        }
        // Floors at 0-2 wall, 2-3.2 windows, 3.2-5.2 wall, 5.2-6.4 windows, 6.4-8 wall.
        Assert.Equal(2f * 1.2f, covered[Window], 3);
        Assert.Equal(2f + 2f + 1.6f, covered[Wall], 3);
        Assert.Equal(8f, postArea, 3);
        // The strips' edges are where the stripes start and end.
        var heights = v.Where(p => p.X < 2f).Select(p => MathF.Round(p.Y, 3)).Distinct().Order().ToArray();
        Assert.Equal([0f, 2f, 3.2f, 5.2f, 6.4f, 8f], heights);
    }

    [Fact]
    public void Faces_that_do_not_ask_for_stripes_are_copied_as_they_are()
    {
        var b = new FlatMeshBuilder { ReuseBuilt = false, Color = Wall };
        b.Quad(new(0, 0, 0), new(0, 8, 0), new(1, 8, 0), new(1, 0, 0));
        var plain = b.Build("plain");
        var cut = StripedFaces.Cut(plain, Floors);
        Assert.Equal(plain.Triangles.Select(i => plain.Vertices[i]), cut.Triangles.Select(i => cut.Vertices[i]));
        Assert.All(cut.Colors, c => Assert.Equal(Wall, c));
    }

    [Fact]
    public void A_material_copy_keeps_its_stripes()
    {
        var m = new Material("facades") { Stripes = Floors };
        Assert.Equal(Floors, new Material(m).Stripes);
        Assert.Null(new Material("plain").Stripes);
    }
}
