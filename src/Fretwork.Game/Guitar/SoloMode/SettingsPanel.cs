using System.Collections;
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;
using Utils;
using ZentharGUI;

namespace Guitar.SoloMode;

/// <summary>
/// The settings panel of a guitar mode: one per screen, loaded from the mode's own template, hidden
/// until shown; it slides in from the screen's edge (its horizontal margin eases between out of view
/// and flush with the edge) and saves the settings when it closes.
/// </summary>
public class SettingsPanel : Behaviour, IPopUpInterface
{
    public const string SoloModeTemplatePath = "UI/SoloModeSettingsPanel";
    public const string ChordModeTemplatePath = "UI/ChordModeSettingsPanel";
    public const string TempoSliderPath = "Tempo/TempoSlider/Slider";
    public const string TempoSliderFallbackPath = "TempoSlider/Slider";
    public const float inMargin = -0.01f;
    public const float width = 7f;
    public const float initCameraSize = 4.05f;
    private const float ArrivalDistance = 0.01f;

    private static readonly RuntimeLocal<SettingsPanel> instance = new();

    public bool moving;
    public float outMargin = -width;
    public float targetMargin;
    public float velocity;
    public float smoothTime = 0.2f;
    public ScreenRelativePosition screenRelativePosition;
    public Slider tempoSlider;

    private Routine slide;
    private float fittedHeight;
    private float fittedAspect;

    /// <summary>The panel of the current screen, loaded from the mode's template when there is none.</summary>
    public static SettingsPanel Instance
    {
        get
        {
            if (Component.IsAlive(instance.Value)) return instance.Value;
            var runtime = Runtime.Current;
            var path = runtime.Scenes.ActiveScene?.Name == nameof(GameManager.Scenes.SoloModeScene) ? SoloModeTemplatePath : ChordModeTemplatePath;
            var node = runtime.Templates.Instantiate(path);
            if (node == null) Log.Warning("Resource: " + path + " not found.");
            return node == null ? null : instance.Value = node.GetComponent<SettingsPanel>();
        }
    }

    /// <summary>The panel if one exists, without creating it.</summary>
    public static SettingsPanel Current => Component.IsAlive(instance.Value) ? instance.Value : null;

    /// <summary>Shown means on its way in or in view.</summary>
    public bool IsShown => Node.ActiveSelf && targetMargin == inMargin;

    public float Margin => screenRelativePosition?.verticalMargin ?? 0f;

    protected override void Awake()
    {
        instance.Value = this;
        screenRelativePosition = GetComponent<ScreenRelativePosition>();
        tempoSlider = (Node.Find(TempoSliderPath) ?? Node.Find(TempoSliderFallbackPath))?.GetComponent<Slider>();
        Node.SetActive(false);
    }

    protected override void OnEnable()
    {
        FitToView();
        if (!moving) SetMargin(outMargin);
    }

    /// <summary>A window resized while the panel is out gets the panel fitted to it again.</summary>
    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null || (camera.OrthographicSize == fittedHeight && camera.Aspect == fittedAspect)) return;
        FitToView();
        if (!moving) SetMargin(targetMargin);
    }

    /// <summary>
    /// Scales with the view's height, but never wider than the view, so that every control (the right
    /// end of each slider and its value included) stays on screen in narrow and portrait windows.
    /// </summary>
    private void FitToView()
    {
        var camera = Camera.Main;
        var s = 1f;
        if (camera != null)
        {
            fittedHeight = camera.OrthographicSize;
            fittedAspect = camera.Aspect;
            s = MathF.Min(camera.OrthographicSize / initCameraSize, 2f * camera.OrthographicSize * camera.Aspect / width);
        }
        Transform.LocalScale = new Vector3(s, s, 1f);
        var goingOut = targetMargin == outMargin;
        outMargin = -width * s;
        if (goingOut) targetMargin = outMargin;
    }

    protected override void OnDisable()
    {
        moving = false;
        slide = null;
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    public void Show()
    {
        Node.Runtime.Platform.Advertising.HideBanner();
        targetMargin = inMargin;
        if (moving) return;
        Node.SetActive(true);
        StartSlide();
    }

    public void Close()
    {
        if (!IsShown) return;
        Node.Runtime.Platform.Advertising.ShowBanner();
        targetMargin = outMargin;
        if (!moving) StartSlide();
        SaveSettings();
    }

    public void Hide()
    {
        Node.Runtime.Platform.Advertising.ShowBanner();
        if (IsShown) Close();
    }

    public void ShowHide()
    {
        if (IsShown) Close();
        else Show();
    }

    /// <summary>The tempo is kept as a whole number of beats per minute.</summary>
    public void SaveSettings()
    {
        var shell = GameManager.Instance;
        if (shell == null) return;
        if (tempoSlider != null) shell.Settings.SetValue(Settings.SettingsValuesNames.Tempo, (int)MathF.Round(tempoSlider.Value));
        shell.SaveSettings();
    }

    /// <summary>The panel's buttons need no answer.</summary>
    public void ButtonTextClick(string name) { }

    private void StartSlide()
    {
        moving = true;
        slide = StartRoutine(Slide());
    }

    /// <summary>Eases the margin to the target (following changes of it), then hides the panel if it went out.</summary>
    private IEnumerator Slide()
    {
        while (MathF.Abs(Margin - targetMargin) > ArrivalDistance)
        {
            SetMargin(CriticalDamping.Step(Margin, targetMargin, ref velocity, smoothTime, Time.DeltaTime));
            yield return null;
        }
        SetMargin(targetMargin);
        velocity = 0f;
        moving = false;
        slide = null;
        if (targetMargin == outMargin) Node.SetActive(false);
    }

    private void SetMargin(float margin)
    {
        if (screenRelativePosition == null) return;
        screenRelativePosition.verticalMargin = margin;
        screenRelativePosition.RefreshPosition();
    }
}
