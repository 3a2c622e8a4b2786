/*
 * Loads the chord library through ChordsManager and checks how many kinds and voicings it holds,
 * whether each voicing gives the right notes within reach of a hand, and whether some common
 * chords have their open shapes. LoadLibrary is the shared entry and already fails when loading
 * logs an error or a double chord. Notes are compared as semitones above the root, using the
 * position of the keynote in Keynotes and the intervals listed in Kinds. A kind that is new to the
 * library therefore needs an entry in Kinds before these tests can pass.
 */
using Fretwork.Engine;
using Guitar;

namespace Fretwork.Game.Tests.ChordMode;

/// <summary>
/// The packaged chord library, checked as a guitarist would: every voicing's sounding notes are worked
/// out from the open strings and its frets, and must spell its chord with one hand.
/// </summary>
public class ChordLibraryTests
{
    /// <summary>Open strings E2 A2 D3 G3 B3 E4 as MIDI note numbers, lowest string first.</summary>
    private static readonly int[] OpenStrings = { 40, 45, 50, 55, 59, 64 };

    /// <summary>
    /// The order carries meaning: each index is the semitone above C, matching a MIDI note number
    /// modulo 12, so Eb is 3. The manager must also return its keynotes in this order.
    /// </summary>
    private static readonly string[] Keynotes = { "C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B" };

    /// <summary>Intervals a voicing must hold, and those it may add (a fifth or ninth that extended chords leave out).</summary>
    private static readonly Dictionary<string, (int[] Required, int[] Optional)> Kinds = new()
    {
        [""] = (new[] { 0, 4, 7 }, new int[0]), ["m"] = (new[] { 0, 3, 7 }, new int[0]), ["5"] = (new[] { 0, 7 }, new int[0]),
        ["6"] = (new[] { 0, 4, 9 }, new[] { 7 }), ["m6"] = (new[] { 0, 3, 9 }, new[] { 7 }), ["6/9"] = (new[] { 0, 4, 9, 2 }, new[] { 7 }),
        ["7"] = (new[] { 0, 4, 10 }, new[] { 7 }), ["m7"] = (new[] { 0, 3, 10 }, new[] { 7 }), ["maj7"] = (new[] { 0, 4, 11 }, new[] { 7 }),
        ["mmaj7"] = (new[] { 0, 3, 11 }, new[] { 7 }), ["7sus4"] = (new[] { 0, 5, 10 }, new[] { 7 }), ["sus2"] = (new[] { 0, 2, 7 }, new int[0]),
        ["sus4"] = (new[] { 0, 5, 7 }, new int[0]), ["dim"] = (new[] { 0, 3, 6 }, new int[0]), ["dim7"] = (new[] { 0, 3, 6, 9 }, new int[0]),
        ["aug"] = (new[] { 0, 4, 8 }, new int[0]), ["m7b5"] = (new[] { 0, 3, 6, 10 }, new int[0]), ["7b5"] = (new[] { 0, 4, 6, 10 }, new int[0]),
        ["7#5"] = (new[] { 0, 4, 8, 10 }, new int[0]), ["7b9"] = (new[] { 0, 4, 10, 1 }, new[] { 7 }), ["7#9"] = (new[] { 0, 4, 10, 3 }, new[] { 7 }),
        ["9"] = (new[] { 0, 4, 10, 2 }, new[] { 7 }), ["m9"] = (new[] { 0, 3, 10, 2 }, new[] { 7 }), ["maj9"] = (new[] { 0, 4, 11, 2 }, new[] { 7 }),
        ["add9"] = (new[] { 0, 4, 2 }, new[] { 7 }), ["madd9"] = (new[] { 0, 3, 2 }, new[] { 7 }), ["11"] = (new[] { 0, 5, 10 }, new[] { 7, 2 }),
        ["m11"] = (new[] { 0, 3, 10, 5 }, new[] { 7, 2 }), ["13"] = (new[] { 0, 4, 10, 9 }, new[] { 7, 2 }),
        ["maj13"] = (new[] { 0, 4, 11, 9 }, new[] { 7, 2 }), ["7sus2"] = (new[] { 0, 2, 10 }, new[] { 7 }),
        ["9sus4"] = (new[] { 0, 5, 10, 2 }, new[] { 7 }),
    };

