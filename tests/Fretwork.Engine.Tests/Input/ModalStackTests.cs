/*
 * Covers how open modal windows limit what touches and keys can reach. Hit tests go straight to
 * HitTester and key tests ask the input state, both against the fixture's host. Windows are
 * ordinary nodes handed to the modal stack, which lets only its top entry answer.
 */
using System.Numerics;
using Fretwork.Engine.Gestures;
using static Fretwork.Engine.Tests.Input.GestureFixture;

namespace Fretwork.Engine.Tests.Input;

public class ModalStackTests
{
    /// <summary>
    /// The boxes do not overlap except for Button, which lies on Second with the same sorting order
    /// and is hit in its place. Once Second is destroyed and a frame has run, First is on top again
    /// without a call to Close.
    /// </summary>
    [Fact]
    public void Only_the_topmost_window_is_touchable_and_a_destroyed_one_stops_counting()
    {
        using var f = new GestureFixture();
        var under = f.Box("Under", Vector2.Zero, new Vector2(4, 4), order: 5);   // drawn above both windows
        var first = f.Box("First", new Vector2(-3, 0), new Vector2(1, 1));
        var second = f.Box("Second", new Vector2(3, 0), new Vector2(1, 1));
        var button = f.Box("Button", new Vector2(3, 0), new Vector2(0.5f, 0.5f), second.Transform);
        var modals = f.Host.Runtime.Input.Modals;

        modals.Open(first);
        modals.Open(second);
        Assert.Null(HitTester.Raycast(Px(0, 0)));              // nothing under the windows
        Assert.Null(HitTester.Raycast(Px(-3, 0)));             // nor the window below the top one
        Assert.Same(button, HitTester.Raycast(Px(3, 0)).Target);  // the top window's own parts are

        // A rehearsal press looks through every window, as if none were open, and never lands on one.
        Assert.Same(under, HitTester.Raycast(Px(0, 0), throughModals: true).Target);
        Assert.Null(HitTester.Raycast(Px(3, 0), throughModals: true));

        Node.Destroy(second);
        f.Host.Step();
        Assert.Same(first, HitTester.Raycast(Px(-3, 0)).Target);
        modals.Close(first);
        Assert.Same(under, HitTester.Raycast(Px(0, 0)).Target);
    }

    /// <summary>
    /// "escape" matches the queued "Escape", so key names ignore case. Windows filter the answers
    /// and not the recorded state: "1" reads as held right after Close, with no new event and no
    /// new frame.
    /// </summary>
    [Fact]
    public void Keys_answer_only_for_the_back_key_and_those_the_window_claims()
    {
        using var f = new GestureFixture();
        var input = f.Host.Runtime.Input;
        var window = new Node("Window");
        input.Modals.Open(window, "Enter");
        foreach (var key in new[] { "Escape", "Enter", "F", "1" })
            input.QueueKey(key, true);
        f.Host.Step();

        Assert.True(input.GetKeyDown("escape"));
        Assert.True(input.GetKey("Enter"));
        Assert.False(input.GetKeyDown("F"));
        Assert.False(input.GetKey("1"));

        input.Modals.Close(window);
        Assert.True(input.GetKey("1"));   // a key held through the window counts again once it closes

        input.Modals.Open(window, admitsBackKey: false);   // a window that takes the back key too
        Assert.False(input.GetKey("Escape"));
        Assert.False(input.GetKey("1"));
    }

    /// <summary>
    /// The curtain is opened first and has the lower sorting order, yet it stays on top for both
    /// touches and keys. It was opened without claiming any key and blocks even Escape, which an
    /// ordinary window lets through by default.
    /// </summary>
    [Fact]
    public void A_window_opened_under_an_above_all_window_waits_beneath_it_for_touches_and_keys()
    {
        using var f = new GestureFixture();
        var input = f.Host.Runtime.Input;
        var curtain = f.Box("Curtain", Vector2.Zero, new Vector2(10, 10));
        var window = f.Box("Window", new Vector2(3, 0), new Vector2(1, 1), order: 5);
        input.Modals.OpenAboveAll(curtain);
        input.Modals.Open(window, "Enter");
        input.QueueKey("Escape", true);
        input.QueueKey("Enter", true);
        f.Host.Step();

        Assert.Same(curtain, input.Modals.Top);
        Assert.Same(curtain, HitTester.Raycast(Px(3, 0)).Target);
        Assert.False(input.GetKeyDown("Escape"));
        Assert.False(input.GetKeyDown("Enter"));

        input.Modals.Close(curtain);
        Assert.Same(window, HitTester.Raycast(Px(3, 0)).Target);
        // Still the frame in which Enter went down, so closing the curtain lets the window beneath
        // see that same key press.
        Assert.True(input.GetKeyDown("Enter"));
    }
}
