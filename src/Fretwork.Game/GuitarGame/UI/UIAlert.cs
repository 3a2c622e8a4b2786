/*
 * Runs a reusable message box that lives in one shared slot, filled by Awake and emptied by
 * OnDestroy. Callers set text, buttons, switch and callbacks first, then call Show, which parks
 * the panel out of view until a routine has let the layout settle. An answer runs its own callback
 * and then Hide, which switches the canvas off, raises the hide events, runs the close callback
 * and wipes the set-up through Clear. The box therefore has to be configured anew for the next
 * Show.
 */
using System.Collections;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using GuitarGame.Game;

namespace GuitarGame.UI;

public delegate void AlertDelegate();
public delegate void AlertBoolDelegate(bool value);

/// <summary>
/// The message box: a message, an optional picture and switch, up to two answer buttons. Configure it,
/// then <see cref="Show"/>; hiding calls the close callback and forgets every callback.
/// </summary>
public class UIAlert : UIPopup
{
    public const string PREFAB_PATH = "UI/UIAlert";
    /// <summary>
    /// Show writes this into both X offsets, so the panel keeps its width relation but sits 2000
    /// units aside while its layout settles.
    /// </summary>
    public const float OffScreenEdge = 2000f;

    private static readonly RuntimeLocal<UIAlert> current = new();

    public Label label;
    public Image image;
    public Image bg;
    public Color bgBaseColor = new(0, 0, 0, 0.6666667f);
    public Node defaultBtn;
    public Node confirmBtn;
    public Label defaultBtnLabel;
    public Label confirmBtnLabel;
    public Node buttons;
    public Node toggleRow;
    public Toggle toggle;
    public Label toggleLabel;
    public AlertDelegate defaultCallback;
    public AlertDelegate confirmCallback;
    public AlertDelegate closeCallback;
    public AlertBoolDelegate toggleCallback;
    public Node canvas;
    public LayoutRect panelTrans;
    public float basePanelOffsetMin;
    public float basePanelOffsetMax;

    private Routine settle;

    /// <summary>The alert of the current scene, or a new one from the template.</summary>
    public static UIAlert Instance
    {
        // A destroyed alert in the slot counts as none. The new alert puts itself into the slot in
        // Awake, so the slot is read again instead of searching the node; without a template the
        // error is logged and callers can get null.
        get
        {
            if (current.Value is { IsDestroyed: false } live) return live;
            var node = Runtime.Current.Templates.Instantiate(PREFAB_PATH);
            if (node == null) Log.Error("UIAlert prefab not found in resources path: " + PREFAB_PATH);
            return current.Value;
        }
    }

    /// <summary>
    /// Judged by the canvas, because Show and Hide switch only that child and leave this node as it
    /// is.
    /// </summary>
    public bool IsShown => canvas != null && canvas.ActiveSelf;

    /// <summary>The alert of the current scene without making one.</summary>
    public static UIAlert Existing => current.Value is { IsDestroyed: false } live ? live : null;

    protected override void Awake()
    {
        current.Value = this;
        // Fields already set by a builder win; the fixed paths are only a fallback, and a path
        // that is not found leaves the field null.
        canvas ??= Node.Find("Canvas");
        panelTrans ??= Node.Find("Canvas/Panel")?.GetComponent<LayoutRect>();
        label ??= Node.Find("Canvas/Panel/Text")?.GetComponent<Label>();
        if (panelTrans != null)
        {
            // Has to be read before the first Show, which overwrites both offsets with
            // OffScreenEdge.
            basePanelOffsetMin = panelTrans.OffsetMin.X;
            basePanelOffsetMax = panelTrans.OffsetMax.X;
        }
        toggle?.OnValueChanged.AddListener(_ => ToggleValueChanged());
        Clear();
    }

    /// <summary>
    /// Disabling the node wipes the set-up without raising the hide events or running the close
    /// callback; Hide is the path that does both.
    /// </summary>
    protected override void OnDisable() => Clear();

    protected override void OnDestroy()
    {
        // Leaves the slot alone when another alert has taken it over in the meantime.
        if (current.Value == this) current.Value = null;
    }

    /// <summary>Enter answers with the confirm button (or the only one); the back key is the scene's to handle.</summary>
    protected override void Update()
    {
        if (!IsShown || !Input.GetKeyDown("Enter")) return;
        if (confirmBtn != null && confirmBtn.ActiveSelf) ConfirmBtnClick();
        else if (defaultBtn != null && defaultBtn.ActiveSelf) DefaultBtnClick();
    }

