using Fretwork.Engine;

namespace Fretwork.Desktop.Rendering;

/// <summary>What every drawer shares during a frame: the triangle batch, textures, fonts and quality switches.</summary>
public sealed class DrawContext
{
    public DrawContext(TriangleBatch batch, TextureCache textures, FontLibrary fonts, QualitySettings quality)
    {
        Batch = batch;
        Textures = textures;
        Fonts = fonts;
        Quality = quality;
    }

    public TriangleBatch Batch { get; }
    public TextureCache Textures { get; }
    public FontLibrary Fonts { get; }
    public QualitySettings Quality { get; }
    public PolylineMesher Mesher { get; } = new();

    /// <summary>Screen pixels per local unit of a transform (its average scale on screen).</summary>
    public static float PixelScale(System.Numerics.Matrix3x2 localToScreen) => MathF.Sqrt(MathF.Abs(localToScreen.GetDeterminant()));
}
