/*
 * Loads the solo-mode scene in a headless host and checks what the player would meet there: the
 * strings, the neck with its fret numbers, the camera's opening position and the key that leads to
 * chord mode. The scene tests start from BootSolo and then look objects up in the host's current
 * runtime. The texture test builds bare hosts instead, because it compares one runtime with the
 * next.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.Art;
using Guitar.SoloMode;

namespace Fretwork.Game.Tests.Guitar;

public class SoloModeSceneTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it with using. The 40 steps run before
    /// anything is looked up, so the scene has loaded and settled by then.
    /// </summary>
    private static HeadlessHost BootSolo()
    {
        var host = GameHarness.Boot();
        GameManager.Instance.LoadScene(GameManager.Scenes.SoloModeScene, false);
        host.Step(40);
        return host;
    }

    [Fact]
    public void SceneHasSixGaugedStringsWithStripesOnTheWoundOnes()
    {
        using var host = BootSolo();
        var strings = host.Runtime.Scenes.FindObjectsOfType<GuitarString>();
        Assert.Equal(6, strings.Length);
        Assert.Equal(Enumerable.Range(0, 6), strings.Select(s => s.Id));
        var widths = strings.Select(s => s.Line.StartWidth).ToArray();
        Assert.Equal(widths.OrderBy(w => w), widths);
        Assert.All(strings, s => Assert.Equal(50, s.Points.Count));

        var textures = NeckTextures.ForCurrentRuntime();
        foreach (var s in strings)
        {
            // Strings 0 to 2 are plain and 3 to 5 wound. The texture is compared by reference, so
            // strings of one kind must share the runtime's single picture.
            Assert.Equal(s.Id >= 3, s.hasStripes);
            Assert.Same(s.hasStripes ? textures.WoundString : textures.PlainString, s.Line.Texture);
            Assert.Equal(s.hasStripes ? new Vector2(3, 1) : Vector2.One, s.Line.TextureScale);
            Assert.NotNull(s.Effect);
        }
        // The strings fan out symmetrically about y = 0, string 0 on top.
        Assert.Equal(strings[0].startPosition.Y, -strings[5].startPosition.Y, 4);
        Assert.True(strings[0].endPosition.Y > strings[0].startPosition.Y);
    }

    [Fact]
    public void NeckShowsFretNumbersAndOpensAtTheTwelfthFret()
    {
        using var host = BootSolo();
        var model = host.Runtime.Scenes.FindObjectOfType<GuitarModel>();
        var numbers = model.Node.Find(NeckDrawing.FretNumbersName);
        Assert.NotNull(numbers);
        // Children are zero-based while frets count from one, so child 11 carries the label "12".
        Assert.Equal(24, numbers.Transform.ChildCount);
        Assert.Equal("12", numbers.Transform.GetChild(11).Node.GetComponent<TextRenderer>().Text);

        var camera = host.Runtime.Scenes.FindObjectOfType<SoloModeCamera>();
        Assert.Equal(12, camera.targetFretIndex);
        Assert.Equal(12, camera.CurrentFretIndex());
        Assert.Same(camera.Camera, Camera.Main);
    }

    [Fact]
    public void NeckPicturesAreTheSameInEveryRuntimeAndMadeOncePerRuntime()
    {
        byte[] wood;
        using (var first = new HeadlessHost())
        {
            var set = NeckTextures.ForCurrentRuntime();
            Assert.Same(set, NeckTextures.ForCurrentRuntime());
            // The pixels are copied out because the first host is disposed before the second one
            // makes its own set.
            wood = set.Fingerboard.Pixels.ToArray();
        }
        using var second = new HeadlessHost();
        Assert.Equal(wood, NeckTextures.ForCurrentRuntime().Fingerboard.Pixels.ToArray());
    }

    [Fact]
    public void ModeKeyLeadsBackToChordMode()
    {
        using var host = BootSolo();
        host.Key("M");
        host.Step(3);
        Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
    }
}
