/*
 * Checks the note names that appear beside the strings in solo mode. One test strums all six
 * strings through the touch fixture, collects each name as it is spawned, then follows the names
 * frame by frame until they are gone, checking position, limits and fading on the way. The other
 * spawns a name directly from the template's pool and initialises it for a string that is not
 * played.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.Art;
using Guitar.SoloMode;
using Utils;

namespace Fretwork.Game.Tests.SoloMode;

public class FretNameInfoTests
{
    [Theory]
    // The normal layout with and without the banner, and the full-screen view at the top of the neck,
    // where the view ends closest above the top string.
    [InlineData(12, true, false)]
    [InlineData(12, false, false)]
    [InlineData(24, false, true)]
    public void Names_of_a_strum_stay_beside_their_strings_inside_the_playfield_and_return_to_their_pool(int fret, bool banner, bool fullScreen)
    {
        using var f = new SoloTouchFixture(banner);
        if (fullScreen) f.FullScreenLayout();
        f.View(fret);
        var x = NeckGeometry.FretMiddleX(f.Model, fret);
        var template = f.Model.fretNameInfo;
        // Counted before the strum, so the comparison at the end shows whether the names went back
        // to the pool.
        var pooled = template.CountPooled();

        // Top string to bottom string: the k-th name spawned belongs to string k.
        var names = new List<FretNameInfo>();
        // The touch object exposes only one spawned name at a time, so it is polled after each
        // move and a name already seen is skipped. The list then follows the order in which the
        // strings were crossed.
        void Note() { if (f.Touch.SpawnedFretNameInfo is { } n && !names.Contains(n)) names.Add(n); }
        var from = f.OnString(0, x, 0.05f);
        var to = f.OnString(5, x, -0.25f);
        f.Down(from);
        Note();
        // Sixty small moves over five string gaps give roughly twelve per gap. A move that crossed
        // two strings at once could hide the first name behind the second.
        for (var i = 1; i <= 60; i++) { f.Move(Vector2.Lerp(from, to, i / 60f)); Note(); }
        f.Up(to);
        // The loops below index names by string number, so exactly six are required before going
        // on.
        Assert.Equal(6, names.Count);
        for (var s = 0; s < 6; s++)
            Assert.Equal(GuitarSounds.GetFretSoundNameString(new FretTouchResult(s, fret)), names[s].Text.Text);

        var camera = f.Camera.Camera;
        // OrthographicSize is half the height of the view, so the edges lie that far below and
        // above the camera.
        var viewBottom = camera.Transform.Position.Y - camera.OrthographicSize;
        var playfieldTop = camera.Transform.Position.Y + camera.OrthographicSize
            - f.Host.Runtime.Platform.Advertising.BannerHeightInUnits(camera.ViewHeight, camera.PixelHeight);
        var bar = f.Host.Runtime.Scenes.FindObjectOfType<SoloModeGUIManager>().soloModeNormalUi.Find("TopBar/Background");
        if (!fullScreen)
        {
            Assert.True(RendererBounds.TryGet(bar.GetComponent<ShapeRenderer>(), out var barBounds));
            // With the normal layout the top bar can reach lower than the banner, so the lower of
            // the two edges is the limit. In full screen only the banner counts.
            playfieldTop = Math.Min(playfieldTop, barBounds.Y);
        }

        var alphas = names.Select(n => n.Text.Color.A).ToArray();
        var faded = new bool[6];
        // The condition doubles as the per-frame check: its assertions run each time it is
        // evaluated, and it ends the wait once all six names are inactive.
        var gone = f.Host.StepUntil(() =>
        {
            for (var s = 0; s < 6; s++)
            {
                var n = names[s];
                // An inactive name has finished, so its position and colour no longer count.
                if (!n.Node.ActiveSelf) continue;
                Assert.Same(GameManager.Instance.SpecialEffectsContainer.Transform, n.Transform.Parent);
                var y = n.Transform.Position.Y;
                // Nearer its own string than any other: it never reaches the next string.
                var own = MathF.Abs(y - f.String(s).RestY(x));
                for (var o = 0; o < 6; o++)
                    if (o != s) Assert.True(own < MathF.Abs(y - f.String(o).RestY(x)), $"string {s}'s name at {y:0.00} lies beside string {o}");
                Assert.True(RendererBounds.TryGet(n.Text, out var b));
                Assert.True(b.Y + b.Height <= playfieldTop + 1e-3f, $"string {s}'s name reaches {b.Y + b.Height:0.00} above the playfield's top {playfieldTop:0.00}");
                Assert.True(b.Y >= viewBottom, $"string {s}'s name is under the view");
                Assert.True(n.Text.Color.A <= alphas[s] + 1e-4f, "the name grows stronger again");
                if (n.Text.Color.A < alphas[s]) faded[s] = true;
                // Lowering the reference each frame compares a name with its previous strength,
                // not its first, so a flicker halfway through the fade is caught.
                alphas[s] = n.Text.Color.A;
            }
            return names.All(n => !n.Node.ActiveSelf);
        }, maxFrames: 600);

        Assert.True(gone, "the names never went away");
        // Without this, a name that vanished at full strength would pass, since it never grew
        // stronger.
        Assert.All(faded, Assert.True);
        Assert.Equal(pooled, template.CountPooled());
    }

    [Fact]
    public void A_string_a_chord_leaves_out_shows_no_name()
    {
        using var f = new SoloTouchFixture();
        var info = f.Model.fretNameInfo.Spawn<FretNameInfo>(null, Vector3.Zero, 0f);
        // Fret -1 marks a string that is not played: Init leaves the text empty, while Speed still
        // reads 1.
        info.Init(new FretTouchResult(2, -1));
        Assert.Equal("", info.Text.Text);
        Assert.Equal(1f, info.Speed);
    }
}
