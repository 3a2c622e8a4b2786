using System.Collections;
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

    protected override void OnEnable()
    {
        SetLevel(1);
        if (!loop) StartRoutine(Fade());
    }

    /// <summary>Restarts the flash.</summary>
    public void Play()
    {
        Node.SetActive(false);
        Node.SetActive(true);
    }

    private IEnumerator Fade()
    {
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            SetLevel(1 - t / duration);
            yield return null;
        }
        Node.SetActive(false);
    }

    private void SetLevel(float level)
    {
        for (var i = 0; i < shapes.Length; i++) shapes[i].Color = shapes[i].Color.WithAlpha(baseAlpha[i] * level);
    }
}
