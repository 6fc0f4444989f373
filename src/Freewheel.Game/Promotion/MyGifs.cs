namespace Freewheel.Game.Promotion;

/// <summary>The loaded animations, in load order.</summary>
public sealed class MyGifs
{
    public readonly List<MyGifManager> allGifs = new();
}
