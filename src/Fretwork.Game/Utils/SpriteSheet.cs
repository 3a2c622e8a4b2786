using System.Buffers.Binary;
using Fretwork.Engine;

namespace Utils;

/// <summary>
/// A packaged picture read as a sprite sheet: a PNG file whose one sprite carries the file's name.
/// Only the header is read here (for the size); the renderer loads the pixels.
/// </summary>
public sealed class SpriteSheet
{
    public const float PixelsPerUnit = 100f;
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public SpriteSheet(string name, Sprite[] sprites)
    {
        Name = name;
        Sprites = sprites;
    }

    public string Name { get; }
    public Sprite[] Sprites { get; }

    /// <summary>Lets the store load sheets from ".png" files.</summary>
    public static void Register(ResourceStore store) =>
        store.RegisterLoader(new[] { ".png" }, (file, name) => Read(store, file, name));

    private static SpriteSheet Read(ResourceStore store, string file, string name)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
            if (stream.Read(header) != header.Length || !header[..8].SequenceEqual(Signature))
                throw new InvalidDataException("not a PNG file");
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException($"picture size {width}x{height}");
        var relative = Path.GetRelativePath(store.Root, Path.ChangeExtension(file, null)).Replace(Path.DirectorySeparatorChar, '/');
        return new SpriteSheet(name, new[] { new Sprite(ImageSource.FromFile(relative, width, height), PixelsPerUnit) { Name = name } });
    }
}
