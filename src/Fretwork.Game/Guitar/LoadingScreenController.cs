using Fretwork.Engine;

namespace Guitar;

/// <summary>The full-screen loading overlay: a touch blocker on its root and a "Canvas" child with the visuals.</summary>
public class LoadingScreenController : Behaviour
{
    private Node canvas;

    private Node Canvas => Node.IsAlive(canvas) ? canvas : canvas = Node.Find("Canvas");

    public bool IsShown => Canvas?.ActiveSelf == true;

    protected override void Awake() => Node.DontDestroyOnLoad(Node);

    public void Show()
    {
        var blocker = GetComponent<BoxCollider2D>();
        if (blocker != null) blocker.Enabled = true;
        Canvas?.SetActive(true);
    }

    public void Hide()
    {
        var blocker = GetComponent<BoxCollider2D>();
        if (blocker != null) blocker.Enabled = false;
        Canvas?.SetActive(false);
    }
}
