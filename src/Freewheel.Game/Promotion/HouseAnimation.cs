namespace Freewheel.Game.Promotion;

/// <summary>
/// A promoted app of the house whose animation the build draws itself: its store identifier, a number,
/// and how to draw its frames when the cache does not hold them.
/// </summary>
public sealed record HouseAnimation(string Name, int Id, int LoopCount, int Width, int Height, Func<List<GifFrame>> Draw);
