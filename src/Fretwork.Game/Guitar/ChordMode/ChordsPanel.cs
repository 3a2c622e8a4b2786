using Fretwork.Engine;

namespace Guitar;

/// <summary>
/// The chord library panel. Picking a chord in it is announced class-wide with the chord's keynote,
/// name and variant number; the chord manager listens.
/// </summary>
public class ChordsPanel : Behaviour
{
    public delegate void LibaryChordChange(string keyNote, string chordName, string derivation);

    private static readonly RuntimeEvent<LibaryChordChange> onLibaryChordChange = new();

    public static event LibaryChordChange OnLibaryChordChange
    {
        add => onLibaryChordChange.Add(value);
        remove => onLibaryChordChange.Remove(value);
    }

    public static void RaiseLibaryChordChange(string keyNote, string chordName, string derivation) =>
        onLibaryChordChange.Handlers?.Invoke(keyNote, chordName, derivation);
}
