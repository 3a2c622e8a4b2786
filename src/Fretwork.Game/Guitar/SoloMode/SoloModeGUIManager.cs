/*
 * Keeps the solo screen in step with one value, currentGuiState. Awake finds the layout nodes,
 * hangs this object under the camera and restores the stored value; RefreshGuiState then carries
 * it to the nodes and the camera. Button presses come in through UIButtonTouchHandler and keys
 * through Update, and both reach the layout switch by ChangeUiMode. The back key arrives
 * separately, through an event held only while this component is enabled. PlayfieldTop serves
 * other code, such as the note names spawned by SoloModeStringsTouch, that must stay below the bar
 * and banner.
 */
using System.Numerics;
using Fretwork.Engine;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Guitar.SoloMode;

/// <summary>
/// The solo-mode screen's GUI manager: dispatches the screen's button actions, switches between the
/// normal and the full-screen layout (stored in the settings), handles the back key and the keys a
/// desktop player expects (arrows and page keys move the view, F switches the layout, M changes mode).
/// It lives under the neck camera so the controls travel with the view.
/// </summary>
public class SoloModeGUIManager : GUISceneManager
{
    public const string NormalUIName = "SoloModeNormalUI";
    public const string FullScreenUIName = "SoloModeFullScreenUI";
    public const string PromoButtonName = "UIPromoButton";
    public const string FullScreenKey = "F";
    public const string ModeKey = "M";
    /// <summary>
    /// Path below the normal layout's node. PlayfieldTop reads the BoxCollider2D found there; if
    /// the node or its collider is absent, only the banner lowers the top.
    /// </summary>
    public const string TopBarBackgroundPath = "TopBar/Background";

    /// <summary>Keys that move the view as the arrow buttons do.</summary>
    private static readonly (string Key, SoloModeCamera.CameraMovesTypes Type, SoloModeCamera.CameraMoveDirection Direction)[] MoveKeys =
    {
        ("Left", SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Left),
        ("Right", SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Right),
        ("PageUp", SoloModeCamera.CameraMovesTypes.BigJump, SoloModeCamera.CameraMoveDirection.Left),
        ("PageDown", SoloModeCamera.CameraMovesTypes.BigJump, SoloModeCamera.CameraMoveDirection.Right),
    };

    /// <summary>
    /// Assigning this field changes nothing on screen until RefreshGuiState runs, and Awake
    /// overwrites any value set before it.
    /// </summary>
    public SoloModeCamera.GuiStates currentGuiState = SoloModeCamera.GuiStates.Normal;
    public UIDownMenuButton downMenuButton;
    public ChangeSoloModeGUIStateButton fullScreenButton;
    public Node soloModeNormalUi;
    public Node soloModeFullScreenUi;
    public Node promoButton;
    /// <summary>
    /// Belongs to the guitar model's node, not to this one. It stays null without a model, and
    /// ShowHideFretNumbers then does nothing.
    /// </summary>
    public Node fretsInfoNumbers;
    public SoloModeCamera soloModeCamera;
    public GuitarModel guitarModel;

    /// <summary>Where the controls sit under the camera (z brings them to the playfield's plane).</summary>
    public Vector3 localPositionUnderCamera = new(0, 0, 100);

    public SoloModeCamera.GuiStates CurrentGuiState => currentGuiState;

    /// <summary>
    /// The world height the playfield shows up to: the view's top less the banner and, in the normal
    /// layout, the top bar that lies over the neck.
    /// </summary>
    public float PlayfieldTop()
    {
        var camera = soloModeCamera?.Camera;
        // Infinity means no ceiling, so a caller can take the result as a limit without a special
        // case.
        if (camera == null) return float.PositiveInfinity;
        // OrthographicSize is half the view's height, so it is added once to the camera's centre.
        // With the camera at Y 0, a size of 3.4 and a banner of 0.5 units, the top is 2.9.
        var top = camera.Transform.Position.Y + camera.OrthographicSize
            - Node.Runtime.Platform.Advertising.BannerHeightInUnits(camera.ViewHeight, camera.PixelHeight);
        var bar = soloModeNormalUi?.Find(TopBarBackgroundPath)?.GetComponent<BoxCollider2D>();
        // The bar counts only while it is really shown: in full screen its parent is inactive, so
        // ActiveInHierarchy is false. The lower limit wins, so a bar at 2.2 cuts a top of 2.9 to
        // 2.2.
        if (bar != null && bar.Node.ActiveInHierarchy) top = Math.Min(top, bar.WorldBounds.Y);
        return top;
    }

