/*
 * Drives a note that must be pressed and then held. Init works out the fall speed, a target below
 * the hit line and the tail height from the note's times; UpdateNote then moves the note, detects
 * a missed head, pays out hold scores and removes the note when the tail has passed. Hit starts
 * the hold, and the pointer callbacks break it through LetGo. isNoteHit, isNoteBroken and
 * isPathHide carry the state between these calls, and the dequeue flags keep the string's queues
 * from being advanced twice for one note.
 */
using System.Collections;
using System.Numerics;
using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>
/// A long note: the head falls like a single note and goes on past the hit line by the hold's length,
/// drawing a tail behind it. A held note scores every 0.25 s of game time; letting go breaks it.
/// </summary>
public class NoteLongController : NoteController
{
    public const float HOLD_SCORE_STEP = 0.25f;
    private const float TailFadeSpeed = 5.5f;

    public NoteLong noteLongModel;
    public LineRenderer line;
    public float baseLineHeight;
    public float baseTargetY;
    /// <summary>
    /// Path units the head falls in one second, used to carry the fall past the hit line at
    /// unchanged speed.
    /// </summary>
    public float distInSecond;
    /// <summary>
    /// First point of the line: X is the sideways lean, which Init keeps, and Y is the tail height.
    /// </summary>
    public Vector3 tmpLineSize;
    public Node electricFX;
    public Vector3 electricFxPosition;
    public Vector3 electricFxBox;
    public float tailAlpha = 1;
    public float timeGradientColor;
    /// <summary>
    /// True once the tail has begun to fade; both places that set it during play call Dequeue
    /// first, so RemoveNote then skips that step.
    /// </summary>
    public bool isPathHide;
    public bool isDequeueFromAll;
    public bool isStartScoreTimer;
    public float scoreTimer;

    private Routine tailFade;
    private Color tailColor = Color.White;

    /// <summary>Tail height in path units (the length the hold lasts on screen).</summary>
    public float TailHeight => tmpLineSize.Y;

    protected override void Awake()
    {
        base.Awake();
        line = Node.Find("Path/Line")?.GetComponent<LineRenderer>();
        baseLineHeight = line != null && line.PositionCount > 0 ? line.Positions[0].Y : START_Y - HIT_LINE_Y;
        baseTargetY = HIT_LINE_Y;
        tmpLineSize = new Vector3(0, baseLineHeight, 0);
        if (line != null) tailColor = line.StartColor.WithAlpha(1);
        electricFX = Node.Find("Path/ElectricFX");
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopRoutine(tailFade);
        tailFade = null;
    }

    public override void Init(Note note, StringController stringController, object audioClip, float initTime)
    {
        base.Init(note, stringController, audioClip, initTime);
        noteLongModel = (NoteLong)note;
        scoreTimer = 0;
        isStartScoreTimer = false;
        isPathHide = false;
        isDequeueFromAll = false;
        // With a fall of 2 s over 10 units the speed is 5 units per second, so a 1 s hold puts the
        // target 5 units below the hit line. The tail takes the same share of baseLineHeight: 1 /
        // 2, or half of it. A fall of zero would divide by zero, so EndTime must lie after
        // StartTime.
        var fall = note.EndTime - note.StartTime;
        distInSecond = (startPos.Y - baseTargetY) / fall;
        targetPosition.Y = baseTargetY - distInSecond * note.NoteLength;
        tmpLineSize = new Vector3(tmpLineSize.X, note.NoteLength * baseLineHeight / fall, tmpLineSize.Z);
        ApplyLine();
        SetActiveEffects(false);
        SetActivePath(false);
        UpdateFX();
        SetGradientColor(1);
    }

    public override void UpdateNote(double currentTime, float deltaTime)
    {
        this.currentTime = currentTime;
        currentVisualTime += deltaTime;
        // The divisor includes the hold's length because the target was moved down by the same
        // stretch; leaving it out would make the head fall too fast.
        Move((currentVisualTime - noteModel.StartTime + GameModel.VISUAL_DELAY) / (noteModel.EndTime + noteModel.NoteLength - noteModel.StartTime));
        if (!isHide && currentTime >= noteModel.EndTime - GameModel.VISUAL_DELAY) Hide();
        // The head passed without a press. Setting isNoteBroken makes this branch run once, and
        // the note leaves its string's queue now so that the next note can become current while
        // this tail is still falling.
        if (!isNoteBroken && !isNoteHit && currentTime >= noteModel.EndTime + GameModel.MISS_MARGIN)
        {
            isNoteBroken = true;
            if (!isPathHide)
            {
                Dequeue();
                isPathHide = true;
                Log.Warning("isNoteBroken hide path");
                AnimateGradient(1, 0, TailFadeSpeed);
                NoteReachEndPath();
            }
        }
        if (isNoteHit && !isNoteBroken)
        {
            // The first update after the hit just arms the timer, so the frame in which the press
            // came adds no hold time.
            if (isStartScoreTimer) scoreTimer += deltaTime;
            isStartScoreTimer = true;
            // A long frame can pay more than once, and the rest is carried over: 0.6 s gives two
            // scores and leaves 0.1 s.
            while (scoreTimer >= HOLD_SCORE_STEP)
            {
                scoreTimer -= HOLD_SCORE_STEP;
                stringController.OnSlideScore?.Invoke();
            }
        }
        // Held, broken and missed notes alike stay until the end of the tail has passed the hit
        // line plus the miss margin.
        if (currentTime >= noteModel.EndTime + noteModel.NoteLength + GameModel.MISS_MARGIN)
        {
            ResetNote();
            RemoveNote();
        }
    }

