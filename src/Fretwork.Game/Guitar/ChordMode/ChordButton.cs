using Fretwork.Engine;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Guitar;

/// <summary>A toggle drawn lit while enabled (the active chord, the picked library value): an accent face with dark ink; plain otherwise.</summary>
public class LitToggleButton : UIButtonState
{
    public TextRenderer text;
    public Color faceColor = Theme.Face;
    public Color litFaceColor = Theme.Accent;

    public override BUTTON_STATE state
    {
        get => base.state;
        set
        {
            base.state = value;
            var lit = value == BUTTON_STATE.ENABLE;
            if (SpriteRenderer != null) SpriteRenderer.Color = (lit ? litFaceColor : faceColor).WithAlpha(SpriteRenderer.Color.A);
            if (text != null) text.Color = lit ? Theme.DarkInk : Theme.Ink;
        }
    }
}

/// <summary>One of the player's chords on the chord panel: a toggle whose label is the chord's name ("Am"); lit while active.</summary>
public class ChordButton : LitToggleButton
{
    public Chord currentChord;
    public int id;
    public ChordsPanel chordsPanel;

    public Chord Chord
    {
        get => currentChord;
        set
        {
            currentChord = value;
            if (text != null) text.Text = value == null ? "" : value.Keynote + value.Name;
        }
    }

    public override void ButtonClick() => chordsPanel?.ButtonClickAction(this);
}

/// <summary>A keynote, chord name or variant in a library list; a toggle that tells its list when picked.</summary>
public class ChordLibraryButton : LitToggleButton
{
    public enum ButtonTypes { KeyNote = 0, Name = 1, Derivation = 2 }

    /// <summary>What the button shows for the major chord, whose name is empty.</summary>
    public const string MajorLabel = "major";

    public ButtonTypes buttonType;
    public string textValue;
    public ChordLibraryUIList chordLibraryUIList;

    public string TextValue
    {
        get => textValue;
        set
        {
            textValue = value;
            if (text != null) text.Text = value == "" ? MajorLabel : value;
        }
    }

    /// <summary>A touch picks the button (a second touch on the picked one leaves it picked); the list keeps from scrolling meanwhile.</summary>
    public override void TouchDown(System.Numerics.Vector2 touch)
    {
        StopAllRoutines();
        if (list != null)
        {
            wasTouched = true;
            list.BlockListMoving(touch);
            listCanMove = false;
        }
        if (state == BUTTON_STATE.DISABLE) return;
        state = BUTTON_STATE.ENABLE;
        ButtonClick();
    }

    public override void ButtonClick()
    {
        base.ButtonClick();
        chordLibraryUIList?.ButtonClickAction(this);
    }
}

/// <summary>Adds the chord picked in the library to the player's list, or deletes the active one.</summary>
public class ChordLibraryEditButton : UIButtonClick
{
    public enum ButtonTypes { Add = 0, Delete = 1 }

    public ButtonTypes buttonType;
    public ChordsPanel chordsPanel;

    public override void ButtonClick()
    {
        base.ButtonClick();
        chordsPanel?.ButtonClickAction(this);
    }
}
