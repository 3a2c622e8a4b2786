using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Rendering;

/// <summary>
/// GPU textures for sprite images. Packaged images are read once from "&lt;resources&gt;/&lt;path&gt;.png";
/// generated pixels are uploaded once and again whenever their version changes. The quality setting's
/// mip limit halves the uploaded resolution per step. Textures unused for a while are released.
/// </summary>
public sealed unsafe class TextureCache : ITextureSource, IDisposable
{
    private const int ForgetAfterFrames = 600;

    private readonly string resourcesRoot;
    private readonly Dictionary<ImageSource, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private int frame;

    private sealed class Entry
    {
        public Texture2D Texture;
        public bool Valid;
        public int Version;
        public int MipLimit;
        public int LastUsedFrame;
        public bool Repeat;
    }

    private readonly List<ImageSource> forgotten = new();

    public TextureCache(string resourcesRoot) => this.resourcesRoot = resourcesRoot;

    public bool IsAvailable(ImageSource image, int mipLimit) => Get(image, mipLimit) != null;

    /// <summary>The texture of an image set to repeat or clamp at its edges, or null when it cannot be loaded.</summary>
    public Texture2D? Get(ImageSource image, int mipLimit, bool repeat)
    {
        if (Get(image, mipLimit) is not { } texture) return null;
        var entry = entries[image];
        if (entry.Repeat != repeat)
        {
            entry.Repeat = repeat;
            Raylib.SetTextureWrap(texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return texture;
    }

    /// <summary>The texture of an image, or null when it cannot be loaded (reported once in the log).</summary>
    public Texture2D? Get(ImageSource image, int mipLimit)
    {
        if (image == null) return null;
        if (!entries.TryGetValue(image, out var entry))
        {
            entry = new Entry();
            entries[image] = entry;
            Upload(image, entry, mipLimit);
        }
        else if (entry.MipLimit != mipLimit || (image.IsGenerated && entry.Version != image.Version))
        {
            Release(entry);
            Upload(image, entry, mipLimit);
        }
        entry.LastUsedFrame = frame;
        return entry.Valid ? entry.Texture : null;
    }

    /// <summary>Called once a frame: releases textures nothing has drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % ForgetAfterFrames != 0) return;
        forgotten.Clear();
        foreach (var (image, entry) in entries)
            if (frame - entry.LastUsedFrame > ForgetAfterFrames) forgotten.Add(image);
        foreach (var image in forgotten)
        {
            Release(entries[image]);
            entries.Remove(image);
        }
    }

    private void Upload(ImageSource source, Entry entry, int mipLimit)
    {
        entry.MipLimit = mipLimit;
        entry.Version = source.Version;
        var image = source.IsGenerated ? FromPixels(source) : FromFile(source.ResourcePath);
        if (image == null) return;
        var img = image.Value;
        var shift = Math.Clamp(mipLimit, 0, 4);
        if (shift > 0) Raylib.ImageResize(ref img, Math.Max(1, img.Width >> shift), Math.Max(1, img.Height >> shift));
        // Mipmaps are made here and uploaded with the image: software GL makes them by drawing, and compiles
        // a shader for that the first time each kind of texture comes along (tens of milliseconds each).
        Raylib.ImageMipmaps(&img);
        entry.Texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        entry.Valid = entry.Texture.Id != 0;
        if (!entry.Valid) return;
        Raylib.SetTextureFilter(entry.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
        entry.Repeat = false;
    }

    private static Image? FromPixels(ImageSource source)
    {
        var image = Raylib.GenImageColor(source.Width, source.Height, new Raylib_cs.Color(0, 0, 0, 0));
        source.Pixels.CopyTo(new Span<byte>(image.Data, source.Width * source.Height * 4));
        return image;
    }

    private Image? FromFile(string resourcePath)
    {
        var path = Path.Combine(resourcesRoot, (resourcePath ?? "").Replace('/', Path.DirectorySeparatorChar) + ".png");
        if (resourcePath == null || !File.Exists(path))
        {
            if (reportedMissing.Add(resourcePath ?? "")) Log.Error($"Texture '{resourcePath}' not found at {path}");
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (image.Data == null)
        {
            if (reportedMissing.Add(resourcePath)) Log.Error($"Texture '{resourcePath}' could not be read from {path}");
            return null;
        }
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    private static void Release(Entry entry)
    {
        if (entry.Valid) Raylib.UnloadTexture(entry.Texture);
        entry.Valid = false;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Release(entry);
        entries.Clear();
    }
}

/// <summary>Tells the drawers whether an image can be drawn; the GPU texture itself is fetched when drawing.</summary>
public interface ITextureSource
{
    bool IsAvailable(ImageSource image, int mipLimit);
}
