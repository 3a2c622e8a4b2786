using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>
/// A short flash on a string (hit, empty press, bonus shot): every time its node is switched on it
/// fades its shapes out over <see cref="duration"/> seconds of game time and switches itself off, so
/// "off, then on" restarts it. With <see cref="loop"/> it stays lit instead (the held-note glow).
/// </summary>
public sealed class FlashEffect : Behaviour
{
    public float duration = 0.25f;
    public bool loop;

    private ShapeRenderer[] shapes = Array.Empty<ShapeRenderer>();
    private float[] baseAlpha = Array.Empty<float>();

    protected override void Awake()
    {
        shapes = Node.GetComponentsInChildren<ShapeRenderer>(true);
        baseAlpha = new float[shapes.Length];
        for (var i = 0; i < shapes.Length; i++) baseAlpha[i] = shapes[i].Color.A;
    }

    private float elapsed;

    // Faded in Update rather than by a routine, so that restarting a flash on every hit allocates nothing.
    protected override void OnEnable()
    {
        elapsed = 0;
        SetLevel(1);
    }

    protected override void Update()
    {
        if (loop) return;
        elapsed += Time.DeltaTime;
        if (elapsed >= duration)
        {
            Node.SetActive(false);
            return;
        }
        SetLevel(1 - elapsed / duration);
    }

    /// <summary>Restarts the flash.</summary>
    public void Play()
    {
        Node.SetActive(false);
        Node.SetActive(true);
    }

    private void SetLevel(float level)
    {
        for (var i = 0; i < shapes.Length; i++) shapes[i].Color = shapes[i].Color.WithAlpha(baseAlpha[i] * level);
    }
}
