using Fretwork.Engine;
using ZentharGUI;
using ZentharGUI.Kit;

namespace Guitar;

/// <summary>A pattern button: pressing starts the pattern named by the button's object, releasing (anywhere) stops it.</summary>
public class UIStrummingButton : UIButtonClick
{
    public StrummingController controller;

    protected override void Awake()
    {
        base.Awake();
        Wiring.Require(this, controller, nameof(controller));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        gestures.Press.Pressed += Pressed;
        gestures.Release.Released += Released;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        gestures.Press.Pressed -= Pressed;
        gestures.Release.Released -= Released;
    }

    private void Pressed(object sender, EventArgs e) => controller?.ButtonClick(Node.Name);

    private void Released(object sender, EventArgs e) => controller?.ButtonReleased();
}

/// <summary>The button that opens and closes the group of pattern buttons; only the group's "Sprite" child shows at first.</summary>
public class UIStrummingMenuButton : UIAnimatedButtonClick
{
    public const string ButtonsGroupName = "StrummingMenuButtons";

    protected override void Awake()
    {
        base.Awake();
        var group = Transform.Parent?.Find(ButtonsGroupName);
        if (group == null) return;
        foreach (var child in group.Children)
            if (child.Node.Name != "Sprite") child.Node.SetActive(false);
    }
}

/// <summary>
/// Shrinks the pattern-button group so it fits between its own height and 1.6 units above the camera's
/// bottom edge; it never grows past 1.5 times its size.
/// </summary>
public class StrummingMenuRelativeScale : Behaviour
{
    public float height = 7.5f;

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var camera = Camera.Main;
        if (camera == null || height <= 0) return;
        var h = Transform.Position.Y - (camera.Transform.Position.Y - camera.OrthographicSize) - 1.6f;
        var candidate = Transform.LocalScale * (h / height);
        if (candidate.X >= 1.5f) return;
        Transform.LocalScale = candidate;
        height = h;
    }
}
