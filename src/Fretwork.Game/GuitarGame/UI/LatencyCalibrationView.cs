using System.Collections;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Engine.UI;
using GuitarGame.Game;
using Utils.Localization;

namespace GuitarGame.UI;

/// <summary>
/// The latency calibration screen. Two measuring steps, each a steady beat of
/// <see cref="LEAD_IN_BEATS"/> + <see cref="COUNTED_BEATS"/> beats the player taps along to:
/// the audio step plays clicks with nothing to see (taps are compared with the clicks on the audio
/// clock), the video step flashes a marker in silence (taps are compared with the frames that showed
/// it). Each step's median lateness is stored as soon as it is measured; the result page shows both
/// with their spread, lets the player nudge them in 5 ms steps and try them on clicks and flashes
/// together, where every tap shows how far off it was once the offsets are taken away.
/// </summary>
public class LatencyCalibrationView : Behaviour
{
    public enum Steps { Intro, Audio, Video, Result, Try }

    private IDisposable fineTimes;

    public const int LEAD_IN_BEATS = 4;
    public const int COUNTED_BEATS = 16;
    public const float BEAT_PERIOD = 0.6f;
    public const float FLASH_TIME = 0.12f;
    private const float FIRST_BEAT_DELAY = 0.6f;
    private const float SCHEDULE_AHEAD = 0.3f;

    // Wired by the screen's builder.
    public AudioClip clickClip;
    public AudioClip accentClip;
    public AudioSource[] clickSources = Array.Empty<AudioSource>();
    public Node marker;
    public Node[] beatDots = Array.Empty<Node>();
    public Label titleLabel;
    public Label infoLabel;
    public Label audioValueLabel;
    public Label videoValueLabel;
    public Label tryLabel;
    public Node introPanel;
    public Node measurePanel;
    public Node resultPanel;

    private static readonly RuntimeLocal<int> openCount = new();
    private static readonly RuntimeLocal<int> closedFrame = new(() => -1);

    private readonly List<double> beats = new();
    private readonly List<double> taps = new();
    private Routine stepRoutine;
    private bool markerLit;
    private double lastTryError = double.NaN;
    private int clockFrame = -1;
    private double frameAudioTime;

    public Steps Step { get; private set; } = Steps.Intro;
    public LatencyOffsets Offsets { get; private set; } = new();
    public OffsetEstimate AudioEstimate { get; private set; }
    public OffsetEstimate VideoEstimate { get; private set; }

    /// <summary>Called when the player leaves the screen.</summary>
    public Action closeCallback;

    /// <summary>Frame times at which the marker was drawn in the video step (real time).</summary>
    public IReadOnlyList<double> Beats => beats;

    protected override void Awake() => Offsets = LatencyOffsets.Load();

    /// <summary>
    /// The screen is open, or closed during this frame: the keys and taps of this frame are its own,
    /// so the scene beneath must not act on them too.
    /// </summary>
    public static bool BlocksSceneInput => openCount.Value > 0 || closedFrame.Value == Time.FrameCount;

    protected override void OnEnable()
    {
        openCount.Value++;
        // The taps are measured by their time stamps.
        fineTimes = Node.Runtime.Input.RequestFineTimes();
        Node.Runtime.Input.Pointer += OnPointer;
        ShowStep(Steps.Intro);
    }

    protected override void OnDisable()
    {
        openCount.Value--;
        closedFrame.Value = Time.FrameCount;
        fineTimes?.Dispose();
        fineTimes = null;
        Node.Runtime.Input.Pointer -= OnPointer;
        StopMeasuring();
    }

    protected override void Update()
    {
        AudioClockAt(0);
        // Each key press counts at the moment it happened, not at the frame that sees it.
        if (Step is Steps.Audio or Steps.Video or Steps.Try)
            foreach (var key in Node.Runtime.Input.FrameKeyEvents)
                if (key.Down && (key.Key == "Space" || key.Key == "Enter")) Tap(key.Time);
        if (Input.GetKeyDown("Escape")) Close();
    }

    // --- buttons ---------------------------------------------------------------------------------

    public void StartAudioStep() => Run(Steps.Audio, AudioStep());

    public void StartVideoStep() => Run(Steps.Video, VideoStep());

    public void StartTry() => Run(Steps.Try, TryStep());

    public void ShowResult()
    {
        StopMeasuring();
        ShowStep(Steps.Result);
    }

    public void NudgeAudio(int steps)
    {
        Offsets.NudgeAudio(steps);
        Offsets.Save();
        UpdateValues();
    }

