/*
 * Builds the row of strings, puts notes on them and drives those notes each frame. RefreshView
 * must have built the strings before AddNote can place anything; Start does it if nothing has yet.
 * AddNote takes a display object from the pool, ties it to its string and appends it to
 * noteControllerList, which UpdateNotes walks. A note leaves by calling back into OnRemoveNote,
 * which unlists it and returns it to the pool. Hits and misses come up from the strings, streaks
 * from the class-wide Note.OnStreak, and both go on to whichever callbacks are set.
 */
using System.Numerics;
using Fretwork.Engine;
using ZentharGUI;

namespace GuitarGame.Game;

public delegate void GuitarDelegate();
public delegate void GuitarDoubleDelegate(double value);
public delegate void GuitarIntDelegate(int value);

/// <summary>
/// The play field: a vertical neck of strings side by side. Builds the strings, puts the note display
/// objects of released chart entries on them, moves them every frame and passes what happens on the
/// strings to the game controller through six single callback slots.
/// </summary>
public sealed class GuitarController : Behaviour
{
    public const float STRINGS_Y = 3f;
    public const float BIG_SCREEN_EXTRA_WIDTH = 6f;

    public GameModel gameModel;
    public Template stringViewPrefab;
    public StringController[] stringViewsArray = Array.Empty<StringController>();
    public NoteArt[] noteSprites = Array.Empty<NoteArt>();
    public NoteArt[] btnSprites = Array.Empty<NoteArt>();
    public NoteArt[] btnShadowSprites = Array.Empty<NoteArt>();
    /// <summary>
    /// Kept in the order the notes were spawned; GetNextNoteIndex relies on that order.
    /// </summary>
    public readonly List<NoteController> noteControllerList = new();
    public NotesPool notePool;
    public Node background;
    public SwipeGesture swipeGesture;
    public double currentTime;

    public GuitarDoubleDelegate OnHit;
    public GuitarDelegate OnAddSlideScore;
    public GuitarDelegate OnTouchMissHit;
    public GuitarIntDelegate OnNoteMissHit;
    public GuitarIntDelegate OnStreak;
    public GuitarDelegate OnSwipe;

    /// <summary>Song time of a press from its event time; set by the game controller.</summary>
    public PressTimeConverter PressTime;

    private NoteAction onNoteStreak;
    private SwipeGesture.SwipeAction onSwipe;
    private NoteControllerDelegate onRemoveNote;
    private StringDoubleDelegate onStringHit;
    private StringDelegate onStringSlideScore;
    private StringDelegate onStringTouchMiss;
    private StringIntDelegate onStringNoteMiss;
    private PressTimeConverter pressTimeOfStrings;

    public event Action OnViewDidRefresh;

    public float Width { get; private set; }

    protected override void Awake()
    {
        background = Node.Find("Background");
        notePool ??= Node.Runtime.Scenes.FindObjectOfType<NotesPool>();
        swipeGesture = Node.GetComponentInChildren<SwipeGesture>(true);
        onNoteStreak = OnNoteStreak;
        onSwipe = OnSwipeGuitar;
        onRemoveNote = OnRemoveNote;
        onStringHit = OnStringHit;
        onStringSlideScore = OnStringSlideScore;
        onStringTouchMiss = OnStringTouchMiss;
        onStringNoteMiss = OnStringNoteMiss;
        // Looks PressTime up at each call, so a converter set after the strings were built still
        // takes effect. Without one it gives NaN, which NoteController.Hit replaces with the song
        // time of the last update.
        pressTimeOfStrings = t => PressTime != null ? PressTime(t) : double.NaN;
    }

    protected override void OnEnable()
    {
        // The event belongs to the Note class, not to one field, so OnDisable must take the
        // handler off again or a disabled field would go on passing streaks.
        Note.OnStreak += onNoteStreak;
        if (swipeGesture != null) swipeGesture.OnSwipe += onSwipe;
    }

    protected override void OnDisable()
    {
        Note.OnStreak -= onNoteStreak;
        if (swipeGesture != null) swipeGesture.OnSwipe -= onSwipe;
    }

