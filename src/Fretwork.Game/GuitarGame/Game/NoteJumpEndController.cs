/*
 * Moves a note that needs no fresh press: an update advances it, hides it near its end time and
 * counts a hit when its string is already held and the note is the string's current one. It is
 * removed once the miss margin has passed.
 */
using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>The end of a jump: hit by holding its string down when it arrives, without a new press.</summary>
public class NoteJumpEndController : NoteController
{
    public override void UpdateNote(double currentTime, float deltaTime)
    {
        this.currentTime = currentTime;
        currentVisualTime += deltaTime;
        Move((currentVisualTime - noteModel.StartTime + GameModel.VISUAL_DELAY) / (noteModel.EndTime - noteModel.StartTime));
        if (!isHide && currentTime >= noteModel.EndTime - GameModel.VISUAL_DELAY) Hide();
        // EndTime - currentTime is how early the hold is; it turns negative after the end time, so
        // a late hold still hits.
        if (!isNoteHit && !isNoteBroken && stringController.isBtnDown
            && stringController.GetCurrentNoteIndex() == noteModel.Index
            && noteModel.EndTime - currentTime <= GameModel.TOO_EARLY_MARGIN)
        {
            Log.Warning("on touch enter hit");
            isNoteHit = true;
            stringController.HitNote(this, noteModel.EndTime - currentTime);
        }
        if (currentTime >= noteModel.EndTime + GameModel.MISS_MARGIN)
        {
            NoteReachEndPath();
            ResetNote();
            RemoveNote();
        }
    }
}
