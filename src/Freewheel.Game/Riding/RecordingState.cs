namespace Freewheel.Game.Riding;

/// <summary>What the input recorder of a bicycle does.</summary>
public enum RecordingState
{
    DoNothing = 0,
    Record = 1,
    Playback = 2,
}
