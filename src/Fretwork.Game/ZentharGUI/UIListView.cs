/*
 * Scrolls a line of rows through a collider window by moving their common parent.
 * ListFirstCalculate returns the list to its origin; ListSecondSetupCalculate then lays out the
 * rows, marks the two end rows and derives the list positions at which each end meets its window
 * edge. Press, pan and release events become touch calls, and a finger leaving the window reaches
 * FingerOutOfList, which starts a fling or checks for a bounce. Fling, bounce and row moves are
 * routines that move the same list, so StopMovement cancels them before a drag takes over.
 */
using System.Collections;
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;

namespace ZentharGUI;

/// <summary>
/// A scrolling list: rows laid out one after another, dragged with the finger, flung with inertia and
/// bounced back when an end has passed the window centre. Rows are clipped to the window.
/// </summary>
public class UIListView : UIBaseListView
{
    public const float FlingMinimumSpeed = 3f;
    public const float FlingStepFactor = 0.01f;
    public const float FlingFriction = 0.96f;
    public const float BounceSmoothTime = 0.1f;
    public const float MoveToRowsSmoothTime = 0.05f;
    public const float ArrivalTolerance = 0.0001f;

    public float startXLocal, startYLocal;
    public float rowsDifference;
    public bool blockListIfSmallerThanCollider;
    public bool setupListOnCenterIfSmallerThanCollider;
    public float yVelocity;
    public Vector3 curPosition;
    /// <summary>
    /// Set once a pan has left the window, so that FingerOutOfList runs once per exit and not on
    /// each later pan event. A pan back inside or a release outside clears it.
    /// </summary>
    public bool wasOut;

    /// <summary>Hide the parts of rows outside the window (and keep them from being touched there).</summary>
    public bool clipRowsToWindow = true;

    protected PressGesture pressGesture;
    protected ReleaseGesture releaseGesture;
    protected PanGesture panGesture;
    private Routine flingRoutine, bounceRoutine, moveRoutine;
    /// <summary>
    /// Window size as found in Awake. RescaleList scales the window from this value, whereas row
    /// gaps and row scales are multiplied from their current values.
    /// </summary>
    private Vector2 storedColliderSize;

    public bool SmallerThanCollider { get; protected set; }

    public PanGesture PanGesture => panGesture;

    protected override void Awake()
    {
        base.Awake();
        pressGesture = GetComponent<PressGesture>() ?? AddComponent<PressGesture>();
        releaseGesture = GetComponent<ReleaseGesture>() ?? AddComponent<ReleaseGesture>();
        panGesture = GetComponent<PanGesture>() ?? AddComponent<PanGesture>();
        if (boxCollider != null) storedColliderSize = boxCollider.Size;
    }

    protected override void OnEnable()
    {
        pressGesture.Pressed += OnPressed;
        releaseGesture.Released += OnReleased;
        panGesture.Panned += OnPanned;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        pressGesture.Pressed -= OnPressed;
        releaseGesture.Released -= OnReleased;
        panGesture.Panned -= OnPanned;
    }

    /// <summary>
    /// With the collider missing or disabled this is false, so pans and releases are handled as
    /// being off the list.
    /// </summary>
    private bool OverList(Vector2 point) => boxCollider != null && boxCollider.IsActiveAndEnabled && boxCollider.OverlapPoint(point);

    private void OnPressed(object sender, EventArgs e) => TouchDown(pressGesture.WorldPosition);

    private void OnPanned(object sender, EventArgs e)
    {
        var point = panGesture.WorldPosition;
        if (OverList(point))
        {
            wasOut = false;
            TouchMove(point);
        }
        else if (!wasOut)
        {
            FingerOutOfList();
            wasOut = true;
        }
    }

    private void OnReleased(object sender, EventArgs e)
    {
        var point = releaseGesture.WorldPosition;
        if (OverList(point))
        {
            TouchUp(point);
            return;
        }
        // Released away from the list: a pan that left it has already been let go; the list is free again.
        if (!wasOut && listWasTouched)
        {
            // Stored before the call because the throw can be measured up to this point, as the
            // carousel's FingerOutOfList does.
            fingerLastPos = point;
            FingerOutOfList();
        }
        wasOut = false;
        SetButtonColliders(true);
        listCanMove = true;
    }

