using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Game.Riding;

/// <summary>One smooth noise channel: walks diagonally through 2D Perlin noise at its speed.</summary>
public sealed class Noise
{
    public Vector2 seed;
    public float speed;

    public Noise(float speed, Random? random = null)
    {
        var r = random ?? Random.Shared;
        seed = new Vector2(r.NextSingle(), r.NextSingle());
        this.speed = speed;
    }

    /// <summary>Advances by one frame and returns a value in [−1, 1].</summary>
    public float Next() => Next(Time.DeltaTime);

    public float Next(float dt)
    {
        seed += Vector2.One * speed * dt;
        return 2f * Perlin.Noise(seed.X, seed.Y) - 1f;
    }
}