    protected override void Awake()
    {
        var shell = GameManager.Instance;
        shell?.CheckAutoRotation();
        soloModeNormalUi = Wiring.Require(Node, NormalUIName);
        soloModeFullScreenUi = Wiring.Require(Node, FullScreenUIName);
        promoButton = Wiring.Require(Node, PromoButtonName);
        Wiring.RequireAll(this, (downMenuButton, nameof(downMenuButton)), (fullScreenButton, nameof(fullScreenButton)),
            (soloModeCamera, nameof(soloModeCamera)), (guitarModel, nameof(guitarModel)));
        if (guitarModel != null) fretsInfoNumbers = Wiring.Require(guitarModel.Node, Art.NeckDrawing.FretNumbersName);
        if (soloModeCamera != null)
        {
            // The parent is set before the local position, because the offset is measured from the
            // camera.
            Transform.SetParent(soloModeCamera.Transform, false);
            Transform.LocalPosition = localPositionUnderCamera;
        }
        var stored = shell?.Settings?.GetIntValue(Settings.SettingsValuesNames.SoloModeGuiState) ?? 0;
        // A stored number that matches no GuiStates member falls back to Normal. Kept as it is, it
        // would show the full-screen nodes and stick, since ChangeUiMode leaves unknown values
        // unchanged.
        currentGuiState = Enum.IsDefined((SoloModeCamera.GuiStates)stored) ? (SoloModeCamera.GuiStates)stored : SoloModeCamera.GuiStates.Normal;
        // Comes last because it needs the nodes found above and the restored state.
        RefreshGuiState();
    }

