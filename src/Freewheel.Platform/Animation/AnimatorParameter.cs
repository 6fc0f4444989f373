namespace Freewheel.Platform.Animation;

/// <summary>A named parameter of an animator graph and its starting value.</summary>
public sealed class AnimatorParameter
{
    public string Name;
    public ParameterKind Kind;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;

    public AnimatorParameter(string name, ParameterKind kind) { Name = name; Kind = kind; }
}
