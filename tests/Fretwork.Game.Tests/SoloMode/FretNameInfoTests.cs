using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.Art;
using Utils;

namespace Fretwork.Game.Tests.SoloMode;

public class FretNameInfoTests
{
    [Theory]
    // Low on the neck there is room: the name hops 0.75 up. Near the top it waits 0.33 under the view's top
    // (the full-screen view without a banner ends closest above the top string).
    [InlineData(12, 3, 0f, false)]
    [InlineData(24, 0, 0.3f, true)]
    public void The_note_name_hops_up_rises_out_of_view_and_returns_to_its_pool(int fret, int s, float dy, bool nearTop)
    {
        using var f = new SoloTouchFixture(banner: !nearTop);
        if (nearTop) f.FullScreenLayout();
        f.View(fret);
        var x = NeckGeometry.FretMiddleX(f.Model, fret);
        var point = f.OnString(s, x, dy);
        var template = f.Model.fretNameInfo;
        var pooled = template.CountPooled();

        f.Down(point);
        var info = f.Touch.SpawnedFretNameInfo;
        Assert.NotNull(info);
        Assert.Equal(GuitarSounds.GetFretSoundNameString(new FretTouchResult(s, fret)), info.Text.Text);
        Assert.Equal(pooled - 1, template.CountPooled());

        f.Host.Step();
        var camera = f.Camera.Camera;
        var top = camera.Transform.Position.Y + camera.OrthographicSize;
        Assert.Same(GameManager.Instance.SpecialEffectsContainer.Transform, info.Transform.Parent);
        Assert.Equal(nearTop, top - point.Y < 1.33f);
        var expectedY = nearTop ? top - 0.33f : point.Y + 0.75f;
        Assert.Equal(expectedY, info.Transform.Position.Y, 3);
        Assert.Equal(point.X, info.Transform.Position.X, 3);

        f.Host.Step(15);   // still waiting
        Assert.Equal(expectedY, info.Transform.Position.Y, 3);

        var lastY = expectedY;
        var rising = f.Host.StepUntil(() =>
        {
            if (!info.Node.ActiveSelf) return true;
            Assert.True(info.Transform.Position.Y >= lastY);
            lastY = info.Transform.Position.Y;
            return false;
        }, maxFrames: 600);
        Assert.True(rising, "the pop-up never left the view");
        Assert.True(lastY > top + 0.9f);
        Assert.Equal(pooled, template.CountPooled());
        Assert.False(info.Node.IsSpawned());
    }

    [Fact]
    public void A_string_a_chord_leaves_out_shows_no_name()
    {
        using var f = new SoloTouchFixture();
        var info = f.Model.fretNameInfo.Spawn<FretNameInfo>(null, Vector3.Zero, 0f);
        info.Init(new FretTouchResult(2, -1));
        Assert.Equal("", info.Text.Text);
        Assert.Equal(1f, info.Speed);
    }
}
