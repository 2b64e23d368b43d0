namespace Tessel.Engine;

/// <summary>
/// A deterministic measurer for tests: every character is half the size wide, a line is 1.2
/// sizes high, and words wrap at spaces.
/// </summary>
public sealed class StandInTextMeasurer : ITextMeasurer
{
    public TextMetrics Measure(string text, string font, float size, float wrapWidth)
    {
        var charW = size * 0.5f;
        var lines = 0;
        var widest = 0f;
        foreach (var paragraph in text.Split('\n'))
        {
            var width = 0f;
            lines++;
            foreach (var word in paragraph.Split(' '))
            {
                var w = word.Length * charW;
                var add = width == 0 ? w : w + charW;
                if (wrapWidth > 0 && width > 0 && width + add > wrapWidth)
                {
                    widest = Math.Max(widest, width);
                    lines++;
                    width = w;
                }
                else width += add;
            }

            widest = Math.Max(widest, width);
        }

        return new TextMetrics(widest, lines * size * 1.2f, lines);
    }
}
