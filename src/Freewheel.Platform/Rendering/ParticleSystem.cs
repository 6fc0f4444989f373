using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering;

public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, spreading by <see cref="ParticleSystem.ShapeAngle"/> around local +Z.</summary>
    Cone,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>From inside a box of <see cref="ParticleSystem.BoxSize"/>, along local +Z.</summary>
    Box,
}

public enum ParticleSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted (trails, dust).</summary>
    World,
}

/// <summary>A value picked at random between two bounds for each particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float v) => new(v, v);
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float Life01 => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A particle effect: plays (emitting at a rate, for a duration or looping), stops, emits a number of
/// particles at once, and simulates them on the engine clock, so it behaves the same with or without a
/// window. The renderer draws the particles as camera-facing quads, fading from the start to the end colour.
/// Storage is fixed at <see cref="MaxParticles"/>; nothing is allocated while it runs.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    static uint _seedCounter = 0x9E3779B9u;

    public bool PlayOnAwake = true;
    public bool Looping = true;
    /// <summary>Seconds of emission of one play (when not looping).</summary>
    public float Duration = 5f;
    public ParticleRange StartLifetime = new(1f, 2f);
    public ParticleRange StartSpeed = new(2f, 4f);
    public ParticleRange StartSize = new(0.2f, 0.4f);
    public ParticleRange StartRotation = 0f;
    public ParticleRange AngularSpeed = 0f;
    public Color StartColor = Color.White;
    /// <summary>The colour a particle reaches at the end of its life (alpha 0 fades it out).</summary>
    public Color EndColor = new(1f, 1f, 1f, 0f);
    /// <summary>Size at the end of its life as a multiple of the start size.</summary>
    public float EndSizeFactor = 1f;
    /// <summary>Multiple of the world's gravity (9.81 m/s² down) acting on the particles.</summary>
    public float GravityModifier;
    /// <summary>Share of the speed lost per second.</summary>
    public float Drag;
    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate = 10f;
    public ParticleShape Shape = ParticleShape.Cone;
    /// <summary>Half angle of the cone in degrees.</summary>
    public float ShapeAngle = 25f;
    public float ShapeRadius = 0.2f;
    public Vector3 BoxSize = Vector3.One;
    public ParticleSpace SimulationSpace = ParticleSpace.Local;
    /// <summary>Runs on unscaled time (effects in paused menus).</summary>
    public bool UseUnscaledTime;
    /// <summary>Texture and blending of the quads; null draws soft round dots, alpha blended.</summary>
    public Material? Material;
    /// <summary>Seed of the random numbers; 0 picks one per system.</summary>
    public uint RandomSeed;

    int _maxParticles = 200;
    [NonSerialized] Particle[] _particles = [];
    [NonSerialized] int _count;
    [NonSerialized] float _emitDebt;
    [NonSerialized] float _playTime;
    [NonSerialized] bool _playing;
    [NonSerialized] bool _emitting;
    [NonSerialized] uint _rng;

    /// <summary>Largest number of live particles; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_particles != null && _particles.Length > _maxParticles) { _count = Math.Min(_count, _maxParticles); Array.Resize(ref _particles, _maxParticles); }
        }
    }

    /// <summary>Between Play and Stop (or the end of a play that does not loop, once its particles are gone).</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => _emitting || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds since the last Play.</summary>
    public float PlayTime => _playTime;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning (this system and the ones below it).</summary>
    public void Play(bool withChildren = true)
    {
        _playing = true;
        _emitting = true;
        _playTime = 0f;
        _emitDebt = 0f;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
        if (withChildren) ForChildren(clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
    }

    /// <summary>Removes all live particles.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame update does this).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        EnsureStorage();
        if (_emitting)
        {
            _playTime += dt;
            float emitFor = dt;
            if (!Looping && _playTime >= Duration)
            {
                emitFor = MathF.Max(0f, dt - (_playTime - Duration));
                _emitting = false;
            }
            _emitDebt += MathF.Max(0f, EmissionRate) * emitFor;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n && _count < _particles.Length; i++) Spawn();
        }

        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
        if (!_emitting && _count == 0 && !Looping) _playing = false;
    }

    /// <summary>The colour of a particle at a point of its life.</summary>
    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);

    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.Life01);

    /// <summary>Where a particle is in the world.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    protected internal override void Update() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected internal override void OnEnable()
    {
        RenderWorld.For(Engine.RequireCurrent()).Add(this);
        if (PlayOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        Engine.Current?.GetService<RenderWorld>()?.Remove(this);
        _count = 0;
        _playing = _emitting = false;
    }

    void EnsureStorage()
    {
        if (_particles == null || _particles.Length != _maxParticles)
        {
            var old = _particles;
            _particles = new Particle[_maxParticles];
            if (old != null) { _count = Math.Min(_count, _maxParticles); Array.Copy(old, _particles, _count); }
            else _count = 0;
        }
        if (_rng == 0) _rng = RandomSeed != 0 ? RandomSeed : (_seedCounter = _seedCounter * 747796405u + 2891336453u) | 1u;
    }

    void Spawn()
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit();
                pos = dir * ShapeRadius * MathF.Cbrt(Next01());
                break;
            case ParticleShape.Box:
                pos = new Vector3((Next01() - 0.5f) * BoxSize.X, (Next01() - 0.5f) * BoxSize.Y, (Next01() - 0.5f) * BoxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                float a = Next01() * MathF.Tau, r = ShapeRadius * MathF.Sqrt(Next01());
                pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float spread = ShapeAngle * MathF.PI / 180f * MathF.Sqrt(Next01());
                float b = Next01() * MathF.Tau;
                dir = new Vector3(MathF.Sin(spread) * MathF.Cos(b), MathF.Sin(spread) * MathF.Sin(b), MathF.Cos(spread));
                break;
            }
        }
        var vel = dir * Pick(StartSpeed);
        if (SimulationSpace == ParticleSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Lifetime = MathF.Max(1e-3f, Pick(StartLifetime)),
            StartSize = Pick(StartSize),
            Rotation = Pick(StartRotation),
            AngularVelocity = Pick(AngularSpeed),
        };
    }

    Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    float Pick(ParticleRange r) => r.Min + (r.Max - r.Min) * Next01();

    float Next01()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    void ForChildren(Action<ParticleSystem> act)
    {
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var ps = kids[i].GameObject.GetComponentsInChildren<ParticleSystem>(true);
            foreach (var p in ps) act(p);
        }
    }
}
