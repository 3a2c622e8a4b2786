/*
 * Runs the carousel by moving the parent of the icons and wrapping the icons beneath it.
 * ListSecondSetupCalculate spaces the icons, sets the wrap bounds and brings the chosen icon to
 * the centre; ListLastCalculate starts the loop that sizes icons by distance. Drags, flings and
 * snaps move the list and call RepositionIcons, which keeps firstIconIndex and lastIconIndex on
 * the icons at the two ends. A finger leaving the list starts FlingThenSnap, and a new touch stops
 * it.
 */
using System.Collections;
using System.Numerics;
using Fretwork.Engine;

namespace ZentharGUI;

/// <summary>
/// An endless carousel of icons spaced <see cref="itemsDistance"/> apart: dragged like a list, icons that
/// leave one end reappear at the other, a release flings and then snaps an icon to the centre, and the
/// icons near the centre grow. It has no bounce.
/// </summary>
public class UIItemsList : UIListView
{
    public const float CarouselFlingMinimumSpeed = 5f;
    public const float SnapSmoothTime = 0.2f;
    public const float RescaleSeconds = 0.01f;

    public List<Transform> icons = new();
    public float itemsDistance = 2f;
    public float onIconFocusScale = 1.1f;
    public float onIconDefaultScale = 0.7f;
    public float onMiniIconFocusScale = 2f;
    /// <summary>
    /// Positions in icons of the current two ends. The collection is not reordered by a wrap: with
    /// five icons, moving the first one to the far end changes these from 0 and 4 to 1 and 0.
    /// </summary>
    public int firstIconIndex, lastIconIndex;
    public float firstIconBound, lastIconBound;
    public int focusListOnItemIndex;

    /// <summary>Scale = scaleSlope × distance from the centre + scaleIntercept, within one spacing of the centre.</summary>
    public float scaleSlope, scaleIntercept;

    private Routine snapRoutine, scaleRoutine;

    public override void ListSecondSetupCalculate()
    {
        icons = listObject.Transform.Children.ToList();
        for (var i = 0; i < icons.Count; i++)
        {
            var z = icons[i].LocalPosition.Z;
            icons[i].LocalPosition = IsVertical ? new Vector3(startXLocal, -i * itemsDistance, z) : new Vector3(i * itemsDistance, startYLocal, z);
            icons[i].LocalScale = Vector3.One * onIconDefaultScale;
        }
        firstIconIndex = 0;
        lastIconIndex = icons.Count - 1;
        var window = IsVertical ? listColliderHeight : listColliderWidth;
        firstIconBound = Axis(listObjectCenter) - window / 2f;
        lastIconBound = Axis(listObjectCenter) + window / 2f;
        scaleIntercept = onIconFocusScale;
        // With the default scales and spacing the slope is (0.7 - 1.1) / 2 = -0.2, so an icon 1
        // unit from the centre gets 0.9 and one nearing 2 units approaches 0.7, without a jump.
        // The lower limit on the spacing avoids a division by zero.
        scaleSlope = (onIconDefaultScale - onIconFocusScale) / MathF.Max(itemsDistance, 1e-4f);
        var offset = focusListOnItemIndex * itemsDistance;
        // The list moves against the icon's offset: item 2 at spacing 2 lies at x = 4, so a
        // horizontal list goes 4 back, while a vertical one, with the item at y = -4, goes 4 up.
        ListPosition = Axis(listObjectCenter) + (IsVertical ? offset : -offset);
        RepositionIcons();
    }

    public override void ListLastCalculate()
    {
        base.ListLastCalculate();
        scaleRoutine = StartRoutine(RescaleIcons());
    }

    public override void TouchDown(Vector2 touch)
    {
        // StopMovement in the base class does not cover snapRoutine, which would go on moving the
        // list under the finger.
        StopRoutine(snapRoutine);
        base.TouchDown(touch);
    }

    public override void TouchMove(Vector2 touch)
    {
        StopRoutine(snapRoutine);
        base.TouchMove(touch);
        RepositionIcons();
    }

    public override void FingerOutOfList()
    {
        fingerMoveTimeDifference = MathF.Abs(fingerStartTime - Time.TimeSinceStart);
        var difference = fingerStartPos - fingerLastPos;
        SetButtonColliders(true);
        listWasTouched = false;
        // The difference is start minus last, so the speed has the opposite sign to the drag and
        // FlingThenSnap negates it. The minimum time avoids a division by zero.
        fingerMoveSpeed = 2f * Axis(difference) / MathF.Max(fingerMoveTimeDifference, 1e-3f);
        StopRoutine(snapRoutine);
        snapRoutine = StartRoutine(FlingThenSnap());
    }

