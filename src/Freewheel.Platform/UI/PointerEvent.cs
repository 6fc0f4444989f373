using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.UI;

/// <summary>
/// What a pointer handler learns about the pointer. One instance is reused for every event; copy
/// what you keep. Positions are screen pixels, origin bottom left, y up.
/// </summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The top-most target under the pointer now (null over nothing).</summary>
    public GameObject? ObjectUnderPointer { get; internal set; }
    /// <summary>The target the press landed on.</summary>
    public GameObject? PressedObject { get; internal set; }

    public string? NameUnderPointer => ObjectUnderPointer?.Name;
}

/// <summary>A pointer went down on this object (or on a child that has no handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>The pointer moved while held, after going down on this object.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

/// <summary>The pointer that went down on this object was let go (wherever it is now).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
