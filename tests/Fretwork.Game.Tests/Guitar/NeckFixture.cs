/*
 * Builds the scene that the string and camera tests run in and steps it at a fixed 60 frames a
 * second, which makes timings repeatable. The constructor creates the host first, then the guitar
 * model, then in solo mode the camera that refers to that model. Tests add strings afterwards and
 * advance time through Step or StepSeconds; disposing the fixture disposes the host.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.SoloMode;

namespace Fretwork.Game.Tests.Guitar;

/// <summary>
/// A headless guitar scene: the guitar model with a spark template, optionally the solo-mode neck
/// camera (which makes strings solo-mode strings), and strings added on demand. Frames are 1/60 s.
/// </summary>
public sealed class NeckFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public NeckFixture(bool soloMode, bool withAudio = false)
    {
        Host = new HeadlessHost(width: 1280, height: 720);
        if (withAudio) GameSetup.Install(Host.Runtime);
        var guitar = new Node("Guitar");
        Model = guitar.AddComponent<GuitarModel>(m => m.stringEffect = SparkTemplate);
        // In chord mode the constructor ends here, so Camera stays null and must not be used.
        if (!soloMode) return;
        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.AddComponent<Camera>();
        Camera = cameraNode.AddComponent<SoloModeCamera>(c => c.guitarModel = Model);
    }

    public HeadlessHost Host { get; }
    public GuitarModel Model { get; }
    public SoloModeCamera Camera { get; }

    /// <summary>
    /// The initializer runs before the constructor body, so the template exists when the model
    /// takes it. Particles do not play on awake, so emission seen in a test comes from a touch.
    /// </summary>
    public Template SparkTemplate { get; } = new("Spark", () =>
    {
        var node = new Node("StringEffect");
        node.AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        node.AddComponent<StringEffect>();
        return node;
    });

    /// <summary>
    /// The line renderer goes on the node before the string, and the id and end points are set in
    /// the callback passed to AddComponent.
    /// </summary>
    public GuitarString AddString(int id, Vector3 start, Vector3 end)
    {
        var node = new Node($"String{id}");
        node.AddComponent<LineRenderer>();
        return node.AddComponent<GuitarString>(s =>
        {
            s.Id = id;
            s.startPosition = start;
            s.endPosition = end;
        });
    }

    /// <summary>A solo-mode string along the whole neck, like the scene's.</summary>
    public GuitarString AddNeckString(int id = 0) => AddString(id, new Vector3(-28.93f, 1.85f, 0), new Vector3(30.71f, 2.3f, 0));

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>
    /// Time is rounded to whole frames: 0.15 s gives 9, 0.08 s gives 5.
    /// </summary>
    public void StepSeconds(double seconds) => Host.Step((int)Math.Round(seconds / Frame), Frame);

    /// <summary>
    /// Largest vertical distance from rest among points from up to, but not including, to. The
    /// upper bound is capped at the point count, and an empty range gives 0.
    /// </summary>
    public static float MaxDisplacement(GuitarString s, int from = 0, int to = int.MaxValue)
    {
        var max = 0f;
        for (var i = from; i < Math.Min(to, s.Points.Count); i++) max = MathF.Max(max, MathF.Abs(s.Points[i].Y - s.InitPoints[i].Y));
        return max;
    }

    public void Dispose() => Host.Dispose();
}
