using System.Numerics;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Playtests.Window;

/// <summary>
/// The sky is drawn only over the part of the screen it can still fill: the box of the cells of the occlusion grid
/// that no occluder covers whole nearer than the far plane, in whole pixels, rounded outwards.
/// </summary>
public class SkyRegionTests
{
    const int GridWidth = 8, GridHeight = 4;
    const float CoveredFrom = 0.01f;   // 1/depth: an occluder nearer than 100 m covers its cell

    /// <summary>A grid from rows of text, the top row first: '#' covered, '.' open, '~' covered but beyond the far plane.</summary>
    static float[] Grid(params string[] rowsFromTop)
    {
        var cells = new float[GridWidth * GridHeight];
        for (int r = 0; r < GridHeight; r++)
            for (int x = 0; x < GridWidth; x++)
                cells[(GridHeight - 1 - r) * GridWidth + x] = rowsFromTop[r][x] switch { '#' => 0.5f, '~' => 0.001f, _ => 0f };
        return cells;
    }

    public static TheoryData<string, string[], int, int, int[]> Cases => new()
    {
        { "nothing covered: the whole screen", ["........", "........", "........", "........"], 800, 400, [0, 0, 800, 400] },
        { "everything covered: nothing", ["########", "########", "########", "########"], 800, 400, [0, 0, 0, 0] },
        { "one open cell, the grid fitting the pixels", ["########", "########", "###.####", "########"], 800, 400, [300, 100, 100, 100] },
        { "two open cells apart: the box round both", ["#.######", "########", "########", "######.#"], 800, 400, [100, 0, 600, 400] },
        { "an open top row: a band across the top", ["........", "########", "########", "########"], 800, 400, [0, 300, 800, 100] },
        { "covered beyond the far plane counts as open", ["~~######", "########", "########", "########"], 800, 400, [0, 300, 200, 100] },
        // 803 / 8 = 100.375 and 401 / 4 = 100.25 pixels a cell: cell 3 spans x 301.1..401.5, row 1 y 100.25..200.5.
        { "cells between pixels: widened to every pixel they touch", ["########", "########", "###.####", "########"], 803, 401, [301, 100, 101, 101] },
        { "the last cell reaches the screen's edge", ["#######.", "########", "########", "########"], 803, 401, [702, 300, 101, 101] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_sky_box_holds_every_pixel_of_the_open_cells_and_no_whole_covered_row_or_column(string what, string[] rows, int width, int height, int[] expected)
    {
        var box = SkyRegion.Of(Grid(rows), GridWidth, GridHeight, CoveredFrom, width, height);
        Assert.True(new PixelBox(expected[0], expected[1], expected[2], expected[3]) == box, $"{what}: {box}, not [{string.Join(", ", expected)}]");
    }

    [Fact]
    public void Boxes_meet_where_they_share_pixels_and_nowhere_else()
    {
        var screen = new PixelBox(0, 0, 1280, 720);
        Assert.Equal(new PixelBox(100, 50, 200, 70), screen.Intersect(new PixelBox(100, 50, 200, 70)));
        Assert.Equal(new PixelBox(1200, 0, 80, 10), screen.Intersect(new PixelBox(1200, -5, 300, 15)));
        Assert.True(screen.Intersect(new PixelBox(1280, 0, 10, 10)).IsEmpty);
        Assert.True(new PixelBox(0, 0, 10, 10).Intersect(new PixelBox(20, 20, 5, 5)).IsEmpty);
    }

    static GameObject Wall(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("wall");
        go.Transform.Position = centre;
        go.AddComponent<Occluder>().Box = new Bounds(Vector3.Zero, size / 2f);
        return go;
    }

    /// <summary>The sky's box seen by an eye at 2 m looking north along the ground, with the occluders a scene makes.</summary>
    static PixelBox Look(Action build, float far)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "S", _ => build());
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        var grid = new OcclusionBuffer();
        grid.Draw(RenderWorld.For(e).Occluders, new Vector3(0f, 2f, 0f), Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, far);
        return SkyRegion.Of(grid, far, 1280, 720);
    }

    [Fact]
    public void A_wall_across_the_whole_view_leaves_the_sky_only_what_rises_above_it()
    {
        // 20 m ahead, from far below the view up to 6 m: 4 m above the eye, a third of the upper half of the view
        // (tan 30 degrees * 20 m = 11.5 m).
        var box = Look(() => Wall(new Vector3(0f, -40f, 21f), new Vector3(400f, 92f, 2f)), far: 500f);
        float wallTop = 360f + 360f * 4f / (20f * MathF.Tan(MathF.PI / 6f));   // the wall's near top edge, in pixels from the bottom
        Assert.Equal(0, box.X);
        Assert.Equal(1280, box.Width);
        Assert.Equal(720, box.Y + box.Height);
        Assert.True(box.Y <= wallTop, $"the sky starts at {box.Y}, above the wall's top at {wallTop:0.0}");
        Assert.True(box.Y >= wallTop - 10f, $"the sky starts at {box.Y}, far below the wall's top at {wallTop:0.0}");
    }

    [Theory]
    [InlineData(500f, false)]
    [InlineData(20.1f, true)]   // the wall's face lies at the far plane, where depth rounding may let the sky through
    [InlineData(15f, true)]     // the wall lies beyond the far plane: nothing is drawn there
    public void Only_occluders_well_inside_the_far_plane_keep_the_sky_out(float far, bool whole)
    {
        var box = Look(() => Wall(new Vector3(0f, -40f, 21f), new Vector3(400f, 92f, 2f)), far);
        Assert.Equal(whole, box == new PixelBox(0, 0, 1280, 720));
    }

    [Fact]
    public void Without_occluders_the_sky_may_fill_the_whole_screen()
    {
        Assert.Equal(new PixelBox(0, 0, 1280, 720), Look(() => new GameObject("nothing"), far: 500f));
    }
}
