using Freewheel.Platform.UI;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Marks the interface's solid panels in the depth buffer at the near end, after a camera clears and before it
/// draws: the geometry and the sky behind a panel then fail the depth test and are never shaded. The panels are
/// painted over those places afterwards, so the picture is the same.
/// </summary>
internal sealed class UiDepthMask
{
    /// <summary>
    /// Depth of the marks in the screen's own projection (near 0, far 1, looking down −z): just inside the near end, in
    /// front of anything a camera draws.
    /// </summary>
    const float MarkZ = -0.0001f;

    readonly UiSolidAreas _areas = new();

    /// <summary>Takes this frame's solid panels from the interface's draw list.</summary>
    public void Collect(ReadOnlySpan<UiDrawItem> items, float screenWidth, float screenHeight) => _areas.Collect(items, screenWidth, screenHeight);

    public void Clear() => _areas.Clear();

    /// <summary>Writes the marks (depth only; colour untouched). Called in the screen's 2D projection.</summary>
    public void Mark()
    {
        var areas = _areas.Areas;
        if (areas.Length == 0) return;
        float screenH = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var a in areas)
        {
            var r = a.ToTopLeft(screenH);
            Rlgl.Vertex3f(r.X, r.Y, MarkZ);
            Rlgl.Vertex3f(r.X, r.YMax, MarkZ);
            Rlgl.Vertex3f(r.XMax, r.YMax, MarkZ);
            Rlgl.Vertex3f(r.XMax, r.Y, MarkZ);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
    }
}