    public override bool Hit(double pressTime, out double deltaTime)
    {
        // The base class judges the press; a refused press must leave the glow and the tail width
        // as they are.
        if (!base.Hit(pressTime, out deltaTime)) return false;
        SetActiveEffects(true);
        SetActivePath(true);
        return true;
    }

    public override void OnNotePointerUp() => LetGo();

    public override void OnNotePointerExit() => LetGo();

    /// <summary>The finger left the string: a held note breaks, its tail fades; no miss is counted.</summary>
    private void LetGo()
    {
        // Lifting the finger before the head was hit must not break the note, since it can still
        // be pressed in time.
        if (!isNoteHit) return;
        isNoteBroken = true;
        // Pointer up and pointer exit can both arrive for one release; the flag lets the first one
        // dequeue and start the fade.
        if (!isPathHide)
        {
            Dequeue();
            HidePath();
        }
    }

    public void HidePath()
    {
        isPathHide = true;
        AnimateGradient(1, 0, TailFadeSpeed);
        SetActiveEffects(false);
    }

    public void SetActiveEffects(bool value) => electricFX?.SetActive(value);

    public void SetActivePath(bool value)
    {
        if (line == null) return;
        line.StartWidth = line.EndWidth = value ? BaseTailWidth * 2 : BaseTailWidth;
    }

    /// <summary>Width of the tail while it waits for its press; a held tail is drawn twice as wide.</summary>
    public const float BaseTailWidth = 0.3f;

    public void UpdateFX()
    {
        // The glow is centred halfway up the tail. The box keeps the tail height in Z, which
        // becomes the Y of the flat glow's size below.
        electricFxPosition = new Vector3(0, TailHeight * 0.5f, 0);
        electricFxBox = new Vector3(0.88f, 0, TailHeight);
        if (electricFX == null) return;
        electricFX.Transform.LocalPosition = electricFxPosition;
        if (electricFX.GetComponent<ShapeRenderer>() is { } glow) glow.Size = new Vector2(electricFxBox.X, electricFxBox.Z);
    }

    public void SetGradientColor(float alpha)
    {
        tailAlpha = alpha;
        if (line == null) return;
        line.StartColor = tailColor.WithAlpha(alpha);
        // The line's end is drawn at 55 percent of the start's alpha, so the tail stays graded
        // while it fades.
        line.EndColor = tailColor.WithAlpha(alpha * 0.55f);
    }

    public void AnimateGradient(float startAlpha, float targetAlpha, float speed)
    {
        StopRoutine(tailFade);
        // A disabled note gets no routine, so the final alpha is set at once instead.
        tailFade = IsActiveAndEnabled ? StartRoutine(GradientFade(startAlpha, targetAlpha, speed)) : null;
        if (tailFade == null) SetGradientColor(targetAlpha);
    }

    private IEnumerator GradientFade(float startAlpha, float targetAlpha, float speed)
    {
        timeGradientColor = 0;
        // Progress runs from 0 to 1 at the given speed; 5.5 takes about 0.18 s. The last step
        // usually jumps past 1, hence the exact target after the loop.
        while (timeGradientColor <= 1)
        {
            SetGradientColor(startAlpha + (targetAlpha - startAlpha) * timeGradientColor);
            timeGradientColor += Time.DeltaTime * speed;
            yield return null;
        }
        SetGradientColor(targetAlpha);
        tailFade = null;
    }

    public override void RemoveNote()
    {
        // A note held to its end is still in its string's queue here, while a broken or missed one
        // has already left it.
        if (!isPathHide) Dequeue();
        if (!isDequeueFromAll) DequeueFromAll();
        OnRemoveNote?.Invoke(this);
    }

    public override void Dequeue()
    {
        if (isDequeue) return;
        isDequeue = true;
        stringController.DequeueNote();
    }

    public void DequeueFromAll()
    {
        if (isDequeueFromAll) return;
        isDequeueFromAll = true;
        stringController.DequeueNoteFromAll();
    }

    /// <summary>Sets the line's first point from <see cref="tmpLineSize"/>; the last point stays at the head.</summary>
    protected void ApplyLine()
    {
        // The tail needs a separate far point and head point; with fewer than two points there is
        // nothing to stretch.
        if (line == null || line.PositionCount < 2) return;
        line.SetPosition(0, tmpLineSize);
    }
}
