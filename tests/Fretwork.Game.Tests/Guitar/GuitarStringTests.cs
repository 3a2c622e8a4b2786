/*
 * Checks how a guitar string bends, vibrates, returns to rest, runs its spark and is choked, in
 * chord mode and in solo mode. Each test builds a NeckFixture, adds a string, touches or pulls it
 * and steps fixed frames, then compares Points, the current shape, with InitPoints, the shape at
 * rest. In solo mode the camera matters as well, because its view and its movement decide which
 * points a touch moves.
 */
using System.Numerics;
using Audio;
using Fretwork.Engine;
using Guitar;
using Guitar.SoloMode;

namespace Fretwork.Game.Tests.Guitar;

public class GuitarStringTests
{
    /// <summary>
    /// The chord string is level at y = 1 and 18 units long, so a vertical offset from rest is pure
    /// bend.
    /// </summary>
    private static readonly Vector3 ChordStart = new(-9f, 1f, 0);
    private static readonly Vector3 ChordEnd = new(9f, 1f, 0);

    [Fact]
    public void ChordModeStringMovesPointsZeroToThirteenAndKeepsTheEndAndTail()
    {
        using var f = new NeckFixture(soloMode: false);
        var s = f.AddString(0, ChordStart, ChordEnd);
        var line = s.Line;
        Assert.Equal(15, s.Points.Count);
        // The line has one position more than the string has points: 0 to 14 follow the points,
        // and 15 is a tail half a unit beyond the end.
        Assert.Equal(16, line.PositionCount);
        var tail = line.Positions[15];
        Assert.Equal(ChordEnd + new Vector3(0.5f, 0, 0), tail);

        s.ChordModeTouch(new Vector2(0, 1), press: false);

        // Point 0 moves too; only point 14 and the tail stay fixed, so the string is not held at
        // its left end here.
        for (var i = 0; i <= 13; i++)
        {
            Assert.NotEqual(s.InitPoints[i].Y, s.Points[i].Y);
            Assert.Equal(s.Points[i], line.Positions[i]);
        }
        Assert.Equal(s.InitPoints[14], s.Points[14]);
        Assert.Equal(ChordEnd, line.Positions[14]);
        Assert.Equal(tail, line.Positions[15]);
    }

