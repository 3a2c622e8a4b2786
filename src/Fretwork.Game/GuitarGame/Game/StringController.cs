using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Utils;

namespace GuitarGame.Game;

public delegate void StringDelegate();
public delegate void StringDoubleDelegate(double value);
public delegate void StringIntDelegate(int value);

/// <summary>Song time of a press, from the real time of its input event.</summary>
public delegate double PressTimeConverter(double eventRealtime);

/// <summary>
/// One string (lane) of the play field: keeps the notes on it in two first-in-first-out queues — the
/// hittable queue, whose head a press is offered to, and the live queue, whose head a release reaches
/// (a long note being held stays there) — and reports hits, holds, misses and empty presses. Presses
/// come from touches on its button and from the keyboard, both with the time they happened.
/// </summary>
public sealed class StringController : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float STRING_WIDTH = 2f;
    private const float HitFlashMaxAngle = 20f;

    private static readonly RuntimeLocal<bool> fxOn = new(() => true);
    private static readonly RuntimeLocal<Random> flashAngles = new(() => new Random(15));

    public readonly Queue<NoteController> noteQueue = new();
    public readonly Queue<NoteController> allNoteQueue = new();
    public bool isBtnDown;
    public double hitDeltaTime;
    public bool isGoodHit;
    public StringDoubleDelegate OnHit;
    public StringDelegate OnSlideScore;
    public StringDelegate OnTouchMiss;
    public StringIntDelegate OnNoteMiss;
    public NoteArt noteSprite;
    public NoteArt strikeBonusNoteSprite;
    public StringButton btnView;
    public BoxCollider2D buttonCollider;
    public Transform pathTransform;
    public Node electricityBall;
    public Node electricityBoltLoop;
    public Node electricityBolt;
    public Node electricityBoltRed;
    public FlashEffect fxShot;
    public Template hitForceFXPrefab;
    public Node stripes;
    public PressTimeConverter pressTime;

    private int stringId;
    private object onPlaySound;

    /// <summary>Effects switch, read from the saved progress whenever a string is created.</summary>
    public static bool isFXOn
    {
        get => fxOn.Value;
        set => fxOn.Value = value;
    }

    public int StringId => stringId;

    public float Width => buttonCollider?.Size.X ?? STRING_WIDTH;

    protected override void Awake()
    {
        isFXOn = GameManager.Instance.GameProgress?.isFXOn ?? true;
        btnView = Node.GetComponentInChildren<StringButton>(true);
        pathTransform = Node.Find("Path")?.Transform;
        electricityBall = Node.Find("ElectricityBall");
        electricityBoltLoop = Node.Find("ElectricityBoltLoop");
        electricityBolt = Node.Find("ElectricityBolt");
        electricityBoltRed = Node.Find("ElectricityBoltRed");
        fxShot = Node.Find("FXShot")?.GetComponent<FlashEffect>();
        ClearFX();
    }

    public void Init(int stringId, object onPlaySound, StringDoubleDelegate onHit, StringDelegate onSlideScore, StringDelegate onTouchMiss,
        StringIntDelegate onNoteMiss, NoteArt noteSprite, NoteArt btnSprite, NoteArt btnShadowSprite)
    {
        this.stringId = stringId;
        this.onPlaySound = onPlaySound;
        OnHit = onHit;
        OnSlideScore = onSlideScore;
        OnTouchMiss = onTouchMiss;
        OnNoteMiss = onNoteMiss;
        this.noteSprite = noteSprite;
        btnSprite?.Apply(Node.Find("Button/Icon/Icon")?.GetComponent<ShapeRenderer>());
        btnShadowSprite?.Apply(Node.Find("Button/Icon/Shadow")?.GetComponent<ShapeRenderer>());
        buttonCollider = Node.Find("Button")?.GetComponent<BoxCollider2D>();
    }

    public void RemoveDelegates()
    {
        OnHit = null;
        OnSlideScore = null;
        OnTouchMiss = null;
        OnNoteMiss = null;
        onPlaySound = null;
    }

    // ---- presses and releases -----------------------------------------------------------------

    /// <summary>A press at <paramref name="eventRealtime"/> (real time of the input event; NaN: now).</summary>
    public void Press(double eventRealtime = double.NaN)
    {
        isBtnDown = true;
        if (noteQueue.Count == 0)
        {
            TouchMiss();
        }
        else
        {
            var head = noteQueue.Peek();
            var at = double.IsNaN(eventRealtime) || pressTime == null ? double.NaN : pressTime(eventRealtime);
            isGoodHit = head.Hit(at, out hitDeltaTime);
            if (isGoodHit) HitNote(head, hitDeltaTime);
            else TouchMiss();
        }
        btnView?.BtnDown();
    }

    /// <summary>A touch slid onto the button: held from now on, but no hit is tried.</summary>
    public void Enter()
    {
        isBtnDown = true;
        btnView?.BtnDown();
    }

    public void Release() => LetGo(exit: false);

    /// <summary>The touch slid off the button; a held long note breaks as it does on release.</summary>
    public void Exit() => LetGo(exit: true);

    private void LetGo(bool exit)
    {
        if (allNoteQueue.Count > 0)
        {
            var head = allNoteQueue.Peek();
            if (exit) head.OnNotePointerExit();
            else head.OnNotePointerUp();
        }
        isBtnDown = false;
        btnView?.BtnUp();
        StopSlide();
    }

    public void OnPointerDown(PointerEventData eventData) => Press(eventData.Time);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (isBtnDown) Release();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (eventData.IsPressed && !isBtnDown) Enter();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (eventData.IsPressed && isBtnDown) Exit();
    }

    // ---- what the notes use -------------------------------------------------------------------

    public void AddNoteToQueue(NoteController note)
    {
        noteQueue.Enqueue(note);
        allNoteQueue.Enqueue(note);
    }

    public void DequeueNote()
    {
        if (noteQueue.Count > 0) noteQueue.Dequeue();
    }

    public void DequeueNoteFromAll()
    {
        if (allNoteQueue.Count > 0) allNoteQueue.Dequeue();
        StopSlide();
    }

    public int GetCurrentNoteIndex() => noteQueue.Count > 0 ? noteQueue.Peek().noteModel.Index : -1;

    public void HitNote(NoteController noteController, double hitDeltaTime)
    {
        if (noteController.noteModel.type == NoteType.LongNote) StartSlide();
        noteController.noteModel.Hit();
        OnHit?.Invoke(hitDeltaTime);
        if (!isFXOn || electricityBolt == null) return;
        electricityBolt.SetActive(false);
        electricityBolt.Transform.LocalRotation = (float)(flashAngles.Value.NextDouble() * 2 - 1) * HitFlashMaxAngle;
        electricityBolt.SetActive(true);
    }

    // ---- what the field uses ------------------------------------------------------------------

    public void TouchMiss()
    {
        OnTouchMiss?.Invoke();
        if (!isFXOn || electricityBoltRed == null) return;
        electricityBoltRed.SetActive(false);
        electricityBoltRed.SetActive(true);
    }

    public void StartSlide()
    {
        if (!isFXOn) return;
        electricityBall?.SetActive(true);
        electricityBoltLoop?.SetActive(true);
    }

    public void StopSlide()
    {
        electricityBall?.SetActive(false);
        electricityBoltLoop?.SetActive(false);
    }

    public void ClearFX()
    {
        electricityBall?.SetActive(false);
        electricityBolt?.SetActive(false);
        electricityBoltRed?.SetActive(false);
        electricityBoltLoop?.SetActive(false);
    }

    public void ClearNotes()
    {
        noteQueue.Clear();
        while (allNoteQueue.Count > 0) allNoteQueue.Dequeue().noteModel?.Reset();
        StopSlide();
    }

    /// <summary>Clear way: every note still waiting for its press is hit at once, as a perfect hit.</summary>
    public void HitAllVisibleNotes()
    {
        while (noteQueue.Count > 0)
        {
            var head = noteQueue.Peek();
            if (hitForceFXPrefab != null && pathTransform != null)
                ObjectPool.Spawn(hitForceFXPrefab, pathTransform, head.Transform.LocalPosition);
            head.HitForcePerfect();
            HitNote(head, 0);
            // A note that did not leave the queue by itself would stop the loop from ending.
            if (noteQueue.Count > 0 && noteQueue.Peek() == head) noteQueue.Dequeue();
        }
    }

    public void PlayShotFXAnimation()
    {
        if (isFXOn) fxShot?.Play();
    }

    public void SetActiveStripes(bool value) => stripes?.SetActive(value);

    public bool StripesShown => stripes?.ActiveSelf ?? false;
}
