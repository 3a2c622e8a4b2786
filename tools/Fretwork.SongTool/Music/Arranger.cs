/*
 * Turns a song plan into the accompaniment notes, one bar at a time. Backing walks the sections,
 * keeps a running beat, reads the root and mode of each bar's chord, and passes them to the four
 * part methods, which append to one shared list. Each part method picks its pattern by style, and
 * a style without a case there adds no pattern. Patterns are written for four-beat bars with
 * offsets from the bar's start. The result is in bar order, then part order, so it is not sorted
 * by beat.
 */
namespace Fretwork.SongTool.Music;

/// <summary>
/// Plays each section's chords with its drum, bass, rhythm-guitar and keys styles. Everything is
/// derived from the chord of the bar, so the accompaniment always agrees with the lead's harmony.
/// </summary>
public static class Arranger
{
    /// <summary>
    /// Channels count from 0, so 9 is the one General MIDI reserves for percussion, where the key
    /// selects a drum and not a pitch.
    /// </summary>
    public const int LeadChannel = 0, BassChannel = 1, RhythmChannel = 2, KeysChannel = 3, DrumChannel = 9;

    private const int Kick = 36, Snare = 38, ClosedHat = 42, PedalHat = 44, OpenHat = 46, Crash = 49, Ride = 51;
    /// <summary>
    /// Ordered from high to low, so a fill that steps through the array descends.
    /// </summary>
    private static readonly int[] FillToms = { 50, 48, 47, 45 };

    public static List<PartNote> Backing(SongPlan song)
    {
        var notes = new List<PartNote>();
        double beat = 0;
        foreach (var section in song.Sections)
        {
            var chords = section.ChordPerBar;
            for (int bar = 0; bar < chords.Length; bar++)
            {
                double at = beat + bar * SongPlan.BeatsPerBar;
                int root = Pitch.RootClass(chords[bar]);
                bool minor = Pitch.IsMinor(chords[bar]);
                bool first = bar == 0, last = bar == chords.Length - 1;
                // Progress is the share of the section already played at the start of the bar: 0,
                // 0.25, 0.5 and 0.75 over four bars. It never reaches 1.
                Drums(notes, section.Drums, at, first, last, (double)bar / chords.Length);
                Bass(notes, section.Bass, at, root);
                Rhythm(notes, section.Rhythm, at, root);
                Keys(notes, section.Keys, at, root, minor);
            }
            // The next section starts after Bars bars, while the loop above ran once per chord.
            // The two counts must agree, or the parts would leave a gap or overlap the next
            // section.
            beat += section.Bars * SongPlan.BeatsPerBar;
        }
        return notes;
    }

    private static void Drums(List<PartNote> n, DrumStyle style, double bar, bool first, bool last, double progress)
    {
        void Hit(int key, int velocity, double beat) => n.Add(new PartNote(DrumChannel, key, velocity, bar + beat, 0.25));
        // The alternatives all belong to the pattern after "is", so the test for the last bar
        // applies to all three styles. In a one-bar section first and last are both true, and the
        // bar gets the opening crash as well as the fill.
        bool fill = last && style is DrumStyle.Rock or DrumStyle.Drive or DrumStyle.HalfTime;
        if (first && style is DrumStyle.Rock or DrumStyle.Drive or DrumStyle.HalfTime or DrumStyle.Sparse) Hit(Crash, 104, 0);
        switch (style)
        {
            case DrumStyle.CountIn:
                for (int q = 0; q < 4; q++) Hit(PedalHat, 70 + 8 * q, q);
                // The snare pickup on the last beat rises through velocities 70, 85, 100 and 115.
                foreach (var s in new[] { 3.0, 3.25, 3.5, 3.75 }) Hit(Snare, 70 + (int)((s - 3) * 60), s);
                break;
            case DrumStyle.Sparse:
                for (int q = 0; q < 4; q++) Hit(ClosedHat, q % 2 == 0 ? 82 : 66, q);
                Hit(Kick, 100, 0);
                Hit(Kick, 92, 2);
                break;
            case DrumStyle.Rock:
            case DrumStyle.Drive:
            {
                int cymbal = style == DrumStyle.Drive ? Ride : ClosedHat;
                // Eighths 6 and 7 make up the fourth beat. They are left out in a fill bar, as is
                // the snare on beat 3 below, to leave that beat to the toms.
                for (int e = 0; e < 8; e++)
                    if (!(fill && e >= 6)) Hit(cymbal, e % 2 == 0 ? 88 : 68, e * 0.5);
                Hit(Kick, 108, 0);
                Hit(Kick, 96, 2);
                if (style == DrumStyle.Drive) { Hit(Kick, 90, 1.5); Hit(Kick, 90, 2.5); }
                else Hit(Kick, 88, 2.5);
                Hit(Snare, 104, 1);
                if (!fill) Hit(Snare, 106, 3);
                break;
            }
            case DrumStyle.HalfTime:
                for (int e = 0; e < 8; e++)
                    if (!(fill && e >= 6)) Hit(e == 7 ? OpenHat : ClosedHat, e % 2 == 0 ? 84 : 64, e * 0.5);
                Hit(Kick, 106, 0);
                Hit(Kick, 86, 1.5);
                Hit(Snare, 108, 2);
                break;
            case DrumStyle.Build:
                // Velocity grows within the bar and with progress. In the third of four bars it
                // runs from 80 to 97, and as progress stays below 1 it cannot pass 117, inside the
                // MIDI limit of 127.
                for (int e = 0; e < 8; e++) Hit(Snare, 60 + (int)(40 * (progress + e / 16.0)), e * 0.5);
                for (int q = 0; q < 4; q++) Hit(Kick, 96, q);
                break;
            case DrumStyle.Ending:
                Hit(Crash, 112, 0);
                Hit(Kick, 112, 0);
                break;
        }
        if (fill)
        {
            // Four sixteenths fill the last beat, each 4 louder than the one before, from 96 to
            // 108.
            for (int s = 0; s < 4; s++) Hit(FillToms[s], 96 + 4 * s, 3 + s * 0.25);
            Hit(Kick, 96, 3);
        }
    }

