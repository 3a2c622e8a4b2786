using System.Numerics;
using Fretwork.Engine;
using ZentharGUI;

namespace Guitar;

/// <summary>
/// A scrolling list of the library: the keynotes, or the chord names. Its buttons are made once, when
/// the list is first opened; the picked one is lit and follows the panel's choice and the active chord.
/// </summary>
public class ChordLibraryUIList : UIListView
{
    public enum ListTypes { KeyNote = 0, Name = 1 }

    public ListTypes listType;
    public string[] buttonsStrings = Array.Empty<string>();
    public List<ChordLibraryButton> chordLibaryButtons = new();
    /// <summary>Makes one button under the given parent (set by the screen's builder).</summary>
    public Func<Transform, ChordLibraryButton> chordLibaryButton;
    public Node buttonsParent;
    public Vector3 buttonsInitPosition;
    public ChordLibraryButton activeLibaryButton;
    public ChordsPanel chordsPanel;
    public ChordsManager chordsManager;

    protected override void Awake()
    {
        setupListAt = SetupListAt.OnStart;
        base.Awake();
        chordsManager ??= GameManager.Instance?.ChordsManager;
        chordsPanel ??= Node.GetComponentInParent<ChordsPanel>();
        buttonsParent ??= Transform.ChildCount > 0 ? Transform.GetChild(0).Node : null;
        BuildButtons();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ChordsManager.OnActiveChordChange += UpdateChord;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ChordsManager.OnActiveChordChange -= UpdateChord;
    }

    private void BuildButtons()
    {
        if (chordsManager == null || buttonsParent == null || chordLibaryButton == null) return;
        var keyNote = chordsPanel?.LibaryKeyNote ?? ChordsPanel.DEFAULT_LIBRARY_KEYNOTE;
        // Each name comes once per variant in the library; the list offers it once.
        buttonsStrings = listType == ListTypes.KeyNote ? chordsManager.GetKeyNotesArray() : chordsManager.GetChordNamesArray(keyNote).Distinct().ToArray();
        foreach (var value in buttonsStrings)
        {
            var button = chordLibaryButton(buttonsParent.Transform);
            button.Node.Name = chordLibaryButtons.Count == 0 ? button.Node.Name : "LibButton";
            button.Transform.LocalPosition = buttonsInitPosition;
            button.buttonType = listType == ListTypes.KeyNote ? ChordLibraryButton.ButtonTypes.KeyNote : ChordLibraryButton.ButtonTypes.Name;
            button.TextValue = value;
            button.chordLibraryUIList = this;
            chordLibaryButtons.Add(button);
        }
    }

    public bool IsActiveButton() => activeLibaryButton != null;

    public string ActiveButtonValue() => activeLibaryButton?.textValue;

    public void ButtonClickAction(ChordLibraryButton button)
    {
        switch (button.buttonType)
        {
            case ChordLibraryButton.ButtonTypes.KeyNote: KeyNoteTypeClick(button); break;
            case ChordLibraryButton.ButtonTypes.Name: NameTypeClick(button); break;
        }
    }

    public void KeyNoteTypeClick(ChordLibraryButton button)
    {
        if (button == activeLibaryButton || chordsPanel == null) return;
        chordsPanel.LibaryKeyNote = button.textValue;
        Refresh();
        chordsPanel.TrySelectChordButton();
    }

    public void NameTypeClick(ChordLibraryButton button)
    {
        if (button == activeLibaryButton || chordsPanel == null) return;
        chordsPanel.LibaryChordName = button.textValue;
        Refresh();
        chordsPanel.TrySelectChordButton();
    }

    /// <summary>Lights the button of the panel's current keynote (or name); all others go plain.</summary>
    public void Refresh()
    {
        activeLibaryButton = null;
        if (chordsPanel == null) return;
        // Until a name is chosen no name is lit, not even the major chord's empty one.
        var current = listType == ListTypes.KeyNote ? chordsPanel.LibaryKeyNote : chordsPanel.HasChosenName ? chordsPanel.LibaryChordName : null;
        foreach (var button in chordLibaryButtons)
        {
            if (button.textValue == current)
            {
                button.state = BUTTON_STATE.ENABLE;
                activeLibaryButton = button;
            }
            else button.state = BUTTON_STATE.NORMAL;
        }
    }

    /// <summary>Takes the active chord's keynote (or name) as the panel's choice, then lights it.</summary>
    public void UpdateChord()
    {
        var active = chordsManager?.ActiveChord;
        if (active != null && chordsPanel != null)
        {
            if (listType == ListTypes.KeyNote) chordsPanel.LibaryKeyNote = active.Keynote;
            else chordsPanel.LibaryChordName = active.Name;
        }
        Refresh();
    }
}
