/*
 * Turns button actions, keyboard keys and the back key into scene changes, panel moves and
 * pop-ups. Awake finds the menus and panels, Start then prepares the message pool and the timed
 * hint, and the two static events are followed only while the component is enabled. Opening the
 * settings or the library puts the other away and rewinds both menus, whether a button or a key
 * asked for it. Panels, menus and the game manager may be missing; the null checks then skip their
 * part of an action.
 */
using System.Collections;
using Fretwork.Engine;
using Guitar.SoloMode;
using Utils;
using ZentharGUI;

namespace Guitar;

/// <summary>
/// The chord-mode screen's GUI manager: the menu actions, the back key (innermost open thing first),
/// the one-time hint ten seconds after the first start, and the chord library's messages. At a
/// keyboard L opens the library, S the settings and M solo mode.
/// </summary>
public class ChordModeGUIManager : GUISceneManager
{
    public const float InfoPopupDelay = 10f;
    public const string LibraryKey = "L";
    public const string SettingsKey = "S";
    public const string ModeKey = "M";
    private const int MessagePoolSize = 3;

    public UIDownMenuButton downMenuButton;
    public UIStrummingMenuButton strummingMenuButton;
    public ChordsPanel chordsPanel;
    public GuitarModel guitarModel;
    public Template messageInfo;
    public UIMessage spawnedMessageInfo;

    private Routine infoRoutine;

    /// <summary>
    /// The two menu buttons are looked up afresh among the children, whereas a chords panel or
    /// guitar model assigned beforehand is kept and searched for only when null.
    /// </summary>
    protected override void Awake()
    {
        GameManager.Instance?.CheckAutoRotation();
        downMenuButton = GetComponentInChildren<UIDownMenuButton>(true);
        strummingMenuButton = GetComponentInChildren<UIStrummingMenuButton>(true);
        chordsPanel ??= Node.Runtime.Scenes.FindObjectOfType<ChordsPanel>(true);
        guitarModel ??= Node.Runtime.Scenes.FindObjectOfType<GuitarModel>(true);
    }

    protected override void Start()
    {
        // The template belongs to the guitar model, so this has to follow the lookup in Awake.
        // Without a model it stays null and messages are dropped.
        messageInfo = guitarModel?.messageInfo;
        messageInfo?.CreatePool(MessagePoolSize);
        var settings = GameManager.Instance?.Settings;
        // A false flag means the hint has not been shown yet. With no settings to ask, it is not
        // scheduled.
        if (settings != null && !settings.GetBoolValue(Settings.SettingsValuesNames.SoloModeInfo))
            infoRoutine = StartRoutine(ShowInfoPopupLater());
    }

    protected override void OnEnable()
    {
        // These events are static and outlive the screen, so each handler added here must be
        // removed in OnDisable. Otherwise a disabled manager would still answer the back key and
        // spawn messages.
        UIEscapeAction.OnEscape += Escape;
        ChordsManager.OnShowUIMessage += SpawnMessageInfo;
    }

    protected override void OnDisable()
    {
        UIEscapeAction.OnEscape -= Escape;
        ChordsManager.OnShowUIMessage -= SpawnMessageInfo;
    }

    protected override void Update()
    {
        // Only the three pop-ups hold the keys back; an open library or settings panel does not.
        // The checks below are independent, so L and S pressed in the same frame both run, and the
        // settings call closes the library again.
        if (WindowOpen) return;
        if (Input.GetKeyDown(LibraryKey)) OpenLibrary();
        if (Input.GetKeyDown(SettingsKey)) ShowHideSettings();
        if (Input.GetKeyDown(ModeKey)) ChangeScene(GameManager.Scenes.SoloModeScene);
    }

    /// <summary>While a window is open the screen's keys rest.</summary>
    private bool WindowOpen =>
        Node.Runtime.Scenes.FindObjectOfType<ExitPopUp>() != null || Node.Runtime.Scenes.FindObjectOfType<RateUsPopUp>() != null
        || Node.Runtime.Scenes.FindObjectOfType<InfoPopup>() != null;

    private IEnumerator ShowInfoPopupLater()
    {
        yield return Wait.Seconds(InfoPopupDelay);
        infoRoutine = null;
        ShowInfoPopup();
    }

