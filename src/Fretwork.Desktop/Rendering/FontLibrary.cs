using System.Numerics;
using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Rendering;

/// <summary>Where a glyph sits in the atlas and how it is placed on the line, in atlas pixels.</summary>
public readonly record struct GlyphMetrics(Rectangle Source, Vector2 Offset, float Advance);

/// <summary>
/// One font rasterised at one size into a mipmapped atlas: the atlas's texture and each glyph's place in it.
/// </summary>
public sealed class AtlasFont : IDisposable
{
    private readonly Dictionary<int, GlyphMetrics> glyphs;
    private readonly Action release;
    private readonly GlyphMetrics fallback;

    public AtlasFont(uint textureId, Vector2 atlasSize, float lineHeight, Dictionary<int, GlyphMetrics> glyphs, Action release = null)
    {
        TextureId = textureId;
        AtlasSize = atlasSize;
        LineHeight = lineHeight;
        this.glyphs = glyphs;
        this.release = release;
        fallback = glyphs.TryGetValue('?', out var q) ? q : default;
    }

    /// <summary>The atlas of a font raylib loaded; <paramref name="owned"/> fonts are unloaded on dispose.</summary>
    public static unsafe AtlasFont FromRaylib(Font font, bool owned)
    {
        var glyphs = new Dictionary<int, GlyphMetrics>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var pad = font.GlyphPadding;
            var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            glyphs[info.Value] = new GlyphMetrics(source, new Vector2(info.OffsetX - pad, info.OffsetY - pad), advance);
        }
        return new AtlasFont(font.Texture.Id, new Vector2(font.Texture.Width, font.Texture.Height), font.BaseSize, glyphs,
            owned ? () => Raylib.UnloadFont(font) : null);
    }

    public uint TextureId { get; }
    public Vector2 AtlasSize { get; }

    /// <summary>Height of a line box in atlas pixels.</summary>
    public float LineHeight { get; }

    public GlyphMetrics Glyph(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : fallback;

    public void Dispose() => release?.Invoke();
}

/// <summary>The typefaces text is drawn with.</summary>
public interface IFontSource
{
    FontFace Regular { get; }
    FontFace Bold { get; }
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
public sealed class FontLibrary : IFontSource, IDisposable
{
    public static readonly int[] AtlasPixelSizes = { 24, 48, 96 };

    public FontLibrary(string resourcesRoot) : this(Prepare(resourcesRoot)) { }

