/*
 * Shows a switch for each unlocked power-up kind and lets the player turn it on or off.
 * SetGameModel stores the model and calls UpdateUnlockedPowerUps, which hides locked switches,
 * centres the rest and repaints them. A toggle goes through the game controller, and UpdateView
 * then reads the result back from the model, so the panel holds no on/off state of its own.
 */
using System.Numerics;
using Fretwork.Engine;

namespace GuitarGame.Game;

public delegate void PowerUpsPickerAction(Node picker);

/// <summary>
/// The panel of three switches, shown before a song starts and while paused, with which the player
/// chooses which power-up kinds may be earned. The switches are stored in the saved progress.
/// </summary>
public sealed class PowerUpsPicker : Behaviour
{
    public const float buttonPadding = 220f;

    private static readonly RuntimeEvent<PowerUpsPickerAction> onUpdatePosition = new();

    public ShapeRenderer slowTimeBtn, clearWayBtn, doubleScoreBtn;
    public FlashEffect slowTimeFX, clearWayFX, doubleScoreFX;
    public Color activeColor = new(1, 1, 1, 1);
    public Color inactiveColor = new(1, 1, 1, 0.5f);
    public GameModel gameModel;
    public GameController gameController;

    public static event PowerUpsPickerAction OnUpdatePosition
    {
        add => onUpdatePosition.Add(value);
        remove => onUpdatePosition.Remove(value);
    }

    /// <summary>Number of switches shown by the last layout.</summary>
    public int ShownCount { get; private set; }

    /// <summary>
    /// Repaints on showing, as the model may have changed while the panel was hidden; before
    /// SetGameModel there is nothing to paint.
    /// </summary>
    protected override void OnEnable()
    {
        if (gameModel != null) UpdateView();
    }

    public void InitView(GameController controller) => gameController = controller;

    public void SetGameModel(GameModel model)
    {
        gameModel = model;
        UpdateUnlockedPowerUps();
    }

    public void UpdateUnlockedPowerUps()
    {
        var progress = GameManager.Instance.GameProgress;
        var shown = new List<ShapeRenderer>(3);
        Show(slowTimeBtn, progress.isSlowTimeUnlocked, shown);
        Show(clearWayBtn, progress.isClearWayUnlocked, shown);
        Show(doubleScoreBtn, progress.isDoubleScoreUnlocked, shown);
        var n = shown.Count;
        for (var i = 0; i < n; i++)
        {
            var p = shown[i].Transform.LocalPosition;
            // Spreads the shown switches evenly around x = 0: three land at -220, 0 and 220, two
            // at -110 and 110, and a single one at 0.
            shown[i].Transform.LocalPosition = new Vector3(buttonPadding * i + buttonPadding * (1 - n) * 0.5f, p.Y, p.Z);
        }
        ShownCount = n;
        UpdateView();
        Log.Info("UpdateUnlockedPowerUps(): " + n);
        // Raised last, so handlers see the final positions and ShownCount.
        onUpdatePosition.Handlers?.Invoke(Node);
    }

    private static void Show(ShapeRenderer button, bool unlocked, List<ShapeRenderer> shown)
    {
        // A missing button takes no slot, so the others close up around the centre.
        if (button == null) return;
        button.Node.SetActive(unlocked);
        if (unlocked) shown.Add(button);
    }

    public void UpdateView()
    {
        if (gameModel == null) return;
        Paint(slowTimeBtn, slowTimeFX, gameModel.IsSlowTimeAvailable);
        Paint(clearWayBtn, clearWayFX, gameModel.IsClearWayAvailable);
        Paint(doubleScoreBtn, doubleScoreFX, gameModel.IsDoubleScoreAvailable);
    }

    private void Paint(ShapeRenderer button, FlashEffect glow, bool on)
    {
        // The alpha alone is replaced; the button keeps its own colour, and the RGB parts of
        // activeColor and inactiveColor have no effect.
        if (button != null) button.Color = button.Color.WithAlpha(on ? activeColor.A : inactiveColor.A);
        glow?.Node.SetActive(on);
    }

    public void SlowTimeToggle()
    {
        // Without a controller the model stays as it is and the repaint shows the old state.
        gameController?.ToggleIsSlowTimeAvailable();
        UpdateView();
    }

    public void ClearWayToggle()
    {
        gameController?.ToggleIsClearWayAvailable();
        UpdateView();
    }

    public void DoubleScoreToggle()
    {
        gameController?.ToggleIsDoubleScoreAvailable();
        UpdateView();
    }
}
