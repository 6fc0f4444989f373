using System.Numerics;

namespace Freewheel.Content.Levels;

/// <summary>
/// A side-view course laid out from its pieces, starting at x 0 on ground height 0: the ground's top lines,
/// the loops, see-saws and pits, and which piece covers each stretch. The course builder and the checker
/// both read it, so what is checked is what is built.
/// </summary>
public sealed class SideCourseProfile
{
    /// <summary>How deep a pit drops below the ground either side of it.</summary>
    public const float PitDepth = 6f;
    /// <summary>The landing ramp behind a gap runs this far down to the ground.</summary>
    public const float LandingLength = 10f;
    /// <summary>A rising step climbs over this run.</summary>
    public const float StepRun = 1f;
    /// <summary>Level run before and after a loop's ring, and before and after a see-saw's plank.</summary>
    public const float LoopRunIn = 4f, SeeSawRunIn = 2f;

    public readonly record struct GroundLine(Vector2 From, Vector2 To, int Piece);
    public readonly record struct PieceSpan(string Kind, float X0, float X1, int Piece);
    public readonly record struct LoopRing(Vector2 Centre, float Radius, int Piece);
    public readonly record struct SeeSawPlank(Vector2 Pivot, float Length, float TiltDegrees, int Piece);
    public readonly record struct Pit(float X0, float X1, float GroundY, int Piece);

    public List<GroundLine> Ground { get; } = new();
    public List<PieceSpan> Spans { get; } = new();
    public List<LoopRing> Loops { get; } = new();
    public List<SeeSawPlank> SeeSaws { get; } = new();
    public List<Pit> Pits { get; } = new();
    public float Length { get; private set; }
    public float LowestY { get; private set; }
    public float HighestY { get; private set; }

    public SideCourseProfile(SideCourseLayout course)
    {
        float x = 0f, y = 0f;
        void Line(float x0, float y0, float x1, float y1, int piece)
        {
            Ground.Add(new GroundLine(new Vector2(x0, y0), new Vector2(x1, y1), piece));
            LowestY = MathF.Min(LowestY, MathF.Min(y0, y1));
            HighestY = MathF.Max(HighestY, MathF.Max(y0, y1));
        }
        for (int i = 0; i < course.Pieces.Count; i++)
        {
            var p = course.Pieces[i];
            float x0 = x;
            switch (p.Kind)
            {
                case "flat":
                    Line(x, y, x + p.Length, y, i);
                    x += p.Length;
                    break;
                case "slope":
                    Line(x, y, x + p.Length, y + p.Height, i);
                    x += p.Length;
                    y += p.Height;
                    break;
                case "hill":
                    Line(x, y, x + 0.4f * p.Length, y + p.Height, i);
                    Line(x + 0.4f * p.Length, y + p.Height, x + 0.6f * p.Length, y + p.Height, i);
                    Line(x + 0.6f * p.Length, y + p.Height, x + p.Length, y, i);
                    x += p.Length;
                    break;
                case "kicker":
                    Line(x, y, x + p.Length, y + p.Height, i);
                    x += p.Length;
                    break;
                case "gap":
                    Pits.Add(new Pit(x, x + p.Length, y, i));
                    Line(x, y - PitDepth, x + p.Length, y - PitDepth, i);
                    Line(x + p.Length, y + p.Height, x + p.Length + LandingLength, y, i);
                    x += p.Length + LandingLength;
                    break;
                case "step":
                    if (p.Height > 0f)
                    {
                        Line(x, y, x + StepRun, y + p.Height, i);
                        x += StepRun;
                    }
                    y += p.Height;
                    break;
                case "loop":
                {
                    float run = 4f * p.Radius + 2f * LoopRunIn;
                    Line(x, y, x + run, y, i);
                    Loops.Add(new LoopRing(new Vector2(x + run * 0.5f, y + p.Radius), p.Radius, i));
                    x += run;
                    break;
                }
                case "seesaw":
                {
                    float run = p.Length + 2f * SeeSawRunIn;
                    Line(x, y, x + run, y, i);
                    float half = p.Length * 0.5f;
                    float tilt = half > 0f ? MathF.Asin(Math.Clamp(p.Height / half, 0f, 1f)) * (180f / MathF.PI) : 0f;
                    SeeSaws.Add(new SeeSawPlank(new Vector2(x + run * 0.5f, y + p.Height), p.Length, tilt, i));
                    x += run;
                    break;
                }
            }
            Spans.Add(new PieceSpan(p.Kind, x0, x, i));
        }
        Length = x;
        LowestY = MathF.Min(LowestY, y);
        HighestY = MathF.Max(HighestY, y);
    }

    /// <summary>The piece under <paramref name="x"/> (the later one on a joint), or null past either end.</summary>
    public PieceSpan? PieceAt(float x)
    {
        PieceSpan? found = null;
        foreach (var s in Spans)
            if (x >= s.X0 && x <= s.X1) found = s;
        return found;
    }

    /// <summary>The height of the highest ground line under <paramref name="x"/>, or null where there is none.</summary>
    public float? GroundAt(float x)
    {
        float? best = null;
        foreach (var g in Ground)
        {
            if (x < g.From.X || x > g.To.X || g.To.X - g.From.X < 1e-4f) continue;
            float t = (x - g.From.X) / (g.To.X - g.From.X);
            float y = g.From.Y + (g.To.Y - g.From.Y) * t;
            if (best is not { } b || y > b) best = y;
        }
        return best;
    }
}
