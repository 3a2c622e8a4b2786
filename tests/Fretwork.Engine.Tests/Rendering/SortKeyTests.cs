/*
 * Checks that a sprite's sort key reports the index its layer name has at that moment, even after
 * the layers are redefined.
 */
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Rendering;

public class SortKeyTests
{
    [Fact]
    public void A_renderers_layer_index_follows_its_layer_name_and_a_redefinition_of_the_layers()
    {
        using var host = new HeadlessHost();
        var layers = host.Runtime.SortingLayers;
        var sprite = new Node("S").AddComponent<SpriteRenderer>(s => s.SortingLayerName = "UI");
        Assert.Equal(layers.IndexOf("UI"), sprite.SortKey.Layer);

        sprite.SortingLayerName = "Background";
        Assert.Equal(layers.IndexOf("Background"), sprite.SortKey.Layer);

        // Background is now third in the list, so its index becomes 2 without the renderer being
        // touched.
        layers.Define("Default", "Stage", "Background");
        Assert.Equal(2, sprite.SortKey.Layer);

        sprite.SortingLayerName = "Unknown";
        Assert.Equal(0, sprite.SortKey.Layer);
    }
}
