/*
 * Tests the transform hierarchy: how local values combine into world values, how they follow later
 * changes, and how parenting and lookups treat the tree. Parents are set through the node
 * constructor or `SetParent`, and world values are then read from the child. Each test creates a
 * HeadlessHost first, because nodes are made in its active scene. Expected positions are worked
 * out by hand, while the matrix test multiplies its own matrices.
 */
using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Rotations go through sines and cosines, so results miss whole numbers slightly; 1e-4 absorbs
    /// that.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesComposeThroughParents()
    {
        using var host = new HeadlessHost();
        var parent = new Node("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new Node("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The child's (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2) and moved by
        // 10 to (10, 2).
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation, 3);
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);

        // Setting the world position runs the chain backwards: minus the parent's position gives
        // (0, 4), turned back gives (4, 0), halved gives (2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    /// <summary>The world matrix read, then one value of the parent or child changed, read again.</summary>
    [Theory]
    [InlineData("parent", "position")]
    [InlineData("parent", "rotation")]
    [InlineData("parent", "scale")]
    [InlineData("child", "position")]
    [InlineData("child", "rotation")]
    [InlineData("child", "scale")]
    public void WorldMatrixFollowsEveryChangeAfterItWasRead(string who, string what)
    {
        using var host = new HeadlessHost();
        var parent = new Node("P");
        parent.Transform.LocalPosition = new Vector3(3, 1, 0);
        parent.Transform.LocalRotation = 30;
        var child = new Node("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        // This read matters although its value is dropped: a matrix kept from here would be out of
        // date after the change below.
        _ = child.Transform.LocalToWorld;

        var t = who == "parent" ? parent.Transform : child.Transform;
        switch (what)
        {
            case "position": t.LocalPosition += new Vector3(5, -2, 0); break;
            case "rotation": t.LocalRotation += 45; break;
            case "scale": t.LocalScale = new Vector3(2, 0.5f, 1); break;
        }

        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // then rotation, then translation, and the child before its parent.
        static Matrix3x2 Local(Transform x) => Matrix3x2.CreateScale(x.LocalScale.X, x.LocalScale.Y)
            * Matrix3x2.CreateRotation(x.LocalRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x.LocalPosition.X, x.LocalPosition.Y);
        var expected = Local(child.Transform) * Local(parent.Transform);
        // There is no tolerance here, so even a reordering that is equal on paper may fail by the
        // last bit of a float.
        Assert.Equal(expected, child.Transform.LocalToWorld);
    }

    [Fact]
    public void ReparentingKeepsWorldPositionWhenAsked()
    {
        using var host = new HeadlessHost();
        var a = new Node("A");
        a.Transform.LocalPosition = new Vector3(5, 5, 0);
        var b = new Node("B");
        b.Transform.LocalPosition = new Vector3(1, 2, 0);
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 0), b.Transform.Position);
        // The local position is recomputed to keep the world one: 1 - 5 = -4 and 2 - 5 = -3.
        Near(new Vector3(-4, -3, 0), b.Transform.LocalPosition);
        Assert.DoesNotContain(b, host.Runtime.Scenes.ActiveScene.RootNodes);
        // `b` already hangs below `a`, so this would close a loop in the tree, and it must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void FindsByNameAndByPath()
    {
        using var host = new HeadlessHost();
        var canvas = new Node("Canvas");
        var top = new Node("CanvasTop", canvas.Transform);
        var pause = new Node("PauseView", top.Transform);

        // A path given to a node starts below that node, so `Canvas` itself is left out.
        Assert.Same(pause, canvas.Find("CanvasTop/PauseView"));
        Assert.Same(pause, host.Runtime.Scenes.Find("Canvas/CanvasTop/PauseView"));
        // A bare name is found at any depth, while a path given to the scene starts at a root
        // node.
        Assert.Same(pause, host.Runtime.Scenes.Find("PauseView"));
        Assert.Null(host.Runtime.Scenes.Find("Canvas/Nope"));
        top.SetActive(false);
        // Only the middle node was switched off, yet the lookup no longer reaches the node beneath
        // it.
        Assert.Null(host.Runtime.Scenes.Find("Canvas/CanvasTop/PauseView"));
    }
}
