using System.Collections;
using System.Numerics;
using Fretwork.Engine;

namespace ZentharGUI;

/// <summary>When a list lays itself out.</summary>
public enum SetupListAt
{
    /// <summary>Each time the list is enabled.</summary>
    OnEnable = 0,
    /// <summary>Once, at its first activation.</summary>
    OnStart = 1,
    DoNotSetup = 2,
}

public enum ListOrientation { HORIZONTAL = 0, VERTICAL = 1 }

/// <summary>
/// A touch-scrolled list of scene objects: its 2D box collider is the visible window, its first child the
/// list object that holds the rows and moves along one axis. This base keeps the touch bookkeeping, the
/// layout pass and the cooperation with buttons inside it; positions are world units.
/// </summary>
public abstract class UIBaseListView : Behaviour
{
    public const float BoundsRefreshSeconds = 0.1f;

    public SetupListAt setupListAt;
    public ListOrientation orientationState = ListOrientation.VERTICAL;
    public bool ListMovingBlocked;

    /// <summary>Builds the placeholder shown inside an empty list (set in the scene).</summary>
    public Func<Node> emptyListTemplate;

    public Node listObject;
    public Node listEmptyObject;
    public Vector3 beforeRebuildPosition;
    public float listColliderHeight, listColliderWidth;
    public int listChildCounts;
    public Vector2 listObjectCenter;
    public Vector2 rowSize;
    public UIRow firstRowParams, lastRowParams;
    public float firstRowTopOrLeftBounds, lastRowBotOrRightBounds;
    public float firstRowLocalPositionConst, lastRowLocalPositionConst;
    public float listHeight;
    public Vector2 fingerStartPos, fingerLastPos, slideStartPosition;
    public float fingerMoveDifferenceX, fingerMoveDifferenceY;
    public float fingerStartTime, fingerMoveTimeDifference;
    public float fingerMoveSpeed;
    public float speedMultiplier = 0.1f;
    public bool listCanMove = true, listMoved, listWasTouched, touchUpCalled;
    public UIBaseButton[] uiButtons = Array.Empty<UIBaseButton>();

    protected BoxCollider2D boxCollider;

    public bool IsVertical => orientationState == ListOrientation.VERTICAL;

    protected float Axis(Vector2 v) => IsVertical ? v.Y : v.X;

    protected float Axis(Vector3 v) => IsVertical ? v.Y : v.X;

    /// <summary>The list object's world position along the axis.</summary>
    protected float ListPosition
    {
        get => listObject == null ? 0 : Axis(listObject.Transform.Position);
        set
        {
            if (listObject == null) return;
            var p = listObject.Transform.Position;
            listObject.Transform.Position = IsVertical ? p with { Y = value } : p with { X = value };
        }
    }

    protected void MoveListBy(float delta) => ListPosition += delta;

    protected override void Awake() => boxCollider = GetComponent<BoxCollider2D>();

    protected override void OnEnable()
    {
        Utils.OrientationListener.OrientationChange += OnOrientationChange;
        if (setupListAt == SetupListAt.OnEnable) RebuildList();
    }

    protected override void Start()
    {
        if (setupListAt == SetupListAt.OnStart) RebuildList();
    }

    protected override void OnDisable() => Utils.OrientationListener.OrientationChange -= OnOrientationChange;

    private void OnOrientationChange(bool portrait)
    {
        if (IsActiveAndEnabled && listChildCounts > 0) RebuildList();
    }

    /// <summary>The layout pass: rows, first and last rows, scroll limits, then the bounds watch.</summary>
    public void RebuildList()
    {
        if (!IsActiveAndEnabled) return;
        ListFirstCalculate();
        if (listChildCounts > 0) ListSecondSetupCalculate();
        ListLastCalculate();
    }

