using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using GuitarGame.Game;
using Utils.Localization;
using ZentharGUI;
using ZentharGUI.Kit;

namespace GuitarGame.UI;

/// <summary>
/// The game scene's overlay: switches the pause panel, the result screen, the banners, the count-in,
/// the power-up picker and the level title as the game controller asks, and turns the overlay's
/// buttons and the back key into game-controller calls. It changes no game state itself.
/// </summary>
public class GameView : Behaviour
{
    public const float PICKER_TOP_ROOM = 136f;

    public Node pauseView;
    public StartCounterController startCounterController;
    public PowerUpsPicker powerUpsPicker;
    public LayoutRect levelTitleTrans;
    public Label levelText;
    public GameModel gameModel;
    public GameController gameController;

    /// <summary>The pause button of the heads-up bar: there while the song runs, away over the panels.</summary>
    public Node pauseButton;

    /// <summary>Music under the result screen, through the player's music switch.</summary>
    public Fretwork.Engine.Audio.AudioClip menuMusic;

    /// <summary>Opens the latency calibration over the paused game (wired by the scene builder).</summary>
    public Action openCalibration;

    public WinView winView { get; set; }
    public NewRecordView newRecordView { get; set; }
    public UIPopupAnimate perfectView { get; set; }
    public bool IsInit { get; private set; }

    /// <summary>The result screen is up.</summary>
    public bool IsResultShown => winView != null && !winView.isHide;

    protected override void Awake()
    {
        IsInit = false;
        pauseView = Wiring.Require(Node, "Canvas/CanvasTop/PauseView");
        winView = Wiring.Require<WinView>(Node, "Canvas/CanvasTop/WinView");
        newRecordView = Wiring.Require<NewRecordView>(Node, "Canvas/CanvasTop/NewRecordView");
        perfectView = Wiring.Require<UIPopupAnimate>(Node, "Canvas/CanvasTop/PerfectView");
        startCounterController = Wiring.Require<StartCounterController>(Node, "Canvas/CanvasTop/StartCounterView");
        levelTitleTrans = Wiring.Require<LayoutRect>(Node, "Canvas/CanvasTop/Title");
        newRecordView?.Node.SetActive(false);
        perfectView?.Node.SetActive(false);
        HideLevelTitle();
    }

    protected override void OnEnable()
    {
        PowerUpsPicker.OnUpdatePosition += OnPowerUpsPickerUpdatePosition;
        UIEscapeAction.OnEscape += OnEscapeAction;
    }

    protected override void OnDisable()
    {
        PowerUpsPicker.OnUpdatePosition -= OnPowerUpsPickerUpdatePosition;
        UIEscapeAction.OnEscape -= OnEscapeAction;
    }

    /// <summary>Keys for the panels' buttons: Enter plays (again), M goes back to the guitar.</summary>
    protected override void Update()
    {
        if (gameModel == null || gameController == null || UIAlert.Existing?.IsShown == true || LatencyCalibrationView.BlocksSceneInput) return;
        var state = gameModel.GameState;
        var onPanel = state == GameModel.GameStates.Pause || IsResultShown;
        if (!onPanel) return;
        if (Input.GetKeyDown("Enter")) RestartBtnClick();
        else if (Input.GetKeyDown("M")) BackToMenuBtnClick();
    }

    public void SetGameModel(GameModel model)
    {
        gameModel = model;
        powerUpsPicker?.SetGameModel(model);
        var progress = GameManager.Existing?.GameProgress;
        var stage = model?.LevelModel != null ? progress?.GetStage(model.LevelModel) : null;
        if (levelText != null) levelText.Text = (stage?.name ?? "") + "\n" + (model?.SongModel?.City ?? "");
    }

    public void InitView(GameController controller)
    {
        IsInit = true;
        gameController = controller;
        powerUpsPicker?.InitView(controller);
        if (winView != null) winView.saveCurrentGameProgress = controller.SaveCurrentGameProgress;
    }

    // --- buttons ---------------------------------------------------------------------------------

    public void PauseBtnClick() => gameController?.PauseGame();

    public void BackToMenuBtnClick()
    {
        AudioUtils.Instance?.PlayBtnClickSound();
        ConfirmDuringPause(Texts.Get("Leave this song and go back to the guitar?"), Texts.Get("Leave"), () =>
        {
            StopMenuMusic();
            gameController?.BackToMenu();
        });
    }

    public void RestartBtnClick()
    {
        AudioUtils.Instance?.PlayBtnClickSound();
        ConfirmDuringPause(Texts.Get("Start the song again from the beginning?"), Texts.Get("Restart"), () => gameController?.StartNewGame());
    }

    /// <summary>
    /// From the pause panel a song in progress is only thrown away after the player confirms; the
    /// game waits in the alert state meanwhile. After the song (or without a game) it happens at once.
    /// </summary>
    private void ConfirmDuringPause(string question, string confirm, Action action)
    {
        var alert = gameModel?.GameState == GameModel.GameStates.Pause ? UIAlert.Instance : null;
        if (alert == null)
        {
            action();
            return;
        }
        gameModel.GameState = GameModel.GameStates.AlertView;
        var confirmed = false;
        alert.SetMessage(question);
        alert.SetDefaultBtn(Texts.Get("Cancel"), null);
        alert.SetConfirmBtn(confirm, () => confirmed = true);
        alert.SetCloseCallback(() =>
        {
            if (gameModel.GameState == GameModel.GameStates.AlertView) gameModel.GameState = GameModel.GameStates.Pause;
            if (confirmed) action();
        });
        alert.Show();
    }

    public void ContinueGameBtnClick()
    {
        AudioUtils.Instance?.PlayBtnClickSound();
        gameController?.ResumeGame();
    }

