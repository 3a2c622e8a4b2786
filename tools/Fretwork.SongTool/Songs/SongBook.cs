/*
 * Holds the songs as data: lead lines in the token notation of LeadLine, and sections that pair
 * them with chords and accompaniment styles. Nothing is checked here; SongPlan.BuildLead parses
 * the leads later and throws unless each lasts exactly four beats per chord symbol of its section.
 * Chords and lead therefore have to change length together. Some strings serve several sections,
 * so an edit to one is heard at each of its places.
 */
using Fretwork.SongTool.Music;

namespace Fretwork.SongTool.Songs;

/// <summary>The rhythm game's songs. Lead lines are written one bar (eight eighths) per group.</summary>
public static class SongBook
{
    /// <summary>
    /// Builds the plans anew on each call. Ids must differ because Program keys the song lengths by
    /// them, and file stems must differ because the audio and chart file names derive from them.
    /// </summary>
    public static IReadOnlyList<SongPlan> All() => new[] { CopperSkyline(), SlowBurnBoulevard(), NorthboundExpress() };

    /// <summary>
    /// Fills a one-bar section without a lead: 8 eighths move the parser on by 4 beats and add no
    /// note. Leaving the token out would give 0 beats against 4, and BuildLead would throw.
    /// </summary>
    private const string Rest = "r/8";

    /// <summary>E minor, 120 BPM: a driving opener with a chorus of double stops.</summary>
    public static SongPlan CopperSkyline()
    {
        // Four bars for the four chords of the intro; the first adds up to 2+1+1+3+1 = 8 eighths,
        // which is 4 beats.
        const string intro = "E4/2 G4/1 A4/1 B4/3 A4/1 | G4/2 E4/1 G4/1 C5/4~ | B4/2 A4/1 G4/1 D5/3 B4/1 | A4/2 F#4/1 A4/1 D4+A4/4~";
        const string verseA = "E4/1 E4/1 G4/1 E4/1 D4/2 E4/2 | r/2 G4/1 A4/1 G4/2 E4/2 | D4/1 D4/1 G4/1 D4/1 B3/2 D4/2 | r/2 A3/1 B3/1 D4/4~ | " +
                              "E4/1 E4/1 G4/1 B4/1 A4/2 G4/2 | E4/1 G4/1 C5/2 B4/2 G4/2 | D5/2 B4/1 A4/1 G4/2 B4/2 | A4/6~ r/2";
        // Matches verseA up to its last bar, where three notes replace the long A4 and the rest. A
        // change to the shared bars has to be made in both strings to keep them alike.
        const string verseB = "E4/1 E4/1 G4/1 E4/1 D4/2 E4/2 | r/2 G4/1 A4/1 G4/2 E4/2 | D4/1 D4/1 G4/1 D4/1 B3/2 D4/2 | r/2 A3/1 B3/1 D4/4~ | " +
                              "E4/1 E4/1 G4/1 B4/1 A4/2 G4/2 | E4/1 G4/1 C5/2 B4/2 G4/2 | D5/2 B4/1 A4/1 G4/2 B4/2 | A4/2 B4/2 D5/4~";
        // G4+C5/3 becomes one LeadNote with pitches 67 and 72, lasting 1.5 beats and sounding for
        // 1.08 of them. The last bar rests for two beats and then leads into the section that
        // follows.
        const string chorus = "G4+C5/3 G4/1 C5/2 D5/2 | A4+D5/3 A4/1 D5/2 E5/2 | B4+E5/6~ D5/1 B4/1 | C5/2 B4/2 G4/2 E4/2 | " +
                              "D5/3 B4/1 G4/2 B4/2 | A4/2 D5/2 F#5/2 E5/2 | E5/8~ | r/4 B4/1 D5/1 E5/2";
        // The D#5 in the seventh bar is the major third of the B chord written for that bar.
        const string solo = "A4/1 C5/1 E5/1 C5/1 A4/1 C5/1 E5/2 | G5/1 E5/1 B4/1 E5/1 G5/2 E5/2 | C5/1 E5/1 G5/1 E5/1 C5/1 E5/1 G5/2 | F#5/2 E5/1 D5/1 A4/4~ | " +
                            "E5/1 D5/1 C5/1 B4/1 A4/1 B4/1 C5/2 | B4/1 C5/1 B4/1 G4/1 E4/2 G4/2 | F#4/1 A4/1 B4/1 D#5/1 F#5/2 D#5/2 | B4+F#5/6~ r/2";
        const string outro = "E4/2 G4/1 A4/1 B4/3 A4/1 | G4/2 E4/1 G4/1 C5/4~ | A4/2 F#4/1 A4/1 D5/4~ | E4+B4+E5/8~";
        // The chord symbols add up to 58 bars, so the song has 232 beats and lasts 116 s at 120
        // BPM before the tail.
        return new SongPlan(1, "Copper Skyline", "Pittsburgh", "copper_skyline", "stage_copper_skyline", 120, 0.8f,
            new Instruments(Lead: 30, Rhythm: 30, Bass: 34, Keys: 48),
            new[]
            {
                new Section("Count-in", "Em", DrumStyle.CountIn, BassStyle.None, RhythmStyle.None, KeysStyle.None, Rest),
                new Section("Intro", "Em C G D", DrumStyle.Sparse, BassStyle.Whole, RhythmStyle.Ring, KeysStyle.None, intro),
                new Section("Verse 1", "Em C G D Em C G D", DrumStyle.Rock, BassStyle.Eighths, RhythmStyle.Chug, KeysStyle.None, verseA),
                new Section("Chorus 1", "C D Em C G D Em Em", DrumStyle.Drive, BassStyle.Octaves, RhythmStyle.Ring, KeysStyle.Pad, chorus),
                new Section("Verse 2", "Em C G D Em C G D", DrumStyle.Rock, BassStyle.Eighths, RhythmStyle.Chug, KeysStyle.None, verseB),
                new Section("Chorus 2", "C D Em C G D Em Em", DrumStyle.Drive, BassStyle.Octaves, RhythmStyle.Ring, KeysStyle.Pad, chorus),
                new Section("Solo", "Am Em C D Am Em B B", DrumStyle.Drive, BassStyle.Eighths, RhythmStyle.Chug, KeysStyle.Pad, solo),
                new Section("Chorus 3", "C D Em C G D Em Em", DrumStyle.Drive, BassStyle.Octaves, RhythmStyle.Ring, KeysStyle.Pad, chorus),
                new Section("Outro", "Em C D Em", DrumStyle.Rock, BassStyle.Whole, RhythmStyle.Ring, KeysStyle.Pad, outro),
                new Section("End", "Em", DrumStyle.Ending, BassStyle.Whole, RhythmStyle.Ring, KeysStyle.None, Rest),
            });
    }

