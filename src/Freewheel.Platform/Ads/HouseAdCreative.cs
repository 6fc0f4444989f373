namespace Freewheel.Platform.Ads;

/// <summary>What a house advert says: a headline, a line under it and an accent colour (RGBA).</summary>
public sealed record HouseAdCreative(string Headline, string Line, uint Accent);
