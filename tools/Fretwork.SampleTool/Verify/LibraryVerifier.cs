/*
 * Compares the sound files on disk with the specs that LibraryLayout lists and prints a report.
 * Run sends the specs of the wanted folders through Check on several threads; each call returns a
 * table row, or null when there is nothing to measure, and adds its problems to one shared list.
 * Once the checks are done, Run prints the rows, the extremes and the failures, and returns true
 * only when that list is empty. The list is not cleared between runs, so use a new instance for
 * each run.
 */
using System.Globalization;
using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Sounds;

namespace Fretwork.SampleTool.Verify;

/// <summary>
/// Decodes every expected .ogg of the library and checks it: format, length, clipping, attack time,
/// and for note samples the pitch against the note in the file name.
/// </summary>
public sealed class LibraryVerifier
{
    public const int SampleRate = 48000;
    public const double MaxCentsError = 10;
    public const double MaxAttackMilliseconds = 5;
    /// <summary>
    /// The window skips the start of the note. At 48000 Hz it covers samples 9600 to 33600.
    /// </summary>
    private const double PitchWindowStart = 0.2;
    private const double PitchWindowEnd = 0.7;

    private readonly string root;
    private readonly ToolOptions options;
    private readonly List<string> failures = new();

    public LibraryVerifier(string root, ToolOptions options)
    {
        this.root = root;
        this.options = options;
    }

    public bool Run()
    {
        // AsOrdered keeps the rows in layout order although the checks run in parallel. ToList
        // forces the checks to finish here, which is why failures can be read below without the
        // lock.
        var results = LibraryLayout.All().Where(s => options.Includes(s.Folder)).AsParallel().AsOrdered().Select(Check).ToList();
        Console.WriteLine($"{"file",-30} {"seconds",8} {"peak dB",8} {"attack ms",9} {"f0 Hz",9} {"cents",7}");
        foreach (var r in results.Where(r => r != null)) Console.WriteLine(r.Line);

        // Drops unreadable files and sounds that are not notes. A NaN pitch still counts as a
        // note, but NaN sorts below every number, so it is named worst only if there is nothing
        // else.
        var notes = results.Where(r => r?.Cents != null).ToList();
        if (notes.Count > 0)
        {
            var worstCents = notes.MaxBy(r => Math.Abs(r.Cents.Value));
            var worstAttack = notes.MaxBy(r => r.AttackMs);
            var shortest = notes.MinBy(r => r.Seconds);
            Console.WriteLine(Invariant($"Notes: {notes.Count}; worst pitch {worstCents.Cents:+0.00;-0.00} cents ({worstCents.Path}); latest attack {worstAttack.AttackMs:0.00} ms ({worstAttack.Path}); shortest {shortest.Seconds:0.000} s ({shortest.Path})"));
        }
        var all = results.Where(r => r != null).ToList();
        if (all.Count > 0)
        {
            var loudest = all.MaxBy(r => r.PeakDb);
            Console.WriteLine(Invariant($"Files: {all.Count}; highest peak {loudest.PeakDb:0.00} dBFS ({loudest.Path})"));
        }
        foreach (var failure in failures) Console.WriteLine("FAIL " + failure);
        Console.WriteLine(failures.Count == 0 ? "Verify passed." : $"Verify failed: {failures.Count} problem(s).");
        return failures.Count == 0;
    }

    private sealed record Result(string Path, double Seconds, double PeakDb, double AttackMs, double? Cents, string Line);

