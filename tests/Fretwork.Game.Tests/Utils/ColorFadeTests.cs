/*
 * Runs the two colour faders, one for sprites and one for sprites and text, through the same
 * checks of final colour, timing and end event. Build makes a node with a fader, a sprite child
 * and a label child, and counts the end events in the rig. Tests start a fade, step the headless
 * host by fixed frames and compare colours and counts. A step is run before a fade starts, so the
 * new components have lived through one frame.
 */
using Fretwork.Engine;
using Utils;

namespace Fretwork.Game.Tests.Utils;

public class ColorFadeTests
{
    /// <summary>
    /// A power of two is exact in binary, so 16 frames add up to exactly 0.25 s without rounding
    /// drift.
    /// </summary>
    private const double Frame = 1.0 / 64.0;
    private static readonly Color Start = new(1f, 1f, 1f, 1f);
    private static readonly Color Target = new(0f, 0.5f, 1f, 0f);

    public enum Fader { Sprites, SpritesAndText }

    private sealed class Rig
    {
        public ColorFade Fader;
        public Renderer[] Renderers;
        public int Ends;

        /// <summary>
        /// The two faders name their timed fade differently; this hides the difference so that a
        /// theory can run over both.
        /// </summary>
        public void Animate(Color color, float time)
        {
            switch (Fader)
            {
                case ColorAnimation a: a.AnimateColor(color, time); break;
                case ColorTextAnimation t: t.AnimateColorWithTime(color, time); break;
            }
        }
    }

    /// <summary>A faded object with a sprite and a text label below it (and optionally nothing to colour).</summary>
    private static Rig Build(Fader kind, bool withRenderers = true)
    {
        var root = new Node("Badge");
        var rig = new Rig();
        rig.Fader = kind == Fader.Sprites ? root.AddComponent<ColorAnimation>() : root.AddComponent<ColorTextAnimation>();
        rig.Fader.OnAnimateColorEnd += () => rig.Ends++;
        var renderers = new List<Renderer>();
        if (withRenderers)
        {
            renderers.Add(new Node("Image", root.Transform).AddComponent<SpriteRenderer>(r => r.Color = Start));
            renderers.Add(new Node("Label", root.Transform).AddComponent<TextRenderer>(r => r.Color = Start));
        }
        // The order is relied on below: index 0 is the sprite and index 1 is the label.
        rig.Renderers = renderers.ToArray();
        return rig;
    }

    [Theory]
    [InlineData(Fader.Sprites)]
    [InlineData(Fader.SpritesAndText)]
    public void FadeReachesTheTargetExactlyAfterItsTime(Fader kind)
    {
        using var host = new HeadlessHost();
        var rig = Build(kind);
        host.Step(1, Frame);

        rig.Animate(Target, 0.25f); // 16 frames
        // Eight of 16 frames is half way, so alpha should be near 0.5; the range leaves room for
        // about one frame, which is 0.0625.
        host.Step(8, Frame);
        var middle = rig.Renderers[0].Color;
        Assert.InRange(middle.A, 0.4f, 0.6f);
        Assert.Equal(0, rig.Ends);

        // Makes 18 frames in all, two more than the fade needs, so the target must be reached
        // exactly and not overshot.
        host.Step(10, Frame);
        Assert.Equal(1, rig.Ends);
        Assert.Equal(Target, rig.Renderers[0].Color);
        // Only the text fader colours labels.
        Assert.Equal(kind == Fader.SpritesAndText ? Target : Start, rig.Renderers[1].Color);
        Assert.Equal(Target, rig.Fader.TargetColor);

        // More frames after the end must not raise the event again.
        host.Step(10, Frame);
        Assert.Equal(1, rig.Ends);
    }

    /// <summary>
    /// A fade to the colour already shown and a fade with no renderers both count as finished. The
    /// missing sprites warning comes from the sprite fader alone.
    /// </summary>
    [Theory]
    [InlineData(Fader.Sprites, true, true, false)]
    [InlineData(Fader.SpritesAndText, true, true, false)]
    [InlineData(Fader.Sprites, false, false, true)]
    [InlineData(Fader.SpritesAndText, false, false, false)]
    public void FadeWithNothingToDoEndsAtOnce(Fader kind, bool withRenderers, bool toSameColour, bool warns)
    {
        using var host = new HeadlessHost();
        var rig = Build(kind, withRenderers);
        host.Step(1, Frame);

        rig.Animate(toSameColour ? Start : Target, 1f);

        // No frame has passed since the call, so the end event must have been raised inside it.
        Assert.Equal(1, rig.Ends);
        Assert.False(rig.Fader.IsFading);
        Assert.Equal(warns, host.LogSink.Contains(LogLevel.Warning, "ColorTransition missing sprites in object: Badge"));
        // The requested second is 64 frames, so 100 would expose a fade that was still running and
        // ended a second time.
        host.Step(100, Frame);
        Assert.Equal(1, rig.Ends);
    }

    [Fact]
    public void FadeBySpeedLandsOnTheColourAndEndsOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        var rig = Build(Fader.SpritesAndText);
        host.Step(1, Frame);

        ((ColorTextAnimation)rig.Fader).AnimateColorWithSpeed(Target, 5f);
        // With a speed of 5 the colour is already on target when the call returns, but the event
        // waits for the next frame. Callers can therefore not expect it during the call.
        Assert.All(rig.Renderers, r => Assert.Equal(Target, r.Color));
        Assert.Equal(0, rig.Ends);

        host.Step(1, Frame);
        Assert.Equal(1, rig.Ends);
    }

    [Fact]
    public void SetColorStopsAFadeInProgress()
    {
        using var host = new HeadlessHost();
        var rig = Build(Fader.Sprites);
        host.Step(1, Frame);
        rig.Animate(Target, 0.25f);
        host.Step(4, Frame);

        rig.Fader.SetColor(Color.Red);
        // The stopped fade had 12 frames left. Thirty frames would have let it overwrite the red
        // and raise its end event, so a cancelled fade must do neither.
        host.Step(30, Frame);

        Assert.Equal(Color.Red, rig.Renderers[0].Color);
        Assert.Equal(0, rig.Ends);
    }
}