    protected override void Start()
    {
        // Skipped when RefreshView has already built strings, as a second run would destroy and
        // rebuild them.
        if (stringViewsArray.Length == 0) RefreshView();
    }

    public void SetGameModel(GameModel model) => gameModel = model;

    public void RefreshView()
    {
        foreach (var s in stringViewsArray)
        {
            if (s == null) continue;
            s.RemoveDelegates();
            Node.Destroy(s.Node);
        }
        var n = gameModel?.GuitarStingsCount ?? 4;
        stringViewsArray = new StringController[n];
        // Only a starting value: each new string overwrites w with its own width, and the last one
        // sizes Width and the background.
        var w = StringController.STRING_WIDTH;
        for (var i = 0; i < n; i++)
        {
            var view = stringViewPrefab.Instantiate(Transform).GetComponent<StringController>();
            view.Init(i, null, onStringHit, onStringSlideScore, onStringTouchMiss, onStringNoteMiss,
                Pick(noteSprites, i), Pick(btnSprites, i), Pick(btnShadowSprites, i));
            view.pressTime = pressTimeOfStrings;
            w = view.Width;
            // Centres the row on x = 0: with w = 2 and n = 4 the strings land at -3, -1, 1 and 3.
            view.Transform.LocalPosition = new Vector3(w * i + w * 0.5f - w * n * 0.5f, STRINGS_Y, 0);
            stringViewsArray[i] = view;
        }
        // The big-screen extra goes into Width and the swipe area only; the background is scaled
        // from the strings alone.
        Width = w * n + (GameManager.Instance.IsBigScreen ? BIG_SCREEN_EXTRA_WIDTH : 0);
        ScaleX(background, w * n + 1);
        ScaleX(background?.Find("BgBar"), w * n + 1);
        if (swipeGesture?.Node.GetComponent<BoxCollider2D>() is { } box) box.Size = new Vector2(Width, box.Size.Y);
        OnViewDidRefresh?.Invoke();
    }

    /// <summary>
    /// Art repeats when there are more strings than entries: with three entries, string 3 gets
    /// entry 0. An empty array gives null.
    /// </summary>
    private static NoteArt Pick(NoteArt[] art, int i) => art.Length == 0 ? null : art[i % art.Length];