    /// <summary>Uploads faces made by <see cref="Prepare"/>; call on the window's thread once the window exists.</summary>
    public FontLibrary(PreparedFaces prepared)
    {
        var (regular, bold) = prepared.Wait();
        Regular = LoadFace(regular.Sizes, regular.FileName, PackagedFonts.RegularFile);
        Bold = LoadFace(bold.Sizes, bold.FileName, PackagedFonts.BoldFile);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>A face rasterised (or being rasterised) at every atlas size, from the file it came from.</summary>
    internal readonly record struct PreparedFace(Task<RasterisedSize>[] Sizes, string FileName);

    /// <summary>The work of <see cref="Prepare"/>, running until the constructor waits for it.</summary>
    public sealed class PreparedFaces
    {
        private readonly Task<(PreparedFace Regular, PreparedFace Bold)> work;

        internal PreparedFaces(Task<(PreparedFace, PreparedFace)> work) => this.work = work;

        internal (PreparedFace Regular, PreparedFace Bold) Wait() => work.Result;
    }

    /// <summary>
    /// Reads, checks and rasterises both faces on worker threads: plain CPU work that needs no window, so
    /// it runs while the window opens. raylib warns about every glyph taller than the nominal size (accents
    /// on capitals), which is not useful: its log shows errors only until the faces are uploaded.
    /// </summary>
    public static PreparedFaces Prepare(string resourcesRoot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return new PreparedFaces(Task.Run(() =>
        {
            var regular = ReadCheckedFont(Path.Combine(resourcesRoot, PackagedFonts.Folder, PackagedFonts.RegularFile));
            var bold = ReadCheckedFont(Path.Combine(resourcesRoot, PackagedFonts.Folder, PackagedFonts.BoldFile));
            // A damaged face is replaced by the other one, and only when both are unusable by the built-in font.
            var codepoints = Codepoints();
            var regularFace = new PreparedFace(Rasterise(regular ?? bold, codepoints), regular != null ? PackagedFonts.RegularFile : bold != null ? PackagedFonts.BoldFile : null);
            var boldFace = new PreparedFace(Rasterise(bold ?? regular, codepoints), bold != null ? PackagedFonts.BoldFile : regular != null ? PackagedFonts.RegularFile : null);
            return (regularFace, boldFace);
        }));
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    /// <summary>The file's bytes when they pass <see cref="TrueTypeCheck"/>; otherwise null, with the reason logged.</summary>
    public static byte[] ReadCheckedFont(string path)
    {
        byte[] bytes;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > TrueTypeCheck.MaxFileBytes)
            {
                Log.Error($"Font {path} is damaged ({length} bytes is too large for a font)");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(File.Exists(path) ? $"Font {path} could not be read: {e.Message}" : $"Font not found at {path}");
            return null;
        }
        var problem = TrueTypeCheck.Problem(bytes, Codepoints(), AtlasPixelSizes.Max());
        if (problem == null) return bytes;
        Log.Error($"Font {path} is damaged ({problem})");
        return null;
    }

    private const int GlyphPadding = 4;

    /// <summary>An atlas made on a worker thread: the glyphs with their images and places, and the atlas image with its mipmaps.</summary>
    internal sealed unsafe class RasterisedSize
    {
        public int Size;
        public int Count;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }

    private static Task<RasterisedSize>[] Rasterise(byte[] file, int[] codepoints)
    {
        if (file == null) return null;
        return AtlasPixelSizes.Select(size => Task.Run(() => RasteriseSize(file, size, codepoints))).ToArray();
    }

    private static unsafe RasterisedSize RasteriseSize(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // Made here rather than by the GPU: software GL makes mipmaps by drawing, after compiling a shader for it.
            Raylib.ImageMipmaps(&atlas);
            return new RasterisedSize { Size = size, Count = codepoints.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas };
        }
    }

    /// <summary>Uploads the rasterised sizes of a face (GPU work stays on the window's thread).</summary>
    private static unsafe FontFace LoadFace(Task<RasterisedSize>[] sizes, string fileName, string wanted)
    {
        if (sizes == null)
        {
            Log.Error($"No usable font for {wanted}; using the built-in font");
            return BuiltIn();
        }
        if (fileName != wanted) Log.Warning($"Using {fileName} in place of {wanted}");
        var atlases = new List<AtlasFont>();
        foreach (var task in sizes)
        {
            var r = task.Result;
            if (r == null) continue;
            var font = new Font
            {
                BaseSize = r.Size,
                GlyphCount = r.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = r.Glyphs,
                Recs = r.Recs,
                Texture = Raylib.LoadTextureFromImage(r.Atlas),
            };
            Raylib.UnloadImage(r.Atlas);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                Raylib.UnloadFont(font);
                continue;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            atlases.Add(AtlasFont.FromRaylib(font, owned: true));
        }
        if (atlases.Count == 0)
        {
            Log.Error($"Font {fileName} could not be rasterised; using the built-in font");
            return BuiltIn();
        }
        return new FontFace(atlases.ToArray());
    }

    /// <summary>
    /// Rasterises the glyphs on the CPU through the same native loader, without a window (no atlas, no texture);
    /// the fuzzing harness runs every font the check accepts through it. Returns how many glyphs came back.
    /// </summary>
    public static unsafe int RasteriseWithoutWindow(byte[] file, int pixelSize, int[] codepoints)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null) return 0;
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return codepoints.Length;
        }
    }

    private static FontFace BuiltIn() => new(new[] { AtlasFont.FromRaylib(Raylib.GetFontDefault(), owned: false) });

    /// <summary>Latin, Latin-1, Latin Extended-A, Greek, Cyrillic, typographic punctuation and music signs.</summary>
    public static int[] Codepoints()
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
