using Fretwork.Engine;

namespace GuitarGame.Game;

public enum NoteType
{
    SingleNote = 0,
    ChordNote = 1,
    LongNote = 2,
    JumpNoteStart = 3,
    JumpNoteEnd = 4,
}

public delegate void NoteDelegate();

public delegate void NoteAction(int index);

public delegate void ChordPartDelegate();

/// <summary>
/// One entry of a chart: when it enters its string, when it must be hit, how long it is held and on
/// which string. A completed hit raises the class-wide <see cref="OnStreak"/> with the note's index.
/// </summary>
public abstract class Note
{
    private static readonly RuntimeEvent<NoteAction> onStreak = new();

    public NoteType type;
    public int index;
    public bool isBonus;
    public NoteSound[] sounds;

    /// <summary>Set by the note's display object so it can redraw when the bonus mark changes.</summary>
    public NoteDelegate OnBonusChange;

    public float StartTime;
    public float EndTime;
    public float NoteLength;
    public int StringId;

    protected Note(NoteType type) => this.type = type;

    public static event NoteAction OnStreak
    {
        add => onStreak.Add(value);
        remove => onStreak.Remove(value);
    }

    public virtual bool IsBonus
    {
        get => isBonus;
        set
        {
            isBonus = value;
            OnBonusChange?.Invoke();
        }
    }

    public virtual int Index
    {
        get => index;
        set => index = value;
    }

    public virtual NoteSound[] Sounds
    {
        get => sounds;
        set => sounds = value;
    }

    /// <summary>Forgets the display object that listened for bonus changes (it has gone back to its pool).</summary>
    public virtual void Reset() => OnBonusChange = null;

    public virtual void Hit() => RaiseStreak(Index);

    /// <summary>Whether a miss is to be reported now that the note reached the end of its string unhit.</summary>
    public virtual bool ReachEndPath() => true;

    protected static void RaiseStreak(int noteIndex) => onStreak.Handlers?.Invoke(noteIndex);
}

public class NoteSingle : Note
{
    public NoteSingle() : base(NoteType.SingleNote)
    {
    }
}

public class NoteLong : Note
{
    public NoteLong() : base(NoteType.LongNote)
    {
    }

    protected NoteLong(NoteType type) : base(type)
    {
    }
}

/// <summary>A long note whose path leans to the neighbouring string.</summary>
public class NoteJumpStart : NoteLong
{
    public enum JumpDirection
    {
        Left = 0,
        Right = 1,
    }

    public JumpDirection jumpDirection;

    public NoteJumpStart() : base(NoteType.JumpNoteStart)
    {
    }
}

public class NoteJumpEnd : Note
{
    public NoteJumpEnd() : base(NoteType.JumpNoteEnd)
    {
    }
}
