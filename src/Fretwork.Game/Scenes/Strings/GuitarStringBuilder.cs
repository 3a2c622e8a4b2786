using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.Art;
using ZentharGUI.Kit;

namespace Fretwork.Game.Scenes.Strings;

/// <summary>
/// Builds one drawn string for either guitar mode: its line (plain steel or wound nickel), the
/// <see cref="GuitarString"/> that bends and vibrates it, and the soft shadow that follows it.
/// </summary>
public static class GuitarStringBuilder
{
    /// <summary>How a mode shows its strings: width against the gauge, shadow width and darkness, shadow offset.</summary>
    public sealed record Look(float WidthScale, float ShadowWidthScale, float ShadowAlpha, Vector2? ShadowOffset = null);

    public static GuitarString Build(Node parent, NeckTextures art, int index, Vector3 start, Vector3 end, Look look, Vector3 localPosition = default)
    {
        var node = new Node($"String{index}", parent.Transform);
        if (localPosition != default) node.Transform.LocalPosition = localPosition;
        var wound = NeckGeometry.IsWound(index);
        var width = NeckGeometry.StringWidth(index) * look.WidthScale;
        var line = node.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = true;
            l.StartWidth = l.EndWidth = width;
            l.Texture = wound ? art.WoundString : art.PlainString;
            l.StartColor = l.EndColor = wound ? Theme.Instrument.WoundNickel : Theme.Instrument.PlainSteel;
            l.SortingLayerName = Theme.Layers.Foreground;
            l.SortingOrder = 1 + index;
        });
        var guitarString = node.AddComponent<GuitarString>(s =>
        {
            s.Id = index;
            s.hasStripes = wound;
            s.startPosition = start;
            s.endPosition = end;
        });

        var shadow = new Node("Shadow", node.Transform);
        shadow.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = true;
            l.StartWidth = l.EndWidth = width * look.ShadowWidthScale;
            l.StartColor = l.EndColor = Theme.Instrument.StringShade.WithAlpha(look.ShadowAlpha);
            l.SortingLayerName = Theme.Layers.Foreground;
            l.SortingOrder = 0;
        });
        shadow.AddComponent<StringShadow>(s =>
        {
            s.source = line;
            if (look.ShadowOffset is { } offset) s.offset = offset;
        });
        return guitarString;
    }
}
