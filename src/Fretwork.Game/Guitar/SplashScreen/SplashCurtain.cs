using System.Numerics;
using Fretwork.Engine;
using ZentharGUI.Kit;

namespace Guitar.SplashScreen;

/// <summary>
/// The splash picture on its own camera above every scene. It stays over the mode that opens until that
/// mode is in place and the program has run for <see cref="minimumSeconds"/>: the mode loads beneath it,
/// so a slow load adds no wait and a quick one still leaves the logo up for a moment. While up it is
/// modal: it takes the touches and keys meant for the screen under it, the back key too, so nothing the
/// player cannot see yet opens or closes, and a window the mode opens meanwhile waits beneath it. Its camera keeps the whole card in view at any window shape.
/// </summary>
public class SplashCurtain : Behaviour
{
    /// <summary>Real time since the program started before the curtain may lift.</summary>
    public float minimumSeconds = 1.0f;

    /// <summary>The card the camera keeps in view, in world units (the logo is about 6 wide).</summary>
    public float cardWidth = 8f;
    public float cardHeight = 10f;

    public Camera splashCamera;
    /// <summary>Fills the view whatever its shape.</summary>
    public ShapeRenderer backdrop;

    private string splashScene;

    public bool IsKept => splashScene != null;

    /// <summary>Keeps the curtain over the next scene, which replaces <paramref name="splashSceneName"/>.</summary>
    public void KeepOverNextScene(string splashSceneName)
    {
        splashScene = splashSceneName;
        Node.DontDestroyOnLoad(Node);
    }

    protected override void Awake()
    {
        Wiring.RequireAll(this, (splashCamera, nameof(splashCamera)), (backdrop, nameof(backdrop)));
        FitCard();
    }

    protected override void OnEnable() => Node.Runtime.Input.Modals.OpenAboveAll(Node);

    protected override void OnDisable() => Node.Runtime.Input.Modals.Close(Node);

    protected override void Update() => FitCard();

    /// <summary>Lifts after every update of the frame has run, so a key pressed while the logo was up reaches none of them.</summary>
    protected override void LateUpdate()
    {
        if (!IsKept) return;
        var scenes = Node.Runtime.Scenes;
        if (scenes.HasPendingLoad || scenes.ActiveScene == null || scenes.ActiveScene.Name == splashScene) return;
        var now = Time.RealtimeSinceStartup;
        if (now < minimumSeconds) return;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Splash lifted {now:0.000} s after start, over {scenes.ActiveScene.Name}"));
        Node.Destroy(Node);
    }

    /// <summary>Sizes the view to hold the card (and the backdrop to fill it) when the window's shape changes.</summary>
    private void FitCard()
    {
        if (splashCamera == null) return;
        var halfHeight = MathF.Max(cardHeight, cardWidth / splashCamera.Aspect) / 2f;
        if (halfHeight == splashCamera.OrthographicSize && backdrop?.Size.X > splashCamera.ViewWidth) return;
        splashCamera.OrthographicSize = halfHeight;
        if (backdrop != null) backdrop.Size = new Vector2(splashCamera.ViewWidth, splashCamera.ViewHeight) + Vector2.One;
    }
}
