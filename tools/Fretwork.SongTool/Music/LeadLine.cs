namespace Fretwork.SongTool.Music;

/// <summary>
/// Reads a lead line written as tokens of pitch and length in eighth notes: "E4/2" (a quarter note),
/// "G4+C5/3" (a double stop, dotted quarter), "A4/4~" (held for its whole value), "r/2" (a quarter
/// rest). Bars are only a reading aid; the caller checks the total length.
/// </summary>
public static class LeadLine
{
    private const double EighthBeats = 0.5;
    // Picked notes stop a little before the next one, so each attack starts from a quieter string.
    private const double DetachedShare = 0.72;
    private const double HeldRelease = 0.2;

    public static List<LeadNote> Parse(string line, double startBeat, out double endBeat)
    {
        var notes = new List<LeadNote>();
        double beat = startBeat;
        foreach (var token in line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            int slash = token.LastIndexOf('/');
            if (slash <= 0) throw new FormatException($"Lead token without length: '{token}'.");
            bool held = token.EndsWith('~');
            var lengthText = token[(slash + 1)..].TrimEnd('~');
            if (!int.TryParse(lengthText, out int eighths) || eighths <= 0)
                throw new FormatException($"Bad length in lead token '{token}'.");
            double beats = eighths * EighthBeats;
            var pitchText = token[..slash];
            if (pitchText != "r")
            {
                var pitches = pitchText.Split('+').Select(Pitch.Parse).OrderBy(p => p).ToList();
                double sounding = held ? beats - HeldRelease : beats * DetachedShare;
                bool strong = Math.Abs(beat - Math.Round(beat)) < 1e-9 && (long)Math.Round(beat) % 2 == 0;
                notes.Add(new LeadNote(beat, beats, sounding, pitches, held, strong ? 112 : 98));
            }
            beat += beats;
        }
        endBeat = beat;
        return notes;
    }
}