    /// <summary>
    /// Wrapping leaves no end to bounce back from, so the inherited check does nothing here.
    /// </summary>
    public override void CheckBounce() { }

    private IEnumerator FlingThenSnap()
    {
        while (MathF.Abs(fingerMoveSpeed) > CarouselFlingMinimumSpeed)
        {
            yield return null;
            // One step per frame: speed 10 moves the list by 0.1 and drops to 9.6. After 17 steps
            // it is just under 5 and the snap takes over.
            MoveListBy(-fingerMoveSpeed * FlingStepFactor);
            fingerMoveSpeed *= FlingFriction;
            RepositionIcons();
        }
        var local = listObject.Transform.LocalPosition;
        // The target stays valid while icons wrap, because wrapping changes the icons' local
        // positions and not the list's.
        var target = SnapTarget(IsVertical ? local.Y : local.X, itemsDistance);
        var velocity = 0f;
        while (MathF.Abs((IsVertical ? listObject.Transform.LocalPosition.Y : listObject.Transform.LocalPosition.X) - target) > ArrivalTolerance)
        {
            var p = listObject.Transform.LocalPosition;
            var next = Utils.CriticalDamping.Step(IsVertical ? p.Y : p.X, target, ref velocity, SnapSmoothTime, Time.DeltaTime);
            listObject.Transform.LocalPosition = IsVertical ? p with { Y = next } : p with { X = next };
            RepositionIcons();
            yield return null;
        }
        var end = listObject.Transform.LocalPosition;
        listObject.Transform.LocalPosition = IsVertical ? end with { Y = target } : end with { X = target };
    }

    /// <summary>
    /// The nearest multiple of the spacing, a remainder of at least half rounding away from zero. Both
    /// orientations use it, so a snapped carousel always has an icon at the centre.
    /// </summary>
    public static float SnapTarget(float position, float spacing)
    {
        if (spacing <= 0) return position;
        // With spacing 2, position 3.2 leaves 1.2 and goes on to 4, while -2.5 leaves 0.5 and goes
        // back to -2.
        var r = MathF.Abs(position % spacing);
        var sign = position >= 0 ? 1f : -1f;
        return r >= spacing / 2f ? position + sign * (spacing - r) : position - sign * r;
    }

    /// <summary>Moves an end icon that has gone more than one spacing past its bound to the other end.</summary>
    protected void RepositionIcons()
    {
        if (icons.Count < 2) return;
        // One move can push several icons out, hence the loop. It ends when neither end needs
        // wrapping, or after as many passes as there are icons.
        for (var guard = 0; guard < icons.Count; guard++)
        {
            var first = icons[firstIconIndex];
            var last = icons[lastIconIndex];
            // Vertical carousels run downwards from the first icon, horizontal ones to the right.
            var firstPos = Axis(first.Position);
            var lastPos = Axis(last.Position);
            if (IsVertical ? firstPos > lastIconBound + itemsDistance : firstPos < firstIconBound - itemsDistance)
            {
                MoveBeside(first, last, IsVertical ? -itemsDistance : itemsDistance);
                firstIconIndex = (firstIconIndex + 1) % icons.Count;
                lastIconIndex = (lastIconIndex + 1) % icons.Count;
            }
            else if (IsVertical ? lastPos < firstIconBound - itemsDistance : lastPos > lastIconBound + itemsDistance)
            {
                MoveBeside(last, first, IsVertical ? itemsDistance : -itemsDistance);
                firstIconIndex = (firstIconIndex - 1 + icons.Count) % icons.Count;
                lastIconIndex = (lastIconIndex - 1 + icons.Count) % icons.Count;
            }
            else break;
        }
    }

    private void MoveBeside(Transform icon, Transform anchor, float offset)
    {
        var a = anchor.LocalPosition;
        icon.LocalPosition = IsVertical ? new Vector3(a.X, a.Y + offset, icon.LocalPosition.Z) : new Vector3(a.X + offset, a.Y, icon.LocalPosition.Z);
    }

    private IEnumerator RescaleIcons()
    {
        while (true)
        {
            var centre = Axis(listObjectCenter);
            foreach (var icon in icons)
            {
                var distance = MathF.Abs(Axis(icon.Position) - centre);
                var scale = distance < itemsDistance ? scaleSlope * distance + scaleIntercept : onIconDefaultScale;
                icon.LocalScale = Vector3.One * scale;
            }
            yield return Wait.Seconds(RescaleSeconds);
        }
    }
}
