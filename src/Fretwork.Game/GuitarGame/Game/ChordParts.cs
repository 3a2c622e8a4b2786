/*
 * Lets each part of a chord lie on its own string as a single, long, jump-start or jump-end note
 * while the Chord holds what they share. The four classes differ in base class and repeat the same
 * overrides. Chord.AddNote must set OnHit before play; each Hit then adds one to the chord's
 * counter, and the chord's own Hit runs when that equals the number of parts.
 */
namespace GuitarGame.Game;

// The parts of a chord answer with the chord's index and sounds, report a hit to the chord instead of
// raising a streak of their own, and leave the single miss of the chord to whichever part gets there first.

public class ChordPartNote : Note
{
    public Chord parentChord;
    public ChordPartDelegate OnHit;

    public ChordPartNote(Chord parentChord) : base(NoteType.SingleNote) => this.parentChord = parentChord;

    public override int Index
    {
        get => parentChord.Index;
        // Stored in the part only: reads go to the chord, so Chord.Register's assignment does not
        // change what Index returns.
        set => index = value;
    }

    public override NoteSound[] Sounds
    {
        get => parentChord.Sounds;
        set => parentChord.Sounds = value;
    }

    /// <summary>
    /// Does nothing until AddNote has set OnHit.
    /// </summary>
    public override void Hit() => OnHit?.Invoke();

    public override bool ReachEndPath() => parentChord.ClaimEndPath();
}

public class ChordPartNoteLong : NoteLong
{
    public Chord parentChord;
    public ChordPartDelegate OnHit;

    public ChordPartNoteLong(Chord parentChord) => this.parentChord = parentChord;

    public override int Index
    {
        get => parentChord.Index;
        set => index = value;
    }

    public override NoteSound[] Sounds
    {
        get => parentChord.Sounds;
        set => parentChord.Sounds = value;
    }

    public override void Hit() => OnHit?.Invoke();

    public override bool ReachEndPath() => parentChord.ClaimEndPath();
}

public class ChordPartNoteJumpStart : NoteJumpStart
{
    public Chord parentChord;
    public ChordPartDelegate OnHit;

    public ChordPartNoteJumpStart(Chord parentChord) => this.parentChord = parentChord;

    public override int Index
    {
        get => parentChord.Index;
        set => index = value;
    }

    public override NoteSound[] Sounds
    {
        get => parentChord.Sounds;
        set => parentChord.Sounds = value;
    }

    public override void Hit() => OnHit?.Invoke();

    public override bool ReachEndPath() => parentChord.ClaimEndPath();
}

public class ChordPartNoteJumpEnd : NoteJumpEnd
{
    public Chord parentChord;
    public ChordPartDelegate OnHit;

    public ChordPartNoteJumpEnd(Chord parentChord) => this.parentChord = parentChord;

    public override int Index
    {
        get => parentChord.Index;
        set => index = value;
    }

    public override NoteSound[] Sounds
    {
        get => parentChord.Sounds;
        set => parentChord.Sounds = value;
    }

    public override void Hit() => OnHit?.Invoke();

    /// <summary>
    /// True for the first part to ask, false for the others until Chord.Reset clears the claim.
    /// </summary>
    public override bool ReachEndPath() => parentChord.ClaimEndPath();
}
