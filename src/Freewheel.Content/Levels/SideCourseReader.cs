/*
 * Turns the JSON element of a course into a SideCourseLayout, keeping the pieces in the order of
 * the file. The passed LevelJsonReader does the field checks, and the first bad entry throws, so
 * the caller gets a whole course or none.
 */
using System.Text.Json;

namespace Freewheel.Content.Levels;

/// <summary>Reads the "course" part of a side-view level file; the level file reader calls it.</summary>
internal static class SideCourseReader
{
    public static SideCourseLayout Read(LevelJsonReader r, JsonElement c)
    {
        r.OnlyKnown(c, "course", "pieces");
        var arr = r.Array(c, "course", "pieces", LevelLimits.MaxCoursePieces, required: true);
        var pieces = new List<CoursePiece>();
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            // The index moves on with each entry, so an error path gives the place counted from 0:
            // the third piece is reported under index 2.
            string path = LevelJsonReader.Index("course.pieces", i++);
            if (e.ValueKind != JsonValueKind.Object) throw r.Fail(path, "must be an object {kind, length, height, radius}");
            r.OnlyKnown(e, path, "kind", "length", "height", "radius");
            string kind = r.Text(e, path, "kind", LevelLimits.MaxWordLength);
            if (System.Array.IndexOf(SideCourseLayout.Kinds, kind) < 0)
                throw r.Fail(LevelJsonReader.Join(path, "kind"), $"\"{kind}\" is not one of {string.Join(", ", SideCourseLayout.Kinds)}");
            pieces.Add(new CoursePiece(kind,
                r.Number(e, path, "length", LevelLimits.CourseLength, 0f),
                r.Number(e, path, "height", LevelLimits.CourseHeight, 0f),
                r.Number(e, path, "radius", LevelLimits.LoopRadius, 0f)));
        }
        return new SideCourseLayout(pieces);
    }
}
