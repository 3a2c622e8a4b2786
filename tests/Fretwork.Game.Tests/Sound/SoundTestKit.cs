using Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace Fretwork.Game.Tests.Sound;

/// <summary>Small sound fixtures on disk, a headless audio manager over them, and pitch measurement.</summary>
internal static class SoundTestKit
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    /// <summary>A host over its own resources folder with the game's audio templates installed.</summary>
    public static HeadlessHost AudioHost(out string resources)
    {
        var host = new HeadlessHost(resourcesFolder: Directory.CreateTempSubdirectory("fretwork-res-").FullName);
        resources = host.Runtime.Resources.Root;
        GameSetup.Install(host.Runtime);
        return host;
    }

    /// <summary>Writes a short constant-level WAV named <paramref name="name"/> into resources/<paramref name="folder"/>.</summary>
    public static void WriteSound(string resources, string folder, string name, float level = 0.25f, int frames = 4800)
    {
        var dir = Path.Combine(resources, folder);
        Directory.CreateDirectory(dir);
        using var writer = new WavFileWriter(Path.Combine(dir, name + ".wav"), Rate, 1, WavSampleFormat.Float32);
        var data = new float[frames];
        Array.Fill(data, level);
        writer.Write(data);
    }

    public static float[] Left(float[] stereo)
    {
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = stereo[i * 2];
        return mono;
    }

    /// <summary>Frequency of a note name such as Fh4 (F sharp 4) or E2, equal temperament, A4 = 440 Hz.</summary>
    public static double NoteFrequency(SoundNames note)
    {
        var name = note.ToString();
        var sharp = name.Length > 1 && name[1] == 'h';
        var letter = "C D EF G A B".IndexOf(name[0]);
        var octave = int.Parse(name[(sharp ? 2 : 1)..]);
        var midi = 12 * (octave + 1) + letter + (sharp ? 1 : 0);
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    public static double Cents(double measured, double expected) => 1200 * Math.Log2(measured / expected);

    /// <summary>
    /// Fundamental frequency between <paramref name="from"/> and <paramref name="to"/> (samples): YIN
    /// finds the period on a short window, then the squared difference over the whole span, at lags
    /// around that period, pins it down to a fraction of a sample.
    /// </summary>
    public static double MeasurePitch(float[] x, int from, int to)
    {
        var coarse = YinPeriod(x, from, 2048);
        var center = (int)Math.Round(coarse);
        var window = to - from - center - 2;
        double D(int tau) => SquaredDifference(x, from, tau, window);
        var best = center;
        for (var tau = center - 2; tau <= center + 2; tau++)
            if (D(tau) < D(best)) best = tau;
        double a = D(best - 1), b = D(best), c = D(best + 1);
        var denominator = a - 2 * b + c;
        return Rate / (best + (denominator == 0 ? 0 : 0.5 * (a - c) / denominator));
    }

    /// <summary>Sum over the window of (x[i] − x[i + lag])², vectorised: it is the inner loop of every pitch measurement.</summary>
    private static double SquaredDifference(float[] x, int offset, int lag, int window)
    {
        var a = x.AsSpan(offset, window);
        var b = x.AsSpan(offset + lag, window);
        var width = System.Numerics.Vector<float>.Count;
        var acc = System.Numerics.Vector<float>.Zero;
        var i = 0;
        for (; i <= window - width; i += width)
        {
            var d = new System.Numerics.Vector<float>(a.Slice(i, width)) - new System.Numerics.Vector<float>(b.Slice(i, width));
            acc += d * d;
        }
        double sum = System.Numerics.Vector.Sum(acc);
        for (; i < window; i++)
        {
            double d = a[i] - b[i];
            sum += d * d;
        }
        return sum;
    }

    /// <summary>YIN: cumulative-mean-normalised difference, first dip under the threshold, parabolic refinement; in samples.</summary>
    private static double YinPeriod(float[] x, int offset, int window, double minHz = 60, double maxHz = 1500, double threshold = 0.15)
    {
        int minTau = (int)(Rate / maxHz), maxTau = (int)(Rate / minHz);
        var cmnd = new double[maxTau + 2];
        double running = 0;
        cmnd[0] = 1;
        for (int tau = 1; tau <= maxTau + 1; tau++)
        {
            var sum = SquaredDifference(x, offset, tau, window);
            running += sum;
            cmnd[tau] = running == 0 ? 1 : sum * tau / running;
        }
        int best = -1;
        for (int tau = minTau; tau <= maxTau && best < 0; tau++)
        {
            if (cmnd[tau] >= threshold) continue;
            while (tau + 1 <= maxTau && cmnd[tau + 1] < cmnd[tau]) tau++;
            best = tau;
        }
        if (best < 0)
        {
            best = minTau;
            for (int tau = minTau; tau <= maxTau; tau++)
                if (cmnd[tau] < cmnd[best]) best = tau;
        }
        double a = cmnd[best - 1], b = cmnd[best], c = cmnd[best + 1];
        double denominator = a - 2 * b + c;
        return best + (denominator == 0 ? 0 : 0.5 * (a - c) / denominator);
    }
}
