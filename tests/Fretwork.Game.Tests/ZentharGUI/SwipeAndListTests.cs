/*
 * Drives simulated touches through a GuiFixture and checks what SwipeGesture, UIListView and
 * UIItemsList make of them. Each list test builds its nodes, adds the list component last and
 * steps the host once before it reads the layout. After that, Down, Move and Up play the finger,
 * and Host.Step lets time pass, so the number of steps between moves decides whether a drag is
 * slow or a fling. Expected positions are worked out by hand from row size, gap and window size.
 */
using System.Numerics;
using Fretwork.Engine;
using ZentharGUI;

namespace Fretwork.Game.Tests.ZentharGUI;

public class SwipeGestureTests
{
    /// <summary>
    /// The rows bracket both limits: 0.6 cm counts but 0.4 cm does not, and 0.5 s counts but 0.7 s
    /// does not. The angles lie 10 to 30 degrees off the axes, so a direction has to cover a
    /// sector.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.6f, 0.5f, SwipeGesture.Directions.Up)]
    [InlineData(100f, 0.6f, 0.7f, null)]
    [InlineData(10f, 0.6f, 0.2f, SwipeGesture.Directions.Right)]
    [InlineData(200f, 0.6f, 0.2f, SwipeGesture.Directions.Left)]
    [InlineData(300f, 0.6f, 0.2f, SwipeGesture.Directions.Down)]
    [InlineData(100f, 0.4f, 0.2f, null)]
    public void SwipeIsReportedByDirectionWhenLongAndQuickEnough(float angle, float cm, float seconds, SwipeGesture.Directions? expected)
    {
        using var f = new GuiFixture();
        var area = new Node("area");
        area.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(16, 9));
        var swipe = area.AddComponent<SwipeGesture>();
        var seen = new List<SwipeGesture.Directions>();
        swipe.OnSwipe += seen.Add;
        f.Host.Step();

        // Screen pixels have y downwards; the angle counts with y upwards.
        var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180f), -MathF.Sin(angle * MathF.PI / 180f));
        var press = new Vector2(640, 360);
        // The 12 pixels up to here are not part of the measured swipe; its length runs from this
        // point to the end.
        var dragStart = press + dir * 12f;
        // Centimetres become pixels at 96 per inch: 0.6 / 2.54 * 96 is about 22.7 pixels.
        var end = dragStart + dir * (cm / 2.54f * 96f);
        f.Down(press);
        f.Move(dragStart);
        var frames = (int)MathF.Round(seconds * 60f);
        f.Host.Step(frames - 1);
        f.Move(end);
        f.Up(end);
        // Comparing the whole list also fails a swipe that is reported twice; a null expectation
        // means no report at all.
        Assert.Equal(expected.HasValue ? new[] { expected.Value } : Array.Empty<SwipeGesture.Directions>(), seen);
        // Despite its name, swipeVelocity is compared with the length in centimetres, not with a
        // speed. This holds for the 0.4 cm row too, where no swipe is reported.
        if (seconds < 0.6f) Assert.Equal(cm, swipe.swipeVelocity, 2);
    }
}

