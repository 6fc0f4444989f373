namespace Freewheel.Platform.Animation;

/// <summary>Where one state is in its playback.</summary>
internal struct StatePlayback
{
    public BoundState? State;
    /// <summary>Normalised time: 0..1 is one run of the state.</summary>
    public float Normalized;
    public bool JustStarted;

    public void Start(BoundState state, float normalized)
    {
        State = state;
        Normalized = normalized;
        JustStarted = true;
    }
}
