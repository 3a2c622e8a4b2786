using System.Collections;
using Fretwork.Engine;
using Utils;

namespace Guitar;

/// <summary>
/// The floating note name shown when a string is played: it starts at the touch, hops up (or, near the
/// top of the view, just under it), waits a moment and then rises ever faster until it has left the
/// view, where it goes back to its pool.
/// </summary>
public class FretNameInfo : Behaviour
{
    public const string ObjectName = "FretNameInfo";
    private const float HopHeight = 0.75f;
    private const float HopRoom = 1.33f;
    private const float BelowTopOfView = 0.33f;
    private const float HoldSeconds = 0.33f;
    private const float GoneAboveTopOfView = 1f;

    private TextRenderer text;
    private float speed = 1f;
    private Camera cameraMain;

    public TextRenderer Text => text;
    public float Speed => speed;

    protected override void Awake()
    {
        Node.Name = ObjectName;
        text = GetComponentInChildren<TextRenderer>(true);
        cameraMain = Camera.Main;
    }

    /// <summary>Shows the note name of the string and fret; a string a chord leaves out shows nothing.</summary>
    public void Init(FretTouchResult result)
    {
        if (text != null) text.Text = result.FretIndex < 0 ? "" : GuitarSounds.GetFretSoundNameString(result) ?? "";
        speed = 1f;
    }

    protected override void OnEnable() => StartRoutine(Rise());

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator Rise()
    {
        yield return null;
        var container = GameManager.Instance?.SpecialEffectsContainer;
        if (container != null) Transform.SetParent(container.Transform, true);

        var position = Transform.Position;
        var top = TopOfView();
        if (top - position.Y >= HopRoom) position.Y += HopHeight;
        else position.Y = top - BelowTopOfView;
        Transform.Position = position;

        yield return Wait.Seconds(HoldSeconds);
        while (true)
        {
            var dt = Time.DeltaTime;
            speed *= 1f + dt;
            position = Transform.Position;
            position.Y += dt * speed;
            Transform.Position = position;
            if (position.Y >= TopOfView() + GoneAboveTopOfView)
            {
                Node.Recycle();
                yield break;
            }
            yield return null;
        }
    }

    private float TopOfView()
    {
        if (!Component.IsAlive(cameraMain)) cameraMain = Camera.Main;
        return cameraMain == null ? float.PositiveInfinity : cameraMain.Transform.Position.Y + cameraMain.OrthographicSize;
    }
}