    /// <summary>A, 100 BPM: a bluesy half-time groove with an organ and a slow bridge.</summary>
    public static SongPlan SlowBurnBoulevard()
    {
        const string intro = "A3/1 C4/1 D4/1 E4/3 G4/1 E4/1 | D4/2 B3/1 D4/1 G4/4~ | A4/2 F#4/1 E4/1 D4/2 A3/2 | A3+E4/6~ r/2";
        // The opening rest puts the first note off the beat. The verse starts at beat 20, so E4
        // falls on 20.5 and G4 on 21, both with velocity 98; the next G4, on the even beat 22,
        // gets 112.
        const string verse = "r/1 E4/1 G4/1 A4/1 G4/2 E4/2 | D4/1 E4/1 C4/2 A3/4~ | r/1 D4/1 F#4/1 A4/1 B4/2 A4/2 | G4/1 E4/1 D4/2 E4/4~ | " +
                             "B3/1 E4/1 G#4/1 B4/1 A4/2 G#4/2 | F#4/2 A4/1 F#4/1 D4/4~ | r/2 C4/1 C#4/1 E4/2 A4/2 | G#4/2 B4/2 E5/4~";
        const string chorus = "A4+D5/4~ C5/2 A4/2 | E4+A4/4~ G4/2 E4/2 | B4+E5/4~ D5/2 B4/2 | C5/2 B4/1 A4/1 A4/4~ | " +
                              "A4+D5/4~ F#5/2 E5/2 | E5/3 C#5/1 A4/4~ | D5/2 B4/2 G4/2 B4/2 | E4+B4/8~";
        // The bridge keeps the song's 100 BPM, since its section sets no Tempo; it feels slower
        // through its longer notes and the half-time drums.
        const string bridge = "C5/4~ A4/2 F4/2 | D5/4~ B4/2 G4/2 | E5/2 D5/2 C5/2 D5/2 | E5/8~";
        // Eb5 parses to 75, the same key as D#5, so the spelling does not affect the sound.
        const string solo = "A4/1 C5/1 D5/1 Eb5/1 E5/2 C5/2 | A4/1 G4/1 E4/1 G4/1 A4/4~ | D5/1 E5/1 F#5/1 A5/1 F#5/2 D5/2 | E5/1 C5/1 A4/2 C5/2 E5/2 | " +
                            "B4/1 D5/1 E5/1 G#5/1 B5/2 G#5/2 | A5/2 F#5/2 D5/2 A4/2 | C5/1 D5/1 E5/1 G5/1 A5/4~ | G#5/2 E5/2 B4+E5/4~";
        const string outro = "A3/1 C4/1 D4/1 E4/3 G4/1 E4/1 | A3+E4+A4/8~";
        // The sections add up to 44 bars, or 176 beats, which take 105.6 s at 100 BPM.
        return new SongPlan(2, "Slow Burn Boulevard", "Memphis", "slow_burn_boulevard", "stage_slow_burn_boulevard", 100, 1.0f,
            new Instruments(Lead: 30, Rhythm: 29, Bass: 33, Keys: 18),
            new[]
            {
                new Section("Count-in", "A", DrumStyle.CountIn, BassStyle.None, RhythmStyle.None, KeysStyle.None, Rest),
                new Section("Intro", "A G D A", DrumStyle.Sparse, BassStyle.Whole, RhythmStyle.Ring, KeysStyle.Organ, intro),
                new Section("Verse", "A A D A E D A E", DrumStyle.HalfTime, BassStyle.Walk, RhythmStyle.Chug, KeysStyle.Organ, verse),
                new Section("Chorus 1", "D A E A D A G E", DrumStyle.Rock, BassStyle.Octaves, RhythmStyle.Ring, KeysStyle.Organ, chorus),
                new Section("Bridge", "F G A A", DrumStyle.HalfTime, BassStyle.Whole, RhythmStyle.Ring, KeysStyle.Pad, bridge),
                new Section("Solo", "A A D A E D A E", DrumStyle.Rock, BassStyle.Walk, RhythmStyle.Chug, KeysStyle.Organ, solo),
                new Section("Chorus 2", "D A E A D A G E", DrumStyle.Rock, BassStyle.Octaves, RhythmStyle.Ring, KeysStyle.Organ, chorus),
                new Section("Outro", "A A", DrumStyle.HalfTime, BassStyle.Whole, RhythmStyle.Ring, KeysStyle.Organ, outro),
                new Section("End", "A", DrumStyle.Ending, BassStyle.Whole, RhythmStyle.Ring, KeysStyle.None, Rest),
            });
    }

