using System.Collections;
using Fretwork.Engine;
using Utils;

namespace Guitar;

/// <summary>
/// The floating note name shown when a string is played: it appears on its string, rises a short way
/// (never as far as the next string, never above the playfield's top) while it fades out, and then goes
/// back to its pool.
/// </summary>
public class FretNameInfo : Behaviour
{
    public const string ObjectName = "FretNameInfo";
    /// <summary>Rise when the spawner gives no lane (a view with a single line of names).</summary>
    public const float DefaultRise = 0.3f;
    private const float HoldSeconds = 0.25f;
    private const float RiseSeconds = 0.9f;

    private TextRenderer text;
    private Color baseColor;
    private float speed = 1f;
    private float rise = DefaultRise;
    private float ceiling = float.PositiveInfinity;
    private Camera cameraMain;

    public TextRenderer Text => text;
    public float Speed => speed;
    /// <summary>How far the name may climb above the point it was spawned at.</summary>
    public float Rise => rise;

    protected override void Awake()
    {
        Node.Name = ObjectName;
        text = GetComponentInChildren<TextRenderer>(true);
        if (text != null) baseColor = text.Color;
        cameraMain = Camera.Main;
    }

    /// <summary>
    /// Shows the note name of the string and fret; a string a chord leaves out shows nothing. The name
    /// climbs at most <paramref name="maxRise"/> and keeps its top under <paramref name="playfieldTop"/>.
    /// </summary>
    public void Init(FretTouchResult result, float maxRise = DefaultRise, float playfieldTop = float.PositiveInfinity)
    {
        if (text != null)
        {
            text.Text = result.FretIndex < 0 ? "" : GuitarSounds.GetFretSoundNameString(result) ?? "";
            text.Color = baseColor;
        }
        speed = 1f;
        rise = Math.Max(0f, maxRise);
        ceiling = playfieldTop;
    }

    protected override void OnEnable() => StartRoutine(RiseAndFade());

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator RiseAndFade()
    {
        yield return null;
        var container = GameManager.Instance?.SpecialEffectsContainer;
        if (container != null) Transform.SetParent(container.Transform, true);

        var start = Transform.Position;
        // The name's centre may go no higher than half a line under the playfield's top (the view's top
        // when no spawner said otherwise).
        var halfLine = text != null ? text.FontSize * Transform.LossyScale.Y / 2f : 0f;
        var top = Math.Min(ceiling, TopOfView()) - halfLine;
        var from = Math.Min(start.Y, top);
        var to = Math.Min(start.Y + rise, top);
        SetY(from);

        yield return Wait.Seconds(HoldSeconds);
        for (var t = 0f; t < RiseSeconds; t += Time.DeltaTime)
        {
            var k = t / RiseSeconds;
            speed = 1f + k;
            SetY(from + (to - from) * (1f - (1f - k) * (1f - k)));
            if (text != null) text.Color = baseColor.WithAlpha(baseColor.A * (1f - k * k));
            yield return null;
        }
        Node.Recycle();
    }

    private void SetY(float y)
    {
        var p = Transform.Position;
        p.Y = y;
        Transform.Position = p;
    }

    private float TopOfView()
    {
        if (!Component.IsAlive(cameraMain)) cameraMain = Camera.Main;
        return cameraMain == null ? float.PositiveInfinity : cameraMain.Transform.Position.Y + cameraMain.OrthographicSize;
    }
}
