using BenchmarkDotNet.Attributes;
using Fretwork.Engine;
using Fretwork.Game;
using Guitar;

namespace Fretwork.Bench.Guitar;

/// <summary>
/// One frame of the chord-mode scene with all six strings ringing (struck again before their
/// vibration ends), alone and together with the audio a device pulls during that frame.
/// </summary>
[MemoryDiagnoser]
public class ChordSceneFrameBenchmark
{
    private const double Frame = 1.0 / 60.0;
    private const int AudioFramesPerFrame = 800;

    private HeadlessHost host;
    private ChordsModeController controller;
    private float[] audio;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameSetup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
        host.Step(3, Frame);
        host.StepUntilLoadsComplete();
        controller = host.Runtime.Scenes.FindObjectOfType<ChordsModeController>();
        var chords = GameManager.Instance.ChordsManager;
        chords.ActiveChord = chords.GetChord("C;;1");
        audio = new float[AudioFramesPerFrame * 2];
        StrumAll();
        host.Step(1, Frame);
    }

    [Benchmark]
    public void FrameWithSixRingingStrings()
    {
        if (++frame % 120 == 0) StrumAll();
        host.Step(1, Frame);
    }

    [Benchmark]
    public void FrameAndItsAudioWithSixRingingStrings()
    {
        if (++frame % 120 == 0) StrumAll();
        host.Step(1, Frame);
        host.Runtime.Audio.Render(audio, AudioFramesPerFrame);
    }

    private void StrumAll()
    {
        for (var s = 0; s < 6; s++) controller.PlayString(s, controller.StrumPoint(s), true, s == 0);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>
/// The strumming-pattern scheduler, per step. The straight strum pattern (eight strums of six strings
/// in two measures, each note choked) at 588 beats per minute falls due one step per 60 Hz frame on
/// average. The baseline plays the same notes by hand, one per frame with the same scheduled start
/// and end, so the difference between the two is what choosing and handing over a step costs.
/// </summary>
[MemoryDiagnoser]
public class StrummingSchedulerBenchmark
{
    private const double Frame = 1.0 / 60.0;
    private const int AudioFramesPerFrame = 800;
    private const double StepsPerSecondTempo = 588;

    private HeadlessHost host;
    private ChordsModeController controller;
    private StrummingController strumming;
    private float[] audio;
    private int next;

    private void Boot()
    {
        host = new HeadlessHost();
        GameSetup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
        host.Step(3, Frame);
        host.StepUntilLoadsComplete();
        var chords = GameManager.Instance.ChordsManager;
        chords.ActiveChord = chords.GetChord("G;;1");
        controller = host.Runtime.Scenes.FindObjectOfType<ChordsModeController>();
        strumming = host.Runtime.Scenes.FindObjectOfType<StrummingController>();
        strumming.UpdateTempo(StepsPerSecondTempo);
        audio = new float[AudioFramesPerFrame * 2];
    }

    [GlobalSetup(Target = nameof(FrameWithPatternHeld))]
    public void HoldPattern()
    {
        Boot();
        strumming.ButtonClick(StrummingController.Strumming1Button);
        for (var i = 0; i < 120; i++) FrameAndAudio();
    }

    [GlobalSetup(Target = nameof(FrameWithOneNoteByHand))]
    public void SetupByHand() => Boot();

    [Benchmark]
    public void FrameWithPatternHeld() => FrameAndAudio();

    [Benchmark(Baseline = true)]
    public void FrameWithOneNoteByHand()
    {
        var start = global::Audio.AudioClock.Now + global::Audio.AudioClock.LookAhead;
        controller.PlayString(5 - next, false, start, start + 0.09);
        next = (next + 1) % 6;
        FrameAndAudio();
    }

    private void FrameAndAudio()
    {
        host.Step(1, Frame);
        host.Runtime.Audio.Render(audio, AudioFramesPerFrame);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
