/*
 * Runs the game's MidiController and the independent ChartFile over the same packaged file, once
 * per song and difficulty, and compares the two note lists position by position. A headless host
 * exists for the length of each case and is disposed after it.
 */
using Fretwork.Engine;
using GuitarGame.Game;

namespace Fretwork.Game.Tests.RhythmGame.Songs;

/// <summary>The game's chart reader against a plain reading of each packaged chart file.</summary>
public class ShippedChartReadingTests : IDisposable
{
    private const int SampleRate = 48000;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [MemberData(nameof(ShippedSongs.Charts), MemberType = typeof(ShippedSongs))]
    public void GameReadsEveryNoteAtItsTimeStringAndKind(int songId, string difficulty)
    {
        var song = ShippedSongs.Get(songId);
        var expected = ShippedSongs.Chart(song, difficulty).Notes();
        var chart = new MidiController(SampleRate).GetMidiData(File.ReadAllBytes(ShippedSongs.ChartPath(song, difficulty)), song.NoteLongThreshold);

        // Chords are opened into their single notes, so that both lists can be compared index by
        // index.
        var read = chart.SelectMany(n => n is Chord c ? c.notesList.Cast<Note>() : new[] { n }).ToList();
        Assert.Equal(expected.Count, read.Count);
        for (int i = 0; i < read.Count; i++)
        {
            // EndTime is compared with the moment of the note-on, within one sample (about 0.02
            // ms) either way.
            Assert.InRange(read[i].EndTime * SampleRate, expected[i].Seconds * SampleRate - 1, expected[i].Seconds * SampleRate + 1);
            Assert.Equal(expected[i].Key - 48, read[i].StringId);
            Assert.Equal(expected[i].Length >= song.NoteLongThreshold, read[i] is NoteLong);
        }
        // Notes struck together come back as one chord entry.
        Assert.Equal(expected.Select(n => n.Seconds).Distinct().Count(), chart.Count);
    }
}