    /// <summary>
    /// Only a missing or undecodable file ends the check early. Other problems are recorded and the
    /// check goes on, so one file can add several failures.
    /// </summary>
    private Result Check(SoundSpec spec)
    {
        string relative = $"{spec.Folder}/{spec.Name}.ogg";
        string path = Path.Combine(root, spec.Folder, spec.Name + ".ogg");
        if (!File.Exists(path))
        {
            Fail($"{relative}: missing");
            return null;
        }
        OggReader.DecodedClip clip;
        try
        {
            clip = OggReader.Read(path);
        }
        catch (Exception e)
        {
            Fail($"{relative}: cannot decode ({e.Message})");
            return null;
        }
        if (clip.SampleRate != SampleRate || clip.Channels != 1)
            Fail($"{relative}: {clip.Channels} channel(s) at {clip.SampleRate} Hz, expected mono {SampleRate} Hz");

        var samples = clip.Samples;
        double seconds = samples.Length / (double)clip.SampleRate;
        float peak = ClipMath.Peak(samples);
        double peakDb = ClipMath.ToDecibels(peak);
        double attackMs = AttackMilliseconds(samples, clip.SampleRate);

        if (seconds < spec.MinSeconds || seconds > spec.MaxSeconds)
            Fail(Invariant($"{relative}: {seconds:0.000} s, expected {spec.MinSeconds}–{spec.MaxSeconds} s"));
        if (peak >= 0.999f)
            Fail(Invariant($"{relative}: clips (peak {peakDb:0.00} dBFS)"));
        // The "or" belongs to the pattern, so the time limit applies to both kinds.
        if (spec.Kind is SoundKind.Note or SoundKind.Click && attackMs > MaxAttackMilliseconds)
            Fail(Invariant($"{relative}: attack at {attackMs:0.00} ms"));

        double? cents = null;
        string pitchText = "";
        if (spec.Kind == SoundKind.Note)
        {
            // Throws when the name does not parse, so a spec of kind Note must be named like
            // "Fh4", which gives key 66.
            int key = NoteNames.ToMidi(spec.Name).Value;
            int from = (int)(PitchWindowStart * clip.SampleRate);
            // A clip shorter than 0.7 s is measured up to its end. One that ends before 0.2 s
            // gives NaN, which is reported as a pitch failure.
            int to = Math.Min(samples.Length, (int)(PitchWindowEnd * clip.SampleRate));
            double f0 = to > from ? PitchDetector.Fundamental(samples.AsSpan(from, to - from), clip.SampleRate) : double.NaN;
            // A hundred cents make a semitone. For A4 at 440 Hz, 442 Hz is about 7.9 cents sharp
            // and passes, while 443 Hz is about 11.8 and fails.
            cents = 1200 * Math.Log2(f0 / NoteNames.Frequency(key));
            if (double.IsNaN(cents.Value) || Math.Abs(cents.Value) > MaxCentsError)
                Fail(Invariant($"{relative}: pitch {f0:0.00} Hz is {cents:+0.0;-0.0} cents from {spec.Name}"));
            pitchText = Invariant($"{f0,9:0.00} {cents,7:+0.00;-0.00}");
        }
        if (spec.Kind == SoundKind.BeatLoop)
            pitchText = CheckLoop(relative, samples, clip.SampleRate);

        // The column widths must match the header printed in Run; a loop puts its own report where
        // a note has its pitch.
        string line = Invariant($"{relative,-30} {seconds,8:0.000} {peakDb,8:0.00} {attackMs,9:0.00} {pitchText}");
        return new Result(relative, seconds, peakDb, attackMs, cents, line);
    }

    /// <summary>A loop must be whole beats long, and its wrap-around step no larger than the steps inside it.</summary>
    private string CheckLoop(string relative, float[] samples, int sampleRate)
    {
        int beat = LibraryLayout.SamplesPerBeat(sampleRate);
        if (samples.Length % beat != 0)
            Fail($"{relative}: {samples.Length} samples is not a whole number of beats ({beat} samples each)");
        // Playback jumps from the last sample to the first, so that jump is held against the steps
        // already present in the sound.
        double seam = Math.Abs(samples[0] - samples[^1]);
        double largestStep = 0;
        for (int i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        if (seam > largestStep)
            Fail(Invariant($"{relative}: loop seam step {seam:0.0000} exceeds every step inside the loop"));
        return Invariant($"{samples.Length} samples = {samples.Length / (double)beat:0.###} beats, seam step {seam:0.0000} (largest inner step {largestStep:0.0000})");
    }

    /// <summary>Time until the sound first reaches a tenth (-20 dB) of its peak.</summary>
    private static double AttackMilliseconds(float[] samples, int sampleRate)
    {
        // Silence has no attack and gives infinity, which fails the limit for notes and clicks.
        // Index 240 at 48000 Hz is exactly 5 ms and still passes.
        float peak = ClipMath.Peak(samples);
        if (peak == 0) return double.PositiveInfinity;
        return ClipMath.FirstAbove(samples, peak * 0.1f) * 1000.0 / sampleRate;
    }

    /// <summary>
    /// Called from the parallel checks, and List is not made for concurrent adds, hence the lock.
    /// </summary>
    private void Fail(string message)
    {
        lock (failures) failures.Add(message);
    }

    /// <summary>
    /// Keeps the decimal point the same on every machine, whatever its culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
