using Fretwork.Engine;

namespace Guitar;

/// <summary>Shows the library's current pick as a chord name ("Dm"); before a name is picked, the keynote alone, dimmed.</summary>
public class LibraryChoiceLabel : Behaviour
{
    public ChordsPanel chordsPanel;
    public TextRenderer text;
    public Color chosenColor = Color.White;
    public Color pendingColor = Color.White;

    protected override void OnEnable()
    {
        ChordsPanel.OnLibaryChordChange += OnChange;
        Refresh();
    }

    protected override void OnDisable() => ChordsPanel.OnLibaryChordChange -= OnChange;

    private void OnChange(string keyNote, string chordName, string derivation) => Refresh();

    public void Refresh()
    {
        if (chordsPanel == null || text == null) return;
        var chosen = chordsPanel.HasChosenName;
        text.Text = chordsPanel.LibaryKeyNote + (chosen ? chordsPanel.LibaryChordName : "");
        text.Color = chosen ? chosenColor : pendingColor;
    }
}
