using System.Numerics;
using Fretwork.Engine;
using Utils;
using ZentharGUI;

namespace Guitar;

/// <summary>
/// The player's chords as up to twelve buttons in two columns at the screen's right edge (or, in a
/// tall window, in two rows of six under the strings), and the library panel (keynote and name lists,
/// add and delete). Touching a button makes its chord the
/// active one; picking a keynote and a name selects the matching button. Every change of the chord
/// data goes through <see cref="ChordsManager"/>; the picked pair is announced class-wide.
/// </summary>
public class ChordsPanel : Behaviour, IPopUpInterface
{
    public delegate void LibaryChordChange(string keyNote, string chordName, string derivation);

    public const string DEFAULT_LIBRARY_KEYNOTE = "C";
    public const int MAX_CHORD_BUTTONS_COUNT = 12;
    public const float buttonsDistance = 1.735f;
    public const float firstLineXPosition = 1.4f;
    public const float secondLineXPosition = 3.4f;
    /// <summary>In rows the buttons stand side by side, so further apart than their height.</summary>
    public const float rowButtonsDistance = 2.05f;
    public const string LibraryPanelName = "ChordsLibraryPanel";
    public const string KeysListName = "KeysLibraryList";
    public const string NamesListName = "NamesLibraryList";
    private const float IPhoneXExtraMargin = 0.7f;

    /// <summary>Columns at the right edge, or rows under the strings.</summary>
    public enum ButtonsLayouts { Columns = 0, Rows = 1 }

    private static readonly RuntimeEvent<LibaryChordChange> onLibaryChordChange = new();

    public List<ChordButton> chordButtons = new();
    public ChordButton activeChordButton;
    public Node chordsLibraryPanel;
    public ChordLibraryUIList keysLibraryList;
    public ChordLibraryUIList namesLibraryList;
    public float oneLineMargin = 2.5f;
    public float twoLinesMargin = 4.4f;
    public ScreenRelativePosition screenRelativePosition;
    public ChordsManager chordsManager;

    public ButtonsLayouts buttonsLayout;
    /// <summary>In rows: the world height the rows are centred on; the panel is centred in the view.</summary>
    public float rowsMiddleY;

    private ScreenRelativePosition.HorizontalEdge columnsEdge;
    private string libaryKeyNote;
    private string libaryChordName;

    public static event LibaryChordChange OnLibaryChordChange
    {
        add => onLibaryChordChange.Add(value);
        remove => onLibaryChordChange.Remove(value);
    }

    public static void RaiseLibaryChordChange(string keyNote, string chordName, string derivation) =>
        onLibaryChordChange.Handlers?.Invoke(keyNote, chordName, derivation);

    /// <summary>The keynote picked in the library; "C" until one is picked.</summary>
    public string LibaryKeyNote
    {
        get => string.IsNullOrEmpty(libaryKeyNote) ? DEFAULT_LIBRARY_KEYNOTE : libaryKeyNote;
        set
        {
            if (value == libaryKeyNote) return;
            libaryKeyNote = value;
            RaiseLibaryChordChange(LibaryKeyNote, LibaryChordName, "1");
        }
    }

    /// <summary>The chord name picked in the library; empty until one is picked.</summary>
    public string LibaryChordName
    {
        get => libaryChordName ?? "";
        set
        {
            if (value == libaryChordName) return;
            libaryChordName = value;
            RaiseLibaryChordChange(LibaryKeyNote, LibaryChordName, "1");
        }
    }

    /// <summary>Whether a chord name was chosen (the major chord's name is the empty one).</summary>
    public bool HasChosenName => libaryChordName != null;

    protected override void Awake()
    {
        if (IOS.IOSDevice.IsIPhoneX)
        {
            oneLineMargin += IPhoneXExtraMargin;
            twoLinesMargin += IPhoneXExtraMargin;
        }
        chordsManager ??= GameManager.Instance?.ChordsManager;
        screenRelativePosition ??= GetComponent<ScreenRelativePosition>();
        if (screenRelativePosition != null) columnsEdge = screenRelativePosition.horizontalEdge;
        chordButtons = GetComponentsInChildren<ChordButton>(true).ToList();
        foreach (var b in chordButtons) b.chordsPanel = this;
        chordsLibraryPanel = Node.Find(LibraryPanelName);
        keysLibraryList = chordsLibraryPanel?.Find(KeysListName)?.GetComponent<ChordLibraryUIList>();
        namesLibraryList = chordsLibraryPanel?.Find(NamesListName)?.GetComponent<ChordLibraryUIList>();
        chordsLibraryPanel?.SetActive(false);
    }

    protected override void Start()
    {
        RefreshPanelView();
        RaiseLibaryChordChange(LibaryKeyNote, LibaryChordName, "1");
    }

    // The keys and the chord steps of the strumming side set the active chord directly; the lit button follows.
    protected override void OnEnable() => ChordsManager.OnActiveChordChange += FollowActiveChord;

    protected override void OnDisable() => ChordsManager.OnActiveChordChange -= FollowActiveChord;

    public void Show()
    {
        if (chordsLibraryPanel == null) return;
        chordsLibraryPanel.SetActive(true);
        keysLibraryList?.UpdateChord();
        namesLibraryList?.UpdateChord();
    }

    public void Close() => chordsLibraryPanel?.SetActive(false);

    public bool IsOpen() => chordsLibraryPanel != null && chordsLibraryPanel.ActiveSelf;

    /// <summary>The panel's buttons need no answer.</summary>
    public void ButtonTextClick(string name) { }

    /// <summary>Switches between columns and rows (rows centred on <paramref name="middleY"/>) and places the buttons again.</summary>
    public void SetButtonsLayout(ButtonsLayouts layout, float middleY)
    {
        buttonsLayout = layout;
        rowsMiddleY = middleY;
        RefreshPanelView();
    }

