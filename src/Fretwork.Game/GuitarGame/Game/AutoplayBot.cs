using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>
/// Plays the chart by itself through the keyboard lanes: each string's key goes down at the exact hit
/// time of each chart note (turned into real time by the song clock) and comes up after a tap, or at the
/// end of a long note's hold. The key events carry those times, so the bot is graded like a player
/// whose timing is perfect. F9 switches it on and off during a song.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    public const string ToggleKey = "F9";
    public const double TapSeconds = 0.03;

    /// <summary>
    /// Presses are queued this long before their moment: a key event reaches the game with the next
    /// frame, and after a stalled frame a note's time may already have passed there. The event still
    /// carries its exact moment, which is what it is graded by.
    /// </summary>
    public const double PressLead = 0.1;

    private static readonly RuntimeLocal<bool> requested = new();

    public GameController gameController;

    private readonly List<KeyEvent> pending = new();
    private readonly double[] heldUntil = new double[4];
    private int nextEntry;
    private GameModel lastModel;
    private Action onRunStarted;
    private int lastRunSerial = -1;

    /// <summary>Set before the game scene opens (the --autoplay option) to start every song with the bot on.</summary>
    public static bool Requested
    {
        get => requested.Value;
        set => requested.Value = value;
    }

    public bool IsOn { get; set; }

    protected override void Awake() => IsOn = Requested;

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            IsOn = !IsOn;
            Log.Info("Autoplay " + (IsOn ? "on" : "off"));
        }
        if (gameController == null || gameController.gameModel == null) return;
        if (gameController.RunSerial != lastRunSerial || gameController.gameModel != lastModel) Restart();
        if (!IsOn || !gameController.isGameRun || !gameController.SongClock.IsRunning) return;

        var now = Node.Runtime.Clock.RealtimeSinceStartup;
        var notes = gameController.gameModel.Notes;
        var clock = gameController.SongClock;
        var offset = gameController.AudioOffsetSeconds;
        while (nextEntry < notes.Count)
        {
            var entry = notes[nextEntry];
            var due = clock.RealtimeAt(entry.EndTime + offset);
            if (double.IsNaN(due) || due > now + PressLead) break;
            if (entry is Chord chord)
                foreach (var part in chord.notesList) Press(part, clock, offset);
            else
                Press(entry, clock, offset);
            nextEntry++;
        }
        Flush(now);
    }

    private void Press(Note note, SongClock clock, double offset)
    {
        var lane = note.StringId;
        if (lane < 0 || lane >= KeyboardLanes.LaneKeys.Length) return;
        var key = KeyboardLanes.LaneKeys[lane];
        var down = clock.RealtimeAt(note.EndTime + offset);
        var up = note.type is NoteType.LongNote or NoteType.JumpNoteStart
            ? clock.RealtimeAt(note.EndTime + note.NoteLength + offset)
            : down + TapSeconds;
        // A string still held from an earlier note is let go first.
        if (heldUntil[lane] > down)
        {
            RemovePendingUp(key);
            pending.Add(new KeyEvent(key, false, down));
        }
        pending.Add(new KeyEvent(key, true, down));
        pending.Add(new KeyEvent(key, false, Math.Max(up, down)));
        heldUntil[lane] = Math.Max(up, down);
    }

    private void RemovePendingUp(string key)
    {
        for (var i = pending.Count - 1; i >= 0; i--)
            if (!pending[i].Down && pending[i].Key == key) pending.RemoveAt(i);
    }

    /// <summary>Queues every key change whose moment has come (presses a little ahead), oldest first.</summary>
    private void Flush(double now)
    {
        while (true)
        {
            var best = -1;
            for (var i = 0; i < pending.Count; i++)
                if (Eligible(i, now) && (best < 0 || pending[i].Time < pending[best].Time)) best = i;
            if (best < 0) return;
            var e = pending[best];
            pending.RemoveAt(best);
            Node.Runtime.Input.QueueKey(e.Key, e.Down, e.Time);
        }
    }

    /// <summary>A press goes early only once the same key's earlier release has gone, so the two keep their order.</summary>
    private bool Eligible(int index, double now)
    {
        var e = pending[index];
        if (!e.Down) return e.Time <= now;
        if (e.Time > now + PressLead) return false;
        for (var i = 0; i < pending.Count; i++)
            if (!pending[i].Down && pending[i].Key == e.Key && pending[i].Time <= e.Time) return false;
        return true;
    }

    private void Restart()
    {
        lastRunSerial = gameController.RunSerial;
        lastModel = gameController.gameModel;
        nextEntry = 0;
        pending.Clear();
        Array.Clear(heldUntil);
    }
}