    private static void Bass(List<PartNote> n, BassStyle style, double bar, int root)
    {
        // Folds the root into the octave from 28 to 39 without changing its pitch class: root 4
        // gives 28, root 0 gives 36 and root 3 gives 39. Adding 12 keeps the remainder from going
        // negative for roots below 4.
        int low = 28 + (root - 4 + 12) % 12;
        // Lengths in the patterns are a little shorter than the spacing between strikes, such as
        // 0.42 for eighths 0.5 apart, so a repeated key is released before it sounds again.
        void Play(int key, int velocity, double beat, double beats) => n.Add(new PartNote(BassChannel, key, velocity, bar + beat, beats));
        switch (style)
        {
            case BassStyle.Whole: Play(low, 100, 0, 3.9); break;
            case BassStyle.Eighths:
                for (int e = 0; e < 8; e++) Play(low, e % 2 == 0 ? 104 : 90, e * 0.5, 0.42);
                break;
            case BassStyle.Octaves:
                for (int e = 0; e < 8; e++) Play(e % 2 == 0 ? low : low + 12, e % 2 == 0 ? 104 : 92, e * 0.5, 0.42);
                break;
            case BassStyle.Walk:
                int[] steps = { 0, 7, 12, 7 };
                for (int q = 0; q < 4; q++) Play(low + steps[q], 100, q, 0.9);
                break;
        }
    }

    private static void Rhythm(List<PartNote> n, RhythmStyle style, double bar, int root)
    {
        // The same folding as in Bass, one octave higher: the root lands on 40 to 51. The chord is
        // root, fifth and octave with no third, so it suits major and minor alike and needs no
        // mode.
        int low = 40 + (root - 4 + 12) % 12;
        void Chord(int velocity, double beat, double beats)
        {
            foreach (var key in new[] { low, low + 7, low + 12 })
                n.Add(new PartNote(RhythmChannel, key, velocity, bar + beat, beats));
        }
        switch (style)
        {
            case RhythmStyle.Ring: Chord(92, 0, 3.9); break;
            case RhythmStyle.Chug:
                for (int e = 0; e < 8; e++) Chord(e % 2 == 0 ? 96 : 80, e * 0.5, 0.3);
                break;
            case RhythmStyle.Gallop:
                for (int q = 0; q < 4; q++)
                {
                    Chord(98, q, 0.3);
                    Chord(80, q + 0.5, 0.18);
                    Chord(84, q + 0.75, 0.18);
                }
                break;
        }
    }

    private static void Keys(List<PartNote> n, KeysStyle style, double bar, int root, bool minor)
    {
        // Roots above 7 drop an octave, which keeps the triad's lowest key between 56 and 67: root
        // 7 gives 67 and root 8 gives 56.
        int low = root <= 7 ? 60 + root : 48 + root;
        // The third is the only key that depends on the mode, three semitones above the root for
        // minor and four for major.
        int[] triad = { low, low + (minor ? 3 : 4), low + 7 };
        void Play(int velocity, double beat, double beats)
        {
            foreach (var key in triad) n.Add(new PartNote(KeysChannel, key, velocity, bar + beat, beats));
        }
        switch (style)
        {
            case KeysStyle.Pad: Play(72, 0, 3.95); break;
            case KeysStyle.Organ: Play(78, 0, 1.9); Play(72, 2, 1.9); break;
            case KeysStyle.Piano:
                for (int q = 0; q < 4; q++) Play(q % 2 == 0 ? 80 : 68, q, 0.45);
                break;
        }
    }
}
