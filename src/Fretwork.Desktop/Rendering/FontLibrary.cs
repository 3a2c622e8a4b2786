using System.Numerics;
using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Rendering;

/// <summary>Where a glyph sits in the atlas and how it is placed on the line, in atlas pixels.</summary>
public readonly record struct GlyphMetrics(Rectangle Source, Vector2 Offset, float Advance);

/// <summary>
/// One font rasterised at one size into a mipmapped atlas.
/// </summary>
public sealed unsafe class AtlasFont : IDisposable
{
    private readonly Dictionary<int, GlyphMetrics> glyphs = new();
    private readonly bool owned;
    private readonly GlyphMetrics fallback;

    public AtlasFont(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var pad = font.GlyphPadding;
            var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            glyphs[info.Value] = new GlyphMetrics(source, new Vector2(info.OffsetX - pad, info.OffsetY - pad), advance);
        }
        fallback = glyphs.TryGetValue('?', out var q) ? q : default;
    }

    public Font Font { get; }
    public uint TextureId => Font.Texture.Id;
    public Vector2 AtlasSize => new(Font.Texture.Width, Font.Texture.Height);

    /// <summary>Height of a line box in atlas pixels.</summary>
    public float LineHeight => Font.BaseSize;

    public GlyphMetrics Glyph(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : fallback;

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}

/// <summary>
/// One typeface rasterised at a few sizes; text is drawn from the smallest atlas at least as big as it
/// appears on screen, so small text is not a blur of a far larger atlas and big text stays sharp.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly AtlasFont[] atlases;

    public FontFace(AtlasFont[] bySize) => atlases = bySize.OrderBy(a => a.LineHeight).ToArray();

    public AtlasFont ForScreenHeight(float pixels)
    {
        foreach (var atlas in atlases)
            if (atlas.LineHeight >= pixels * 0.9f) return atlas;
        return atlases[^1];
    }

    public void Dispose()
    {
        foreach (var atlas in atlases) atlas.Dispose();
    }
}

/// <summary>The regular and bold faces from "Fonts/" in the resources folder.</summary>
public sealed class FontLibrary : IDisposable
{
    public static readonly int[] AtlasPixelSizes = { 24, 48, 96 };
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    public FontLibrary(string resourcesRoot)
    {
        Regular = LoadFace(Path.Combine(resourcesRoot, "Fonts", RegularFile));
        Bold = LoadFace(Path.Combine(resourcesRoot, "Fonts", BoldFile));
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    private static FontFace LoadFace(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Font not found at {path}; using the built-in font");
            return new FontFace(new[] { new AtlasFont(Raylib.GetFontDefault(), owned: false) });
        }
        var codepoints = Codepoints();
        var atlases = new List<AtlasFont>();
        foreach (var size in AtlasPixelSizes)
        {
            // raylib warns about every glyph taller than the nominal size (accents on capitals); not useful here.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            atlases.Add(new AtlasFont(font, owned: true));
        }
        if (atlases.Count == 0)
        {
            Log.Error($"Font at {path} could not be read; using the built-in font");
            atlases.Add(new AtlasFont(Raylib.GetFontDefault(), owned: false));
        }
        return new FontFace(atlases.ToArray());
    }
    /// <summary>Latin, Latin-1, Latin Extended-A, Greek, Cyrillic, typographic punctuation and music signs.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(32, 126);
        Range(160, 383);
        Range(0x391, 0x3C9);
        Range(0x400, 0x45F);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x266A, 0x266D, 0x266F });
        return list.ToArray();
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
