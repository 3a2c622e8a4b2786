namespace Fretwork.Desktop.Rendering;

/// <summary>Splits text into lines: at line breaks, and greedily between words when a wrap width is set.</summary>
public static class TextLayout
{
    public readonly record struct Line(string Text, float Width);

    /// <param name="wrapWidth">Maximum line width in the units of <paramref name="measure"/>; 0 or less never wraps.</param>
    public static List<Line> Lines(string text, float wrapWidth, Func<string, float> measure)
    {
        var lines = new List<Line>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            if (wrapWidth <= 0)
            {
                lines.Add(new Line(paragraph, measure(paragraph)));
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > wrapWidth)
                {
                    lines.Add(new Line(current, measure(current)));
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(new Line(current, measure(current)));
        }
        return lines;
    }
}
