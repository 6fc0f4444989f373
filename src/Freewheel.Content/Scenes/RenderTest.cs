/*
 * Builds one scene that exercises many drawing features side by side, to be judged by eye. Build
 * works from back to front of the setup: fog, camera and light first, then shared meshes and
 * materials, then the props, sign, badge, comet, particles and music that use them, and lastly the
 * interface. Stripes and Badge paint their textures pixel by pixel, so those two pictures need no
 * image files. After Build returns, movement is left to the components it attached, such as the
 * tween, the trail and the particle systems.
 */
using System.Numerics;
using Freewheel.Content.Scenery;
using Freewheel.Content.Sounds;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenery.SceneryBuilder;

namespace Freewheel.Content.Scenes;

/// <summary>
/// A showcase of what the window draws: lit low-poly props on rolling ground, a glass box, a glowing trail
/// (a mesh rebuilt every frame) behind an orbiting ball, two particle effects and an interface with panels,
/// text and a half-filled bar. Reached with <c>--scene RenderTest</c>.
/// </summary>
public static class RenderTest
{
    public const int BuildIndex = 100;
    public const string Name = "RenderTest";

    public static void Build(Scene scene)
    {
        var settings = RenderWorld.Current.Settings;
        settings.Fog = true;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogDensity = 0.008f;

        MainCamera(new Vector3(0f, 5.2f, -8.5f), new Vector3(0f, 1.3f, 5.5f));
        Sun();
        Hills("Ground", new Vector3(0f, 0f, 20f));

        // These meshes are built once and passed to several props, which differ by position,
        // rotation, scale and material. Changing a size here therefore changes each prop that uses
        // the mesh; the box, for one, serves the container, both crates, the glass and the sign.
        var box = MeshFactory.Box();
        var ramp = MeshFactory.Wedge(new Vector3(3f, 1.5f, 5f));
        var barrel = MeshFactory.Cylinder(0.5f, 1.2f, 12);
        var ball = MeshFactory.Sphere(1f, 1);
        var tyre = MeshFactory.Torus(1f, 0.32f, 18, 8);
        var post = MeshFactory.Capsule(0.25f, 2f, 10, 2);
        var trunk = MeshFactory.Cylinder(0.2f, 1f, 7);
        var crown = MeshFactory.Cone(0.5f, 1f, 8);

        var orange = Palette.Solid("orange", Palette.Orange);
        var blue = Palette.Solid("blue", Palette.Blue);
        var red = Palette.Solid("red", Palette.Red);
        var yellow = Palette.Solid("yellow", Palette.Yellow);
        var purple = Palette.Solid("purple", Palette.Purple);
        var white = Palette.Solid("white", Palette.White);
        var rubber = Palette.Solid("rubber", Palette.Tyre);
        var bark = Palette.Solid("bark", Palette.Bark);
        var leaves = Palette.Solid("leaves", Palette.Leaves);

        Prop("Ramp", ramp, orange, new Vector3(-4.5f, 0.75f, 5f));
        Prop("Container", box, blue, new Vector3(5.5f, 1.3f, 9f), new Vector3(0, -12, 0), new Vector3(2.6f, 2.6f, 6.5f));
        Prop("Crate", box, red, new Vector3(2.8f, 0.6f, 3.5f), new Vector3(0, 25, 0), new Vector3(1.2f, 1.2f, 1.2f));
        Prop("Crate2", box, yellow, new Vector3(3.4f, 1.6f, 3.8f), new Vector3(0, 10, 0), new Vector3(0.8f, 0.8f, 0.8f));
        // The middle barrel is red between two yellow ones, at x = -1.2, -0.1 and 1.0.
        for (int i = 0; i < 3; i++) Prop($"Barrel{i}", barrel, i == 1 ? red : yellow, new Vector3(-1.2f + i * 1.1f, 0.6f, 9.5f));
        Prop("Ball", ball, purple, new Vector3(0.5f, 1f, 5.5f));
        Prop("Tyre", tyre, rubber, new Vector3(-7.5f, 1.3f, 9f), new Vector3(90, 30, 0));
        for (int i = 0; i < 4; i++) Prop($"Post{i}", post, i % 2 == 0 ? white : red, new Vector3(-2f + i * 1.6f, 1f, 1f));
        // An alpha of 0.42 leaves the box see-through, so whatever stands behind it should still
        // show.
        var glass = Palette.Glass("glass", new Color(0.55f, 0.85f, 1f, 0.42f));
        Prop("GlassBox", box, glass, new Vector3(-1.8f, 1.25f, 4.2f), new Vector3(0, 20, 0), new Vector3(1.6f, 2.5f, 1.6f));
        // The fixed seed gives the same trees on each run, which keeps pictures of the scene
        // comparable. Each tree takes two draws, radius first and then size, so an extra draw or a
        // changed order alters the trees after it.
        var rng = new Random(4);
        for (int i = 0; i < 14; i++)
        {
            // Spreads the trees over a half circle, from 0.15 to about 3.07 radians. That stays
            // below pi, so the sine is positive and the trees stand beyond z = 8, behind the props
            // as seen from the camera at z = -8.5. The radius falls between 17 and 23.
            float a = i / 14f * MathF.PI + 0.15f, r = 17f + (float)rng.NextDouble() * 6f;
            Tree($"Tree{i}", new Vector3(MathF.Cos(a) * r, 0f, 8f + MathF.Sin(a) * r), 4f + (float)rng.NextDouble() * 3f, trunk, crown, bark, leaves);
        }

        // A textured sign (the texture tiled twice and shifted) and a picture on a stand.
        var sign = Palette.Solid("sign", Color.White);
        // The texture is set on a material made for the sign alone, so the plain white one used by
        // the posts stays untextured.
        sign.MainTexture = Stripes(); sign.MainTextureScale = new Vector2(2f, 1f); sign.MainTextureOffset = new Vector2(0.25f, 0f);
        Prop("Sign", box, sign, new Vector3(-6.2f, 2.2f, 12f), new Vector3(0, -25, 0), new Vector3(3.2f, 1.1f, 0.2f));
        Prop("SignPost", post, white, new Vector3(-6.2f, 1f, 12.2f), scale: new Vector3(0.6f, 1f, 0.6f));
        var badge = new GameObject("Badge");
        badge.Transform.Position = new Vector3(6.8f, 3.6f, 6.6f);
        badge.Transform.EulerAngles = new Vector3(0f, -20f, 0f);
        // The rectangle takes in the whole picture, so its 128 by 128 must follow the size that
        // Badge draws.
        badge.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Badge(), 0, 0, 128, 128, new Vector2(0.5f, 0f), 80f);

