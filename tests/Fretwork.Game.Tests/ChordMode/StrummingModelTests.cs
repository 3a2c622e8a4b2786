/*
 * Checks how StrummingModel turns pattern steps written in measures, beats and ticks into delays
 * in seconds. It starts with the bare conversions, goes on to parsing step lines, and ends with
 * the packaged patterns in a booted game, where tempo changes must reach the step lists.
 */
using Fretwork.Engine;
using Guitar;

namespace Fretwork.Game.Tests.ChordMode;

public class StrummingModelTests
{
    [Fact]
    public void MusicalTimeConvertsToSecondsAtTheTempo()
    {
        // At 120 a beat lasts 0.5 s. Measure 2, beat 3 lies six beats in, which is 3.0 s, and 480
        // ticks are half a beat, 0.25 s more. A pattern spans two measures, and a negative length
        // passes through unconverted.
        Assert.Equal(3.25, StrummingModel.CalculateStartTime(2, 3, 480, 4, 120), 12);
        Assert.Equal(4.0, StrummingModel.PatternLength(4, 120), 12);
        Assert.Equal(1.0, StrummingModel.CalculateStartTime(1, 2, 0, 4, 60), 12);
        Assert.Equal(0.25, StrummingModel.CalculateEndTime(480, 120), 12);
        Assert.Equal(-3, StrummingModel.CalculateEndTime(-3, 120));
    }

    [Fact]
    public void StepLinesWithBadFieldsAreDroppedOrZeroed()
    {
        using var host = new HeadlessHost();
        var pattern = new Strumming(new StrummingXmlData
        {
            id = 7,
            metrum = 3,
            stringTiming = { "1 1 0 480 0 5", "1 2 0 480 0", "1 two 0 480 0 4", "1 3  0 480 0 3" },
        });
        Assert.Equal((7, 3), (pattern.ID, pattern.Metrum));
        // The second line has five fields and the fourth has seven through its double space, so
        // both are dropped. In the third only "two" is unreadable, so that field becomes 0 and the
        // line stays.
        Assert.Equal(new[] { new double[] { 1, 1, 0, 480, 0, 5 }, new double[] { 1, 0, 0, 480, 0, 4 } }, pattern.StringTiming);
        Assert.Equal(2, host.LogLines.Count(l => l.Level == LogLevel.Error && l.Text == "Error in parsing xmlData (stringTiming wrong number of elements)"));
        Assert.Single(host.LogLines, l => l.Level == LogLevel.Error && l.Text == "Error in parsing xmlData (stringTiming)");
    }

    [Fact]
    public void PackagedPatternsBecomeDelaysEndingWithARestToTwoMeasures()
    {
        using var host = GameHarness.Boot();
        var model = GameManager.Instance.StrummingModel;
        Assert.Equal(120, model.Tempo);
        Assert.InRange(model.Patterns.Count, 3, 6);
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
        for (var slot = 0; slot < model.Patterns.Count; slot++)
        {
            var pattern = model.Patterns[slot];
            var steps = model.GetStrummingPattern(slot);
            Assert.Equal(pattern.StringTiming.Count + 1, steps.Count);
            // The delays add up to each step's own start, and the whole to two measures.
            var t = 0.0;
            for (var j = 0; j < pattern.StringTiming.Count; j++)
            {
                t += steps[j][0];
                var s = pattern.StringTiming[j];
                Assert.Equal(StrummingModel.CalculateStartTime(s[0], s[1], s[2], pattern.Metrum, 120), t, 9);
                Assert.Equal(s[5], steps[j][2]);
            }
            Assert.Equal(StrummingModel.PatternLength(pattern.Metrum, 120), t + steps[^1][0], 9);
            // The extra last step is a rest: -1 in place of a string, with a delay that fills up
            // the two measures.
            Assert.Equal(-1, steps[^1][2]);
        }
    }

    [Fact]
    public void DoublingTheTempoHalvesEveryDelayInTheListsAlreadyHandedOut()
    {
        using var host = GameHarness.Boot();
        var model = GameManager.Instance.StrummingModel;
        model.UpdateTempo(60);
        var steps = model.GetStrummingPattern(0);
        // UpdateTempo rewrites these same lists in place, so the old delays have to be copied now;
        // a lazy query would read the new ones.
        var before = steps.Select(s => s[0]).ToArray();
        model.UpdateTempo(120);
        Assert.Same(steps, model.GetStrummingPattern(0));
        Assert.Equal(before.Select(d => d / 2), steps.Select(s => s[0]), new ToleranceComparer(1e-12));
    }

    [Fact]
    public void TempoSettingReachesTheModelWhileChordModeIsOpen()
    {
        using var host = GameHarness.Boot();
        GameManager.Instance.Settings.SetValue(Settings.SettingsValuesNames.Tempo, 90);
        Assert.Equal(90, GameManager.Instance.StrummingModel.Tempo);
    }

    private sealed class ToleranceComparer(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double a, double b) => Math.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must therefore share a hash code, which
        /// only a constant guarantees.
        /// </summary>
        public int GetHashCode(double d) => 0;
    }
}
