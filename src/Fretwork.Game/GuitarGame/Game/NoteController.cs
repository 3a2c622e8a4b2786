/*
 * Moves one note from the top of its string to the hit line and settles whether it was hit or
 * missed. Objects are pooled, so Init must set the note up afresh before GuitarController calls
 * UpdateNote each frame. Two clocks are kept: currentVisualTime grows by the frame time and places
 * the icon, while currentTime is the song time that decides hiding and misses. Hit marks the note
 * and takes it off its string's queue, but the object stays until UpdateNote finds its time over
 * and RemoveNote hands it back through OnRemoveNote.
 */
using System.Collections;
using System.Numerics;
using Fretwork.Engine;
using Utils;

namespace GuitarGame.Game;

public delegate void NoteControllerDelegate(NoteController noteController);

/// <summary>
/// A chart note on screen: falls down its string's path in step with the song, decides whether a press
/// hits it, reports a miss when it passes unhit and shows the bonus look. Base of the long and jump notes.
/// Objects come from <see cref="NotesPool"/> and are set up again by every <see cref="Init"/>.
/// </summary>
public class NoteController : Behaviour
{
    public const float HIT_LINE_Y = -7.41f;
    public const float START_Y = 10f;

    public static readonly Color clearColor = new(1, 1, 1, 0);
    public static readonly Color whiteColor = new(1, 1, 1, 1);

    public Note noteModel;
    public StringController stringController;
    public double currentTime;
    public float currentVisualTime;
    public Vector3 startPos;
    public Vector3 targetPosition;
    public bool isDequeue;
    public bool isHide;
    public bool isNoteBroken;
    public bool isNoteHit;
    public NoteControllerDelegate OnRemoveNote;
    public ShapeRenderer spriteIcon;
    public float timeColor;
    public Color startColor;
    public Template strikeBonusFxPrefab;
    public Node strikeBonusFx;
    public Vector3 strikeBonusFxPos = new(0, 0.5f, 0);

    protected Transform nodeTransform;
    private Routine iconFade;
    private Color iconTint = whiteColor;
    private NoteArt iconArt;

    public bool IsNoteHit => isNoteHit;
    public bool IsNoteBroken => isNoteBroken;

    protected override void Awake()
    {
        nodeTransform = Transform;
        startPos = new Vector3(0, START_Y, 0);
        targetPosition = new Vector3(0, HIT_LINE_Y, 0);
        spriteIcon = Node.Find("Icon")?.GetComponent<ShapeRenderer>();
    }

    protected override void OnDisable()
    {
        StopRoutine(iconFade);
        iconFade = null;
    }

    public virtual void Init(Note note, StringController stringController, object audioClip, float initTime)
    {
        this.stringController = stringController;
        noteModel = note;
        note.OnBonusChange = OnBonusUpdate;
        // Transparent first, because IconFade starts from the current tint; at speed 1.5 the
        // fade-in then takes about 0.67 seconds.
        SetIconTint(clearColor);
        OnBonusUpdate();
        AnimateIconColor(whiteColor, 1.5f);
        // A pooled object still carries the flags of its last note; isDequeue left true would keep
        // Dequeue from taking this note off its string.
        isDequeue = false;
        isHide = false;
        isNoteBroken = false;
        isNoteHit = false;
        stringController.AddNoteToQueue(this);
        nodeTransform.SetParent(stringController.pathTransform, false);
        // Set after the new parent, since the position is relative to the string's path.
        nodeTransform.LocalPosition = startPos;
        currentVisualTime = initTime;
        OnBonusUpdate();
    }

    /// <summary>Redraws the icon for the chart note's bonus flag (the note's <see cref="Note.OnBonusChange"/>).</summary>
    public void OnBonusUpdate()
    {
        if (stringController == null)
        {
            Log.Warning("stringController == null");
            return;
        }
        // The old effect goes first, so repeated calls, as in Init, leave at most one.
        RecycleFX();
        if (!noteModel.IsBonus)
        {
            SetIconArt(stringController.noteSprite);
            return;
        }
        SetIconArt(stringController.strikeBonusNoteSprite);
        if (strikeBonusFxPrefab != null)
            strikeBonusFx = ObjectPool.Spawn(strikeBonusFxPrefab, nodeTransform, strikeBonusFxPos);
    }

    public void RecycleFX()
    {
        if (strikeBonusFx == null) return;
        ObjectPool.Recycle(strikeBonusFx);
        strikeBonusFx = null;
    }

    public bool HasBonusFx => strikeBonusFx != null;

    public void AnimateIconColor(Color targetColor, float speed)
    {
        StopRoutine(iconFade);
        iconFade = IsActiveAndEnabled ? StartRoutine(IconFade(targetColor, speed)) : null;
        // An inactive object runs no routine, so it takes the target tint at once.
        if (iconFade == null) SetIconTint(targetColor);
    }

