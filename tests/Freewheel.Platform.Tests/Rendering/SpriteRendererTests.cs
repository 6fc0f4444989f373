using System.Numerics;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;

namespace Freewheel.Platform.Tests.Rendering;

public class SpriteRendererTests
{
    [Fact]
    public void A_sprite_is_a_quad_of_its_size_around_its_pivot_showing_its_rectangle()
    {
        var tex = new Texture2D(200, 100);
        var sprite = Sprite.Create(tex, 100, 0, 100, 50, new Vector2(0.5f, 0f), pixelsPerUnit: 50f);
        var r = new Freewheel.Platform.Core.GameObject("icon").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = new Color(1f, 1f, 1f, 0.5f);
        var mesh = r.DrawnMesh!;
        Assert.Equal(new Vector3(2f, 1f, 0f), mesh.Bounds.Size);            // 100 x 50 pixels at 50 per unit
        Assert.Equal(new Vector3(0f, 0.5f, 0f), mesh.Bounds.Center);         // pivot at the bottom middle
        var uv = mesh.UvSpan;
        Assert.Equal(0.5f, uv.ToArray().Min(u => u.X));                      // the right half of the texture
        Assert.Equal(0.5f, uv.ToArray().Min(u => u.Y));                      // its top rows, with v counted up from the bottom
        foreach (var n in mesh.NormalSpan) Assert.Equal(-1f, n.Z, 4);        // facing -Z
        var look = r.MaterialAt(0)!;
        Assert.Same(tex, look.MainTexture);
        Assert.True(look.IsTransparent);
        Assert.Equal(0.5f, look.Color.A);
        r.FlipX = true;
        Assert.Equal(1f, r.DrawnMesh!.UvSpan[0].X);
    }
}
