namespace Freewheel.Platform.Animation;

/// <summary>A hand or foot the IK pass can pull to a target.</summary>
public enum IkGoal { LeftFoot, RightFoot, LeftHand, RightHand }
