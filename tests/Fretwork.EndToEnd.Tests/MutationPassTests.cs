using System.Diagnostics;
using Fretwork.Fuzz;

namespace Fretwork.EndToEnd.Tests;

/// <summary>
/// A quick, deterministic cousin of fuzz/run.sh: every reader of outside data gets a few thousand mutated copies
/// of inputs the program itself wrote. None may crash, hang, break a promise about stored data, or be refused
/// without a message saying why.
/// </summary>
[Collection(RealTimeCollection.Name)]
public sealed class MutationPassTests : IDisposable
{
    private const int InputsPerTarget = 2000;
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);
    private readonly FuzzTargets targets = new();

    public void Dispose() => targets.Dispose();

    public static TheoryData<string> Targets => new(FuzzTargets.Names);

    [Theory]
    [MemberData(nameof(Targets))]
    public void MutatedInputsAreReadOrRefusedWithAMessage(string target)
    {
        var seeds = Seeds.For(target).Concat(CorpusInputs(target)).ToArray();
        Assert.NotEmpty(seeds);
        var random = new Random(target.GetHashCode(StringComparison.Ordinal) ^ 20261224);
        var inputs = seeds.Concat(Enumerable.Range(0, InputsPerTarget).Select(_ => Mutator.Mutate(seeds, random))).ToArray();
        var results = new FuzzResult[inputs.Length];
        var current = -1;
        Exception thrown = null;
        // One worker runs the inputs in order; this thread watches that none of them runs past the deadline.
        var worker = new Thread(() =>
        {
            try
            {
                for (var i = 0; i < inputs.Length; i++)
                {
                    Volatile.Write(ref current, i);
                    results[i] = targets.Run(target, inputs[i]);
                }
            }
            catch (Exception e) { thrown = e; }
        }) { IsBackground = true };
        worker.Start();
        var watched = -1;
        var clock = Stopwatch.StartNew();
        while (!worker.Join(50))
        {
            var now = Volatile.Read(ref current);
            if (now != watched) (watched, clock) = (now, Stopwatch.StartNew());
            Assert.True(clock.Elapsed < Deadline, $"{target}: input {now} still running after {Deadline.TotalSeconds} s; kept at {Keep(target, inputs[now])}");
        }
        if (thrown != null) Assert.Fail($"{target}: input {current} threw {thrown}; kept at {Keep(target, inputs[current])}");

        for (var i = 0; i < inputs.Length; i++)
            if (results[i].Rejected)
                Assert.False(string.IsNullOrWhiteSpace(results[i].Report), $"{target}: input {i} refused without a message; kept at {Keep(target, inputs[i])}");
        // Both paths must have been exercised, or the pass tests nothing.
        int rejected = results.Count(r => r.Rejected), accepted = results.Length - rejected;
        Assert.True(accepted > 0 && rejected > 0, $"{target}: {accepted} accepted, {rejected} refused");
    }

    /// <summary>The kept findings of earlier fuzzing runs are replayed every time.</summary>
    private static IEnumerable<byte[]> CorpusInputs(string target)
    {
        var folder = Path.Combine(RepositoryRoot(), "fuzz", "corpus", target);
        return Directory.Exists(folder) ? Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(File.ReadAllBytes) : Enumerable.Empty<byte[]>();
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Fretwork.sln"))) dir = dir.Parent;
        return dir?.FullName ?? AppContext.BaseDirectory;
    }

    private static string Keep(string target, byte[] input)
    {
        var path = Path.Combine(Path.GetTempPath(), $"fretwork-finding-{target}-{Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(input))[..12]}");
        File.WriteAllBytes(path, input);
        return path;
    }
}

/// <summary>Byte-level mutations in the spirit of a fuzzer's havoc stage, driven by a seeded random source.</summary>
internal static class Mutator
{
    private static readonly byte[] Interesting = { 0x00, 0x01, 0x7F, 0x80, 0xFF, (byte)'<', (byte)'>', (byte)'"', (byte)',', (byte)'.', (byte)'-' };

    public static byte[] Mutate(byte[][] seeds, Random random)
    {
        var data = new List<byte>(seeds[random.Next(seeds.Length)]);
        var steps = 1 + random.Next(4);
        for (var s = 0; s < steps; s++)
        {
            var at = data.Count == 0 ? 0 : random.Next(data.Count);
            switch (random.Next(8))
            {
                case 0 when data.Count > 0: data[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when data.Count > 0: data[at] = (byte)random.Next(256); break;
                case 2 when data.Count > 0: data[at] = Interesting[random.Next(Interesting.Length)]; break;
                case 3 when data.Count > 1:
                    // A big-endian or little-endian word of extreme value, as lengths and offsets are.
                    var word = random.Next(2) == 0 ? new byte[] { 0xFF, 0xFF } : new byte[] { 0x7F, 0xFF, 0xFF, 0xFF };
                    for (var k = 0; k < word.Length && at + k < data.Count; k++) data[at + k] = word[k];
                    break;
                case 4: data.InsertRange(at, Enumerable.Range(0, 1 + random.Next(16)).Select(_ => (byte)random.Next(256))); break;
                case 5 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(32))); break;
                case 6 when data.Count > 0: data.RemoveRange(at, data.Count - at); break;
                case 7 when data.Count > 0:
                    var other = seeds[random.Next(seeds.Length)];
                    var from = random.Next(other.Length + 1);
                    data.InsertRange(at, other.Skip(from).Take(1 + random.Next(64)));
                    break;
            }
        }
        return data.ToArray();
    }
}
