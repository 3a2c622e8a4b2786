using System.Numerics;
using Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Guitar;
using Guitar.SoloMode;

namespace Fretwork.Game.Tests.SoloMode;

/// <summary>
/// The real solo-mode scene, booted headless at 1280 × 720 with touch input, and fingers placed on it
/// by world points turned into window pixels through the neck camera. Each pointer event gets a frame.
/// </summary>
public sealed class SoloTouchFixture : IDisposable
{
    public SoloTouchFixture(bool banner = true)
    {
        Host = GameHarness.Boot(beforeStart: h =>
        {
            h.Runtime.Platform.Device.SupportsTouch = true;
            h.Runtime.Platform.Advertising.BannerEnabled = banner;
        });
        GameManager.Instance.LoadScene(GameManager.Scenes.SoloModeScene, false);
        Host.Step(5);
        Camera = Host.Runtime.Scenes.FindObjectOfType<SoloModeCamera>();
        Touch = Host.Runtime.Scenes.FindObjectOfType<SoloModeStringsTouch>();
        Model = Host.Runtime.Scenes.FindObjectOfType<GuitarModel>();
        Bank = GameManager.Instance.GuitarAudioManager;
        Host.StepUntil(() => !Camera.IsMoving);
        Bank.StopAllSounds();
    }

    public HeadlessHost Host { get; }
    public SoloModeCamera Camera { get; }
    public SoloModeStringsTouch Touch { get; }
    public GuitarModel Model { get; }
    public GuitarAudioManager Bank { get; }
    public Settings Settings => GameManager.Instance.Settings;
    public float[] FretLines => Model.FretsScreenPositionsX;
    public GuitarString String(int s) => Touch.Strings[s];

    /// <summary>Glides the view to a fret and waits until it stands still.</summary>
    public void View(int fret)
    {
        Camera.MoveToFret(fret);
        Host.StepUntil(() => !Camera.IsMoving);
        Host.Step();
    }

    /// <summary>
    /// Switches to the full-screen layout: the normal layout's top bar covers the space above the top
    /// string, where that string's touch band ends.
    /// </summary>
    public void FullScreenLayout()
    {
        Host.Key("F");
        Host.Step();
        Host.StepUntil(() => !Camera.IsMoving);
        Host.Step();
    }

    /// <summary>The point on string s's rest line at x, shifted by dy across the strings.</summary>
    public Vector2 OnString(int s, float x, float dy = 0f) => new(x, String(s).RestY(x) + dy);

    public Vector2 ToScreen(Vector2 world) => Camera.Camera.WorldToScreen(world);

    public void Down(Vector2 world, int id = 0)
    {
        var p = ToScreen(world);
        Host.PointerDown(p.X, p.Y, id);
        Host.Step();
    }

    public void Move(Vector2 world, int id = 0)
    {
        var p = ToScreen(world);
        Host.PointerMove(p.X, p.Y, id);
        Host.Step();
    }

    public void Up(Vector2 world, int id = 0)
    {
        var p = ToScreen(world);
        Host.PointerUp(p.X, p.Y, id);
        Host.Step();
    }

    /// <summary>Moves the finger from its last point to <paramref name="to"/> in steps no longer than <paramref name="step"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, float step = 0.05f)
    {
        var count = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / step));
        for (var i = 1; i <= count; i++) Move(Vector2.Lerp(from, to, i / (float)count));
    }

    /// <summary>The voice now sounding on string s.</summary>
    public AudioSource SoundingVoice(int s) =>
        AudioManager.Instance.GetAudioSource(GuitarAudioManager.stringAudioSources[s + GuitarSounds.StringsCount * Bank.FlipArray[s]]);

    /// <summary>How many times each string has been played since <paramref name="before"/> (a copy of the voice counters).</summary>
    public int[] PlaysSince(int[] before) =>
        Enumerable.Range(0, GuitarSounds.StringsCount).Select(s => (Bank.FlipArray[s] - before[s] + GuitarAudioManager.VoicesPerString) % GuitarAudioManager.VoicesPerString).ToArray();

    public int[] VoiceCounters() => Bank.FlipArray.ToArray();

    public string SoundingSample(int s) => SoundingVoice(s) is { IsPlaying: true } v ? v.Clip?.Name : null;

    public static string SampleOf(int s, int fret) => GuitarSounds.GetFretSoundName(new FretTouchResult(s, fret)).ToString();

    public void Dispose() => Host.Dispose();
}
