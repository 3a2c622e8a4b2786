using System.Globalization;
using Fretwork.Engine;

namespace Guitar;

/// <summary>
/// A named fingering of the six strings. <see cref="FretPositions"/> runs from the lowest string
/// (open E2) to the highest (open E4): a fret 1..24, 0 for the open string, <see cref="INACTIVE_STRING"/>
/// for a string left out, <see cref="PARSE_ERROR"/> when the definition could not be read.
/// </summary>
public class Chord
{
    public const int EMPTY_STRING = 0;
    public const int INACTIVE_STRING = -1;
    public const int PARSE_ERROR = -10;
    public const int StringsCount = 6;
    private const int MaxFret = 24;
    private const int FirstFretSearchStart = 23;
    private const int FirstFretNotComputed = -10;

    private int derivation = 1;
    private readonly int[] fingersPositions = new int[StringsCount];
    private int firstFretIndex = FirstFretNotComputed;
    private readonly int[] fretPositions = new int[StringsCount];

    public Chord() { }

    public Chord(ChordXmlData xmlData)
    {
        Name = xmlData.name;
        Keynote = xmlData.keynote;
        derivation = xmlData.derivation;
        var fields = (xmlData.fretPositions ?? "").Split(' ');
        if (fields.Length != StringsCount) return;
        for (var i = 0; i < StringsCount; i++) fretPositions[i] = ParseFret(fields[i]);
    }

    public string Keynote { get; set; }
    public string Name { get; set; }
    public int Derivation => derivation;
    public IReadOnlyList<int> FretPositions => fretPositions;
    public IReadOnlyList<int> FingersPositions => fingersPositions;

    public string Id => Keynote + ";" + Name + ";" + derivation.ToString(CultureInfo.InvariantCulture);

    public string FullName => Keynote + Name;

    /// <summary>The lowest fret the chord uses (0 when a string rings open), computed once.</summary>
    public int FirstFretIndex
    {
        get
        {
            if (firstFretIndex != FirstFretNotComputed) return firstFretIndex;
            var lowest = FirstFretSearchStart;
            foreach (var fret in fretPositions)
                if (fret >= 0 && fret < lowest) lowest = fret;
            return firstFretIndex = lowest;
        }
    }

    private static int ParseFret(string field)
    {
        if (int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var fret))
        {
            if (fret is >= 0 and <= MaxFret) return fret;
            Log.Error("Error in parsing string to int in ChordXmlData (fretPositions)");
            return PARSE_ERROR;
        }
        if (field is "X" or "x") return INACTIVE_STRING;
        Log.Error("Error in parsing xmlData (fretPositions)");
        return PARSE_ERROR;
    }

    public override string ToString() => Id;
}
