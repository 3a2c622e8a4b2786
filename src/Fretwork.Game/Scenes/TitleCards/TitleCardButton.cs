using Fretwork.Engine;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.TitleCards;

/// <summary>
/// A plain tap button for the title-card screens: a press and a release inside its touch area run its
/// action; a key can run it too. Pressed, it darkens.
/// </summary>
public sealed class TitleCardButton : Behaviour
{
    private bool pressed;
    private ShapeRenderer face;
    private Color normalColor;

    public Action Clicked { get; set; }
    public string Key { get; set; }

    protected override void Awake()
    {
        face = GetComponent<ShapeRenderer>();
        if (face != null) normalColor = face.Color;
    }

    protected override void Update()
    {
        var collider = GetComponent<BoxCollider2D>();
        var camera = Camera.Main;
        if (collider == null || camera == null) return;
        foreach (var e in Node.Runtime.Input.FramePointerEvents)
        {
            var inside = collider.Enabled && collider.OverlapPoint(camera.ScreenToWorld(e.Position));
            if (e.Phase == PointerPhase.Down) pressed = inside;
            else if (e.Phase == PointerPhase.Up)
            {
                var click = pressed && inside;
                pressed = false;
                if (click) { SetLook(false); Clicked?.Invoke(); return; }
            }
        }
        SetLook(pressed);
        if (Key != null && Input.GetKeyDown(Key)) Clicked?.Invoke();
    }

    private void SetLook(bool down)
    {
        if (face != null) face.Color = down ? normalColor * Theme.PressedShade : normalColor;
    }
}
