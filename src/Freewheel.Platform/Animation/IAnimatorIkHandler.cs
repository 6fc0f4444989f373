namespace Freewheel.Platform.Animation;

/// <summary>
/// A component on an animator's object that sets IK goals during the IK pass, after the pose of the
/// frame was written, once for each layer that has its IK pass on.
/// </summary>
public interface IAnimatorIkHandler
{
    void OnAnimatorIK(int layerIndex);
}
