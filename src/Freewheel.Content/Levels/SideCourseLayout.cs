namespace Freewheel.Content.Levels;

/// <summary>
/// One piece of a side-view course, laid end to end from the start: "flat" (a level run), "slope" (the ground
/// rises or falls by <see cref="Height"/>), "hill" (up and down again), "kicker" (a ramp up to a lip, the ground
/// back at its foot after it), "gap" (no ground for <see cref="Length"/> m, a landing ramp of
/// <see cref="Height"/> m behind it), "step" (a short steep rise, or a sheer drop when <see cref="Height"/> is
/// below 0), "loop" (a ring of <see cref="Radius"/> on a level run) and "seesaw" (a plank of
/// <see cref="Length"/> on a pivot <see cref="Height"/> m high that tips as the machine crosses it).
/// </summary>
public readonly record struct CoursePiece(string Kind, float Length, float Height, float Radius);

/// <summary>The side-view part of a level file: the ground profile the motorcycle rides, in order.</summary>
public sealed record SideCourseLayout(IReadOnlyList<CoursePiece> Pieces)
{
    /// <summary>The kinds of piece a course is made of.</summary>
    public static readonly string[] Kinds = { "flat", "slope", "hill", "kicker", "gap", "step", "loop", "seesaw" };
}