    public override void ListFirstCalculate()
    {
        base.ListFirstCalculate();
        // A routine left running would move the list again after it has been put back to its
        // origin below.
        StopMovement();
        SmallerThanCollider = false;
        ListMovingBlocked = false;
        foreach (var pan in GetComponentsInChildren<PanGesture>(true))
            if (pan != panGesture) pan.AddFriendlyGesture(panGesture);
        if (listObject != null)
        {
            var z = listObject.Transform.LocalPosition.Z;
            listObject.Transform.LocalPosition = new Vector3(0, 0, z);
        }
    }

    public override void ListSecondSetupCalculate()
    {
        // The order matters: the end rows are found by comparing laid-out positions, and the
        // limits are then computed from the bounds of those end rows.
        SetupList();
        AddRowsScript();
        CalculateGlobalBounds();
    }

    /// <summary>Lays the rows out along the axis.</summary>
    public void SetupList()
    {
        if (IsVertical) SetUpVerticalList();
        else SetUpHorizontalList();
    }

    protected virtual void SetUpVerticalList()
    {
        var y = startYLocal;
        // Centres a short list around local zero, once CalculateLocalBounds has set listHeight.
        // Three rows of height 2 without gaps give 6 / 2 - 2 / 2 = 2, so they lie at 2, 0 and -2.
        if (setupListOnCenterIfSmallerThanCollider && SmallerThanCollider) y = listHeight * 0.5f - rowSize.Y * 0.5f;
        foreach (var row in listObject.Transform.Children)
        {
            row.LocalPosition = new Vector3(startXLocal, y, row.LocalPosition.Z);
            y -= rowSize.Y + rowsDifference;
        }
    }

    protected virtual void SetUpHorizontalList()
    {
        var x = startXLocal;
        foreach (var row in listObject.Transform.Children)
        {
            row.LocalPosition = new Vector3(x, startYLocal, row.LocalPosition.Z);
            x += rowSize.X + rowsDifference;
        }
    }

    /// <summary>
    /// Picks the first and last rows: for a vertical list the highest and lowest by local y, for a
    /// horizontal one the leftmost and rightmost by local x (the first child wins ties).
    /// </summary>
    protected void AddRowsScript()
    {
        // Markers of an earlier layout go first, since the end rows may now be different children.
        foreach (var row in listObject.GetComponentsInChildren<UIRow>(true)) Node.Destroy(row);
        Transform first = null, last = null;
        foreach (var child in listObject.Transform.Children)
        {
            var p = child.LocalPosition;
            if (first == null) { first = last = child; continue; }
            if (IsVertical)
            {
                if (p.Y > first.LocalPosition.Y) first = child;
                if (p.Y < last.LocalPosition.Y) last = child;
            }
            else
            {
                if (p.X < first.LocalPosition.X) first = child;
                if (p.X > last.LocalPosition.X) last = child;
            }
        }
        // With no children the two row fields keep their earlier values, which is why their users
        // test IsAlive first.
        if (first == null) return;
        firstRowParams = first.Node.AddComponent<UIRow>();
        lastRowParams = first == last ? firstRowParams : last.Node.AddComponent<UIRow>();
        RefreshEdgeBounds();
    }

    protected void CalculateGlobalBounds()
    {
        if (!Component.IsAlive(firstRowParams) || !Component.IsAlive(lastRowParams)) return;
        if (IsVertical) CalculateLocalBounds(firstRowParams.boundsMax.Y - listObjectCenter.Y, lastRowParams.boundsMin.Y - listObjectCenter.Y);
        else CalculateLocalBounds(firstRowParams.boundsMin.X - listObjectCenter.X, lastRowParams.boundsMax.X - listObjectCenter.X);
        // SmallerThanCollider is only known after the measurement above, so a list to be centred
        // has to be laid out a second time.
        if (setupListOnCenterIfSmallerThanCollider) SetupList();
    }

