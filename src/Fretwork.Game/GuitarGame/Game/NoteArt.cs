using Fretwork.Engine;

namespace GuitarGame.Game;

/// <summary>The look of a note icon: a gem with a fill, a lighter top and a rim.</summary>
public sealed record NoteArt(Color Fill, Color Highlight, Color Rim)
{
    /// <summary>Paints a note icon (a shape renderer) with this look.</summary>
    public void Apply(ShapeRenderer icon)
    {
        if (icon == null) return;
        icon.Color = Highlight;
        icon.BottomColor = Fill;
        icon.OutlineColor = Rim;
    }
}