    public void NudgeVideo(int steps)
    {
        Offsets.NudgeVideo(steps);
        Offsets.Save();
        UpdateValues();
    }

    public void Close()
    {
        StopMeasuring();
        Node.SetActive(false);
        var callback = closeCallback;
        closeCallback = null;
        callback?.Invoke();
    }

    // --- taps ------------------------------------------------------------------------------------

    private void OnPointer(PointerEvent e)
    {
        if (e.Phase == PointerPhase.Down && Step is Steps.Audio or Steps.Video or Steps.Try) Tap(double.IsNaN(e.Time) ? Time.RealtimeSinceStartup : e.Time);
    }

    /// <summary>A tap at <paramref name="realTime"/> (seconds of the runtime's real time).</summary>
    public void Tap(double realTime)
    {
        switch (Step)
        {
            case Steps.Audio: taps.Add(AudioClockAt(realTime)); break;
            case Steps.Video: taps.Add(realTime); break;
            case Steps.Try: TryTap(realTime); break;
        }
    }

    /// <summary>
    /// The audio clock at a moment of real time: the clock as this frame found it, moved by how far
    /// that moment lies from the frame's real time. Both clocks run at the same rate, so one reading
    /// per frame maps every tap of the frame the same way.
    /// </summary>
    public double AudioClockAt(double realTime)
    {
        var clock = Node.Runtime.Clock;
        if (clockFrame != clock.FrameCount)
        {
            clockFrame = clock.FrameCount;
            frameAudioTime = Node.Runtime.Audio.DspTime;
        }
        return frameAudioTime - (clock.RealtimeSinceStartup - realTime);
    }

    // --- steps -----------------------------------------------------------------------------------

    private void Run(Steps step, IEnumerator body)
    {
        StopMeasuring();
        taps.Clear();
        beats.Clear();
        ShowStep(step);
        stepRoutine = StartRoutine(body);
    }

    private void StopMeasuring()
    {
        StopRoutine(stepRoutine);
        stepRoutine = null;
        foreach (var source in clickSources) source.Stop();
        SetMarker(false);
    }

    private int TotalBeats => LEAD_IN_BEATS + COUNTED_BEATS;

    private IEnumerator AudioStep()
    {
        var start = Node.Runtime.Audio.DspTime + FIRST_BEAT_DELAY;
        for (var k = 0; k < TotalBeats; k++) beats.Add(start + k * BEAT_PERIOD);
        var scheduled = 0;
        while (Node.Runtime.Audio.DspTime < beats[^1] + BEAT_PERIOD)
        {
            while (scheduled < beats.Count && beats[scheduled] - Node.Runtime.Audio.DspTime < SCHEDULE_AHEAD)
            {
                var source = clickSources[scheduled % clickSources.Length];
                source.Clip = scheduled % 4 == 0 ? accentClip : clickClip;
                source.PlayScheduled(beats[scheduled]);
                scheduled++;
            }
            ShowProgress(CountPassed(Node.Runtime.Audio.DspTime));
            yield return null;
        }
        AudioEstimate = TapOffsetEstimator.Estimate(beats, taps, LEAD_IN_BEATS);
        if (AudioEstimate.IsValid)
        {
            Offsets.audioInputOffsetMs = LatencyOffsets.Clamp((float)AudioEstimate.OffsetMs);
            Offsets.Save();
        }
        Log.Info($"Calibration audio: {AudioEstimate.OffsetMs:0.0} ms ± {AudioEstimate.SpreadMs:0.0} from {AudioEstimate.TapCount} taps");
        StartVideoStep();
    }

    private IEnumerator VideoStep()
    {
        var clock = Node.Runtime.Clock;
        var next = clock.RealtimeSinceStartup + FIRST_BEAT_DELAY;
        for (var k = 0; k < TotalBeats; k++)
        {
            while (clock.RealtimeSinceStartup < next) yield return null;
            // The flash counts from the frame that shows it.
            beats.Add(clock.RealtimeSinceStartup);
            SetMarker(true);
            ShowProgress(k + 1);
            while (clock.RealtimeSinceStartup < beats[^1] + FLASH_TIME) yield return null;
            SetMarker(false);
            next += BEAT_PERIOD;
        }
        while (clock.RealtimeSinceStartup < next) yield return null;
        VideoEstimate = TapOffsetEstimator.Estimate(beats, taps, LEAD_IN_BEATS);
        if (VideoEstimate.IsValid)
        {
            Offsets.videoOffsetMs = LatencyOffsets.Clamp((float)VideoEstimate.OffsetMs);
            Offsets.Save();
        }
        Log.Info($"Calibration video: {VideoEstimate.OffsetMs:0.0} ms ± {VideoEstimate.SpreadMs:0.0} from {VideoEstimate.TapCount} taps");
        ShowResult();
    }

