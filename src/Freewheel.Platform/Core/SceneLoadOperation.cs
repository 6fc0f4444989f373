namespace Freewheel.Platform.Core;

/// <summary>An asynchronous scene load: progress 0..1 over a few frames, then done. Yield it to wait.</summary>
public sealed class SceneLoadOperation
{
    internal SceneEntry Entry { get; }
    internal bool Additive { get; }

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load stops at 0.9 and the scene does not change.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    internal SceneLoadOperation(SceneEntry entry, bool additive) { Entry = entry; Additive = additive; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