    private IEnumerator IconFade(Color targetColor, float speed)
    {
        timeColor = 0;
        startColor = iconTint;
        while (timeColor <= 1)
        {
            SetIconTint(startColor + (targetColor - startColor) * timeColor);
            timeColor += Time.DeltaTime * speed;
            yield return null;
        }
        // The loop's last step usually falls short of 1, so the exact target is set here.
        SetIconTint(targetColor);
        iconFade = null;
    }

    public Color IconColor => iconTint;

    private void SetIconArt(NoteArt art)
    {
        iconArt = art;
        ApplyIcon();
    }

    private void SetIconTint(Color tint)
    {
        iconTint = tint;
        ApplyIcon();
    }

    /// <summary>The icon shows its art multiplied by the fade's tint (which carries the opacity).</summary>
    private void ApplyIcon()
    {
        if (spriteIcon == null || iconArt == null) return;
        spriteIcon.Color = iconArt.Highlight * iconTint;
        spriteIcon.BottomColor = iconArt.Fill * iconTint;
        spriteIcon.OutlineColor = iconArt.Rim * iconTint;
    }

    public NoteArt IconArt => iconArt;

    public virtual void UpdateNote(double currentTime, float deltaTime)
    {
        this.currentTime = currentTime;
        currentVisualTime += deltaTime;
        // Reaches 1 when currentVisualTime is EndTime - VISUAL_DELAY, the same offset at which the
        // icon is hidden. Leaving the delay aside, a note from 10 to 12 seconds is halfway at 11.
        // EndTime must be later than StartTime for the division to work.
        Move((currentVisualTime - noteModel.StartTime + GameModel.VISUAL_DELAY) / (noteModel.EndTime - noteModel.StartTime));
        if (!isHide && currentTime >= noteModel.EndTime - GameModel.VISUAL_DELAY) Hide();
        // Until this margin runs out the hidden note can still be hit. A note already hit also
        // ends here, without a miss. The miss is reported before RemoveNote gives the object back.
        if (currentTime >= noteModel.EndTime + GameModel.MISS_MARGIN)
        {
            NoteReachEndPath();
            ResetNote();
            RemoveNote();
        }
    }

    public virtual void Move(float time)
    {
        // The clamp holds the note at the hit line once its time is up. Halfway, y is 10 - 17.41 *
        // 0.5 = 1.295.
        time = Math.Clamp(time, 0f, 1f);
        var p = nodeTransform.LocalPosition;
        nodeTransform.LocalPosition = new Vector3(p.X, startPos.Y + (targetPosition.Y - startPos.Y) * time, p.Z);
    }

    public virtual void Hide()
    {
        isHide = true;
        // A fade still running would make the icon visible again on its next step.
        StopRoutine(iconFade);
        iconFade = null;
        SetIconTint(clearColor);
    }

    /// <summary>
    /// Offers a press made at song time <paramref name="pressTime"/> (NaN: the song time of the last
    /// update). <paramref name="deltaTime"/> is the hit time minus the press time, positive when early.
    /// </summary>
    public virtual bool Hit(double pressTime, out double deltaTime)
    {
        deltaTime = noteModel.EndTime - (double.IsNaN(pressTime) ? currentTime : pressTime);
        // With EndTime 12, a press at 11.95 gives 0.05, which is early. Only earliness is tested
        // here; how late a press may come is bounded by the removal in UpdateNote.
        if (isNoteHit || deltaTime > GameModel.TOO_EARLY_MARGIN || isNoteBroken) return false;
        isNoteHit = true;
        Dequeue();
        return true;
    }

    public virtual void HitForcePerfect()
    {
        isNoteHit = true;
        RemoveNote();
    }

    /// <summary>
    /// Unhooks this object from the chart note, so a later bonus change there does not redraw it
    /// while it shows another note.
    /// </summary>
    public virtual void ResetNote() => noteModel.Reset();

    public virtual void OnNotePointerUp() { }

    public virtual void OnNotePointerExit() { }

    public virtual void NoteReachEndPath()
    {
        if (!isNoteHit && noteModel.ReachEndPath()) stringController.OnNoteMiss?.Invoke(noteModel.Index);
    }

    public virtual void RemoveNote()
    {
        Dequeue();
        OnRemoveNote?.Invoke(this);
    }

    public virtual void Dequeue()
    {
        // Both Hit and RemoveNote come here. DequeueNote is not told which note to take, so a
        // second call could take out another one.
        if (isDequeue) return;
        isDequeue = true;
        stringController.DequeueNote();
        stringController.DequeueNoteFromAll();
    }
}
