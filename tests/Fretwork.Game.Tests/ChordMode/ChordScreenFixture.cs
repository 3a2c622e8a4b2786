/*
 * Starts the headless game in chord mode and gives screen tests short ways to reach its objects,
 * send input and read what was saved. Scene objects are looked up again on each access, so they
 * follow the scene that is loaded at that moment. Tap and Key queue input and then step frames
 * themselves, whereas changes made directly on the objects need a Host.Step from the caller.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Utils;

namespace Fretwork.Game.Tests.ChordMode;

/// <summary>The real game booted into chord mode (its first start unless a preferences folder is reused), with taps by node.</summary>
public sealed class ChordScreenFixture : IDisposable
{
    /// <param name="size">The window's size from the start (the headless default otherwise).</param>
    public ChordScreenFixture(string prefsFolder = null, (int Width, int Height)? size = null)
    {
        // The size is set before the game starts, so the first layout is already made for it.
        Host = GameHarness.Boot(prefsFolder, size is { } s ? h => h.Runtime.Platform.Screen.SetSize(s.Width, s.Height) : null);
        Host.Step(10);
        // A reused folder must reopen in chord mode, or construction fails here.
        Assert.Equal("ChordModeScene", Runtime.Scenes.ActiveScene.Name);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public ChordsManager Chords => GameManager.Instance.ChordsManager;
    public ChordsPanel Panel => Runtime.Scenes.FindObjectOfType<ChordsPanel>(true);
    public ChordModeGUIManager Manager => Runtime.Scenes.FindObjectOfType<ChordModeGUIManager>(true);
    public ChordsModeSmallGuitar SmallGuitar => Runtime.Scenes.FindObjectOfType<ChordsModeSmallGuitar>(true);

    /// <summary>The shown chord buttons' labels, in panel order.</summary>
    public string[] Labels => Panel.chordButtons.Where(b => b.Node.ActiveSelf).Select(b => b.text.Text).ToArray();

    /// <summary>The label of the lit chord button, or null.</summary>
    public string Lit => Panel.chordButtons.SingleOrDefault(b => b.Node.ActiveSelf && b.state == global::ZentharGUI.BUTTON_STATE.ENABLE)?.text.Text;

    /// <summary>
    /// Read from the saved preferences rather than the live manager, so it shows what a restart
    /// would load; empty when nothing is saved.
    /// </summary>
    public string[] StoredIds
    {
        get
        {
            var data = SerializationExtensions.LoadFromPlayerPrefs<UserChordsData>(ChordsManager.USER_CHORDS_KEY);
            return data?.chordsIdsList.ToArray() ?? Array.Empty<string>();
        }
    }

    public string StoredActiveId => SerializationExtensions.LoadFromPlayerPrefs<UserChordsData>(ChordsManager.USER_CHORDS_KEY)?.activeChordId;

    /// <summary>
    /// Hidden nodes of the same name are passed over; null when no active node matches.
    /// </summary>
    public Node Find(string name) => Runtime.Scenes.AllNodes().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    /// <summary>
    /// Single throws when the value is missing or listed twice.
    /// </summary>
    public ChordLibraryButton LibraryButton(ChordLibraryUIList list, string value) => list.chordLibaryButtons.Single(b => b.textValue == value);

    public Vector2 PixelOf(Node node) => Camera.Main.WorldToScreen(new Vector2(node.Transform.Position.X, node.Transform.Position.Y));

    public void Tap(Node node)
    {
        var p = PixelOf(node);
        // Press and release go into separate frames, so the game sees the button held for one
        // frame.
        Host.PointerDown(p.X, p.Y);
        Host.Step();
        Host.PointerUp(p.X, p.Y);
        Host.Step();
    }

    public void Tap(Component c) => Tap(c.Node);

    /// <summary>
    /// Pass more frames when the key starts an animation; the settings panel tests wait 30.
    /// </summary>
    public void Key(string key, int frames = 2)
    {
        Host.Key(key);
        Host.Step(frames);
    }

    public void Dispose() => Host.Dispose();
}
