/*
 * Reuses the long note's fall, scoring and tail, and shifts the tail's far point sideways by the
 * jump direction.
 */
namespace GuitarGame.Game;

/// <summary>A long note whose tail leans toward the neighbouring string.</summary>
public class NoteJumpStartController : NoteLongController
{
    public const float LEAN_X = 2f;

    public NoteJumpStart noteJumpModel;

    public override void Init(Note note, StringController stringController, object audioClip, float initTime)
    {
        base.Init(note, stringController, audioClip, initTime);
        noteJumpModel = (NoteJumpStart)note;
        // base.Init has already drawn the tail with the old X, so ApplyLine must run again.
        tmpLineSize.X = noteJumpModel.jumpDirection == NoteJumpStart.JumpDirection.Right ? LEAN_X : -LEAN_X;
        ApplyLine();
    }
}
