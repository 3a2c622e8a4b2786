namespace Fretwork.Engine;

/// <summary>
/// Breaks text into lines of even width: a paragraph that fits stays one line; a longer one takes as
/// few lines as wrapping at the width needs, with the breaks chosen so the lines are as alike in width
/// as they can be (the least sum of squared widths), so no line is left with a lone word.
/// </summary>
public static class EvenLines
{
    /// <summary>Past this many pieces in a paragraph the breaks are left to the renderer's own wrapping.</summary>
    public const int MaxPieces = 64;

    /// <param name="text">The text; its own line breaks are kept.</param>
    /// <param name="maxWidth">Widest a line may be, in the units of <paramref name="measure"/>.</param>
    /// <param name="measure">Drawn width of a line.</param>
    /// <param name="separator">Where a line may break; it is dropped at a break (" " between words, " · " between hints).</param>
    /// <returns>The text with line breaks put in. A piece wider than the width stays whole on its own line.</returns>
    public static string Break(string text, float maxWidth, Func<string, float> measure, string separator = " ")
    {
        ArgumentNullException.ThrowIfNull(measure);
        if (string.IsNullOrEmpty(text) || maxWidth <= 0 || string.IsNullOrEmpty(separator)) return text ?? "";
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        return string.Join("\n", paragraphs.Select(p => BreakParagraph(p, maxWidth, measure, separator)));
    }

    private static string BreakParagraph(string paragraph, float maxWidth, Func<string, float> measure, string separator)
    {
        if (measure(paragraph) <= maxWidth) return paragraph;
        var pieces = paragraph.Split(separator);
        if (pieces.Length < 2 || pieces.Length > MaxPieces) return paragraph;
        string Line(int from, int to) => string.Join(separator, pieces, from, to - from);

        // width[i, j]: pieces i..j-1 on one line.
        var n = pieces.Length;
        var width = new float[n + 1, n + 1];
        for (var i = 0; i < n; i++)
            for (var j = i + 1; j <= n; j++)
                width[i, j] = measure(Line(i, j));
        bool Fits(int i, int j) => width[i, j] <= maxWidth || j == i + 1;

        var lines = GreedyLineCount(n, Fits);
        // cost[k, j]: the least sum of squared widths of pieces 0..j-1 in k lines; from[k, j] where its last line starts.
        var cost = new float[lines + 1, n + 1];
        var from = new int[lines + 1, n + 1];
        for (var k = 0; k <= lines; k++)
            for (var j = 0; j <= n; j++)
                cost[k, j] = float.PositiveInfinity;
        cost[0, 0] = 0;
        for (var k = 1; k <= lines; k++)
            for (var j = k; j <= n; j++)
                for (var i = k - 1; i < j; i++)
                {
                    if (float.IsPositiveInfinity(cost[k - 1, i]) || !Fits(i, j)) continue;
                    var c = cost[k - 1, i] + width[i, j] * width[i, j];
                    if (c < cost[k, j]) { cost[k, j] = c; from[k, j] = i; }
                }

        var result = new string[lines];
        for (int k = lines, end = n; k > 0; end = from[k, end], k--)
            result[k - 1] = Line(from[k, end], end);
        return string.Join("\n", result);
    }

    /// <summary>How many lines filling each line as far as it fits takes: the fewest any breaking can.</summary>
    private static int GreedyLineCount(int n, Func<int, int, bool> fits)
    {
        var lines = 0;
        for (var start = 0; start < n; lines++)
        {
            var end = start + 1;
            while (end < n && fits(start, end + 1)) end++;
            start = end;
        }
        return lines;
    }
}
