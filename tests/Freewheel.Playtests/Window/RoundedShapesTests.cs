using System.Numerics;
using Freewheel.Desktop.Window;
using Raylib_cs;

namespace Freewheel.Playtests.Window;

/// <summary>
/// Rounded panels and round buttons are cut into wide pieces over raylib's own outline points: the pieces cover every
/// point inside the outline once (a gap would show the backdrop, an overlap would blend a see-through panel twice),
/// nothing outside it, and face the screen the way raylib's shapes do (the other way they would be culled). That
/// the outline points are raylib's to the bit is seen in the window's pictures drawn both ways (DrawingShortcutsTests,
/// OcclusionPictureTests).
/// </summary>
public class RoundedShapesTests
{
    struct Collect : RoundedShapes.IQuadSink
    {
        public List<(Vector2 A, Vector2 B, Vector2 C)> Triangles;

        public readonly void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            // Raylib's batch draws a quad as these two triangles.
            Triangles.Add((a, b, c));
            Triangles.Add((a, c, d));
        }
    }

    static double Cross(Vector2 o, Vector2 a, Vector2 b) =>
        ((double)a.X - o.X) * ((double)b.Y - o.Y) - ((double)a.Y - o.Y) * ((double)b.X - o.X);

    static (Vector2[] Outline, List<(Vector2 A, Vector2 B, Vector2 C)> Triangles) Cut(Rectangle rec, float radius, int segments)
    {
        float roundness = radius * 2f / MathF.Min(rec.Width, rec.Height);
        var outline = new Vector2[4 * (segments + 1)];
        RoundedShapes.Corners(rec, roundness, segments, outline);
        var sink = new Collect { Triangles = new() };
        RoundedShapes.Pieces<Collect>(outline, segments, ref sink);
        return (outline, sink.Triangles);
    }

    public static TheoryData<float, float, float, float, float, int> Shapes => new()
    {
        { 490.5f, 504.25f, 300f, 80f, 24f, 12 },    // a wide button
        { 530f, 420f, 220f, 220f, 110f, 16 },       // a round control: the corners meet, the sides are points
        { 1050.3f, 40.6f, 40f, 40f, 20f, 10 },      // a small round badge
        { 12.75f, 100f, 60f, 300f, 12f, 6 },        // a tall bar
        { 380f, 437f, 520f, 26f, 13f, 6 },          // a thin pill
        { 200.2f, 300.7f, 130.25f, 90.75f, 17f, 5 },// an odd number of steps per corner
        { 640f, 360f, 91f, 92f, 45.5f, 7 },         // nearly round, odd steps
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_pieces_cover_the_outline_once_without_gaps_and_face_the_screen(float x, float y, float w, float h, float radius, int segments)
    {
        var (outline, triangles) = Cut(new Rectangle(x, y, w, h), radius, segments);

        foreach (var (a, b, c) in triangles)
            Assert.True(Cross(a, b, c) <= 1e-3, $"a piece at ({a.X}, {a.Y}) faces away from the screen");

        // The outline runs clockwise on the screen (y down): inside, every edge has the point on its right.
        int inside = 0;
        for (double py = Math.Floor(y) - 2; py < y + h + 2; py += 0.5)
            for (double px = Math.Floor(x) - 2; px < x + w + 2; px += 0.5)
            {
                // Off the pixel centres by odd amounts, so no sample lies on a shared edge.
                var p = new Vector2((float)(px + 0.2071), (float)(py + 0.3183));
                double nearest = double.MaxValue;
                for (int i = 0; i < outline.Length; i++)
                {
                    var e0 = outline[i];
                    var e1 = outline[(i + 1) % outline.Length];
                    double len = Vector2.Distance(e0, e1);
                    if (len < 1e-4) continue;
                    nearest = Math.Min(nearest, Cross(e0, e1, p) / len);
                }
                if (Math.Abs(nearest) < 1e-2) continue;   // on the rim itself: the pictures decide there
                int covering = 0;
                foreach (var (a, b, c) in triangles)
                    if (Cross(a, b, p) < 0 && Cross(b, c, p) < 0 && Cross(c, a, p) < 0) covering++;
                if (nearest > 0)
                {
                    inside++;
                    Assert.True(covering == 1, $"({p.X}, {p.Y}) inside the outline is covered {covering} times");
                }
                else Assert.True(covering == 0, $"({p.X}, {p.Y}) outside the outline is covered");
            }
        Assert.True(inside > w * h, $"only {inside} samples inside the outline");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_outline_is_four_quarter_circles_touching_the_rectangle(float x, float y, float w, float h, float radius, int segments)
    {
        var (outline, _) = Cut(new Rectangle(x, y, w, h), radius, segments);
        int n = segments + 1;
        Vector2[] centres = [new(x + radius, y + radius), new(x + w - radius, y + radius), new(x + w - radius, y + h - radius), new(x + radius, y + h - radius)];
        for (int k = 0; k < 4; k++)
            for (int j = 0; j < n; j++)
                Assert.Equal(radius, Vector2.Distance(outline[k * n + j], centres[k]), 2);
        // Each corner turns a quarter from the side before it to the side after it, in even steps.
        Vector2[] starts = [new(x, y + radius), new(x + w - radius, y), new(x + w, y + h - radius), new(x + radius, y + h)];
        Vector2[] ends = [new(x + radius, y), new(x + w, y + radius), new(x + w - radius, y + h), new(x, y + h - radius)];
        for (int k = 0; k < 4; k++)
        {
            Assert.True(Vector2.Distance(outline[k * n], starts[k]) < 1e-2, $"corner {k} starts at {outline[k * n]}");
            Assert.True(Vector2.Distance(outline[k * n + segments], ends[k]) < 1e-2, $"corner {k} ends at {outline[k * n + segments]}");
            float chord = 2f * radius * MathF.Sin(MathF.PI / 4f / segments);
            for (int j = 0; j < segments; j++)
                Assert.Equal(chord, Vector2.Distance(outline[k * n + j], outline[k * n + j + 1]), 2);
        }
    }
}
