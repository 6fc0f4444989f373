using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>
/// Plays single clips on the transforms under its object, without states or parameters: the default clip
/// on enable (when <see cref="PlayAutomatically"/>) or on <see cref="Play()"/>. A clip that does not loop
/// holds its last frame when it ends.
/// </summary>
public sealed class ClipAnimation : Component
{
    /// <summary>The default clip.</summary>
    public AnimationClip? Clip;
    /// <summary>Further clips that <see cref="Play(string)"/> can pick by name.</summary>
    public readonly List<AnimationClip> Clips = new();
    public bool PlayAutomatically = true;
    public float Speed = 1f;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    [NonSerialized] Pose? _pose;
    [NonSerialized] AnimationClip? _playing;
    [NonSerialized] float _time;
    [NonSerialized] bool _justStarted;

    public bool IsPlaying => _playing != null;
    public bool IsPlayingClip(string name) => _playing != null && _playing.Name == name;
    public string PlayingClipName => _playing?.Name ?? "";
    /// <summary>Seconds into the playing clip.</summary>
    public float Time => _time;

    protected internal override void OnEnable()
    {
        AnimationSystem.For(Engine.RequireCurrent()).Register(this);
        if (PlayAutomatically && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Engine.Current?.GetService<AnimationSystem>()?.Unregister(this);
        _playing = null;
    }

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (Clip == null) { Log.Warning($"{this}: no default clip to play"); return false; }
        Start(Clip);
        return true;
    }

    /// <summary>Plays the clip of that name from its start; false when there is none.</summary>
    public bool Play(string name)
    {
        if (Clip != null && Clip.Name == name) { Start(Clip); return true; }
        foreach (var c in Clips) if (c.Name == name) { Start(c); return true; }
        Log.Warning($"{this}: no clip \"{name}\"");
        return false;
    }

    void Start(AnimationClip clip)
    {
        _pose ??= new Pose(Transform);
        _playing = clip;
        _time = 0f;
        _justStarted = true;
    }

    /// <summary>Stops where it is; the transforms keep their pose.</summary>
    public void Stop() => _playing = null;

    internal void Evaluate(float scaledDt, float unscaledDt)
    {
        var clip = _playing;
        if (clip == null || _pose == null) return;
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : scaledDt) * Speed;
        float before = _time;
        bool first = _justStarted;
        _justStarted = false;
        _time += dt;
        float len = clip.Length;
        bool ended = !clip.Looping && _time >= len;
        if (ended) _time = len;

        var bound = _pose.Bind(clip);
        _pose.BeginFrame();
        _pose.Accumulate(bound, BoundClip.LocalTime(clip, _time, clip.Looping), 1f);
        _pose.EndLayer(1f, null, LayerBlending.Override);
        _pose.Apply();

        EventDispatch.FireBetween(GameObject, clip, before, _time, clip.Looping, first);
        if (ended && _playing == clip) _playing = null;
    }
}