public class ListTests
{
    /// <summary>A vertical list: window 4 × 5 at the origin; rows 3 × 1 with 0.1 gaps from local y 2 down.</summary>
    private static UIListView BuildList(GuiFixture f, int rows, bool center = false, Func<int, Node> makeRow = null)
    {
        var listNode = new Node("list");
        listNode.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(4, 5));
        var content = new Node("content", listNode.Transform);
        for (var i = 0; i < rows; i++)
        {
            var row = makeRow?.Invoke(i) ?? new Node("row" + i);
            row.Transform.SetParent(content.Transform, false);
            if (row.GetComponent<ShapeRenderer>() == null && row.GetComponent<SpriteRenderer>() == null)
                row.AddComponent<ShapeRenderer>(s => s.Size = new Vector2(3, 1));
        }
        // The rows must already hang under the content node, and the settings be in place, before
        // the step below, after which the tests read the layout.
        var list = listNode.AddComponent<UIListView>(l => { l.startYLocal = 2f; l.rowsDifference = 0.1f; l.setupListOnCenterIfSmallerThanCollider = center; });
        f.Host.Step();
        return list;
    }

    /// <summary>
    /// This is a world position. It can be compared with the local limits because the list node
    /// stands at the origin.
    /// </summary>
    private static float ListY(UIListView l) => l.listObject.Transform.Position.Y;

    [Fact]
    public void LayoutGivesRowsTheirPlacesAndLimits()
    {
        using var f = new GuiFixture();
        var list = BuildList(f, 20);
        // Rows are 1 + 0.1 apart, so row 19 lies at 2 - 20.9 = -18.9.
        Assert.Equal(2f - 19 * 1.1f, list.listObject.Transform.GetChild(19).LocalPosition.Y, 4);
        Assert.Equal(0f, list.firstRowLocalPositionConst, 4);
        // The bottom edge of row 19 is at -18.9 - 0.5 = -19.4; the list has to rise by 16.9 to
        // bring it to the window's lower edge at -2.5.
        Assert.Equal(-2.5f + 19.4f, list.lastRowLocalPositionConst, 3);
        Assert.False(list.SmallerThanCollider);
        Assert.Equal("row0", list.firstRowParams.Node.Name);
        Assert.Equal("row19", list.lastRowParams.Node.Name);
    }

    [Fact]
    public void RowsThatFitCollapseTheLimitsAndCanBeCentred()
    {
        using var f = new GuiFixture();
        var list = BuildList(f, 3, center: true);
        Assert.True(list.SmallerThanCollider);
        Assert.Equal(0f, list.firstRowLocalPositionConst);
        Assert.Equal(0f, list.lastRowLocalPositionConst);
        // Three rows and two gaps take 3.2 units. Centred, their top is at 1.6, and the middle of
        // row 0 half a row lower, at 1.1.
        Assert.Equal(3.2f / 2f - 0.5f, list.listObject.Transform.GetChild(0).LocalPosition.Y, 4);
    }

    [Fact]
    public void SlowDragPastTheCentreBouncesBackToTheLimit()
    {
        using var f = new GuiFixture();
        var list = BuildList(f, 20);
        f.Down(GuiFixture.Px(0, 2));
        // Thirty moves of 0.14 pull the list down 4.2 units. The six steps after each move keep
        // the finger slow, so that the release is no fling.
        for (var i = 1; i <= 30; i++)
        {
            f.Move(GuiFixture.Px(0, 2 - 0.14f * i));
            f.Host.Step(6);
        }
        Assert.Equal(-4.2f, ListY(list), 3);
        // The top edge of row 0 is now at 2 - 4.2 + 0.5 = -1.7, below the window's centre.
        Assert.True(list.listObject.Transform.GetChild(0).Position.Y + 0.5f < 0f);
        f.Up(GuiFixture.Px(0, -2.2f));
        Assert.False(list.listMoved && MathF.Abs(list.fingerMoveSpeed) >= 3f);
        f.Host.Step(120);
        Assert.Equal(list.firstRowLocalPositionConst, ListY(list), 3);
    }

    [Fact]
    public void FlingKeepsMovingWithFrictionUntilItIsSlow()
    {
        using var f = new GuiFixture();
        var list = BuildList(f, 20);
        f.Down(GuiFixture.Px(0, 0));
        for (var i = 1; i <= 5; i++) f.Move(GuiFixture.Px(0, 0.2f * i));
        var releasedAt = ListY(list);
        f.Up(GuiFixture.Px(0, 1));
        Assert.True(list.listMoved);
        var speed = list.fingerMoveSpeed;
        Assert.True(MathF.Abs(speed) > 3f);

        var positions = new List<float> { ListY(list) };
        for (var i = 0; i < 120; i++) { f.Host.Step(); positions.Add(ListY(list)); }
        // Differences between neighbouring frames, without the frames in which the list stood
        // still, so only the gliding phase is left.
        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).Where(d => MathF.Abs(d) > 1e-6f).ToList();
        // The list moves against the sign of fingerMoveSpeed, by a hundredth of it in the first
        // step.
        Assert.Equal(-speed * 0.01f, steps[0], 4);
        for (var i = 1; i < steps.Count; i++) Assert.Equal(0.96f, steps[i] / steps[i - 1], 3);
        Assert.True(MathF.Abs(list.fingerMoveSpeed) <= 3f);
        // Counts the factors of 0.96 needed to bring the speed down to 3. From a speed of 6 that
        // is ln 0.5 / ln 0.96 = 16.98, so 17 steps.
        Assert.Equal(MathF.Ceiling(MathF.Log(3f / MathF.Abs(speed)) / MathF.Log(0.96f)), steps.Count, 0);
        Assert.True(ListY(list) > releasedAt);
    }

    [Fact]
    public void ShortDragIsNotAScroll()
    {
        using var f = new GuiFixture();
        var list = BuildList(f, 20);
        f.Down(GuiFixture.Px(0, 0));
        f.Move(GuiFixture.Px(0, 0.15f));
        f.Up(GuiFixture.Px(0, 0.15f));
        // Taken after the release, so the test allows a small shift during the drag and only
        // forbids movement afterwards.
        var after = ListY(list);
        f.Host.Step(30);
        Assert.False(list.listMoved);
        Assert.Equal(after, ListY(list));
    }

    [Fact]
    public void ButtonInAListClicksOnATapAndScrollsTheListOnADrag()
    {
        using var f = new GuiFixture();
        var clicks = new List<string>();
        EventHandler h = (s, _) => clicks.Add(((UIBaseButton)s).Node.Name);
        // The event is static and outlives the fixture, so the finally block must remove the
        // handler, or later clicks would still reach this list.
        UIBaseButton.ButtonClicked += h;
        try
        {
            var list = BuildList(f, 20, makeRow: i =>
            {
                var b = f.Button<UIButtonClick>("button" + i, Vector2.Zero, size: new Vector2(3, 1));
                return b.Node;
            });
            var first = list.listObject.Transform.GetChild(0).Node.GetComponent<UIButtonClick>();
            Assert.Same(list, first.list);
            var start = ListY(list);

            f.Tap(GuiFixture.Px(0, 2));
            f.Host.Step(10);
            Assert.Equal(new[] { "button0" }, clicks);
            Assert.Equal(start, ListY(list));

            // A slow drag downwards inside the window: the step on which the pan begins hands the touch
            // from the button to the list, so the list follows the remaining 0.9 units.
            f.Down(GuiFixture.Px(0, 2));
            for (var i = 1; i <= 10; i++) { f.Move(GuiFixture.Px(0, 2 - 0.1f * i)); f.Host.Step(4); }
            f.Up(GuiFixture.Px(0, 1));
            // The list still holds only the tap's click: a release that ends a scroll must not
            // click the button it began on.
            Assert.Equal(new[] { "button0" }, clicks);
            Assert.Equal(start - 0.9f, ListY(list), 3);
            Assert.Equal(BUTTON_STATE.NORMAL, first.state);
            // After the scroll, the colliders under the list must be enabled again, or the rows
            // could not take the next touch.
            Assert.All(list.listObject.GetComponentsInChildren<BoxCollider2D>(), c => Assert.True(c.Enabled));
        }
        finally { UIBaseButton.ButtonClicked -= h; }
    }

    [Fact]
    public void MoveAtRowsStopsAtTheLastLimit()
    {
        using var f = new GuiFixture();
        var list = BuildList(f, 20);
        list.MoveListAtRows(3);
        f.Host.Step(60);
        // Three rows move the list 3 units, the row height alone; the 0.1 gaps are not counted, or
        // it would be 3.3.
        Assert.Equal(3f, ListY(list), 3);
        // One hundred rows would go far past the end, so the move must stop at the last limit,
        // 16.9 for this list.
        list.MoveListAtRows(100);
        f.Host.Step(60);
        Assert.Equal(list.lastRowLocalPositionConst, ListY(list), 3);
    }

    [Fact]
    public void HorizontalListTakesItsEndsFromLeftmostAndRightmostRows()
    {
        using var f = new GuiFixture();
        var listNode = new Node("list");
        listNode.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(5, 2));
        var content = new Node("content", listNode.Transform);
        for (var i = 0; i < 10; i++) new Node("row" + i, content.Transform).AddComponent<ShapeRenderer>(s => s.Size = new Vector2(1, 1));
        var list = listNode.AddComponent<UIListView>(l => { l.orientationState = ListOrientation.HORIZONTAL; l.startXLocal = -2f; l.rowsDifference = 0.1f; });
        f.Host.Step();
        Assert.Equal("row0", list.firstRowParams.Node.Name);
        Assert.Equal("row9", list.lastRowParams.Node.Name);
        Assert.Equal(0f, list.firstRowLocalPositionConst, 4);
        // The right edge of row 9 is at -2 + 9.9 + 0.5 = 8.4, so the list must move 5.9 to the
        // left to bring it to the window's edge at 2.5. The limit is therefore negative, unlike in
        // a vertical list.
        Assert.Equal(2.5f - (-2f + 9 * 1.1f + 0.5f), list.lastRowLocalPositionConst, 3);
    }

    /// <summary>
    /// The last row is a tie: 5 / 2 = 2.5 must go to 3 spacings, hence 6, where rounding to even
    /// would give 4.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 2f, 0f)]
    [InlineData(1.1f, 2f, 2f)]
    [InlineData(-1.1f, 2f, -2f)]
    [InlineData(-3.5f, 2f, -4f)]
    [InlineData(5f, 2f, 6f)]
    public void CarouselSnapsToTheNearestMultipleOfTheSpacing(float position, float spacing, float expected) =>
        Assert.Equal(expected, UIItemsList.SnapTarget(position, spacing), 4);
}
