/*
 * Covers the on-screen side of strumming: holding a pattern button, folding its menu away and
 * scaling the button group to the view. The first test presses a button in the full chord-mode
 * rig, while the other two build just the nodes that the component under test needs.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;

namespace Fretwork.Game.Tests.ChordMode;

public class StrummingButtonsTests
{
    [Fact]
    public void OnScreenPatternButtonPlaysWhileHeldEvenWhenTheFingerLeavesIt()
    {
        using var rig = new ChordModeRig();
        // The pattern buttons fold out of the pattern menu.
        rig.Host.Runtime.Scenes.FindObjectOfType<UIStrummingMenuButton>().Show();
        // The menu needs some frames to unfold before its buttons are active and can be pressed.
        for (var i = 0; i < 20; i++) rig.Frame();
        var button = rig.Host.Runtime.Scenes.Find("ChordModeGUI/BottomBar/PatternMenu/StrummingMenuButtons/" + StrummingController.Strumming2Button);
        Assert.True(button.ActiveInHierarchy);
        var at = rig.Screen(new Vector2(button.Transform.Position.X, button.Transform.Position.Y));
        rig.Host.PointerDown(at.X, at.Y);
        rig.Frame();
        Assert.True(rig.Strumming.IsPlaying);
        Assert.Same(rig.Strumming.Model.GetStrummingPattern(1), rig.Strumming.ActivePattern);

        // The pointer leaves the button while still down. Playing has to go on, and the release
        // out there has to stop it, so the press belongs to the finger and not to what lies under
        // it.
        rig.Host.PointerMove(at.X, at.Y - 200);
        rig.Frame();
        Assert.True(rig.Strumming.IsPlaying);
        rig.Host.PointerUp(at.X, at.Y - 200);
        rig.Frame();
        Assert.False(rig.Strumming.IsPlaying);
    }

    [Fact]
    public void MenuButtonLeavesOnlyTheGroupsSpriteShowing()
    {
        using var host = new HeadlessHost();
        var menu = new Node("StrummingMenu");
        var group = new Node(UIStrummingMenuButton.ButtonsGroupName, menu.Transform);
        var children = new[] { "Sprite", StrummingController.Strumming1Button, StrummingController.Strumming2Button }
            .Select(n => new Node(n, group.Transform)).ToArray();
        // The children have to exist first, because adding this component is what hides the
        // buttons; no frame is stepped afterwards.
        new Node("MenuButton", menu.Transform).AddComponent<UIStrummingMenuButton>();
        Assert.Equal(new[] { true, false, false }, children.Select(c => c.ActiveSelf));
    }

    [Fact]
    public void ButtonGroupShrinksToFitAboveTheBottomEdgeButNeverGrowsPastOneAndAHalf()
    {
        using var host = new HeadlessHost();
        new Node("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        var group = new Node("Group");
        group.Transform.LocalPosition = new Vector3(0, 2f, 0);
        var fit = group.AddComponent<StrummingMenuRelativeScale>();
        host.Step();
        // Free height: 2 − (0 − 5) − 1.6 = 5.4 of the 7.5 the group was made for.
        Assert.Equal(5.4f / 7.5f, group.Transform.LocalScale.X, 4);
        Assert.Equal(5.4f, fit.height, 4);

        // Free height would be 9 + 5 − 1.6 = 12.4, a scale of about 1.65. That is beyond 1.5, so
        // the previous scale stays in place instead of being cut to 1.5. At height 6 the scale is
        // 9.4 / 7.5, about 1.25, and is applied.
        group.Transform.LocalPosition = new Vector3(0, 9f, 0);
        host.Step();
        Assert.Equal(5.4f / 7.5f, group.Transform.LocalScale.X, 4);
        group.Transform.LocalPosition = new Vector3(0, 6f, 0);
        host.Step();
        Assert.Equal(9.4f / 7.5f, group.Transform.LocalScale.X, 4);
    }
}
