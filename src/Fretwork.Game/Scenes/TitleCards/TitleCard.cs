using System.Numerics;
using Fretwork.Engine;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.TitleCards;

/// <summary>The parts of a title card: a main camera looking at the origin and centred, wrapped texts.</summary>
public static class TitleCard
{
    /// <summary>A main camera looking at the origin, ten units tall, clearing to the backdrop's dark end.</summary>
    public static Camera MainCamera()
    {
        var cameraNode = new Node("Main Camera") { Tag = "MainCamera" };
        cameraNode.Transform.LocalPosition = new Vector3(0, 0, -10);
        return cameraNode.AddComponent<Camera>(c => { c.OrthographicSize = 5f; c.BackgroundColor = Theme.BackdropBottom; });
    }

    /// <summary>A centred text wrapped to the card's width; with a resource id it follows the language.</summary>
    public static TextRenderer AddText(Node parent, string name, string text, Vector2 at, float size, Color color, bool bold = false, string resourceId = null)
    {
        var label = Widgets.Text(parent, name, resourceId, text, at, size, color, 0, bold);
        label.WrapWidth = Theme.Fonts.CardWrapWidth;
        return label;
    }
}
