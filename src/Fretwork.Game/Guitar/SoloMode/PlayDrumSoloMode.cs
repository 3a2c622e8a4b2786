using Fretwork.Engine;
using ZentharGUI;

namespace Guitar.SoloMode;

/// <summary>The drum-loop button: each click starts or stops the loop; notes fly while it plays, "Off" shows while not.</summary>
public class PlayDrumSoloMode : UIButtonSceneManagerClick
{
    public const string OffName = "Off";
    public const string NotesEffectName = "NutkiSmallFX";
    public const string NotesEffectGateName = "NotesFx";

    public bool isPlaying;
    public Node off;
    public Node nutkiFx;

    protected override void Awake()
    {
        base.Awake();
        off = Node.Find(OffName);
        nutkiFx = Node.Find(NotesEffectGateName + "/" + NotesEffectName);
        ShowState();
    }

    public override void ButtonClick()
    {
        isPlaying = !isPlaying;
        ShowState();
        SoloModeGUIManager.PlayDrums(isPlaying);
    }

    private void ShowState()
    {
        off?.SetActive(!isPlaying);
        nutkiFx?.SetActive(isPlaying);
    }
}
