/*
 * Turns one sound set at a time into .ogg files and prints a line of measurements for each. Write
 * clears the set's folder, has the set render its clips with the shared renderer, then converts
 * and encodes them in parallel. The report is printed only after all encodes have finished.
 */
using System.Security.Cryptography;
using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Rendering;
using Fretwork.SampleTool.Sounds;

namespace Fretwork.SampleTool;

/// <summary>Renders sound sets and writes them as .ogg files, one folder per set.</summary>
public sealed class LibraryWriter
{
    private readonly SynthRenderer renderer;
    private readonly OggEncoder encoder;
    private readonly string outputFolder;

    public LibraryWriter(SynthRenderer renderer, OggEncoder encoder, string outputFolder)
    {
        this.renderer = renderer;
        this.encoder = encoder;
        this.outputFolder = outputFolder;
    }

    public void Write(ISoundSet set)
    {
        var folder = Path.Combine(outputFolder, set.Folder);
        Directory.CreateDirectory(folder);
        // Files of sounds since renamed or dropped would otherwise stay behind. This runs before
        // rendering, so a failed render leaves the folder without its old .ogg files.
        foreach (var stale in Directory.GetFiles(folder, "*.ogg")) File.Delete(stale);

        var sounds = set.Render(renderer);
        // Each parallel task fills only its own slot, so the report keeps the set's order
        // whichever encode ends first.
        var lines = new string[sounds.Count];
        Parallel.For(0, sounds.Count, i =>
        {
            var sound = sounds[i];
            var wav = WavWriter.ToBytes(sound.Samples, SynthRenderer.SampleRate);
            encoder.Encode(wav, Path.Combine(folder, sound.Name + ".ogg"));
            lines[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "  {0,-14} {1,6:0.000} s  peak {2,6:0.0} dBFS  rms {3,6:0.0} dBFS  wav {4}",
                sound.Name, sound.Samples.Length / (double)SynthRenderer.SampleRate,
                ClipMath.ToDecibels(ClipMath.Peak(sound.Samples)),
                ClipMath.ToDecibels(ClipMath.Rms(sound.Samples)),
                Convert.ToHexString(SHA256.HashData(wav))[..16]);
        });
        Console.WriteLine($"{set.Folder}: {sounds.Count} files");
        foreach (var line in lines) Console.WriteLine(line);
    }
}
