/*
 * Supplies the template for the note-name pop-up: a root node carrying FretNameInfo with one child
 * text in the accent colour, built afresh by Build and keyed by Path.
 */
using Fretwork.Engine;
using Fretwork.Game.Scenes;
using Guitar;

namespace Fretwork.Game.Templates;

/// <summary>The note-name pop-up both guitar modes spawn when a string is played.</summary>
public static class FretNameInfoTemplate
{
    public const string Path = "Guitar/FretNameInfo";

    public static Template Create() => new(Path, Build);

    private static Node Build()
    {
        var node = new Node(FretNameInfo.ObjectName);
        var label = new Node("Text", node.Transform);
        // Only the style is set here; the label gets no text, so the note name has to be filled in
        // after the build.
        label.AddComponent<TextRenderer>(t =>
        {
            t.FontSize = 0.42f;
            t.Bold = true;
            t.Color = TitleCard.Accent;
            t.SortingLayerName = "Effects";
            t.SortingOrder = 10;
        });
        node.AddComponent<FretNameInfo>();
        return node;
    }
}