    protected void CalculateLocalBounds(float first, float last)
    {
        // Length along the scrolling axis, so for a horizontal list this holds its width.
        listHeight = MathF.Abs(first - last);
        var centre = Axis(listObjectCenter);
        var window = IsVertical ? listColliderHeight : listColliderWidth;
        if (listHeight <= window)
        {
            // A list that fits has a single resting place: with both limits equal, a bounce or a
            // move by rows ends at the centre.
            firstRowLocalPositionConst = lastRowLocalPositionConst = centre;
            SmallerThanCollider = true;
            if (blockListIfSmallerThanCollider) ListMovingBlocked = true;
            return;
        }
        SmallerThanCollider = false;
        if (IsVertical)
        {
            // Example with centre 0, window 10, first edge 1 and last edge -19: the length is 20,
            // the last limit is 0 - 5 + 19 = 14 and the first is 0 + 5 - 1 = 4. At 4 the top row
            // touches the upper window edge, at 14 the bottom row touches the lower one.
            lastRowLocalPositionConst = centre - window / 2f - last;
            firstRowLocalPositionConst = centre + window / 2f - first;
        }
        else
        {
            lastRowLocalPositionConst = centre + window / 2f - last;
            firstRowLocalPositionConst = centre - window / 2f - first;
        }
    }

    public override void TouchDown(Vector2 touch)
    {
        if (ListMovingBlocked) return;
        StopMovement();
        base.TouchDown(touch);
    }

    public override void TouchMove(Vector2 touch)
    {
        if (ListMovingBlocked) return;
        base.TouchMove(touch);
        StopMovement();
        MoveListBy(Axis(touch - slideStartPosition));
        // Each move is measured from the previous touch. For touches at 1.0, 1.3 and 1.5 the list
        // moves 0.3 and then 0.2; with a fixed start the second move would be 0.5.
        slideStartPosition = touch;
    }

    public override void TouchUp(Vector2 touch)
    {
        if (ListMovingBlocked) return;
        base.TouchUp(touch);
    }

    public override void FingerOutOfList()
    {
        if (ListMovingBlocked) return;
        base.FingerOutOfList();
        // A slow release skips the fling and goes straight to the bounce check. At exactly the
        // minimum speed Fling starts, but makes that same check at once and ends.
        if (listMoved && MathF.Abs(fingerMoveSpeed) >= FlingMinimumSpeed) flingRoutine = StartRoutine(Fling());
        else CheckBounce();
    }

    public override void BlockListMoving(Vector2 touch)
    {
        if (ListMovingBlocked) return;
        base.BlockListMoving(touch);
        StopRoutine(bounceRoutine);
        StopRoutine(flingRoutine);
    }

    public override void UnblockListMoving(Vector2 touch, bool onTouch)
    {
        if (ListMovingBlocked) return;
        SetButtonColliders(false);
        RecordStart(touch);
        listCanMove = true;
        StopRoutine(bounceRoutine);
    }

    /// <summary>True while the rows still cover the window centre (no end has passed it).</summary>
    protected bool RowsSpanCentre()
    {
        if (!Component.IsAlive(firstRowParams) || !Component.IsAlive(lastRowParams)) return false;
        var c = Axis(listObjectCenter);
        return IsVertical
            ? lastRowParams.boundsMin.Y < c && firstRowParams.boundsMax.Y > c
            : lastRowParams.boundsMax.X > c && firstRowParams.boundsMin.X < c;
    }

    protected virtual IEnumerator Fling()
    {
        if (MathF.Abs(fingerMoveSpeed) <= FlingMinimumSpeed)
        {
            CheckBounce();
            yield break;
        }
        yield return null;
        MoveListBy(-fingerMoveSpeed * FlingStepFactor);
        // While the rows span the centre, speed 10 moves the list 0.1 and becomes 9.6. Once an end
        // has passed it, speedMultiplier brakes instead; it is halved on every step, so the
        // braking is harder the longer the fling has lasted.
        fingerMoveSpeed *= RowsSpanCentre() ? FlingFriction : speedMultiplier;
        speedMultiplier *= 0.5f;
        // Each routine makes one step and starts the next. Storing the new one lets StopRoutine
        // end the fling at whatever step it has reached.
        flingRoutine = StartRoutine(Fling());
    }