    /// <summary>
    /// The host must exist before loading, because the messages logged during the load are read
    /// from it.
    /// </summary>
    private static ChordsManager LoadLibrary(HeadlessHost host)
    {
        var manager = new ChordsManager();
        manager.LoadChordsFromXml();
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error || l.Text.StartsWith("Double Chord"));
        return manager;
    }

    [Fact]
    public void EveryKeynoteHasAtLeastThirtyKindsWithTwoVoicingsEach()
    {
        using var host = new HeadlessHost();
        var manager = LoadLibrary(host);
        Assert.Equal(Keynotes, manager.GetKeyNotesArray());
        foreach (var key in Keynotes)
        {
            var names = manager.GetChordNamesArray(key).Distinct().ToArray();
            Assert.True(names.Length >= 30, $"{key}: {names.Length} kinds");
            foreach (var name in names)
            {
                Assert.True(Kinds.ContainsKey(name), $"{key}{name}: a kind this test does not know");
                // An id is keynote, kind and voicing number joined by semicolons. Major has an
                // empty kind, as in C;;1.
                Assert.NotNull(manager.GetChord($"{key};{name};1"));
                Assert.NotNull(manager.GetChord($"{key};{name};2"));
            }
        }
        Assert.True(manager.Library.Count >= 12 * 30 * 2);
    }

    [Fact]
    public void EveryVoicingSpellsItsChordAndFitsOneHand()
    {
        using var host = new HeadlessHost();
        // Problems are collected rather than asserted one by one, so a single run lists every bad
        // voicing.
        var problems = new List<string>();
        foreach (var chord in LoadLibrary(host).Library.Values)
        {
            var frets = chord.FretPositions.ToArray();
            var root = Array.IndexOf(Keynotes, chord.Keynote);
            var (required, optional) = Kinds[chord.Name];
            // A fret of -1 marks a string left out and 0 an open one, so both open and fretted
            // strings sound.
            var sounding = Enumerable.Range(0, 6).Where(s => frets[s] >= 0).ToArray();
            // For C;;1 with frets -1 3 2 0 1 0 the sounding notes are 48, 52, 55, 60 and 64; with
            // root 0 they become 0, 4, 7, 0, 4, a major chord.
            var intervals = sounding.Select(s => Mod(OpenStrings[s] + frets[s] - root)).ToArray();
            // Open strings need no reach and are left out. The default 0 keeps Max and Min from
            // throwing when no string is fretted.
            var fretted = frets.Where(f => f > 0).DefaultIfEmpty(0).ToArray();

            if (frets.Any(f => f < -1 || f > 24)) problems.Add($"{chord.Id}: unreadable fret");
            // The else that follows matters: intervals[0] is read only when at least three strings
            // sound, so it cannot be missing.
            if (sounding.Length < 3) problems.Add($"{chord.Id}: fewer than three strings sound");
            else if (intervals[0] != 0) problems.Add($"{chord.Id}: lowest note is not the root");
            if (intervals.Any(i => !required.Contains(i) && !optional.Contains(i))) problems.Add($"{chord.Id}: a note outside the chord");
            if (required.Any(i => !intervals.Contains(i))) problems.Add($"{chord.Id}: a defining tone is missing");
            // A difference of 3 covers four frets, for example 1 to 4.
            if (fretted.Max() - fretted.Min() > 3) problems.Add($"{chord.Id}: spans more than four frets");
            if (FingersNeeded(frets) > 4) problems.Add($"{chord.Id}: needs more than four fingers");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("C;;1", "-1 3 2 0 1 0")]
    [InlineData("G;7;1", "3 2 0 0 0 1")]
    [InlineData("F;;1", "1 3 3 2 1 1")]
    [InlineData("E;7;1", "0 2 0 1 0 0")]
    [InlineData("D;m;1", "-1 -1 0 2 3 1")]
    [InlineData("A;m;1", "-1 0 2 2 1 0")]
    public void TheDefaultChordsAreTheOpenShapes(string id, string frets)
    {
        using var host = new HeadlessHost();
        Assert.Equal(frets, string.Join(' ', LoadLibrary(host).GetChord(id).FretPositions));
    }

    /// <summary>
    /// One finger per run of neighbouring strings held at the same fret; a string fretted higher may lie
    /// inside the run (the barre presses under it), an open, left-out or lower-fretted string ends it.
    /// </summary>
    private static int FingersNeeded(int[] frets)
    {
        // For 1 3 3 2 1 1, fret 1 is a single run because the higher frets lie inside it, fret 3
        // is one run of two strings and fret 2 is one more, giving three fingers.
        var fingers = 0;
        foreach (var fret in frets.Where(f => f > 0).Distinct())
        {
            var inRun = false;
            foreach (var f in frets)
            {
                if (f == fret && !inRun) fingers++;
                inRun = f == fret || (inRun && f > fret);
            }
        }
        return fingers;
    }

    /// <summary>
    /// The C# remainder takes the sign of x, so 12 is added to bring negative values into 0 to 11:
    /// -1 gives 11.
    /// </summary>
    private static int Mod(int x) => ((x % 12) + 12) % 12;
}