    private static void ScaleX(Node node, float x)
    {
        if (node == null) return;
        var s = node.Transform.LocalScale;
        node.Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public StringController String(int index) => index >= 0 && index < stringViewsArray.Length ? stringViewsArray[index] : null;

    // ---- notes ---------------------------------------------------------------------------------

    public void AddNote(Note note, float initTime)
    {
        switch (note.type)
        {
            case NoteType.SingleNote: SpawnNoteController(note, initTime); break;
            case NoteType.ChordNote: SpawnChordController(note, initTime); break;
            case NoteType.LongNote: SpawnNoteLongController(note, initTime); break;
            case NoteType.JumpNoteStart: SpawnNoteJumpStartController(note, initTime); break;
            case NoteType.JumpNoteEnd: SpawnNoteJumpEndController(note, initTime); break;
        }
    }

    public void SpawnNoteController(Note note, float initTime) => Spawn(NotesPool.SingleNoteKind, note, initTime);

    public void SpawnChordController(Note note, float initTime)
    {
        // A chord gets no display object of its own; its parts go through AddNote again and each
        // is spawned by its own type.
        foreach (var part in ((Chord)note).notesList) AddNote(part, initTime);
    }

    public void SpawnNoteLongController(Note note, float initTime) => Spawn(NotesPool.LongNoteKind, note, initTime);

    public void SpawnNoteJumpStartController(Note note, float initTime) => Spawn(NotesPool.JumpStartKind, note, initTime);

    public void SpawnNoteJumpEndController(Note note, float initTime) => Spawn(NotesPool.JumpEndKind, note, initTime);

    private void Spawn(int kind, Note note, float initTime)
    {
        // With four strings the valid ids are 0 to 3; a note on any other is logged and never
        // reaches noteControllerList.
        var stringView = String(note.StringId);
        if (stringView == null)
        {
            Log.Warning($"Note {note.Index} is on string {note.StringId}, which the field does not have");
            return;
        }
        var obj = notePool.SpawnObject(kind)?.GetComponent<NoteController>();
        if (obj == null)
        {
            Log.Warning($"No note object left in reserve {kind}");
            return;
        }
        obj.Init(note, stringView, null, initTime);
        obj.OnRemoveNote = onRemoveNote;
        noteControllerList.Add(obj);
    }

    public void UpdateNotes(double currentTime, float deltaTime)
    {
        this.currentTime = currentTime;
        // Runs backwards because UpdateNote may remove its own note through OnRemoveNote; the
        // entries still to be visited keep their places.
        for (var i = noteControllerList.Count - 1; i >= 0; i--)
        {
            // One update can remove more than its own note, for instance when a miss callback ends
            // in ClearGuitar; indexes past the shortened list are skipped.
            if (i >= noteControllerList.Count) continue;
            noteControllerList[i].UpdateNote(currentTime, deltaTime);
        }
    }

    public void OnRemoveNote(NoteController noteController)
    {
        noteControllerList.Remove(noteController);
        // Cleared so that a later RemoveNote on the same object cannot recycle it twice, as when
        // ClearGuitar runs from a miss callback and UpdateNote then goes on to its own RemoveNote.
        noteController.OnRemoveNote = null;
        notePool.Recycle(noteController.Node, KindOf(noteController.noteModel.type));
    }

    /// <summary>
    /// Must give the same kind that AddNote spawned the note with, or the object goes back to the
    /// wrong reserve.
    /// </summary>
    private static int KindOf(NoteType type) => type switch
    {
        NoteType.LongNote => NotesPool.LongNoteKind,
        NoteType.JumpNoteStart => NotesPool.JumpStartKind,
        NoteType.JumpNoteEnd => NotesPool.JumpEndKind,
        _ => NotesPool.SingleNoteKind,
    };

    public void ClearGuitar()
    {
        // Backwards, since each call shortens the list. The notes do not dequeue themselves on
        // this way out; ClearNotes on the strings follows.
        for (var i = noteControllerList.Count - 1; i >= 0; i--) OnRemoveNote(noteControllerList[i]);
        foreach (var s in stringViewsArray)
        {
            s.ClearNotes();
            s.ClearFX();
        }
    }

    public int GetNextNoteIndex()
    {
        // Gives the index of the oldest listed note, or of the second when the first is broken.
        // With notes 7 (broken) and 8 the result is 8; with 7 alone it is -1.
        if (noteControllerList.Count == 0) return -1;
        var first = noteControllerList[0];
        if (first.IsNoteBroken)
        {
            if (noteControllerList.Count < 2) return -1;
            first = noteControllerList[1];
        }
        return first.noteModel.Index;
    }

    public void HitAllVisibleNotes()
    {
        foreach (var s in stringViewsArray) s.HitAllVisibleNotes();
    }

    public void PlayShotFXAnimation()
    {
        foreach (var s in stringViewsArray) s.PlayShotFXAnimation();
    }

    public void SetActiveStripes(bool value)
    {
        foreach (var s in stringViewsArray) s.SetActiveStripes(value);
    }

    // ---- reactions -----------------------------------------------------------------------------

    public void OnStringHit(double hitDeltaTime) => OnHit?.Invoke(hitDeltaTime);

    public void OnStringSlideScore() => OnAddSlideScore?.Invoke();

    public void OnStringNoteMiss(int noteIndex) => OnNoteMissHit?.Invoke(noteIndex);

    public void OnStringTouchMiss() => OnTouchMissHit?.Invoke();

    public void OnNoteStreak(int noteIndex) => OnStreak?.Invoke(noteIndex);

    /// <summary>
    /// The direction is not passed on: a swipe either way raises the same OnSwipe.
    /// </summary>
    public void OnSwipeGuitar(SwipeGesture.Directions direction)
    {
        Log.Warning("OnSwipeGuitar");
        OnSwipe?.Invoke();
    }
}
