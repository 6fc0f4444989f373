namespace Freewheel.Platform.Services;

/// <summary>The platform the game believes it runs on. The desktop is neither phone platform.</summary>
public enum RuntimePlatform { Desktop, Android, IPhonePlayer }
