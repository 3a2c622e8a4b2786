/*
 * Writes the WAV bytes to a temporary file, runs the external encoder on it and waits for the
 * result. An exit code other than zero becomes an exception carrying the encoder's error text.
 */
using System.Diagnostics;

namespace Fretwork.SampleTool.Audio;

/// <summary>Encodes WAV bytes to Ogg Vorbis with Debian's oggenc.</summary>
public sealed class OggEncoder
{
    public const string DefaultPath = "/usr/bin/oggenc";
    public const string DefaultQuality = "5";
    // A fixed stream serial keeps the .ogg bytes identical between runs (oggenc picks a random one otherwise).
    private const string StreamSerial = "1";

    private readonly string oggencPath;
    private readonly string quality;

    public OggEncoder(string oggencPath, string quality = DefaultQuality)
    {
        this.oggencPath = oggencPath;
        this.quality = quality;
    }

    public void Encode(byte[] wav, string outputPath)
    {
        // The name comes from the output path, so parallel calls need different output paths.
        string wavPath = outputPath + ".tmp.wav";
        File.WriteAllBytes(wavPath, wav);
        try
        {
            // Redirecting the streams requires UseShellExecute to be false.
            var start = new ProcessStartInfo(oggencPath) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Each item is passed as a separate argument, so paths with spaces need no quoting.
            foreach (var argument in new[] { "--quiet", "--quality", quality, "--serial", StreamSerial, "-o", outputPath, wavPath })
                start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            string errors = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"oggenc failed for {outputPath}: {errors.Trim()}");
        }
        finally
        {
            // Runs after a failure too, so no temporary WAV stays beside the output.
            File.Delete(wavPath);
        }
    }
}
