using Fretwork.Engine;
using Utils.Localization;
using ZentharGUI;

namespace Guitar.SoloMode;

/// <summary>
/// The mode switch: in the chord-mode screen it offers solo mode, in the solo-mode screen chord mode
/// (picture, text and the scene it loads); elsewhere it keeps its layout.
/// </summary>
public class PlayModeButton : UIButtonSceneManagerClick
{
    public TextRenderer title;
    public SpriteRenderer icon;
    public Sprite soloModeSprite;
    public Sprite chordModeSprite;
    public LocalizedString soloModeString = new("Solo Mode", "Solo Mode");
    public LocalizedString chordModeString = new("Chord Mode", "Chord Mode");
    public GameManager.Scenes sceneToLoad = GameManager.Scenes.ChordModeScene;

    private LocalizedString offered;

    protected override void Start()
    {
        base.Start();
        var scene = Node.Runtime.Scenes.ActiveScene?.Name;
        if (scene == nameof(GameManager.Scenes.ChordModeScene)) Offer(GameManager.Scenes.SoloModeScene, soloModeSprite, soloModeString);
        else if (scene == nameof(GameManager.Scenes.SoloModeScene)) Offer(GameManager.Scenes.ChordModeScene, chordModeSprite, chordModeString);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LocalizationManager.OnLanguageLoaded += Retitle;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LocalizationManager.OnLanguageLoaded -= Retitle;
    }

    private void Offer(GameManager.Scenes scene, Sprite picture, LocalizedString text)
    {
        sceneToLoad = scene;
        offered = text;
        if (icon != null && picture != null) icon.Sprite = picture;
        Retitle();
    }

    /// <summary>The offered mode's name in the current language.</summary>
    private void Retitle()
    {
        if (offered == null || title == null) return;
        offered.Load();
        title.Text = offered.Text;
    }
}