        // A ball orbiting the scene, trailing a fading ribbon rebuilt every frame.
        var pivot = new GameObject("Orbit");
        // The pivot shares the depth z = 5.5 with the big ball and with the second point given to
        // the camera; move them together to keep the orbit in the middle of the view.
        pivot.Transform.Position = new Vector3(0f, 0f, 5.5f);
        var spin = pivot.AddComponent<RotationTween>();
        // From and To are a full turn apart, so the loop restarts at the angle where it ended and
        // the trail shows no kink.
        spin.From = Vector3.Zero; spin.To = new Vector3(0, 360, 0); spin.Duration = 5f; spin.Style = TweenStyle.Loop;
        var comet = Prop("Comet", ball, Palette.Solid("comet", new Color(1f, 0.95f, 0.6f)) , new Vector3(4f, 2.6f, 0f), scale: new Vector3(0.3f), parent: pivot.Transform);
        var trail = comet.AddComponent<TrailRenderer>();
        // With one lap in 5 seconds, a lifetime of 1.6 seconds makes the ribbon cover about a
        // third of the circle, so its end does not meet the ball again.
        trail.Lifetime = 1.6f; trail.StartWidth = 1.4f; trail.EndWidth = 0.1f;
        trail.StartColor = new Color(1f, 0.35f, 0.75f, 0.85f); trail.EndColor = new Color(0.3f, 0.8f, 1f, 0f);
        // Transparent blending is what lets the end colour's zero alpha fade the ribbon out. The
        // ribbon is thin and seen from both sides during a lap, hence DoubleSided, and Unlit keeps
        // its colours apart from the sun's angle.
        trail.SharedMaterial = new Material("trail", Color.White, BlendMode.Transparent) { DoubleSided = true, Unlit = true };

        // A fountain of sparks and a drifting puff of dust.
        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(-4.5f, 1.6f, 7.5f);
        // Tips the emitter by a quarter turn so that the narrow cone of sparks points upwards;
        // gravity then bends them back into a fountain.
        sparks.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        // At 60 sparks a second living 1.3 seconds at most, about 78 are alive at once, well under
        // the limit of 300. Raise the limit too if rate and lifetime grow beyond it.
        ps.EmissionRate = 60f; ps.MaxParticles = 300; ps.StartSpeed = new ParticleRange(4f, 6f); ps.ShapeAngle = 18f;
        ps.GravityModifier = 0.9f; ps.StartLifetime = new ParticleRange(0.8f, 1.3f); ps.StartSize = new ParticleRange(0.15f, 0.3f);
        ps.StartColor = new Color(1f, 0.85f, 0.3f, 1f); ps.EndColor = new Color(1f, 0.3f, 0.1f, 0f); ps.SimulationSpace = ParticleSpace.World;
        ps.Material = new Material("spark", Color.White, BlendMode.Additive);

