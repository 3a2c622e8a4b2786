using System.Collections;
using Fretwork.Engine;
using ZentharGUI;

namespace Guitar.SoloMode;

/// <summary>
/// The promotion of the full rhythm game: shown only while it fits in the free space left of the
/// overview strip beside the drum button. Its click goes to the screen manager like any scene-manager
/// button (the action is set in the layout).
/// </summary>
public class PromoButton : UIButtonSceneManagerClick
{
    public BoxCollider2D smallGuitarCollider;
    public BoxCollider2D drumButtonCollider;

    /// <summary>Width taken by what the layout puts between the strip and the free space (its arrow buttons).</summary>
    public float besideStripWidth;

    public SoloModeCamera soloModeCamera;
    public Renderer picture;

    private BoxCollider2D ownCollider;

    public bool IsShown { get; private set; } = true;

    protected override void Start()
    {
        base.Start();
        CheckFits();
        StartRoutine(CheckAtEndOfFrame());
    }

    private IEnumerator CheckAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        CheckFits();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SoloModeCamera.OnCameraSizeChange += CheckFits;
        CheckFits();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SoloModeCamera.OnCameraSizeChange -= CheckFits;
    }

    /// <summary>width ≤ (strip's left edge − view's left edge) − drum button width − what sits beside the strip.</summary>
    public void CheckFits()
    {
        ownCollider ??= GetComponent<BoxCollider2D>();
        if (ownCollider == null || smallGuitarCollider == null || !Component.IsAlive(soloModeCamera)) return;
        var scale = Math.Abs(Transform.LossyScale.X);
        var width = ownCollider.Size.X * scale;
        var drumWidth = drumButtonCollider == null ? 0f : drumButtonCollider.WorldBounds.Width;
        var viewX = soloModeCamera.Transform.Position.X;
        var free = smallGuitarCollider.WorldBounds.X - viewX + soloModeCamera.HalfWidth - drumWidth - besideStripWidth * scale;
        Show(width <= free);
    }

    private void Show(bool on)
    {
        IsShown = on;
        ownCollider.Enabled = on;
        picture ??= GetComponent<Renderer>();
        if (picture != null) picture.Enabled = on;
        foreach (var child in Transform.Children) child.Node.SetActive(on);
    }
}