    /// <summary>Clicks and flashes together, the flash drawn early by the video offset, until the player stops.</summary>
    private IEnumerator TryStep()
    {
        var audio = Node.Runtime.Audio;
        var start = audio.DspTime + FIRST_BEAT_DELAY;
        for (var k = 0; ; k++)
        {
            var beat = start + k * BEAT_PERIOD;
            beats.Add(beat);
            while (beat - audio.DspTime >= SCHEDULE_AHEAD) yield return null;
            var source = clickSources[k % clickSources.Length];
            source.Clip = k % 4 == 0 ? accentClip : clickClip;
            source.PlayScheduled(beat);
            var flash = beat - Offsets.VideoOffsetSeconds + Offsets.AudioInputOffsetSeconds;
            while (audio.DspTime < flash) yield return null;
            SetMarker(true);
            while (audio.DspTime < flash + FLASH_TIME) yield return null;
            SetMarker(false);
        }
    }

    private void TryTap(double realTime)
    {
        if (beats.Count == 0) return;
        var heard = AudioClockAt(realTime) - Offsets.AudioInputOffsetSeconds;
        var nearest = beats.MinBy(b => Math.Abs(b - heard));
        lastTryError = (heard - nearest) * 1000.0;
        if (tryLabel != null) tryLabel.Text = FormatTryError(lastTryError);
    }

    public static string FormatTryError(double errorMs)
    {
        var rounded = (int)Math.Round(errorMs);
        if (Math.Abs(rounded) <= 15) return $"{rounded:+0;-0;0} ms  spot on";
        return rounded < 0 ? $"{rounded} ms  early" : $"+{rounded} ms  late";
    }

    private int CountPassed(double now) => beats.Count(b => b <= now);

    // --- view ------------------------------------------------------------------------------------

    private void ShowStep(Steps step)
    {
        Step = step;
        introPanel?.SetActive(step == Steps.Intro);
        measurePanel?.SetActive(step is Steps.Audio or Steps.Video or Steps.Try);
        resultPanel?.SetActive(step is Steps.Result or Steps.Try);
        SetText(titleLabel, Texts.Get(step switch
        {
            Steps.Audio => "Step 1 of 2: listen",
            Steps.Video => "Step 2 of 2: watch",
            Steps.Try => "Try it",
            Steps.Result => "Your latency",
            _ => "Latency calibration",
        }));
        SetText(infoLabel, Texts.Get(step switch
        {
            Steps.Audio => "Close your eyes and tap along with the clicks (anywhere, or Space).",
            Steps.Video => "The sound is off. Tap when the marker flashes.",
            Steps.Try => "Tap along: each tap shows how far off it is.",
            Steps.Result => "Nudge the values by hand if notes still feel early or late.",
            _ => "Tap along to a steady beat twice: once listening, once watching. It takes about half a minute.",
        }));
        if (tryLabel != null) tryLabel.Text = step == Steps.Try ? Texts.Get("Tap on the beat") : "";
        ShowProgress(0);
        UpdateValues();
    }

    private void UpdateValues()
    {
        SetText(audioValueLabel, FormatOffset(Offsets.audioInputOffsetMs, AudioEstimate));
        SetText(videoValueLabel, FormatOffset(Offsets.videoOffsetMs, VideoEstimate));
    }

    public static string FormatOffset(float storedMs, OffsetEstimate measured)
    {
        var value = $"{storedMs:0} ms";
        return measured.IsValid ? $"{value}  (± {measured.SpreadMs:0} ms)" : value;
    }

    private void ShowProgress(int passed)
    {
        for (var i = 0; i < beatDots.Length; i++)
        {
            var lit = passed - LEAD_IN_BEATS > i;
            var image = beatDots[i].GetComponent<Image>();
            if (image != null) image.Alpha = lit ? 1f : 0.25f;
        }
    }

    private void SetMarker(bool lit)
    {
        markerLit = lit;
        if (marker == null) return;
        var image = marker.GetComponent<Image>();
        if (image == null) return;
        var alpha = lit ? 1f : 0.18f;
        image.Alpha = alpha;
        if (image.BottomColor is { } bottom) image.BottomColor = bottom.WithAlpha(alpha);
        image.SyncGeometry();
    }

    public bool MarkerLit => markerLit;

    private static void SetText(Label label, string text)
    {
        if (label != null) label.Text = text;
    }
}
