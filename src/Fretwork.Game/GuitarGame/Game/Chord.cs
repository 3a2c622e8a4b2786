namespace GuitarGame.Game;

/// <summary>
/// Notes hit together: one chart entry whose parts fall on their own strings. The chord completes, and
/// raises one streak, when its last part is hit.
/// </summary>
public class Chord : Note
{
    public readonly List<Note> notesList = new();
    public int hitCounter;
    public bool isReachEndPath;

    public Chord() : base(NoteType.ChordNote)
    {
    }

    public IReadOnlyList<Note> Notes => notesList;

    /// <summary>Marks every part first, so each part's display object redraws, then the chord itself.</summary>
    public override bool IsBonus
    {
        get => base.IsBonus;
        set
        {
            foreach (var part in notesList) part.IsBonus = value;
            base.IsBonus = value;
        }
    }

    public override void Reset()
    {
        base.Reset();
        hitCounter = 0;
        isReachEndPath = false;
    }

    public void OnHit()
    {
        hitCounter += 1;
        if (hitCounter == notesList.Count) Hit();
    }

    public void AddNote(ChordPartNote part) => Register(part, () => part.OnHit = OnHit);
    public void AddNote(ChordPartNoteLong part) => Register(part, () => part.OnHit = OnHit);
    public void AddNote(ChordPartNoteJumpStart part) => Register(part, () => part.OnHit = OnHit);
    public void AddNote(ChordPartNoteJumpEnd part) => Register(part, () => part.OnHit = OnHit);

    private void Register(Note part, Action wireHit)
    {
        wireHit();
        part.Index = Index;
        notesList.Add(part);
    }

    /// <summary>
    /// The first part of the chord that reaches the end of its string unhit reports the miss; the rest
    /// stay silent, so a chord costs at most one miss.
    /// </summary>
    internal bool ClaimEndPath()
    {
        if (isReachEndPath) return false;
        isReachEndPath = true;
        return true;
    }
}
