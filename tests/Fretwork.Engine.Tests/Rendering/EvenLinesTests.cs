/*
 * Checks that EvenLines breaks text into as few lines as plain wrapping would, but with lines of
 * similar width. Fixed examples show the exact breaks, and random texts check the general rules
 * against a simple greedy wrapper. Width is measured as one unit per character, so limits and
 * lengths can be compared directly.
 */
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Rendering;

public class EvenLinesTests
{
    /// <summary>One unit per character: widths are easy to count by eye.</summary>
    private static float Chars(string line) => line.Length;

    /// <summary>
    /// Filling the first line of the second case would give "one two three four" (18) and then
    /// "five" (4); the even split is 13 and 9. The separator at a break is dropped. Line breaks
    /// already in the text stay, and the parts between them are broken separately.
    /// </summary>
    [Theory]
    [InlineData("one two three", 20f, " ", "one two three")]
    // Wrapping as far as each line goes would leave "five" alone.
    [InlineData("one two three four five", 20f, " ", "one two three\nfour five")]
    [InlineData("aaa · bb · c · dd", 14f, " · ", "aaa · bb\nc · dd")]
    [InlineData("short\none two three four five", 20f, " ", "short\none two three\nfour five")]
    // A word wider than the line stays whole on a line of its own.
    [InlineData("tiny enormousword", 6f, " ", "tiny\nenormousword")]
    [InlineData("", 6f, " ", "")]
    public void Breaks_into_as_few_lines_as_wrapping_needs_with_even_widths(string text, float width, string separator, string expected) =>
        Assert.Equal(expected, EvenLines.Break(text, width, Chars, separator));

    /// <summary>
    /// Joining the lines with spaces must give the text back, which rules out lost, added or
    /// reordered words. Words reach 11 characters and the width can be as low as 8, so a line may
    /// be too wide only if it holds a single word.
    /// </summary>
    [Fact]
    public void Random_texts_keep_every_word_in_order_within_the_width_and_in_as_many_lines_as_wrapping()
    {
        var random = new Random(10);
        for (var round = 0; round < 300; round++)
        {
            var words = Enumerable.Range(0, random.Next(1, 30)).Select(_ => new string('x', random.Next(1, 12))).ToArray();
            var text = string.Join(" ", words);
            var width = random.Next(8, 40);
            var lines = EvenLines.Break(text, width, Chars).Split('\n');

            Assert.Equal(text, string.Join(" ", lines));
            Assert.All(lines, l => Assert.True(l.Length <= width || !l.Contains(' '), $"\"{l}\" is wider than {width}"));
            Assert.True(lines.Length == GreedyLines(words, width), $"{lines.Length} lines for \"{text}\" at {width}");
        }
    }

    /// <summary>
    /// Fills each line before starting the next, which gives the smallest possible number of lines.
    /// The 1 stands for the space between words. Needs at least one word, since counting starts
    /// from the first.
    /// </summary>
    private static int GreedyLines(string[] words, int width)
    {
        int lines = 1, current = words[0].Length;
        foreach (var word in words.Skip(1))
        {
            if (current + 1 + word.Length > width) { lines++; current = word.Length; }
            else current += 1 + word.Length;
        }
        return lines;
    }
}
