/*
 * Gives a button its look and its click, and lets it share touches with a scrolling list around
 * it. Setting the state picks a sprite, an alpha and a scale and applies them to the picture
 * component that a one-time lookup found. A derived button feeds touches in through TouchDown,
 * TouchMove and TouchUp, which pass them on to the list, and calls ButtonClick to raise the shared
 * event. RebuildButton records the resting scale that the shrunk look is computed from, on enable
 * and on orientation change.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.UI;

namespace ZentharGUI;

public enum BUTTON_STATE
{
    NORMAL = 0,
    /// <summary>
    /// Only stored: the state setter has no case for it, so the previous look stays.
    /// </summary>
    HOVER = 1,
    /// <summary>Pressed, or on.</summary>
    ENABLE = 2,
    DISABLE = 3,
}

/// <summary>
/// Base of the gesture-driven buttons: a visual state with pictures for normal, pressed-or-on and
/// disabled, a dimmed and shrunk look, the class-wide <see cref="ButtonClicked"/> event, and the
/// cooperation with a scrolling list that contains the button. The picture is the button's own sprite
/// renderer, or its interface image; a shape-only button only dims.
/// </summary>
public class UIBaseButton : Behaviour
{
    public const float DisabledAlpha = 0.49f;
    public const float PressedScale = 0.9f;

    private static readonly RuntimeEvent<EventHandler> buttonClicked = new();

    public Sprite defaultIcon;
    public Sprite enabledIcon;
    public Sprite disableIcon;
    public bool scaleDown = true;
    /// <summary>
    /// Also gives the chosen sprite to the first picture found under a direct child.
    /// </summary>
    public bool changeSpriteInChild;
    /// <summary>
    /// Lets ButtonClick raise the event even in the DISABLE state.
    /// </summary>
    public bool sendActionOnDisable;
    public GUIModel.GuiActions buttonClickAction;

    public BoxCollider2D boxCollider;
    public UIBaseListView list;
    public bool listCanMove = true;
    /// <summary>
    /// True from a press passed to the list until its release, so TouchUp forwards only a release
    /// whose press the list saw.
    /// </summary>
    public bool wasTouched;
    protected BUTTON_STATE currentState;

    /// <summary>
    /// Shown but out of reach on this machine (a setting it cannot honour): the touch area stays, so a tap
    /// on it reaches nothing beneath, and the button neither changes its look nor acts.
    /// </summary>
    public bool Unavailable { get; set; }

    /// <summary>
    /// Zero means not recorded yet; the InitialScale getter then takes the current local scale.
    /// </summary>
    private Vector3 initialScale;
    private bool picturesLooked;
    private SpriteRenderer spriteRenderer;
    private Image image;
    /// <summary>
    /// Has no property that triggers the lookup, so LookUpPictures must run first; the Alpha setter
    /// ensures this by testing canvasRenderer before it.
    /// </summary>
    private ShapeRenderer shape;

    public static event EventHandler ButtonClicked
    {
        add => buttonClicked.Add(value);
        remove => buttonClicked.Remove(value);
    }

    public Vector3 InitialScale
    {
        get
        {
            if (initialScale == Vector3.Zero) initialScale = Transform.LocalScale;
            return initialScale;
        }
        set => initialScale = value;
    }

    public Vector3 InitialPosition { get; set; }

    /// <summary>The button's own sprite renderer (none when it draws through an interface image).</summary>
    public SpriteRenderer SpriteRenderer
    {
        get { LookUpPictures(); return spriteRenderer; }
    }

    /// <summary>The button's screen-space image, if it is an interface element.</summary>
    public Image canvasRenderer
    {
        get { LookUpPictures(); return image; }
    }

    public virtual BUTTON_STATE state
    {
        get => currentState;
        set
        {
            // Saved before a sprite is swapped, so that NORMAL has the resting picture to go back
            // to.
            if (defaultIcon == null) defaultIcon = Picture;
            currentState = value;
            switch (value)
            {
                case BUTTON_STATE.DISABLE:
                    ApplyLook(DisabledAlpha, disableIcon, keepPictureWhenMissing: true, shrink: true);
                    break;
                case BUTTON_STATE.ENABLE:
                    ApplyLook(1f, enabledIcon, keepPictureWhenMissing: true, shrink: true);
                    break;
                case BUTTON_STATE.NORMAL:
                    ApplyLook(1f, defaultIcon, keepPictureWhenMissing: false, shrink: false);
                    break;
            }
        }
    }

    private void ApplyLook(float alpha, Sprite picture, bool keepPictureWhenMissing, bool shrink)
    {
        Alpha = alpha;
        // A missing pressed or disabled sprite leaves the current one showing, while NORMAL
        // assigns defaultIcon even when it is null.
        if (picture != null || !keepPictureWhenMissing)
        {
            Picture = picture;
            if (changeSpriteInChild) ChildPicture = picture;
        }
        // Scales from the recorded size, not the current one, so repeated ENABLE or DISABLE does
        // not compound: a recorded 2 gives 1.8 each time.
        if (scaleDown) Transform.LocalScale = shrink ? InitialScale * PressedScale : InitialScale;
    }

    /// <summary>The sprite shown by the button's own picture.</summary>
    protected Sprite Picture
    {
        get => canvasRenderer != null ? canvasRenderer.Sprite : SpriteRenderer?.Sprite;
        set
        {
            if (canvasRenderer != null) canvasRenderer.Sprite = value;
            else if (SpriteRenderer != null) SpriteRenderer.Sprite = value;
        }
    }

    private Sprite ChildPicture
    {
        set
        {
            // Stops at the first match in child order; under one child an Image wins over a
            // SpriteRenderer.
            foreach (var child in Transform.Children)
            {
                var img = child.Node.GetComponentInChildren<Image>(true);
                if (img != null) { img.Sprite = value; return; }
                var sr = child.Node.GetComponentInChildren<SpriteRenderer>(true);
                if (sr != null) { sr.Sprite = value; return; }
            }
        }
    }

    private float Alpha
    {
        set
        {
            if (canvasRenderer != null) canvasRenderer.Alpha = value;
            else if (SpriteRenderer != null) SpriteRenderer.Color = SpriteRenderer.Color.WithAlpha(value);
            else if (shape != null) shape.Color = shape.Color.WithAlpha(value);
        }
    }

    private void LookUpPictures()
    {
        if (picturesLooked) return;
        // Set before the search, so a button without a picture is not searched again; a component
        // added later goes unnoticed.
        picturesLooked = true;
        image = GetComponent<Image>();
        if (image == null) spriteRenderer = GetComponent<SpriteRenderer>();
        if (image == null && spriteRenderer == null) shape = GetComponent<ShapeRenderer>();
    }

    protected override void Start()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var found = parent.Node.GetComponentInParent<UIBaseListView>();
        if (found == null) return;
        list = found;
        boxCollider = GetComponent<BoxCollider2D>();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, list.Transform.Position.Z - 1f);
    }

    protected override void OnEnable()
    {
        Utils.OrientationListener.OrientationChange += OnOrientationChange;
        RebuildButton();
    }

    /// <summary>
    /// Mirrors OnEnable; a handler left behind would be added a second time at the next enable.
    /// </summary>
    protected override void OnDisable() => Utils.OrientationListener.OrientationChange -= OnOrientationChange;

    private void OnOrientationChange(bool portrait)
    {
        if (IsActiveAndEnabled) RebuildButton();
    }

    public virtual void TouchDown(Vector2 touch)
    {
        StopAllRoutines();
        if (list != null)
        {
            wasTouched = true;
            // In the base list this records the touch as the start of a drag and clears the list's
            // own listCanMove until its TouchUp.
            list.BlockListMoving(touch);
            listCanMove = false;
        }
        if (defaultIcon == null) defaultIcon = Picture;
    }

    public virtual void TouchMove(Vector2 touch)
    {
        // Passing true makes the base list switch off the colliders of the buttons under it, so a
        // drag does not end in a click; the list's TouchUp switches them on again.
        if (list != null) list.UnblockListMoving(touch, true);
    }

    public virtual void TouchUp(Vector2 touch)
    {
        if (list == null || !wasTouched) return;
        // Cleared before forwarding, so a repeated release does not reach the list twice.
        wasTouched = false;
        list.TouchUp(touch);
    }

    /// <summary>
    /// Passes the button as sender, so a handler of the class-wide event can tell which one was
    /// clicked.
    /// </summary>
    public virtual void ButtonClick()
    {
        if (buttonClicked.Handlers == null) return;
        if (currentState != BUTTON_STATE.DISABLE || sendActionOnDisable) buttonClicked.Handlers.Invoke(this, EventArgs.Empty);
    }

    public virtual void RebuildButton() => GetParameters();

    protected void GetParameters()
    {
        InitialScale = Transform.LocalScale;
        InitialPosition = Transform.LocalPosition;
    }

    /// <summary>
    /// Does nothing for a button outside a list, whereas EnableCollider works for either kind.
    /// </summary>
    public void DisableCollider()
    {
        if (list == null) return;
        StopAllRoutines();
        boxCollider ??= GetComponent<BoxCollider2D>();
        if (boxCollider != null) boxCollider.Enabled = false;
    }

    public void EnableCollider()
    {
        // Start stores the collider only for a button inside a list, so it is fetched here when
        // still missing.
        boxCollider ??= GetComponent<BoxCollider2D>();
        if (boxCollider != null) boxCollider.Enabled = true;
    }
}
