/*
 * Prepares a scene for GUI tests and turns positions in world units into pointer input. Tests
 * create buttons through Button, then call Down, Move, Up or Tap with points from Px; each of
 * these sends the event and steps the host so that it is handled.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;

namespace Fretwork.Game.Tests.ZentharGUI;

/// <summary>A 1280×720 screen at 96 dpi with a camera of size 5 at the origin (72 px per unit) and the mouse as input.</summary>
public sealed class GuiFixture : IDisposable
{
    public readonly HeadlessHost Host;

    /// <summary>
    /// Without a host it makes its own; with one it builds on the scene that is already there, and
    /// camera should be false if that scene has a camera.
    /// </summary>
    public GuiFixture(HeadlessHost host = null, bool camera = true)
    {
        Host = host ?? new HeadlessHost();
        if (camera)
        {
            var cam = new Node("Main Camera") { Tag = "MainCamera" };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
        }
        // A booted game brings its own input source, and a second active one could handle each
        // press twice.
        if (Host.Runtime.Lifecycle.Live<InputSource>().All(s => !s.IsActiveAndEnabled)) new Node("Input").AddComponent<MouseInputSource>();
    }

    /// <summary>
    /// Screen y grows downwards, hence the minus: (4, 3) becomes (928, 144).
    /// </summary>
    public static Vector2 Px(float x, float y) => new(640 + x * 72, 360 - y * 72);

    /// <summary>A button of the kind with a sprite face and a touch area.</summary>
    public T Button<T>(string name, Vector2 at, Transform parent = null, Action<T> configure = null, Vector2? size = null) where T : Component, new()
    {
        var s = size ?? new Vector2(2, 1);
        var n = new Node(name, parent);
        n.Transform.LocalPosition = new Vector3(at, 0);
        n.AddComponent<SpriteRenderer>(r => { r.Sprite = Face; r.Size = s; });
        n.AddComponent<BoxCollider2D>(c => c.Size = s);
        // Added last, so the renderer and collider are already on the node when the button wakes.
        return n.AddComponent(configure);
    }

    public static readonly Sprite Face = new(ImageSource.FromPixels(1, 1, new byte[] { 255, 255, 255, 255 })) { Name = "face" };

    public void Down(Vector2 p) { Host.PointerDown(p.X, p.Y); Host.Step(); }
    public void Move(Vector2 p) { Host.PointerMove(p.X, p.Y); Host.Step(); }
    public void Up(Vector2 p) { Host.PointerUp(p.X, p.Y); Host.Step(); }
    public void Tap(Vector2 p) { Down(p); Up(p); }

    /// <summary>
    /// Disposes a host passed in by the caller as well.
    /// </summary>
    public void Dispose() => Host.Dispose();
}
