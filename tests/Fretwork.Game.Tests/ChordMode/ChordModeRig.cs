using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Guitar;

namespace Fretwork.Game.Tests.ChordMode;

/// <summary>
/// The real game booted into chord mode, with its audio rendered the way a sound device pulls it:
/// each frame lasts a varying real time, and the mixer renders that much audio in device-sized
/// blocks, so the audio clock and the frames drift against each other as they do on a desktop.
/// </summary>
public sealed class ChordModeRig : IDisposable
{
    public const int Rate = AudioMixer.DefaultSampleRate;
    private const int Block = AudioMixer.MaxChunkFrames;
    /// <summary>Frame lengths cycle through these (seconds), never a whole number of audio blocks.</summary>
    private static readonly double[] FrameLengths = { 0.0167, 0.0121, 0.0213, 0.0158, 0.0239, 0.0144 };

    /// <summary>The start-up jingle has rung out by then.</summary>
    public const double SettleSeconds = 4.0;

    private readonly List<float> left = new();
    private readonly float[] block = new float[Block * 2];
    private double owedFrames;
    private int frame;

    public ChordModeRig(string prefs = null, bool touchScreen = false)
    {
        Host = GameHarness.Boot(prefs, beforeStart: h => h.Runtime.Platform.Device.SupportsTouch = touchScreen);
        Assert.Equal("ChordModeScene", Host.Runtime.Scenes.ActiveScene.Name);
        Host.StepUntilLoadsComplete();
        Controller = Host.Runtime.Scenes.FindObjectOfType<ChordsModeController>();
        Strumming = Host.Runtime.Scenes.FindObjectOfType<StrummingController>();
        Pad = Host.Runtime.Scenes.FindObjectOfType<ChordModeStrumPad>();
        Strings = Pad.Strings.ToArray();
    }

    public HeadlessHost Host { get; }
    public ChordsModeController Controller { get; }
    public StrummingController Strumming { get; }
    public ChordModeStrumPad Pad { get; }
    public GuitarString[] Strings { get; }
    public ChordsManager Chords => GameManager.Instance.ChordsManager;

    /// <summary>Everything rendered so far, left channel, from the audio clock's zero.</summary>
    public float[] Recording => left.ToArray();

    public double AudioTime => Host.Runtime.Audio.DspTime;

    public void SetChord(string id) => Chords.ActiveChord = Chords.GetChord(id);

    /// <summary>Runs frames, rendering audio alongside, for <paramref name="seconds"/> of real time.</summary>
    public void Run(double seconds)
    {
        var end = AudioTime + seconds;
        while (AudioTime < end) Frame();
    }

    public void Frame()
    {
        var dt = FrameLengths[frame++ % FrameLengths.Length];
        Host.Step(1, dt);
        owedFrames += dt * Rate;
        while (owedFrames >= Block)
        {
            Host.Runtime.Audio.Render(block, Block);
            for (var i = 0; i < Block; i++) left.Add(block[i * 2]);
            owedFrames -= Block;
        }
    }

    public void KeyDown(string key) => Host.Runtime.Input.QueueKey(key, true);
    public void KeyUp(string key) => Host.Runtime.Input.QueueKey(key, false);

    /// <summary>Window pixels of a world point seen by the main camera.</summary>
    public Vector2 Screen(Vector2 world) => Camera.Main.WorldToScreen(world);

    public void Dispose() => Host.Dispose();
}