    public virtual void ListFirstCalculate()
    {
        StopAllRoutines();
        listCanMove = true;
        listMoved = listWasTouched = touchUpCalled = false;
        firstRowParams = lastRowParams = null;
        listObject = Transform.ChildCount > 0 ? Transform.GetChild(0).Node : null;
        beforeRebuildPosition = listObject?.Transform.Position ?? Vector3.Zero;
        boxCollider ??= GetComponent<BoxCollider2D>();
        if (boxCollider != null)
        {
            var scale = Transform.LossyScale;
            listColliderWidth = boxCollider.Size.X * MathF.Abs(scale.X);
            listColliderHeight = boxCollider.Size.Y * MathF.Abs(scale.Y);
        }
        listChildCounts = listObject?.Transform.ChildCount ?? 0;
        var p = Transform.Position;
        listObjectCenter = new Vector2(p.X, p.Y);
        if (listChildCounts > 0)
        {
            if (Node.IsAlive(listEmptyObject)) Node.Destroy(listEmptyObject);
            listEmptyObject = null;
            var first = listObject.Transform.GetChild(0).Node;
            firstRowParams = first.GetComponent<UIRow>() ?? first.AddComponent<UIRow>();
            rowSize = firstRowParams.rowSize;
        }
        else if (emptyListTemplate != null && !Node.IsAlive(listEmptyObject))
        {
            listEmptyObject = emptyListTemplate();
            if (listEmptyObject != null)
            {
                listEmptyObject.Transform.SetParent(Transform, false);
                listEmptyObject.Transform.LocalPosition = Vector3.Zero;
            }
        }
    }

    public virtual void ListSecondSetupCalculate() { }

    public virtual void ListLastCalculate() => StartRoutine(WatchBounds());

    /// <summary>Keeps the first and last rows' outer edges at hand for as long as the list lives.</summary>
    protected virtual IEnumerator WatchBounds()
    {
        while (true)
        {
            RefreshEdgeBounds();
            yield return Wait.Seconds(BoundsRefreshSeconds);
        }
    }

    protected void RefreshEdgeBounds()
    {
        if (!Component.IsAlive(firstRowParams) || !Component.IsAlive(lastRowParams)) return;
        firstRowTopOrLeftBounds = IsVertical ? firstRowParams.boundsMax.Y : firstRowParams.boundsMin.X;
        lastRowBotOrRightBounds = IsVertical ? lastRowParams.boundsMin.Y : lastRowParams.boundsMax.X;
    }

    public virtual void FingerOutOfList()
    {
        fingerMoveTimeDifference = MathF.Abs(fingerStartTime - Time.TimeSinceStart);
        var difference = fingerStartPos - fingerLastPos;
        fingerMoveDifferenceX = difference.X;
        fingerMoveDifferenceY = difference.Y;
        SetButtonColliders(true);
        listWasTouched = false;
        // A press and release within one frame has no duration; a tiny one keeps the speed finite.
        fingerMoveSpeed = 2f * Axis(difference) / MathF.Max(fingerMoveTimeDifference, 1e-3f);
    }

    public virtual void TouchDown(Vector2 touch) => RecordStart(touch);

    public virtual void TouchMove(Vector2 touch)
    {
        fingerLastPos = touch;
        var difference = fingerStartPos - fingerLastPos;
        fingerMoveDifferenceX = difference.X;
        fingerMoveDifferenceY = difference.Y;
        if (listCanMove && MathF.Abs(Axis(difference)) >= 0.2f) listMoved = true;
    }

    public virtual void TouchUp(Vector2 touch)
    {
        touchUpCalled = true;
        fingerLastPos = touch;
        FingerOutOfList();
        SetButtonColliders(true);
        listCanMove = true;
    }

    public virtual void BlockListMoving(Vector2 touch)
    {
        RecordStart(touch);
        listCanMove = false;
    }

    public virtual void UnblockListMoving(Vector2 touch, bool onTouch) => SetButtonColliders(!onTouch);

    protected void RecordStart(Vector2 touch)
    {
        slideStartPosition = fingerStartPos = fingerLastPos = touch;
        fingerStartTime = Time.TimeSinceStart;
        listWasTouched = true;
        listMoved = touchUpCalled = false;
    }

    /// <summary>Switches the touch areas of every button under the list on or off (a drag must not end in a click).</summary>
    protected void SetButtonColliders(bool on)
    {
        uiButtons = GetComponentsInChildren<UIBaseButton>(true);
        foreach (var b in uiButtons)
            if (on) b.EnableCollider();
            else b.DisableCollider();
    }
}
