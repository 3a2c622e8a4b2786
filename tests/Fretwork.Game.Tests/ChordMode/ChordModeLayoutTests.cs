using System.Numerics;
using Fretwork.Engine;
using Fretwork.Game.Scenes.ChordMode;
using Guitar;

namespace Fretwork.Game.Tests.ChordMode;

/// <summary>
/// The chord-mode screen at every window shape, with the longest chord list: every control inside the
/// window and below the banner, no two controls on top of each other, the small neck between the banner
/// and the strings, and no wide empty band across the window.
/// </summary>
public class ChordModeLayoutTests
{
    /// <summary>A pixel rectangle, y growing downwards.</summary>
    private readonly record struct Px(string Name, float Left, float Top, float Right, float Bottom)
    {
        public bool Overlaps(Px o) => Left < o.Right - Tolerance && o.Left < Right - Tolerance && Top < o.Bottom - Tolerance && o.Top < Bottom - Tolerance;
        public override string ToString() => $"{Name} ({Left:0},{Top:0})–({Right:0},{Bottom:0})";
    }

    private const float Tolerance = 0.5f;

    /// <summary>The widest stretch across the window with nothing but wood in it, as a share of the height.</summary>
    private const float MaxEmptyBand = 0.15f;

    private static readonly string[] BarItems = { "UIDownMenuButton", "LibraryButton", "SettingsButton", "UIStrummingMenuButton", "UIPromoButton", "PlayModeButton", "KeyHints" };

    private static readonly (int W, int H)[] Shapes =
    {
        (1280, 720), (720, 1280), (2560, 1080), (1080, 1080), (800, 600), (540, 1200), (1920, 1080), (1280, 1024), (1024, 768),
    };

    private static Px Rect(string name, Renderer renderer)
    {
        Assert.True(RendererBounds.TryGet(renderer, out var b), name);
        return Rect(name, b.X, b.Y + b.Height, b.X + b.Width, b.Y);
    }

    private static Px Rect(string name, float left, float top, float right, float bottom)
    {
        var a = Camera.Main.WorldToScreen(new Vector2(left, top));
        var c = Camera.Main.WorldToScreen(new Vector2(right, bottom));
        return new Px(name, a.X, a.Y, c.X, c.Y);
    }

    private static ChordScreenFixture WithTwelveChords((int W, int H)? size = null)
    {
        var f = new ChordScreenFixture(size: size);
        foreach (var (key, name) in new[] { ("A", "7"), ("D", ""), ("E", "m"), ("G", ""), ("B", "m"), ("C", "maj7") })
            f.Chords.TryAddUserChord(key, name);
        f.Panel.RefreshPanelView();
        f.Host.Step(3);
        Assert.Equal(12, f.Labels.Length);
        return f;
    }

    private static void Resize(ChordScreenFixture f, int width, int height)
    {
        f.Runtime.Platform.Screen.SetSize(width, height);
        f.Host.Step(4);
    }

    [Fact]
    public void EveryShapeInTurnKeepsTheScreenInsideTheWindowWithoutOverlapsOrEmptyBands()
    {
        // One window resized live through every shape, so each arrangement is also reached from the other.
        using var f = WithTwelveChords();
        foreach (var (w, h) in Shapes)
        {
            Resize(f, w, h);
            CheckLayout(f, w, h);
        }
    }

    [Fact]
    public void StartingInAPortraitWindowArrangesTheScreenForItAtOnce()
    {
        using var f = WithTwelveChords((720, 1280));
        Assert.Equal(ChordModeCamera.Arrangements.Tall, Camera.Main.GetComponent<ChordModeCamera>().Arrangement);
        CheckLayout(f, 720, 1280);
    }