    public virtual void CheckBounce()
    {
        // Two bounces at once would pull the list towards different targets.
        StopRoutine(bounceRoutine);
        if (!Component.IsAlive(firstRowParams) || !Component.IsAlive(lastRowParams)) return;
        var c = Axis(listObjectCenter);
        if (IsVertical)
        {
            // An end between the window edge and the centre is left where it is; only one that has
            // reached or passed the centre is sent back to its limit.
            if (firstRowParams.boundsMax.Y <= c) bounceRoutine = StartRoutine(MoveTo(firstRowLocalPositionConst, BounceSmoothTime));
            else if (lastRowParams.boundsMin.Y >= c) bounceRoutine = StartRoutine(MoveTo(lastRowLocalPositionConst, BounceSmoothTime));
        }
        else
        {
            if (firstRowParams.boundsMin.X >= c) bounceRoutine = StartRoutine(MoveTo(firstRowLocalPositionConst, BounceSmoothTime));
            else if (c >= lastRowParams.boundsMax.X) bounceRoutine = StartRoutine(MoveTo(lastRowLocalPositionConst, BounceSmoothTime));
        }
    }

    /// <summary>Scrolls by whole rows (positive toward the last row), within the limits.</summary>
    public void MoveListAtRows(int rowsCount)
    {
        var target = ListPosition + Axis(rowSize) * rowsCount;
        // The first limit is the lower one in a vertical list and the higher one in a horizontal
        // list, so the range is sorted before the test.
        var lo = MathF.Min(firstRowLocalPositionConst, lastRowLocalPositionConst);
        var hi = MathF.Max(firstRowLocalPositionConst, lastRowLocalPositionConst);
        // With vertical limits 4 and 14 and rows of height 2, one row on from 13 gives 15, which
        // becomes 14.
        if (target < lo || target > hi) target = rowsCount > 0 ? lastRowLocalPositionConst : firstRowLocalPositionConst;
        StopRoutine(moveRoutine);
        moveRoutine = StartRoutine(MoveTo(target, MoveToRowsSmoothTime));
    }

    /// <summary>Scales rows, gaps and (optionally) the window by a percentage, then lays the list out again.</summary>
    public void RescaleList(float percent, bool scaleMainCollider)
    {
        var p = percent / 100f;
        if (scaleMainCollider && boxCollider != null) boxCollider.Size = storedColliderSize * p;
        rowsDifference *= p;
        if (listObject != null)
            foreach (var row in listObject.Transform.Children) row.LocalScale *= p;
        RebuildList();
    }

    protected IEnumerator MoveTo(float target, float smoothTime)
    {
        yVelocity = 0f;
        while (MathF.Abs(ListPosition - target) > ArrivalTolerance)
        {
            ListPosition = Utils.CriticalDamping.Step(ListPosition, target, ref yVelocity, smoothTime, Time.DeltaTime);
            curPosition = listObject.Transform.Position;
            yield return null;
        }
        // The loop stops within ArrivalTolerance of the target, so the exact value is set at the
        // end.
        ListPosition = target;
    }

    protected void StopMovement()
    {
        StopRoutine(flingRoutine);
        StopRoutine(bounceRoutine);
        StopRoutine(moveRoutine);
    }

    protected override void LateUpdate()
    {
        if (!clipRowsToWindow || boxCollider == null || listObject == null) return;
        var window = boxCollider.WorldBounds;
        // Set again each frame, so rows added later and a window that has moved or changed size
        // are covered.
        foreach (var r in listObject.GetComponentsInChildren<Renderer>(true)) r.ClipRect = window;
    }
}
