using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;

namespace ZentharGUI;

/// <summary>
/// The press, release and pan gestures of a button's object (added when missing), turned into the
/// button's touch steps: a press or pan counts only when the touch is over this button's own 2D
/// collider; a release over it is a touch-up, elsewhere an out-of-button release.
/// </summary>
internal sealed class ButtonGestures
{
    private readonly Node node;
    private readonly Action<Vector2> down;
    private readonly Action<Vector2> move;
    private readonly Action<Vector2> up;
    private readonly Action outside;

    public ButtonGestures(Behaviour button, Action<Vector2> down, Action<Vector2> move, Action<Vector2> up, Action outside)
    {
        node = button.Node;
        this.down = down;
        this.move = move;
        this.up = up;
        this.outside = outside;
        Press = node.GetComponent<PressGesture>() ?? node.AddComponent<PressGesture>();
        Release = node.GetComponent<ReleaseGesture>() ?? node.AddComponent<ReleaseGesture>();
        Pan = node.GetComponent<PanGesture>() ?? node.AddComponent<PanGesture>();
        Press.IgnoreChildren = true;
        Release.IgnoreChildren = true;
    }

    public PressGesture Press { get; }
    public ReleaseGesture Release { get; }
    public PanGesture Pan { get; }

    public void Listen()
    {
        Press.Pressed += OnPressed;
        Release.Released += OnReleased;
        Pan.Panned += OnPanned;
    }

    public void StopListening()
    {
        Press.Pressed -= OnPressed;
        Release.Released -= OnReleased;
        Pan.Panned -= OnPanned;
    }

    private bool OnThisButton(Gesture g, out Vector2 point)
    {
        point = default;
        if (!g.GetTargetHitResult(out var hit) || !hit.Is2DCollider || hit.Target != node) return false;
        point = hit.Point;
        return true;
    }

    private void OnPressed(object sender, EventArgs e)
    {
        if (OnThisButton(Press, out var p)) down(p);
    }

    private void OnPanned(object sender, EventArgs e)
    {
        if (OnThisButton(Pan, out var p)) move(p);
    }

    private void OnReleased(object sender, EventArgs e)
    {
        if (OnThisButton(Release, out var p)) up(p);
        else outside();
    }
}