    public void Clear()
    {
        if (label != null) label.Text = "";
        if (image != null)
        {
            image.Sprite = null;
            image.Node.SetActive(false);
        }
        // The button row and the switch row go off as well, so a box shown without further calls
        // has only its message; the setters turn their own parts on again.
        defaultBtn?.SetActive(false);
        confirmBtn?.SetActive(false);
        buttons?.SetActive(false);
        toggleRow?.SetActive(false);
        defaultCallback = null;
        confirmCallback = null;
        closeCallback = null;
        toggleCallback = null;
    }

    public void SetMessage(string message)
    {
        if (label != null) label.Text = message ?? "";
    }

    /// <summary>A picture above the message, at its own pixel size.</summary>
    public void SetImage(Sprite sprite)
    {
        if (image == null) return;
        image.Sprite = sprite;
        image.Node.SetActive(sprite != null);
        image.SetNativeSize();
    }

    public void SetDefaultBtn(string title, AlertDelegate callback) => SetButton(defaultBtn, defaultBtnLabel, title, () => defaultCallback = callback);

    public void SetConfirmBtn(string title, AlertDelegate callback) => SetButton(confirmBtn, confirmBtnLabel, title, () => confirmCallback = callback);

    public void SetToggle(bool isOn, string text, AlertBoolDelegate callback)
    {
        // Set silently, since a normal change would reach ToggleValueChanged and play the click
        // and run a callback before the player has touched anything.
        toggle?.SetIsOnWithoutNotify(isOn);
        if (toggleLabel != null) toggleLabel.Text = text ?? "";
        toggleCallback = callback;
        toggleRow?.SetActive(true);
    }

    public void SetCloseCallback(AlertDelegate callback) => closeCallback = callback;

    /// <summary>
    /// Does not call the base version: that would switch the node, while here only the canvas
    /// changes. Stopping the previous routine keeps a quick second Show from having its panel
    /// brought back early by the first one's wait.
    /// </summary>
    public override void Show()
    {
        if (panelTrans != null) SetPanelEdges(OffScreenEdge, OffScreenEdge);
        if (bg != null) bg.Color = bgBaseColor.WithAlpha(0);
        canvas?.SetActive(true);
        SendShowEvent();
        StopRoutine(settle);
        settle = StartRoutine(SettleLayout());
    }

    public override void Hide()
    {
        StopRoutine(settle);
        canvas?.SetActive(false);
        SendHideEvent();
        // Runs with the canvas already off, so IsShown is false inside the callback, and before
        // Clear, which drops the callback.
        closeCallback?.Invoke();
        Clear();
    }

    public void DefaultBtnClick()
    {
        AudioUtils.Instance?.PlayBtnClickSound();
        // Must come before Hide, whose Clear sets the answer callbacks to null.
        defaultCallback?.Invoke();
        Hide();
    }

    public void ConfirmBtnClick()
    {
        AudioUtils.Instance?.PlayBtnClickSound();
        confirmCallback?.Invoke();
        Hide();
    }

    public void CloseBtnClicl()
    {
        AudioUtils.Instance?.PlayBtnClickSound();
        Hide();
    }

    public void ToggleValueChanged()
    {
        AudioUtils.Instance?.PlayBtnClickSound();
        if (toggle != null) toggleCallback?.Invoke(toggle.IsOn);
    }

    /// <summary>The panel appears only once its layout has settled: two frame ends after showing.</summary>
    private IEnumerator SettleLayout()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        if (panelTrans != null) SetPanelEdges(basePanelOffsetMin, basePanelOffsetMax);
        if (bg != null) bg.Color = bgBaseColor;
    }

    private void SetPanelEdges(float min, float max)
    {
        panelTrans.OffsetMin = panelTrans.OffsetMin with { X = min };
        panelTrans.OffsetMax = panelTrans.OffsetMax with { X = max };
    }

    /// <summary>
    /// Shared by both answer buttons: store assigns the caller's own callback field, and either
    /// button brings the common row into view.
    /// </summary>
    private void SetButton(Node button, Label caption, string title, Action store)
    {
        button?.SetActive(true);
        buttons?.SetActive(true);
        if (caption != null) caption.Text = title ?? "";
        store();
    }
}
