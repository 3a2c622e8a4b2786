using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Utils.Localization;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.Gallery;

/// <summary>A localized label followed by a fixed suffix (a row number).</summary>
public sealed class LocalizedSuffix : LocalizedResource
{
    public string resourceId;
    public string suffix = "";

    protected override void Awake() => Resolve();

    public override void ReloadResources()
    {
        var label = GetComponent<TextRenderer>();
        var value = LocalizationManager.Instance.GetStringFromResources(resourceId);
        if (label != null && value != null) label.Text = value + suffix;
    }
}

/// <summary>Reports clicks on the status line, switches the language and leaves with the back key.</summary>
public sealed class GalleryController : Behaviour
{
    public TextRenderer status;

    protected override void OnEnable()
    {
        UIBaseButton.ButtonClicked += OnButtonClicked;
        UIEscapeAction.OnEscape += Leave;
    }

    protected override void OnDisable()
    {
        UIBaseButton.ButtonClicked -= OnButtonClicked;
        UIEscapeAction.OnEscape -= Leave;
    }

    private void OnButtonClicked(object sender, EventArgs e)
    {
        if (sender is not UIBaseButton button) return;
        Report(button.Node.Name);
        if (button.Node.Name == "Pop-up") Node.Find("Buttons/GalleryPopUp")?.GetComponent<GalleryPopUp>()?.Show();
    }

    public void Report(string what)
    {
        var prefix = LocalizationManager.Instance.GetStringFromResources("Last action") ?? "Last action:";
        if (status != null) status.Text = prefix + " " + what;
    }

    public void SwitchLanguage()
    {
        var manager = LocalizationManager.Instance;
        manager.SetLanguage(manager.CurrentLanguage == SystemLanguage.German ? SystemLanguage.English : SystemLanguage.German);
        Report(manager.CurrentLanguage.ToString());
    }

    private void Leave()
    {
        var shell = GameManager.Instance;
        var back = shell == null || shell.CurrentScene == GameManager.Scenes.SplashScreenScene ? nameof(GameManager.Scenes.ChordModeScene) : shell.CurrentScene.ToString();
        Node.Runtime.Scenes.LoadScene(back);
    }
}

/// <summary>The gallery's GUI manager: reports the action of scene-manager buttons.</summary>
public sealed class GallerySceneManager : GUISceneManager
{
    public GalleryController controller;

    public override void UIButtonTouchHandler(object sender)
    {
        if (sender is UIBaseButton button) controller?.Report(button.Node.Name + " → " + button.buttonClickAction);
    }
}

/// <summary>The gallery's pop-up: shows which button was pressed and closes.</summary>
public sealed class GalleryPopUp : Behaviour, IPopUpInterface
{
    public UIBaseButton opener;

    public void Show() => Node.SetActive(true);

    public void Close() => Node.SetActive(false);

    public void ButtonTextClick(string name) => Close();
}

/// <summary>Puts a button into its disabled look once it has captured its initial scale.</summary>
public sealed class DisableOnStart : Behaviour
{
    protected override void Start() => GetComponent<UIBaseButton>().state = BUTTON_STATE.DISABLE;
}

/// <summary>Opens the gallery with F2 from any scene.</summary>
public sealed class GalleryHotkey : Behaviour
{
    public const string Key = "F2";

    protected override void Update()
    {
        if (Input.GetKeyDown(Key) && Node.Runtime.Scenes.ActiveScene.Name != GalleryScene.Name) Node.Runtime.Scenes.LoadScene(GalleryScene.Name);
    }
}
