using Fretwork.Tests.Midi;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>Charts written as MIDI bytes: 500 ticks per quarter note at 120 bpm, so one tick is one millisecond.</summary>
public static class ChartFixture
{
    public readonly record struct ChartNote(int AtMs, int Note, int LengthMs);

    public static byte[] Chart(params ChartNote[] notes)
    {
        var events = notes.SelectMany(n => new[] { (Tick: n.AtMs, On: true, n.Note), (Tick: n.AtMs + n.LengthMs, On: false, n.Note) })
            .OrderBy(e => e.Tick).ThenBy(e => e.On).ToList();
        var smf = new SmfBuilder(ticksPerQuarterNote: 500);
        var track = smf.Track();
        var now = 0;
        foreach (var e in events)
        {
            if (e.On) track.On(e.Tick - now, e.Note);
            else track.Off(e.Tick - now, e.Note);
            now = e.Tick;
        }
        track.End();
        return smf.ToBytes();
    }

    /// <summary>Short notes on string 0 at the given times.</summary>
    public static byte[] Taps(params int[] atMs) => Chart(atMs.Select(t => new ChartNote(t, 48, 100)).ToArray());
}
