/*
 * Gives a test a running game with solo mode loaded, and short calls that turn world points or
 * nodes into window pixels and then into pointer or key events. The input calls also step the
 * host, so at least one frame has handled the input when they return. Wrap it in a using
 * statement, since disposing it is what disposes the host.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.SoloMode;

namespace Fretwork.Game.Tests.SoloMode;

/// <summary>The real game booted headless at 1280×720 with the solo-mode screen open; touches go through window pixels.</summary>
public sealed class ScreenFixture : IDisposable
{
    public ScreenFixture(string prefsFolder = null)
    {
        Host = GameHarness.Boot(prefsFolder);
        OpenSoloMode();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    /// <summary>
    /// Looked up on each read rather than cached, so it follows a reload by OpenSoloMode.
    /// </summary>
    public SoloModeCamera Camera => Runtime.Scenes.FindObjectOfType<SoloModeCamera>();
    public SoloModeGUIManager Manager => Runtime.Scenes.FindObjectOfType<SoloModeGUIManager>();
    public Settings Settings => GameManager.Instance.Settings;

    public void OpenSoloMode()
    {
        GameManager.Instance.LoadScene(GameManager.Scenes.SoloModeScene, false);
        Host.Step(40);
    }

    /// <summary>
    /// Skips nodes hidden by themselves or a parent; null when no active node matches.
    /// </summary>
    public Node Find(string name) => Runtime.Scenes.AllNodes().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    /// <summary>Window pixel of a world point as the main camera shows it.</summary>
    public Vector2 Pixel(Vector2 world) => Fretwork.Engine.Camera.Main.WorldToScreen(world);

    public Vector2 PixelOf(Node node) => Pixel(new Vector2(node.Transform.Position.X, node.Transform.Position.Y));

    public void Down(Vector2 p) { Host.PointerDown(p.X, p.Y); Host.Step(); }
    public void Move(Vector2 p) { Host.PointerMove(p.X, p.Y); Host.Step(); }
    public void Up(Vector2 p) { Host.PointerUp(p.X, p.Y); Host.Step(); }
    /// <summary>
    /// Press and release fall in separate frames.
    /// </summary>
    public void Tap(Vector2 p) { Down(p); Up(p); }
    public void Tap(Node node) => Tap(PixelOf(node));

    public void Key(string key, int frames = 2)
    {
        Host.Key(key);
        Host.Step(frames);
    }

    /// <summary>Lets the view glide to its target.</summary>
    public void Settle() => Host.StepUntil(() => !Camera.IsMoving, 300);

    public void Dispose() => Host.Dispose();
}