    public override void UIButtonTouchHandler(object sender)
    {
        // Senders that are not buttons are ignored, and an action without a case below does
        // nothing.
        if (sender is not UIBaseButton button) return;
        var shell = GameManager.Instance;
        switch (button.buttonClickAction)
        {
            case GUIModel.GuiActions.MoreApps:
                ChangeScene(GameManager.Scenes.MoreAppsScene);
                break;
            case GUIModel.GuiActions.Settings:
                ShowHideSettings();
                break;
            case GUIModel.GuiActions.ChangePlayMode:
                // The target scene is stored on the button itself, so only a PlayModeButton can
                // change the mode.
                if (sender is PlayModeButton modeButton) ChangeScene(modeButton.sceneToLoad);
                break;
            case GUIModel.GuiActions.ChordsLibrary:
                OpenLibrary();
                break;
            case GUIModel.GuiActions.AboutUs:
                ChangeScene(GameManager.Scenes.CreditsScene);
                break;
            case GUIModel.GuiActions.Survey:
                shell?.LoadDemoScene();
                break;
            case GUIModel.GuiActions.DownMenuButton:
                // Clears the panels away for the menu; the menu's own movement is not started
                // here.
                SettingsPanel.Current?.Close();
                chordsPanel?.Close();
                break;
            case GUIModel.GuiActions.AutoRotation:
                // The toggle may return no value, and then the change is not reported. Both true
                // and false match the pattern, so switching off is reported too.
                if (GuitarMenuActions.ToggleAutoRotation(shell) is bool on) OnAutorotationChanged(on);
                break;
            case GUIModel.GuiActions.Promo:
                GuitarMenuActions.OpenPromo();
                break;
            case GUIModel.GuiActions.ResetAdsPreferences:
                Node.Runtime.Platform.Advertising.ResetConsent(Node.Runtime.Preferences);
                break;
        }
    }

    private void ShowHideSettings()
    {
        chordsPanel?.Close();
        SettingsPanel.Instance?.ShowHide();
        CloseMenus();
    }

    private void OpenLibrary()
    {
        // L pressed while the library is open calls Show again; it does not work as a toggle.
        SettingsPanel.Current?.Hide();
        chordsPanel?.Show();
        CloseMenus();
    }

    private void CloseMenus()
    {
        downMenuButton?.RewindAnimation();
        strummingMenuButton?.RewindAnimation();
    }

    public void ChangeScene(GameManager.Scenes sceneToLoad) => GameManager.Instance?.LoadScene(sceneToLoad, true);

    /// <summary>The hint, once per installation: it points at solo mode with the drop-down menu open behind it.</summary>
    public void ShowInfoPopup()
    {
        var shell = GameManager.Instance;
        if (shell != null)
        {
            // The flag is saved before the pop-up appears, so the hint counts as shown even if the
            // player quits without closing it.
            shell.Settings.SetValue(Settings.SettingsValuesNames.SoloModeInfo, true);
            shell.SaveSettings();
        }
        Node.Runtime.Templates.Instantiate(InfoPopup.PREFAB_PATH);
        SettingsPanel.Current?.Hide();
        if (chordsPanel != null && chordsPanel.IsOpen()) chordsPanel.Close();
        // CloseMenus would rewind both menus, but the drop-down one has to stand open here, so
        // only the strumming menu is rewound.
        downMenuButton?.Show();
        strummingMenuButton?.RewindAnimation();
    }

    public void SpawnMessageInfo(string message)
    {
        if (messageInfo == null) return;
        // Only the latest message is remembered in this field; a new one replaces the reference
        // without closing the one before.
        spawnedMessageInfo = messageInfo.Spawn<UIMessage>(null, Origin, 0f);
        spawnedMessageInfo?.Init(message);
    }

    private static readonly System.Numerics.Vector3 Origin = System.Numerics.Vector3.Zero;

    /// <summary>The back key: closes what is open, innermost first, else asks whether to quit.</summary>
    public void Escape()
    {
        // Each press deals with one layer and returns, so the order of these checks decides what
        // closes first: the rating pop-up, then the hint, then menus and panels, and last the exit
        // question.
        var scenes = Node.Runtime.Scenes;
        var rateUs = scenes.FindObjectOfType<RateUsPopUp>();
        if (rateUs != null)
        {
            rateUs.Close();
            return;
        }
        var info = scenes.FindObjectOfType<InfoPopup>();
        if (info != null)
        {
            info.Close();
            return;
        }
        var panel = SettingsPanel.Current;
        var menuOpen = (downMenuButton != null && downMenuButton.IsOpen) || (strummingMenuButton != null && strummingMenuButton.IsOpen);
        var libraryOpen = chordsPanel != null && chordsPanel.IsOpen();
        // Menus, library and settings count as one layer: with a menu and the library both open, a
        // single press closes both, and the next one reaches the exit question.
        if (menuOpen || libraryOpen || (panel != null && panel.IsShown))
        {
            CloseMenus();
            chordsPanel?.Close();
            panel?.Hide();
            return;
        }
        // The question appears only when there was none to close, so pressing back while it is
        // open dismisses it and does not stack a second.
        if (!ExitPopUp.CloseOpen()) ShowClosePopup();
    }

    public void ShowClosePopup() => Node.Runtime.Templates.Instantiate(ExitPopUp.PREFAB_PATH);
}