        var dust = new GameObject("Dust");
        dust.Transform.Position = new Vector3(3.5f, 0.4f, 6f);
        var d = dust.AddComponent<ParticleSystem>();
        d.Shape = ParticleShape.Sphere; d.ShapeRadius = 1.2f; d.EmissionRate = 14f; d.StartSpeed = new ParticleRange(0.2f, 0.6f);
        // The puffs swell as they fade: with the end factor of 2.2, one that starts at 1.1
        // finishes at about 2.4.
        d.StartLifetime = new ParticleRange(2f, 3f); d.StartSize = new ParticleRange(0.6f, 1.1f); d.EndSizeFactor = 2.2f;
        d.StartColor = new Color(0.85f, 0.75f, 0.6f, 0.7f); d.EndColor = new Color(0.9f, 0.85f, 0.8f, 0f);

        // Quiet music, so the window's sound device has something to play.
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = SoundManagerPrefab.RideMusic; music.Loop = true; music.IsMusic = true; music.Volume = 0.4f;

        BuildInterface();
    }

    /// <summary>Diagonal warning stripes, drawn in code.</summary>
    static Texture2D Stripes()
    {
        // The stripes repeat every 16 pixels and both sides are multiples of 16, so copies join
        // without a seam when the sign tiles the texture. Keep that if the size changes.
        var t = new Texture2D(64, 32) { Name = "stripes" };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, ((x + y) / 8) % 2 == 0 ? Palette.Yellow : new Color(0.12f, 0.12f, 0.14f));
        t.Apply();
        return t;
    }

    /// <summary>A round badge with a star-like cross, transparent around it.</summary>
    static Texture2D Badge()
    {
        var t = new Texture2D(128, 128) { Name = "badge" };
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // Pixels run from 0 to 127, so the true middle is 63.5; using 64 would push the
                // circle off centre by half a pixel.
                float dx = x - 63.5f, dy = y - 63.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                // Tested from the outside in: beyond 62 is clear, 54 to 62 is the white rim, and
                // the rest is red. A corner pixel has r of about 90 and so stays clear.
                var c = r > 62f ? Color.Clear : r > 54f ? Color.White : Palette.Red;
                // Painted over the red: two bars 18 pixels wide, cut off at radius 40, so a red
                // band remains between the cross and the rim.
                if (r <= 54f && (MathF.Abs(dx) < 9f || MathF.Abs(dy) < 9f) && r < 40f) c = Color.White;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Offsets point inwards from the anchored corner, so their signs change with it: (24, -24)
    /// from the top left, (-24, 24) from the bottom right.
    /// </summary>
    static void BuildInterface()
    {
        var canvas = UiFactory.Canvas("Canvas");
        var topLeft = new Vector2(0f, 1f);
        var panel = UiFactory.Panel("StatusPanel", canvas, topLeft, new Vector2(24f, -24f), new Vector2(340f, 100f), new Color(0.08f, 0.1f, 0.16f, 0.72f));
        panel.CornerRadius = 16f;
        UiFactory.Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(310f, 36f), "Freewheel render test", 26f, TextAlignment.MiddleLeft, Color.White, bold: true);
        UiFactory.Label("BoostLabel", panel, new Vector2(0.5f, 0f), new Vector2(-105f, 18f), new Vector2(100f, 30f), "Boost", 22f, TextAlignment.MiddleLeft, new Color(0.85f, 0.9f, 1f));
        var bar = UiFactory.ProgressBar("Boost", panel, new Vector2(0.5f, 0f), new Vector2(40f, 22f), new Vector2(190f, 22f), new Color(1f, 1f, 1f, 0.18f), new Color(0.35f, 0.9f, 0.45f));
        bar.FillAmount = 0.5f;

        var coins = UiFactory.Panel("CoinPanel", canvas, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(200f, 60f), new Color(1f, 0.8f, 0.2f, 0.92f));
        // Half the panel's height of 60, which rounds the ends fully into a pill; change both
        // together.
        coins.CornerRadius = 30f;
        UiFactory.Label("Coins", coins, UiFactory.Center, Vector2.Zero, new Vector2(180f, 50f), "1,250 coins", 26f, TextAlignment.MiddleCenter, new Color(0.3f, 0.18f, 0.02f), bold: true);

        UiFactory.Button("nextbutton", canvas, new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(200f, 64f), "Next", color: new Color(0.2f, 0.6f, 1f));
        UiFactory.Label("Hint", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(700f, 30f), "Lit meshes · glass · a trail rebuilt every frame · sparks and dust", 20f, TextAlignment.MiddleCenter, new Color(1f, 1f, 1f, 0.92f));
    }
}
