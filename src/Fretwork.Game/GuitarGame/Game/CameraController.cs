using System.Numerics;
using Fretwork.Engine;

namespace GuitarGame.Game;

public delegate void CameraAction();

/// <summary>
/// Frames the play field to the window's width: the camera sees exactly the field's width, and the
/// field sits at the bottom of the view with a margin (a wide window keeps more room below the hit line).
/// Raises <see cref="OnUpdate"/> after every framing so the stage picture re-scales.
/// </summary>
public class CameraController : Behaviour
{
    public const float WIDE_MARGIN = 1.5f;
    public const float TALL_MARGIN = 0.5f;
    public const float TALL_ASPECT = 0.6f;

    private static readonly RuntimeEvent<CameraAction> onUpdate = new();

    public Camera mainCamera;

    /// <summary>
    /// The play field's node (moved so its origin sits the margin above the view's bottom edge; none
    /// leaves the field where it is) and its width in world units, wired by the scene builder.
    /// </summary>
    public Node field;
    public float fieldWidth = 4f;

    private int framedWidth;
    private int framedHeight;

    public static event CameraAction OnUpdate
    {
        add => onUpdate.Add(value);
        remove => onUpdate.Remove(value);
    }

    protected override void Awake() => mainCamera ??= GetComponent<Camera>();

    protected override void Start() => UpdateFieldOfView();

    /// <summary>Frames again when the window changes shape (the portrait reshape arrives a few frames in).</summary>
    protected override void LateUpdate()
    {
        if (Screen.Width != framedWidth || Screen.Height != framedHeight) UpdateFieldOfView();
    }

    /// <summary>The play field was rebuilt.</summary>
    public void GuitarDidRefresh() => UpdateFieldOfView();

    public void UpdateFieldOfView()
    {
        if (mainCamera == null) return;
        framedWidth = Screen.Width;
        framedHeight = Screen.Height;
        var aspect = mainCamera.Aspect;
        // The game is laid out for a portrait window; a landscape one is only passing (before the reshape).
        if (aspect >= 1) return;
        var big = GameManager.Existing?.IsBigScreen == true;
        var margin = !big && aspect > TALL_ASPECT ? WIDE_MARGIN : TALL_MARGIN;
        var half = -(fieldWidth / aspect) * 0.5f;
        if (field != null)
        {
            var p = field.Transform.Position;
            field.Transform.Position = new Vector3(p.X, Transform.Position.Y + half + margin, p.Z);
        }
        mainCamera.OrthographicSize = -half;
        onUpdate.Handlers?.Invoke();
    }
}

/// <summary>Plays the camera's entry clip.</summary>
public class ParallaxCameraController : Behaviour
{
    public const string EnterCameraClip = "EnterCamera";

    public Fretwork.Engine.UI.AnimationPlayer animator;

    protected override void Awake() => animator ??= GetComponent<Fretwork.Engine.UI.AnimationPlayer>();

    public void PlayStart() => animator?.Play(EnterCameraClip);
}