    [Fact]
    public void PressStrikeBendsTwoThirdsOfANormalStrike()
    {
        using var f = new NeckFixture(soloMode: false);
        var s = f.AddString(0, ChordStart, ChordEnd);
        var touch = new Vector2(-3f, 1f);

        s.ChordModeTouch(touch, press: false);
        var full = s.Points.Select((p, i) => p.Y - s.InitPoints[i].Y).ToArray();
        // The second strike hits the same spot without any frame in between. The exact 0.66 ratio
        // holds only if a strike sets the shape from rest and does not add to the bend already
        // there.
        s.ChordModeTouch(touch, press: true);
        var pressed = s.Points.Select((p, i) => p.Y - s.InitPoints[i].Y).ToArray();

        for (var i = 0; i < 14; i++) Assert.Equal(full[i] * 0.66f, pressed[i], 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VibrationEndsAfterTwoAndAHalfSecondsExactlyAtRest(bool soloMode)
    {
        using var f = new NeckFixture(soloMode);
        var s = soloMode ? f.AddNeckString() : f.AddString(0, ChordStart, ChordEnd);
        f.Step(40);
        if (soloMode) s.SoloModeTouch(new Vector2(f.Camera.Transform.Position.X, 1.9f));
        else s.ChordModeTouch(new Vector2(0, 1), false);

        // 2.4 s is 144 frames, just short of the 2.5 s limit; the 9 frames further down bring it
        // to 2.55 s, just past it.
        f.StepSeconds(2.4);
        Assert.True(s.IsShaking);
        Assert.True(NeckFixture.MaxDisplacement(s) > 0);

        f.StepSeconds(0.15);
        Assert.False(s.IsShaking);
        // Compared without tolerance: the string must land on its rest shape exactly, with no
        // leftover offset, and the drawn line must match it.
        Assert.Equal(s.InitPoints, s.Points);
        for (var i = 0; i < s.Points.Count; i++) Assert.Equal(s.InitPoints[i], s.Line.Positions[i]);
    }

    [Fact]
    public void PullReturnsTheDistanceFromTheRestLineAndReleaseVibratesFromAtMostATenth()
    {
        using var f = new NeckFixture(soloMode: true);
        var s = f.AddNeckString();
        f.StepSeconds(1.5);
        var x = f.Camera.Transform.Position.X;

        // The finger is 1.2 below the rest line at that x. The neck string slopes, so RestY has to
        // be asked for the height at the same x.
        var bend = s.StringPull(new Vector2(x, s.RestY(x) - 1.2f));
        Assert.Equal(1.2f, bend, 4);
        Assert.True(s.IsPulled);
        f.Step(3);
        Assert.True(NeckFixture.MaxDisplacement(s) > 0.3f);

        s.Release();
        var start = NeckFixture.MaxDisplacement(s);
        // The bend was over 0.3 while held, so release has to shrink it to 0.1 or less before the
        // vibration starts.
        Assert.InRange(start, 0.01f, 0.1f);
        Assert.True(s.Points.All(p => p.Y <= s.RestY(p.X) + 1e-5f)); // still bent toward the finger
        for (var frame = 0; frame < 30; frame++)
        {
            f.Step();
            Assert.True(NeckFixture.MaxDisplacement(s) <= 0.1f);
        }
        Assert.True(s.IsShaking);
    }

    [Fact]
    public void WhileTheCameraMovesEveryPointMovesAndAStillStringIsReset()
    {
        using var f = new NeckFixture(soloMode: true);
        var s = f.AddNeckString();
        f.StepSeconds(2);
        Assert.False(f.Camera.IsMoving);

        // At rest the camera culls: a strike in view leaves the far end of the neck alone.
        s.SoloModeTouch(new Vector2(f.Camera.Transform.Position.X, 1.9f));
        // Point 2 lies near the left end of the neck, outside the view, so the strike must not
        // touch it.
        Assert.Equal(s.InitPoints[2], s.Points[2]);
        Assert.True(NeckFixture.MaxDisplacement(s) > 0);

        var touch = new Vector2(f.Camera.Transform.Position.X, 0.5f);
        s.StringPull(touch);
        Assert.False(s.IsShaking);
        f.Camera.MoveByButton(SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Right);
        Assert.True(s.IsCameraMoving);
        // No frame is stepped between the button and this check: the start of the camera move
        // itself puts the pulled, non-vibrating string back to rest.
        Assert.Equal(s.InitPoints, s.Points);

        s.Release();
        s.SoloModeTouch(touch);
        // With the camera moving, culling is off and all points between the two ends must move, in
        // view or not.
        for (var i = 1; i < s.Points.Count - 1; i++) Assert.NotEqual(s.InitPoints[i].Y, s.Points[i].Y);

        Assert.True(f.Host.StepUntil(() => !f.Camera.IsMoving));
        Assert.False(s.IsCameraMoving);
    }

    [Fact]
    public void SparkRunsOnlyForPointsOfTheStringAndWhenGuitarEffectsShow()
    {
        using var f = new NeckFixture(soloMode: false);
        var s = f.AddString(0, ChordStart, ChordEnd);
        var effect = s.Effect;
        Assert.NotNull(effect);

        // The string has points 0 to 14, so 15 is the first index past the end and must be
        // ignored.
        effect.Touch(15);
        Assert.False(effect.IsRunning);
        Assert.False(effect.Particles.IsEmitting);

        FxSettingsManager.SetLevel(false); // Off
        effect.Touch(3);
        Assert.False(effect.IsRunning);
        // ChangeLevel advances one level per call, from Off through GuitarOn and GuiOn to AllOn,
        // so the order of these calls decides which level is tested.
        FxSettingsManager.ChangeLevel(); // GuitarOn
        FxSettingsManager.ChangeLevel(); // GuiOn
        Assert.Equal(FxSettingsManager.FxLevels.GuiOn, FxSettingsManager.FxLevel);
        effect.Touch(3);
        Assert.False(effect.IsRunning);

        FxSettingsManager.ChangeLevel(); // AllOn
        effect.Touch(3);
        Assert.True(effect.IsRunning);
        Assert.True(effect.Particles.IsEmitting);
        Assert.Equal(s.Points[3].X, effect.Transform.Position.X);
        Assert.Equal(-7f, effect.Transform.Position.Z);

        // The run accelerates to the string's end and stops there.
        Assert.True(f.Host.StepUntil(() => !effect.IsRunning, 300));
        // The spark started at point 3 and must finish at the x of the last point, with its
        // particles switched off.
        Assert.Equal(s.Points[^1].X, effect.Transform.Position.X, 3);
        Assert.False(effect.Particles.IsEmitting);
    }

    [Fact]
    public void ChokeGlidesToMinus75DecibelsAndAReplayOpensTheString()
    {
        // Audio is requested because the test reads and writes mixer parameters through
        // AudioManager.
        using var f = new NeckFixture(soloMode: false, withAudio: true);
        var s = f.AddString(2, ChordStart, ChordEnd);
        var audio = AudioManager.Instance;
        Assert.Equal(AudioManager.AudioMixerParameters.String2Volume, s.volumeParameter);
        // Fails the test if the mixer cannot supply the parameter, so a missing one is never
        // mistaken for a level.
        float Level()
        {
            Assert.True(audio.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.String2Volume, out var db));
            return db;
        }

        audio.AudioMixerSetParameter(AudioManager.AudioMixerParameters.String2Volume, -20f);
        s.Suppress(true);
        // The level was set to -20 first, so reading 0 shows that Suppress opens the channel
        // before the glide begins.
        Assert.Equal(0f, Level());
        // 0.08 s rounds to 5 frames, about 0.083 s, which is still inside the delay.
        f.StepSeconds(0.08);
        Assert.Equal(0f, Level()); // the glide waits 0.1 s

        var previous = 0f;
        var frames = 0;
        // The level may only fall, and the last step may pass -75 but not go below -80. The frame
        // count stops the loop if the glide never gets there.
        while (Level() > -75f && frames++ < 300)
        {
            f.Step();
            Assert.True(Level() <= previous);
            Assert.True(Level() >= -80f);
            previous = Level();
        }
        Assert.True(Level() <= -75f);
        var stoppedAt = Level();
        f.StepSeconds(0.5);
        Assert.Equal(stoppedAt, Level());

        // String 3 is played first and must leave string 2 choked; only a play event carrying this
        // string's own id brings it back to 0.
        StringPlayEvents.RaisePlayString(Vector3.Zero, new FretTouchResult(3, 2));
        Assert.Equal(stoppedAt, Level());
        StringPlayEvents.RaisePlayString(Vector3.Zero, new FretTouchResult(2, 2));
        Assert.Equal(0f, Level());
        Assert.True(s.IsSuppressed);
    }
}
