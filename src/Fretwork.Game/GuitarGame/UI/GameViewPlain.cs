using System.Collections;
using System.Globalization;
using System.Numerics;
using Fretwork.Engine;
using GuitarGame.Game;
using ZentharGUI;

// The rhythm game's plain overlay: one message line for the pause and the result, the popups of a
// perfect run and a new record, and the back key. Enough for a whole song from count-in to the result
// and back; the full screens take its place.

namespace GuitarGame.UI
{
    /// <summary>A popup that shows its line for a moment and hides itself.</summary>
    public sealed class TimedPopup : UIPopup
    {
        public float seconds = 1.2f;

        public override void Show()
        {
            base.Show();
            StartRoutine(HideLater());
        }

        public override void Hide()
        {
            SendWillHideEvent();
            base.Hide();
        }

        private IEnumerator HideLater()
        {
            for (var t = 0f; t < seconds; t += Time.UnscaledDeltaTime) yield return null;
            Hide();
        }
    }

    /// <summary>
    /// The overlay of the game scene: one message line for pause and result, the popups of a perfect
    /// run and a new record, the count-in, the power-up picker and the level title. Escape pauses and
    /// continues; on the result, Enter plays again and Escape goes back.
    /// </summary>
    public sealed class GameView : Behaviour
    {
        public TextRenderer messageLabel;
        public UIPopup perfectView, newRecordView;
        public StartCounterController startCounterController;
        public PowerUpsPicker powerUpsPicker;
        public Node levelTitle;
        public GameModel gameModel;
        public GameController gameController;

        private EscapeAction onEscape;

        public bool IsInit { get; private set; }

        /// <summary>The message line now shown (empty while playing).</summary>
        public string Message => messageLabel?.Node.ActiveSelf == true ? messageLabel.Text : "";

        protected override void Awake() => onEscape = OnEscapeAction;

        protected override void OnEnable() => UIEscapeAction.OnEscape += onEscape;

        protected override void OnDisable() => UIEscapeAction.OnEscape -= onEscape;

        public void SetGameModel(GameModel model)
        {
            gameModel = model;
            powerUpsPicker?.SetGameModel(model);
            if (levelTitle?.GetComponentInChildren<TextRenderer>(true) is { } title) title.Text = model.LevelModel?.Title ?? "";
        }

        public void InitView(GameController controller)
        {
            IsInit = true;
            gameController = controller;
        }

        public void ShowGameRunView()
        {
            SetMessage(null);
            perfectView?.Node.SetActive(false);
            newRecordView?.Node.SetActive(false);
        }

        public void ShowPauseView()
        {
            SetMessage("Paused\nEscape: continue   Enter: restart   M: menu");
            ShowPowerUpsPicker();
        }

        public void ShowGameOverView() => SetMessage("Game over\nEnter: play again   Escape: back");

        public void ShowPerfectView() => perfectView?.Show();

        public void ShowNewRecordView() => newRecordView?.Show();

        public void ShowGameWinView()
        {
            gameController.SaveCurrentGameProgress();
            var stars = gameModel.GetCurrentStarsNo();
            SetMessage(string.Format(CultureInfo.InvariantCulture, "Score {0}   {1}\nlongest streak {2}, misses {3}\nEnter: play again   Escape: back",
                gameModel.Score, new string('*', stars) + new string('-', 3 - stars), gameModel.StreakInRowMaxCount, gameModel.MissHitCount));
        }

        /// <summary>No song could be loaded: say so and offer the way back.</summary>
        public void ShowLoadFailure() => SetMessage("The song could not be loaded\nEscape: back");

        public void ShowPowerUpsPicker() => powerUpsPicker?.Node.SetActive(true);

        public void HidePowerUpsPicker() => powerUpsPicker?.Node.SetActive(false);

        public void ShowLevelTitle() => levelTitle?.SetActive(true);

        public void HideLevelTitle() => levelTitle?.SetActive(false);

        private void SetMessage(string text)
        {
            if (messageLabel == null) return;
            messageLabel.Text = text ?? "";
            messageLabel.Node.SetActive(text != null);
        }

        public void OnEscapeAction()
        {
            if (gameModel == null)
            {
                GameManager.Instance.BackToBaseScene();
                return;
            }
            switch (gameModel.GameState)
            {
                case GameModel.GameStates.Run: gameController.PauseGame(); break;
                case GameModel.GameStates.Pause: gameController.ResumeGame(); break;
                case GameModel.GameStates.GameWin or GameModel.GameStates.GameOver: gameController.BackToMenu(); break;
                case GameModel.GameStates.AlertView: gameController.CloseAlert(); break;
            }
        }

        protected override void Update()
        {
            if (gameModel == null || gameController == null) return;
            var state = gameModel.GameState;
            if (Input.GetKeyDown("Enter") && state is GameModel.GameStates.Pause or GameModel.GameStates.GameWin or GameModel.GameStates.GameOver)
                gameController.StartNewGame();
            else if (Input.GetKeyDown("M") && state == GameModel.GameStates.Pause)
                gameController.BackToMenu();
        }
    }
}
