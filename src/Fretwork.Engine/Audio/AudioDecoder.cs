namespace Fretwork.Engine.Audio;

/// <summary>Reads Ogg Vorbis and WAV files into <see cref="AudioClip"/>s named after the file.</summary>
public static class AudioDecoder
{
    /// <summary>Decodes a file; the format comes from its extension (.ogg, .wav).</summary>
    /// <exception cref="FileNotFoundException">the file does not exist</exception>
    /// <exception cref="AudioDecodeException">unknown extension or corrupt data</exception>
    public static AudioClip Decode(string path, DecodeLimits limits = null)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        if (!TryGetFormat(path, out var format))
            throw new AudioDecodeException(path, $"unknown sound file extension '{Path.GetExtension(path)}'");
        using var stream = File.OpenRead(path);
        return Decode(stream, format, name, limits);
    }

    /// <summary>Decodes a whole stream of the given format into a clip called <paramref name="name"/>.</summary>
    public static AudioClip Decode(Stream stream, AudioFormat format, string name, DecodeLimits limits = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        limits ??= DecodeLimits.Default;
        return format switch
        {
            AudioFormat.Wav => WavDecoder.Decode(stream, name, limits),
            AudioFormat.OggVorbis => OggVorbisDecoder.Decode(stream, name, limits),
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, null),
        };
    }

    public static bool TryGetFormat(string path, out AudioFormat format)
    {
        switch (Path.GetExtension(path).ToLowerInvariant())
        {
            case ".wav":
            case ".wave":
                format = AudioFormat.Wav;
                return true;
            case ".ogg":
            case ".oga":
                format = AudioFormat.OggVorbis;
                return true;
            default:
                format = default;
                return false;
        }
    }
}
