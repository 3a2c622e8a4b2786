/*
 * Supplies the template for the note-name pop-up: Create pairs Path with Build, which makes a root
 * carrying FretNameInfo and a text child on the effects layer.
 */
using Fretwork.Engine;
using Guitar;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.SharedWindows;

/// <summary>The note-name pop-up both guitar modes spawn when a string is played.</summary>
public static class FretNameInfoTemplate
{
    public const string Path = "Guitar/FretNameInfo";

    public static Template Create() => new(Path, Build);

    private static Node Build()
    {
        var node = new Node(FretNameInfo.ObjectName);
        var label = new Node("Text", node.Transform);
        label.AddComponent<TextRenderer>(t =>
        {
            t.FontSize = Theme.Fonts.WindowTitle;
            t.Bold = true;
            t.Color = Theme.Accent;
            t.SortingLayerName = Theme.Layers.Effects;
            t.SortingOrder = 10;
        });
        // Added after the text child, so the label already exists when this component is created.
        node.AddComponent<FretNameInfo>();
        return node;
    }
}