    /// <summary>D minor, 125 BPM speeding up to 150 BPM after a snare build: a galloping closer.</summary>
    public static SongPlan NorthboundExpress()
    {
        const string intro = "D4/1 F4/1 A4/1 D5/1 C5/2 A4/2 | Bb4/2 F4/1 Bb4/1 D5/4~ | C5/1 A4/1 F4/1 A4/1 C5/2 F5/2 | E5/2 C5/1 G4/1 C5+G5/4~";
        // Serves both verses at different tempos. Lengths are in eighths, not seconds, so the same
        // text plays faster the second time: an eighth takes 0.24 s at 125 BPM and 0.2 s at 150.
        const string verse = "D4/2 D4/1 F4/1 G4/2 A4/2 | F4/2 D4/2 Bb3/4~ | C4/2 F4/1 G4/1 A4/2 C5/2 | Bb4/2 A4/2 G4/4~ | " +
                             "D4/1 F4/1 A4/1 F4/1 G4/2 A4/2 | Bb4/2 A4/1 G4/1 F4/2 D4/2 | E4/1 G4/1 C5/2 Bb4/2 G4/2 | G4+C5/6~ r/2";
        const string chorus = "F4+Bb4/4~ C5/2 D5/2 | G4+C5/4~ D5/2 E5/2 | A4+D5/6~ F5/2 | E5/2 D5/2 C5/2 A4/2 | " +
                              "Bb4/2 D5/2 F5/3 E5/1 | E5/2 G5/2 E5/2 C5/2 | F5/4~ C5/2 A4/2 | C#5/2 E5/2 A4+E5/4~";
        // Just two bars, matching the chords Dm and A. Each repeated eighth sounds for 0.36 of its
        // 0.5 beat, which leaves a gap before the same key is struck again.
        const string build = "D4/1 D4/1 D4/1 D4/1 F4/1 F4/1 G4/1 G4/1 | A4/1 A4/1 A4/1 A4/1 C#5/2 E5/2";
        const string solo = "D5/1 E5/1 F5/1 A5/1 F5/1 E5/1 D5/2 | C5/1 D5/1 E5/1 G5/1 E5/1 D5/1 C5/2 | Bb4/1 C5/1 D5/1 F5/1 D5/1 C5/1 Bb4/2 | A4/2 C#5/2 E5/2 A5/2 | " +
                            "A5/2 F5/1 D5/1 A5/2 F5/2 | G5/2 E5/1 C5/1 G5/2 E5/2 | F5/2 D5/1 Bb4/1 D5/2 F5/2 | E5+A5/6~ r/2";
        // The closing chord holds three pitches, 62, 69 and 74, for 3.8 of its 4 beats; the End
        // section then adds a bar without lead.
        const string outro = "D4/1 F4/1 A4/1 D5/1 C5/2 A4/2 | D4+A4+D5/8~";
        // The first 23 bars are 92 beats at 125 BPM and take 44.16 s. Verse 2 sets the new tempo
        // at beat 92, and it stays for the remaining 35 bars because later sections leave Tempo at
        // 0; those 140 beats take 56 s. A new tempo must pass the whole-sample check in
        // TempoMap.Add: 150 gives 40 samples per tick.
        return new SongPlan(3, "Northbound Express", "Oslo", "northbound_express", "stage_northbound_express", 125, 0.65f,
            new Instruments(Lead: 30, Rhythm: 30, Bass: 34, Keys: 89),
            new[]
            {
                new Section("Count-in", "Dm", DrumStyle.CountIn, BassStyle.None, RhythmStyle.None, KeysStyle.None, Rest),
                new Section("Intro", "Dm Bb F C", DrumStyle.Sparse, BassStyle.Whole, RhythmStyle.Ring, KeysStyle.Pad, intro),
                new Section("Verse 1", "Dm Bb F C Dm Bb C C", DrumStyle.Rock, BassStyle.Eighths, RhythmStyle.Chug, KeysStyle.None, verse),
                new Section("Chorus 1", "Bb C Dm Dm Bb C F A", DrumStyle.Drive, BassStyle.Octaves, RhythmStyle.Ring, KeysStyle.Pad, chorus),
                new Section("Build", "Dm A", DrumStyle.Build, BassStyle.Eighths, RhythmStyle.Chug, KeysStyle.None, build),
                new Section("Verse 2", "Dm Bb F C Dm Bb C C", DrumStyle.Rock, BassStyle.Eighths, RhythmStyle.Gallop, KeysStyle.None, verse) { Tempo = 150 },
                new Section("Chorus 2", "Bb C Dm Dm Bb C F A", DrumStyle.Drive, BassStyle.Octaves, RhythmStyle.Ring, KeysStyle.Pad, chorus),
                new Section("Solo", "Dm C Bb A Dm C Bb A", DrumStyle.Drive, BassStyle.Eighths, RhythmStyle.Gallop, KeysStyle.Pad, solo),
                new Section("Chorus 3", "Bb C Dm Dm Bb C F A", DrumStyle.Drive, BassStyle.Octaves, RhythmStyle.Ring, KeysStyle.Pad, chorus),
                new Section("Outro", "Dm Dm", DrumStyle.Rock, BassStyle.Whole, RhythmStyle.Ring, KeysStyle.Pad, outro),
                new Section("End", "Dm", DrumStyle.Ending, BassStyle.Whole, RhythmStyle.Ring, KeysStyle.None, Rest),
            });
    }
}
