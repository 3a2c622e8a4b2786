using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>
/// Plays the field from the keyboard: D, F, J and K press strings 0 to 3 (held for long notes, several at
/// once for chords) and Space spends the first power-up. Keys take the same road as touches on the
/// string buttons, with the moment each key went down, and only count while the song runs.
/// </summary>
public sealed class KeyboardLanes : Behaviour
{
    public static readonly string[] LaneKeys = { "D", "F", "J", "K" };
    public const string PowerUpKey = "Space";

    public GameController gameController;
    public GuitarController guitarController;

    private Action processInput;
    private Runtime runtime;

    protected override void Awake()
    {
        runtime = Node.Runtime;
        processInput = ProcessInput;
    }

    // Input is handled before any object updates, as touches are, so a press meets the notes where the
    // last frame left them.
    protected override void OnEnable() => runtime.BeforeUpdate += processInput;

    protected override void OnDisable() => runtime.BeforeUpdate -= processInput;

    private void ProcessInput()
    {
        var events = runtime.Input.FrameKeyEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var lane = LaneOf(e.Key);
            if (lane >= 0) Lane(lane, e);
            else if (e.Down && e.Key == PowerUpKey && gameController?.isGameRun == true) gameController.UsePowerUp();
        }
    }

    private void Lane(int lane, KeyEvent e)
    {
        var stringView = guitarController?.String(lane);
        if (stringView == null) return;
        if (e.Down)
        {
            if (gameController?.isGameRun == true) stringView.Press(e.Time);
        }
        else if (stringView.isBtnDown)
        {
            stringView.Release();
        }
    }

    public static int LaneOf(string key)
    {
        for (var i = 0; i < LaneKeys.Length; i++)
            if (string.Equals(LaneKeys[i], key, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