    /// <summary>
    /// Places the buttons for the player's chords: six to a column, the first one lowest, or six to a
    /// row, the first one leftmost in the upper row; the rest hidden.
    /// </summary>
    public void RefreshPanelView()
    {
        var chords = chordsManager?.UserChords ?? new List<Chord>();
        var n = chords.Count;
        var rows = buttonsLayout == ButtonsLayouts.Rows;
        if (screenRelativePosition != null)
        {
            if (rows)
            {
                screenRelativePosition.horizontalEdge = ScreenRelativePosition.HorizontalEdge.NONE;
                screenRelativePosition.verticalEdge = ScreenRelativePosition.VerticalEdge.CENTER;
                screenRelativePosition.verticalMargin = 0f;
                // One row or two, centred: the first row half a row above the middle when there are two.
                var scale = chordButtons.Count > 0 ? chordButtons[0].Transform.Parent.LossyScale.Y : 1f;
                var firstRowY = rowsMiddleY + (n > 6 ? buttonsDistance * scale / 2f : 0f);
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X, firstRowY, p.Z);
            }
            else
            {
                screenRelativePosition.horizontalEdge = columnsEdge;
                screenRelativePosition.verticalEdge = ScreenRelativePosition.VerticalEdge.RIGHT;
                screenRelativePosition.verticalMargin = n > 6 ? twoLinesMargin : oneLineMargin;
            }
            screenRelativePosition.RefreshPosition();
        }
        var z = chordButtons.Count > 0 ? chordButtons[0].Transform.LocalPosition.Z : 0f;
        for (var i = 0; i < chordButtons.Count && i < MAX_CHORD_BUTTONS_COUNT; i++)
        {
            var button = chordButtons[i];
            if (i >= n)
            {
                button.Node.SetActive(false);
                continue;
            }
            button.Node.SetActive(true);
            button.id = i;
            button.Chord = chords[i];
            var active = chords[i] == chordsManager.ActiveChord;
            button.state = active ? BUTTON_STATE.ENABLE : BUTTON_STATE.NORMAL;
            if (active) activeChordButton = button;
            else if (activeChordButton == button) activeChordButton = null;
            button.Transform.LocalPosition = rows
                ? new Vector3((i % 6 - 2.5f) * rowButtonsDistance, -(i / 6) * buttonsDistance, z)
                : new Vector3(i < 6 ? firstLineXPosition : secondLineXPosition, (i % 6 - 2.5f) * buttonsDistance, z);
        }
    }

    /// <summary>A chord button was touched (it has already toggled itself).</summary>
    public void ButtonClickAction(ChordButton button)
    {
        if (button.state == BUTTON_STATE.ENABLE)
        {
            if (activeChordButton != null && activeChordButton != button) activeChordButton.state = BUTTON_STATE.NORMAL;
            activeChordButton = button;
            if (Settings.Instance?.GetBoolValue(Settings.SettingsValuesNames.ChordModeChordsSlideSounds) == true)
                GameManager.Instance?.GuitarAudioManager.PlayChordButtonSlide();
        }
        else if (activeChordButton == button)
        {
            activeChordButton = null;
        }
        if (chordsManager != null) chordsManager.ActiveChord = activeChordButton?.Chord;
    }

    public void ButtonClickAction(ChordLibraryEditButton button)
    {
        if (chordsManager == null) return;
        switch (button.buttonType)
        {
            case ChordLibraryEditButton.ButtonTypes.Delete:
                if (activeChordButton != null && chordsManager.RemoveUserChord(activeChordButton.Chord))
                {
                    activeChordButton.state = BUTTON_STATE.NORMAL;
                    activeChordButton = null;
                    chordsManager.ActiveChord = null;
                    RefreshPanelView();
                }
                else
                {
                    chordsManager.FailRemoveUserChord();
                }
                break;
            case ChordLibraryEditButton.ButtonTypes.Add:
                if (keysLibraryList != null && namesLibraryList != null && keysLibraryList.IsActiveButton() && namesLibraryList.IsActiveButton())
                    chordsManager.TryAddUserChord(keysLibraryList.ActiveButtonValue(), namesLibraryList.ActiveButtonValue());
                RefreshPanelView();
                break;
        }
    }

    /// <summary>Lights the first button holding the library's keynote and name; with none, no chord stays active.</summary>
    public bool TrySelectChordButton()
    {
        var found = chordButtons.FirstOrDefault(b => b.Node.ActiveSelf && b.Chord != null
                                                      && b.Chord.Keynote == LibaryKeyNote && b.Chord.Name == LibaryChordName);
        if (found != null)
        {
            if (activeChordButton != null && activeChordButton != found) activeChordButton.state = BUTTON_STATE.NORMAL;
            activeChordButton = found;
            found.state = BUTTON_STATE.ENABLE;
            if (chordsManager != null) chordsManager.ActiveChord = found.Chord;
            return true;
        }
        if (activeChordButton != null)
        {
            activeChordButton.state = BUTTON_STATE.NORMAL;
            activeChordButton = null;
            if (chordsManager != null) chordsManager.ActiveChord = null;
        }
        return false;
    }

    /// <summary>When the active chord was set elsewhere, light its button (or none).</summary>
    private void FollowActiveChord()
    {
        var active = chordsManager?.ActiveChord;
        if (activeChordButton != null && activeChordButton.Chord == active) return;
        if (activeChordButton != null) activeChordButton.state = BUTTON_STATE.NORMAL;
        activeChordButton = active == null ? null : chordButtons.FirstOrDefault(b => b.Node.ActiveSelf && b.Chord == active);
        if (activeChordButton != null) activeChordButton.state = BUTTON_STATE.ENABLE;
    }
}
