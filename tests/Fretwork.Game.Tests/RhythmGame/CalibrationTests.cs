using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Game.Scenes.RhythmGame;
using GuitarGame.Game;
using GuitarGame.UI;
using static Fretwork.Game.Tests.Sound.SoundTestKit;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>
/// The calibration screen run headless with the mixer rendered in step with the frames, as a sound
/// device would pull it; the device's extra latency is simulated by tapping that much after the
/// click leaves the mixer.
/// </summary>
public class CalibrationTests : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;
    private readonly HeadlessHost host;
    private readonly OfflineRenderer renderer;
    private readonly List<float> rendered = new();
    private double renderStartRealtime = double.NaN;

    public CalibrationTests()
    {
        host = new HeadlessHost();
        GameSetup.Install(host.Runtime);
        renderer = new OfflineRenderer(host.Runtime.Audio);
    }

    public void Dispose() => host.Dispose();

    /// <summary>One frame, then the audio of that frame, keeping the left channel.</summary>
    private void Frame()
    {
        host.Step(1, FrameSeconds);
        if (double.IsNaN(renderStartRealtime)) renderStartRealtime = host.Runtime.Clock.RealtimeSinceStartup - host.Runtime.Audio.DspTime;
        rendered.AddRange(Left(renderer.RenderSeconds(FrameSeconds)));
    }

    /// <summary>Real time at which the mixer produced the sample at <paramref name="audioTime"/>.</summary>
    private double RealtimeOfAudio(double audioTime) => renderStartRealtime + audioTime;

    /// <summary>Audio-clock times where a click starts in what the mixer rendered.</summary>
    private List<double> ClickOnsets()
    {
        var onsets = new List<double>();
        var quietSince = 0;
        for (var i = 0; i < rendered.Count; i++)
        {
            if (Math.Abs(rendered[i]) > 0.02f)
            {
                if (quietSince > Rate / 10) onsets.Add(i / (double)Rate);
                quietSince = 0;
            }
            else quietSince++;
        }
        return onsets;
    }

    private LatencyCalibrationView OpenScreen()
    {
        var view = CalibrationScreenBuilder.Open(null);
        Frame();
        return view;
    }

    /// <summary>Space presses waiting for their moment: each is handed to the input queue in the frame before it happens, stamped with its time.</summary>
    private readonly List<double> pendingTaps = new();

    private void TapLater(double realTime) => pendingTaps.Add(realTime);

    private void QueueDueTaps()
    {
        var next = host.Runtime.Clock.RealtimeSinceStartup + FrameSeconds;
        foreach (var t in pendingTaps.Where(t => t <= next).ToList())
        {
            host.Key("Space", t);
            pendingTaps.Remove(t);
        }
    }

    [Fact]
    public void TapsOnTheHeardClickAndTheSeenFlashStoreBothOffsets()
    {
        const double deviceLatency = 0.040, displayLatency = 0.030;
        var view = OpenScreen();
        view.StartAudioStep();
        var heardClicks = 0;
        while (view.Step == LatencyCalibrationView.Steps.Audio)
        {
            Frame();
            // The player hears each click a device latency after the mixer made it, and taps on it.
            var onsets = ClickOnsets();
            for (; heardClicks < onsets.Count; heardClicks++) TapLater(RealtimeOfAudio(onsets[heardClicks]) + deviceLatency);
            QueueDueTaps();
        }
        Assert.Equal(LatencyCalibrationView.LEAD_IN_BEATS + LatencyCalibrationView.COUNTED_BEATS, heardClicks);
        Assert.Equal(LatencyCalibrationView.Steps.Video, view.Step);
        Assert.Equal(LatencyCalibrationView.COUNTED_BEATS, view.AudioEstimate.TapCount);
        Assert.InRange(view.Offsets.audioInputOffsetMs, 38f, 42f);
        Assert.True(view.AudioEstimate.SpreadMs < 2);

        // Sound off: nothing is heard in the video step.
        var heardBefore = rendered.Count;
        pendingTaps.Clear();
        var flashes = 0;
        while (view.Step == LatencyCalibrationView.Steps.Video)
        {
            Frame();
            for (; flashes < view.Beats.Count; flashes++) TapLater(view.Beats[flashes] + displayLatency);
            QueueDueTaps();
        }
        Assert.All(rendered.Skip(heardBefore), s => Assert.True(Math.Abs(s) < 1e-4f));
        Assert.Equal(LatencyCalibrationView.Steps.Result, view.Step);
        Assert.InRange(view.Offsets.videoOffsetMs, 28f, 32f);

        var stored = LatencyOffsets.Load();
        Assert.Equal(view.Offsets.audioInputOffsetMs, stored.audioInputOffsetMs);
        Assert.Equal(view.Offsets.videoOffsetMs, stored.videoOffsetMs);
        Assert.Contains("± ", view.audioValueLabel.Text);
    }

    [Fact]
    public void TooFewTapsKeepTheStoredOffsetAndNudgesMoveByFiveMilliseconds()
    {
        new LatencyOffsets { audioInputOffsetMs = 25, videoOffsetMs = 10 }.Save();
        var view = OpenScreen();
        Assert.Equal(25f, view.Offsets.audioInputOffsetMs);
        view.StartAudioStep();
        var taps = 0;
        while (view.Step == LatencyCalibrationView.Steps.Audio)
        {
            Frame();
            if (taps < 3 && host.Runtime.Audio.DspTime > 3) view.Tap(host.Runtime.Clock.RealtimeSinceStartup + 0.001 * taps++);
        }
        Assert.False(view.AudioEstimate.IsValid);
        Assert.Equal(25f, LatencyOffsets.Load().audioInputOffsetMs);

        view.ShowResult();
        view.NudgeAudio(-2);
        view.NudgeVideo(+3);
        Assert.Equal((15f, 25f), (LatencyOffsets.Load().audioInputOffsetMs, LatencyOffsets.Load().videoOffsetMs));
        Assert.StartsWith("15 ms", view.audioValueLabel.Text);
    }

    [Fact]
    public void TryingTheOffsetsShowsEachTapsErrorAfterTheOffsetsAreTakenAway()
    {
        new LatencyOffsets { audioInputOffsetMs = 40 }.Save();
        Assert.False(host.Runtime.Input.WantsFineTimes);
        var view = OpenScreen();
        Assert.True(host.Runtime.Input.WantsFineTimes);
        view.StartTry();
        var tapped = 0;
        while (tapped < 3)
        {
            Frame();
            var onsets = ClickOnsets();
            for (; tapped < onsets.Count; tapped++) view.Tap(RealtimeOfAudio(onsets[tapped]) + 0.040 + 0.020 * tapped);
        }
        Assert.Equal("+40 ms  late", view.tryLabel.Text);
        view.Close();
        Assert.True(view.Node.IsDestroyed);
        Assert.False(host.Runtime.Input.WantsFineTimes);
        Assert.True(Math.Abs(Left(renderer.RenderSeconds(0.05)).Max(Math.Abs)) < 1e-3f);
    }

    public static TheoryData<double[], double, int> EstimatorCases() => new()
    {
        // taps relative to the beat (s); expected offset (ms); counted taps
        { Enumerable.Repeat(0.040, 20).ToArray(), 40, 16 },
        // a few stray taps far off the beat do not move the median
        { Enumerable.Repeat(0.020, 17).Concat(new[] { 0.25, -0.28, 0.29 }).ToArray(), 20, 16 },
        // early taps count as negative offsets
        { Enumerable.Repeat(-0.015, 20).ToArray(), -15, 16 },
    };

    [Theory]
    [MemberData(nameof(EstimatorCases))]
    public void EstimatorTakesTheMedianOfCountedBeats(double[] lateness, double expectedMs, int expectedCount)
    {
        var beats = Enumerable.Range(0, 20).Select(k => 1.0 + 0.6 * k).ToArray();
        var taps = lateness.Select((d, k) => beats[k] + d).ToList();
        var estimate = TapOffsetEstimator.Estimate(beats, taps, ignoredBeats: 4);
        Assert.Equal(expectedMs, estimate.OffsetMs, 1);
        Assert.Equal(expectedCount, estimate.TapCount);
    }

    [Fact]
    public void EstimatorCountsOneTapPerBeatAndNeedsEnoughTaps()
    {
        var beats = Enumerable.Range(0, 20).Select(k => 0.6 * k).ToArray();
        var doubled = beats.Skip(4).SelectMany(b => new[] { b + 0.030, b + 0.090 });
        var estimate = TapOffsetEstimator.Estimate(beats, doubled, 4);
        Assert.Equal((30.0, 16), (Math.Round(estimate.OffsetMs, 3), estimate.TapCount));
        Assert.False(TapOffsetEstimator.Estimate(beats, beats.Skip(4).Take(5), 4).IsValid);
        Assert.False(TapOffsetEstimator.Estimate(new[] { 1.0 }, new[] { 1.0 }, 0).IsValid);
    }
}
