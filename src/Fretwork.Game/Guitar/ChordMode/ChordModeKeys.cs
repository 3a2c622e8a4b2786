using Fretwork.Engine;

using ZentharGUI.Kit;

namespace Guitar;

/// <summary>
/// Chord mode at a computer keyboard: Space strums low to high (Shift+Space high to low) through the
/// touch path, 1 to 6 pluck strings 0 to 5, Up and Down step through the player's chords, and Z, X, C
/// and V held act as pattern buttons 1 to 4.
/// </summary>
public class ChordModeKeys : Behaviour
{
    /// <summary>Seconds between two strings of a keyboard strum.</summary>
    public const double StrumSpacing = 0.012;

    private static readonly string[] StringKeys = { "1", "2", "3", "4", "5", "6" };
    private static readonly (string Key, string Button)[] PatternKeys =
    {
        ("Z", StrummingController.Strumming1Button), ("X", StrummingController.Strumming2Button),
        ("C", StrummingController.Strumming3Button), ("V", StrummingController.Strumming4Button),
    };
    /// <summary>Every key this component reads.</summary>
    public static readonly string[] PlayingKeys =
        StringKeys.Concat(PatternKeys.Select(p => p.Key)).Concat(new[] { "Space", "LeftShift", "RightShift", "Up", "Down" }).ToArray();

    private static readonly int[] LowToHigh = { 5, 4, 3, 2, 1, 0 };
    private static readonly int[] HighToLow = { 0, 1, 2, 3, 4, 5 };

    public ChordsModeController controller;
    public StrummingController strumming;

    protected override void Awake() => Wiring.RequireAll(this, (controller, nameof(controller)), (strumming, nameof(strumming)));

    protected override void Update()
    {
        if (controller == null) return;
        if (Input.GetKeyDown("Space"))
            controller.Strum(Input.GetKey("LeftShift") || Input.GetKey("RightShift") ? HighToLow : LowToHigh, StrumSpacing);
        for (var s = 0; s < StringKeys.Length; s++)
            if (Input.GetKeyDown(StringKeys[s])) controller.PlayString(s, controller.StrumPoint(s), true, true);
        if (Input.GetKeyDown("Up")) StepChord(-1);
        if (Input.GetKeyDown("Down")) StepChord(1);
        if (strumming == null) return;
        foreach (var (key, button) in PatternKeys)
            if (Input.GetKeyDown(key)) strumming.ButtonClick(button);
        foreach (var (key, _) in PatternKeys)
            if (Input.GetKeyUp(key)) strumming.ButtonReleased();
    }

    /// <summary>The previous or next chord of the player's list becomes the active one (from none: the first or the last); the list wraps.</summary>
    public void StepChord(int direction)
    {
        var manager = controller.ChordsManager;
        var list = manager?.UserChords;
        if (list == null || list.Count == 0) return;
        var index = list.IndexOf(manager.ActiveChord);
        index = index < 0 ? (direction > 0 ? 0 : list.Count - 1) : (index + direction + list.Count) % list.Count;
        manager.ActiveChord = list[index];
    }
}