    protected override void Start()
    {
        // SoloModeSoundsLoader makes the same two calls in the same order, so a change of sound
        // package has to be made in both places.
        GuitarAudioManager.LoadSounds();
        var shell = GameManager.Instance;
        shell?.GuitarAudioManager.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.FUZZ);
        var settings = shell?.Settings;
        // The flag is set and saved only when it is still false, so later starts skip the write.
        if (settings != null && !settings.GetBoolValue(Settings.SettingsValuesNames.SoloModeInfo))
        {
            settings.SetValue(Settings.SettingsValuesNames.SoloModeInfo, true);
            shell.SaveSettings();
        }
    }

    /// <summary>
    /// Paired with the removal in OnDisable. The event is reached through its type and outlives
    /// this screen, so a handler left behind would still answer the back key.
    /// </summary>
    protected override void OnEnable() => UIEscapeAction.OnEscape += Escape;

    protected override void OnDisable() => UIEscapeAction.OnEscape -= Escape;

    protected override void Update()
    {
        // Without a live camera no key is handled, F and M included.
        if (!Component.IsAlive(soloModeCamera) || PopUpOpen) return;
        foreach (var (key, type, direction) in MoveKeys)
            if (Input.GetKeyDown(key)) soloModeCamera.MoveByButton(type, direction);
        if (Input.GetKeyDown(FullScreenKey))
        {
            fullScreenButton?.Pressed(this, EventArgs.Empty);
            ChangeUiMode();
        }
        if (Input.GetKeyDown(ModeKey)) GameManager.Instance?.LoadScene(GameManager.Scenes.ChordModeScene, true);
    }

    /// <summary>While a window is open the view keys rest.</summary>
    private static bool PopUpOpen => OpenPopUps.Any<ExitPopUp>() || OpenPopUps.Any<RateUsPopUp>();

    public override void UIButtonTouchHandler(object sender)
    {
        if (sender is not UIBaseButton button) return;
        var shell = GameManager.Instance;
        switch (button.buttonClickAction)
        {
            case GUIModel.GuiActions.ChangeUIMode:
                ChangeUiMode();
                break;
            case GUIModel.GuiActions.ShowHideFretNumbers:
                ShowHideFretNumbers();
                downMenuButton?.Close();
                break;
            case GUIModel.GuiActions.MoreApps:
                shell?.LoadScene(GameManager.Scenes.MoreAppsScene, true);
                break;
            case GUIModel.GuiActions.Settings:
                SettingsPanel.Instance?.ShowHide();
                downMenuButton?.Close();
                break;
            case GUIModel.GuiActions.ChangePlayMode:
                // The target scene is read from the button itself, so a sender of another type
                // loads nothing.
                if (sender is PlayModeButton modeButton) shell?.LoadScene(modeButton.sceneToLoad, true);
                break;
            case GUIModel.GuiActions.AboutUs:
                shell?.LoadScene(GameManager.Scenes.CreditsScene, true);
                break;
            case GUIModel.GuiActions.Survey:
                shell?.LoadDemoScene();
                break;
            case GUIModel.GuiActions.AutoRotation:
                // A null result carries no new state, so OnAutorotationChanged is skipped.
                if (GuitarMenuActions.ToggleAutoRotation(shell) is bool on) OnAutorotationChanged(on);
                break;
            case GUIModel.GuiActions.Promo:
                GuitarMenuActions.OpenPromo();
                break;
        }
    }

    /// <summary>Normal ⇄ full screen; the choice is stored.</summary>
    public void ChangeUiMode()
    {
        currentGuiState = currentGuiState switch
        {
            SoloModeCamera.GuiStates.Normal => SoloModeCamera.GuiStates.FullScreen,
            SoloModeCamera.GuiStates.FullScreen => SoloModeCamera.GuiStates.Normal,
            _ => currentGuiState,
        };
        // Stored as the enum's number, which Awake reads back; renumbering GuiStates would change
        // the meaning of choices already stored.
        GameManager.Instance?.Settings?.SetValue(Settings.SettingsValuesNames.SoloModeGuiState, (int)currentGuiState);
        RefreshGuiState();
    }

    /// <summary>Shows or hides the fret numbers; the view gives their band to the neck while they are hidden.</summary>
    public void ShowHideFretNumbers()
    {
        if (fretsInfoNumbers == null) return;
        // Flipped before Relayout, so the view is laid out for the new visibility.
        fretsInfoNumbers.SetActive(!fretsInfoNumbers.ActiveSelf);
        if (Component.IsAlive(soloModeCamera)) soloModeCamera.Relayout();
    }

    public static void PlayDrums(bool isPlaying) => GameManager.Instance?.GuitarAudioManager.DrumSoundClick(isPlaying);

    /// <summary>
    /// Sets everything from currentGuiState rather than toggling, so repeated calls give the same
    /// result.
    /// </summary>
    public void RefreshGuiState()
    {
        var normal = currentGuiState == SoloModeCamera.GuiStates.Normal;
        soloModeNormalUi?.SetActive(normal);
        promoButton?.SetActive(normal);
        soloModeFullScreenUi?.SetActive(!normal);
        if (!Component.IsAlive(soloModeCamera)) return;
        // The camera gets the state before its refresh, which would otherwise run with the
        // previous layout.
        soloModeCamera.CurrentGuiState = currentGuiState;
        soloModeCamera.RefreshCameraState();
    }

    /// <summary>The back key: closes what is open, innermost first, else asks whether to quit.</summary>
    public void Escape()
    {
        var rateUs = OpenPopUps.Find<RateUsPopUp>();
        if (rateUs != null)
        {
            rateUs.Close();
            return;
        }
        var menuOpen = downMenuButton != null && downMenuButton.IsOpen;
        var panel = SettingsPanel.Current;
        // The menu and the settings panel count as one layer. With both open, the first press
        // closes both and the next one brings up the exit window.
        if (menuOpen || (panel != null && panel.IsShown))
        {
            if (menuOpen) downMenuButton.Close();
            if (panel != null && panel.IsShown) panel.Hide();
            return;
        }
        // When CloseOpen reports that it closed an exit window the press ends there, so back
        // dismisses that window instead of stacking a second.
        if (!ExitPopUp.CloseOpen()) ShowClosePopup();
    }

    public void ShowClosePopup() => Node.Runtime.Templates.Instantiate(ExitPopUp.PREFAB_PATH);
}