    public void NextLvlBtnClick()
    {
        AudioUtils.Instance?.PlayBtnClickSound();
        gameController?.PlayNextLevel();
    }

    public void CalibrateBtnClick()
    {
        AudioUtils.Instance?.PlayBtnClickSound();
        openCalibration?.Invoke();
    }

    // --- panels ----------------------------------------------------------------------------------

    public void ShowGameRunView()
    {
        StopMenuMusic();
        pauseButton?.SetActive(true);
        pauseView?.SetActive(false);
        winView?.Hide();
        newRecordView?.Node.SetActive(false);
        perfectView?.Node.SetActive(false);
    }

    public void ShowPauseView()
    {
        pauseButton?.SetActive(false);
        pauseView?.SetActive(true);
        ShowPowerUpsPicker();
        HideLevelTitle();
        winView?.Hide();
    }

    public void ShowGameOverView()
    {
        pauseButton?.SetActive(false);
        pauseView?.SetActive(false);
        HidePowerUpsPicker();
        winView?.Show();
        PlayMenuMusic();
    }

    public void ShowPerfectView()
    {
        pauseButton?.SetActive(false);
        pauseView?.SetActive(false);
        HidePowerUpsPicker();
        perfectView?.Show();
    }

    public void ShowNewRecordView()
    {
        pauseButton?.SetActive(false);
        pauseView?.SetActive(false);
        HidePowerUpsPicker();
        newRecordView?.Show();
    }

    public void ShowGameWinView()
    {
        pauseButton?.SetActive(false);
        pauseView?.SetActive(false);
        winView?.Show();
        PlayMenuMusic();
    }

    private void PlayMenuMusic()
    {
        if (menuMusic != null) AmbientMusic.Instance.Play(menuMusic);
    }

    private static void StopMenuMusic() => AmbientMusic.Existing?.AudioS.Stop();

    public void ShowPowerUpsPicker() => powerUpsPicker?.Node.SetActive(true);

    public void HidePowerUpsPicker() => powerUpsPicker?.Node.SetActive(false);

    public void ShowLevelTitle() => levelTitleTrans?.Node.SetActive(true);

    public void HideLevelTitle() => levelTitleTrans?.Node.SetActive(false);

    /// <summary>The song could not be loaded: say so and offer the way back.</summary>
    public void ShowLoadFailure()
    {
        var alert = UIAlert.Instance;
        if (alert == null) return;
        alert.SetMessage(Texts.Get("This song could not be loaded."));
        alert.SetDefaultBtn(Texts.Get("Back"), () => GameManager.Instance.BackToBaseScene());
        alert.Show();
    }

    // --- reactions -------------------------------------------------------------------------------

    /// <summary>
    /// After the picker laid out its switches: keep room above it for the heads-up display when any
    /// power-up is unlocked, and put the level title right under it. The picker lives in the world,
    /// the title on the canvas, so the picker's edges are mapped through the game camera.
    /// </summary>
    public void OnPowerUpsPickerUpdatePosition(Node pickerObject)
    {
        var canvas = Canvas.Of(levelTitleTrans?.Node);
        var camera = Camera.Main;
        if (pickerObject == null || canvas == null || camera == null) return;
        var scale = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        var screenY = camera.WorldToScreen(new Vector2(pickerObject.Transform.Position.X, pickerObject.Transform.Position.Y)).Y;
        var worldScale = pickerObject.Transform.LocalScale.Y * (pickerObject.Transform.Parent?.LocalScale.Y ?? 1f);
        var pickerHalf = PowerUpsPicker.buttonPadding * 0.5f * worldScale * camera.PixelsPerUnit / scale;
        var canvasHeight = canvas.ScreenSize.Y;
        var pickerCentre = canvasHeight * 0.5f - screenY / scale;
        var progress = GameManager.Existing?.GameProgress;
        var unlocked = progress != null && (progress.isSlowTimeUnlocked || progress.isClearWayUnlocked || progress.isDoubleScoreUnlocked);
        if (unlocked && GameManager.Existing?.IsBigScreen != true)
        {
            var gap = canvasHeight * 0.5f - (pickerCentre + pickerHalf);
            if (gap < PICKER_TOP_ROOM)
            {
                var shift = PICKER_TOP_ROOM - gap;
                var worldShift = shift * scale / camera.PixelsPerUnit;
                pickerObject.Transform.Position -= new System.Numerics.Vector3(0, worldShift, 0);
                pickerCentre -= shift;
                var panel = pauseView?.Find("Panel")?.GetComponent<LayoutRect>();
                if (panel != null) panel.AnchoredPosition -= new Vector2(0, shift);
            }
        }
        if (levelTitleTrans == null) return;
        var titleHeight = levelTitleTrans.Height;
        levelTitleTrans.AnchoredPosition = levelTitleTrans.AnchoredPosition with
        {
            Y = pickerCentre - pickerHalf - titleHeight * levelTitleTrans.Pivot.Y,
        };
    }

    /// <summary>The back key: pauses a running song, continues a paused one, closes the alert.</summary>
    public void OnEscapeAction()
    {
        if (gameModel == null || gameController == null || LatencyCalibrationView.BlocksSceneInput) return;
        switch (gameModel.GameState)
        {
            case GameModel.GameStates.Run: gameController.PauseGame(); break;
            case GameModel.GameStates.Pause: gameController.ResumeGame(); break;
            case GameModel.GameStates.GameWin:
            case GameModel.GameStates.GameOver:
            case GameModel.GameStates.Tutorial:
                break;
            case GameModel.GameStates.AlertView: gameController.CloseAlert(); break;
            default: throw new ArgumentOutOfRangeException(nameof(gameModel.GameState), gameModel.GameState, "Unknown game state");
        }
    }
}
