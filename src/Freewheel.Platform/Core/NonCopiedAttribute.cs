namespace Freewheel.Platform.Core;

/// <summary>Marks a class whose instances are shared, not copied, when an object tree is copied (meshes, clips, curves that are assets).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = true)]
public sealed class SharedAssetAttribute : Attribute;
