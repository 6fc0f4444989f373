using Freewheel.Platform.Rendering;

namespace Freewheel.Game.Promotion;

/// <summary>One frame of a cached animation: its picture and how long it stays, in seconds.</summary>
public readonly record struct GifFrame(Texture2D Image, float Delay);
