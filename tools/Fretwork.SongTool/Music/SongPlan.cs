namespace Fretwork.SongTool.Music;

/// <summary>Accompaniment styles a section can ask for; <see cref="Arranger"/> plays them.</summary>
public enum DrumStyle { CountIn, Sparse, Rock, Drive, HalfTime, Build, Ending }
public enum BassStyle { None, Whole, Eighths, Octaves, Walk }
public enum RhythmStyle { None, Ring, Chug, Gallop }
public enum KeysStyle { None, Pad, Organ, Piano }

/// <summary>A stretch of bars with one chord per bar, its accompaniment and its lead line.</summary>
public sealed record Section(string Name, string Chords, DrumStyle Drums, BassStyle Bass, RhythmStyle Rhythm, KeysStyle Keys, string Lead)
{
    /// <summary>A new tempo from the first beat of this section, or 0 to keep the current one.</summary>
    public int Tempo { get; init; }

    public string[] ChordPerBar => Chords.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
    public int Bars => ChordPerBar.Length;
}

/// <summary>General MIDI programs (0-based) of the four accompanying parts and the lead.</summary>
public sealed record Instruments(int Lead, int Rhythm, int Bass, int Keys);

/// <summary>Everything one song needs: identity for the song list, its instruments, tempo and sections.</summary>
public sealed record SongPlan(
    int Id,
    string Title,
    string City,
    string FileStem,
    string Stage,
    int BeatsPerMinute,
    float NoteLongThreshold,
    Instruments Instruments,
    IReadOnlyList<Section> Sections)
{
    public const int BeatsPerBar = 4;

    public string BackingFile => FileStem + "_backing";
    public string GuitarFile => FileStem + "_guitar";
    public string ChartStem => FileStem + "_";

    public TempoMap BuildTempoMap()
    {
        var map = new TempoMap(BeatsPerMinute);
        double beat = 0;
        foreach (var section in Sections)
        {
            if (section.Tempo != 0 && beat > 0) map.Add(beat, section.Tempo);
            beat += section.Bars * BeatsPerBar;
        }
        return map;
    }

    public double TotalBeats => Sections.Sum(s => s.Bars * BeatsPerBar);

    /// <summary>The lead line of the whole song, checked bar by bar against each section's length.</summary>
    public List<LeadNote> BuildLead()
    {
        var lead = new List<LeadNote>();
        double beat = 0;
        foreach (var section in Sections)
        {
            double end = beat + section.Bars * BeatsPerBar;
            lead.AddRange(LeadLine.Parse(section.Lead, beat, out double written));
            if (Math.Abs(written - end) > 1e-9)
                throw new InvalidOperationException($"{Title}, {section.Name}: the lead line lasts {written - beat} beats, the section {end - beat}.");
            beat = end;
        }
        return lead;
    }
}
