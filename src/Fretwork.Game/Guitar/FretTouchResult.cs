namespace Guitar;

/// <summary>A string and a fret: strings 0 (high E) to 5 (low E), frets 0 (open) to 24; negative for a string a chord leaves out.</summary>
public readonly record struct FretTouchResult(int StringIndex, int FretIndex)
{
    public override string ToString() => "stringIndex: " + StringIndex + ", fretIndex: " + FretIndex;
}
