using System.Collections;
using Fretwork.Engine;
using Guitar;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.ChordMode;

/// <summary>
/// Keeps the plain chord-mode screen in step with the chord library: the player's chords with the
/// active one lit, the active chord's name, and library messages for a moment. Escape asks whether to
/// quit; M opens solo mode.
/// </summary>
public class ChordModeScreen : Behaviour
{
    public const string ModeKey = "M";
    private const float MessageSeconds = 2.5f;

    public ChordsModeController controller;
    public (ShapeRenderer Face, TextRenderer Label)[] chordSlots = Array.Empty<(ShapeRenderer, TextRenderer)>();
    public TextRenderer activeChordName;
    public TextRenderer message;
    public TextRenderer keyHints;

    private Routine messageRoutine;

    protected override void OnEnable()
    {
        ChordsManager.OnActiveChordChange += Refresh;
        UIEscapeAction.OnEscape += Escape;
        if (controller != null) controller.MessageShown += ShowMessage;
        Refresh();
    }

    protected override void OnDisable()
    {
        ChordsManager.OnActiveChordChange -= Refresh;
        UIEscapeAction.OnEscape -= Escape;
        if (controller != null) controller.MessageShown -= ShowMessage;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ModeKey)) GameManager.Instance?.LoadScene(GameManager.Scenes.SoloModeScene, true);
    }

    public void Refresh()
    {
        var manager = controller?.ChordsManager;
        var list = manager?.UserChords ?? new List<Chord>();
        for (var i = 0; i < chordSlots.Length; i++)
        {
            var (face, label) = chordSlots[i];
            var shown = i < list.Count;
            face.Node.SetActive(shown);
            if (!shown) continue;
            var active = list[i] == manager.ActiveChord;
            label.Text = list[i].FullName;
            face.Color = active ? Theme.Accent : Theme.Face;
            label.Color = active ? Theme.DarkInk : Theme.Ink;
        }
        if (activeChordName != null) activeChordName.Text = manager?.ActiveChord?.FullName ?? "";
    }

    public void ShowMessage(string text)
    {
        if (message == null) return;
        message.Text = text ?? "";
        StopRoutine(messageRoutine);
        messageRoutine = StartRoutine(ClearMessage());
    }

    private IEnumerator ClearMessage()
    {
        yield return Wait.Seconds(MessageSeconds);
        message.Text = "";
    }

    /// <summary>The back key: closes the quit window when it is open, otherwise opens it.</summary>
    public void Escape()
    {
        var exit = Node.Runtime.Scenes.FindObjectOfType<ExitPopUp>();
        if (exit != null)
        {
            exit.Close();
            return;
        }
        Node.Runtime.Templates.Instantiate(ExitPopUp.PREFAB_PATH);
    }
}
