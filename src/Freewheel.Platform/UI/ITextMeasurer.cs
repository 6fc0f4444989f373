using System.Numerics;

namespace Freewheel.Platform.UI;

/// <summary>Measures text as it will be drawn (the window sets one with its fonts).</summary>
public interface ITextMeasurer
{
    /// <summary>Size of the text in the units of <paramref name="fontSize"/>, wrapped at <paramref name="wrapWidth"/> when it is above 0.</summary>
    Vector2 Measure(string text, float fontSize, bool bold, float lineSpacing, float wrapWidth);
}

/// <summary>A font-free estimate for headless runs: fixed-width glyphs of half the font size.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize, bool bold, float lineSpacing, float wrapWidth)
    {
        float glyph = fontSize * (bold ? 0.56f : 0.5f);
        int maxChars = wrapWidth > 0f ? Math.Max(1, (int)(wrapWidth / glyph)) : int.MaxValue;
        int lines = 0, widest = 0;
        foreach (var raw in text.Split('\n'))
        {
            int col = 0;
            lines++;
            foreach (var word in raw.Split(' '))
            {
                int need = col == 0 ? word.Length : col + 1 + word.Length;
                if (need > maxChars && col > 0) { widest = Math.Max(widest, col); lines++; col = Math.Min(word.Length, maxChars); }
                else col = Math.Min(need, maxChars);
            }
            widest = Math.Max(widest, col);
        }
        return new Vector2(widest * glyph, lines * fontSize * lineSpacing);
    }
}