    private static void CheckLayout(ChordScreenFixture f, int w, int h)
    {
        var shape = $"{w}×{h}";
        var banner = f.Runtime.Platform.Advertising.BannerHeightPixels;
        var tall = (float)w / h < ChordModeCamera.TallAspect;
        Assert.Equal(tall ? ChordModeCamera.Arrangements.Tall : ChordModeCamera.Arrangements.Landscape, Camera.Main.GetComponent<ChordModeCamera>().Arrangement);

        var chords = f.Panel.chordButtons.Where(b => b.Node.ActiveSelf).Select(b => Rect("chord " + b.text.Text, b.SpriteRenderer)).ToList();
        var bar = BarItems.Select(n => Rect(n, f.Find(n).GetComponent<Renderer>())).ToList();
        var controls = chords.Concat(bar).ToList();
        foreach (var r in controls)
            Assert.True(r.Left >= -Tolerance && r.Right <= w + Tolerance && r.Top >= banner - Tolerance && r.Bottom <= h + Tolerance, $"{r} outside the {shape} window below the banner");
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
                Assert.False(controls[i].Overlaps(controls[j]), $"{controls[i]} overlaps {controls[j]} at {shape}");

        var barBand = Rect("bar", f.Find("BottomBar").Find("Background").GetComponent<Renderer>());
        var neck = Rect("small neck", f.SmallGuitar.Node.Find("Fingerboard").GetComponent<Renderer>());
        var spacing = ChordModeSceneBuilder.StringSpacing;
        var strings = Rect("strings", 0, ChordModeSceneBuilder.StringY(0) + spacing / 2f, 0, ChordModeSceneBuilder.StringY(5) - spacing / 2f);
        Assert.True(neck.Top >= banner - Tolerance && neck.Bottom <= strings.Top + Tolerance, $"{neck} not between the banner and the {strings} at {shape}");
        Assert.True(strings.Bottom <= barBand.Top, $"{strings} reach the {barBand} at {shape}");
        foreach (var c in chords)
        {
            Assert.False(c.Overlaps(neck) || c.Overlaps(barBand), $"{c} on the small neck or the bar at {shape}");
            // Under the strings in a tall window; at the right edge (over the strings' ends) in landscape.
            if (tall) Assert.True(c.Top >= strings.Bottom, $"{c} over the {strings} at {shape}");
        }

        // Whatever is across the window (banner, neck, strings, chords, bar), nothing else is left for long.
        var covered = new List<(float Top, float Bottom)> { (0, banner), (neck.Top, neck.Bottom), (strings.Top, strings.Bottom), (barBand.Top, h) };
        covered.AddRange(chords.Select(c => (c.Top, c.Bottom)));
        var reach = 0f;
        var widest = 0f;
        foreach (var (top, bottom) in covered.OrderBy(c => c.Top))
        {
            widest = Math.Max(widest, top - reach);
            reach = Math.Max(reach, bottom);
        }
        Assert.True(widest <= MaxEmptyBand * h, $"an empty band of {widest:0} px ({widest / h:P0}) at {shape}");

        // The library window opens over the strings, clear of the banner, the neck, the chords and the bar.
        f.Panel.Show();
        f.Host.Step(2);
        var library = Rect("library", f.Find(ChordsPanel.LibraryPanelName).GetComponent<Renderer>());
        Assert.True(library.Left >= -Tolerance && library.Right <= w + Tolerance && library.Top >= banner - Tolerance, $"{library} outside the {shape} window");
        foreach (var other in chords.Append(neck).Append(barBand))
            Assert.False(library.Overlaps(other), $"{library} covers {other} at {shape}");
        // A library message (drawn over the window) stays inside the window too.
        f.Chords.FailRemoveUserChord();
        f.Host.Step((int)(UIMessage.ShowTime * 60) + 2);
        var message = Rect("message", f.Manager.spawnedMessageInfo.plate);
        Assert.True(message.Left >= -Tolerance && message.Right <= w + Tolerance && message.Top >= banner - Tolerance, $"{message} outside the {shape} window");
        f.Panel.Close();

        // The unfolded pattern menu stays in the window and off the chords.
        f.Manager.strummingMenuButton.Show();
        f.Host.Step(20);
        var plate = Rect("pattern menu", f.Find("Plate").GetComponent<Renderer>());
        Assert.True(plate.Left >= -Tolerance && plate.Right <= w + Tolerance, $"{plate} outside the {shape} window");
        foreach (var c in chords) Assert.False(plate.Overlaps(c), $"{plate} covers {c} at {shape}");
        f.Manager.strummingMenuButton.RewindAnimation();
        f.Host.Step(20);
    }
}
