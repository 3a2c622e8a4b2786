using Fretwork.Fuzz;
using SharpFuzz;

// Fretwork.Fuzz TARGET                 run under afl-fuzz (fuzz/run.sh starts it)
// Fretwork.Fuzz --seeds DIR            write each target's seed inputs into DIR/TARGET/
// Fretwork.Fuzz --replay TARGET FILE…  run inputs once and print what happened (to reproduce a finding)
if (args.Length == 2 && args[0] == "--seeds")
{
    foreach (var target in FuzzTargets.Names)
    {
        var folder = Directory.CreateDirectory(Path.Combine(args[1], target)).FullName;
        var n = 0;
        foreach (var seed in Seeds.For(target)) File.WriteAllBytes(Path.Combine(folder, $"seed-{++n}"), seed);
    }
    return 0;
}

if (args.Length >= 2 && args[0] == "--replay")
{
    using var replay = new FuzzTargets();
    foreach (var file in args.Skip(2))
    {
        var result = replay.Run(args[1], File.ReadAllBytes(file));
        Console.WriteLine($"{file}: {(result.Rejected ? "rejected" : "accepted")} {result.Report.Split('\n')[0]}");
    }
    return 0;
}

if (args.Length != 1 || !FuzzTargets.Names.Contains(args[0]))
{
    Console.Error.WriteLine($"usage: Fretwork.Fuzz TARGET | --seeds DIR | --replay TARGET FILE...\ntargets: {string.Join(", ", FuzzTargets.Names)}");
    return 2;
}

var name = args[0];
// Instrumented code may only run once the fuzzer's shared memory is attached, inside the callback.
FuzzTargets targets = null;
Fuzzer.OutOfProcess.Run(stream =>
{
    using var memory = new MemoryStream();
    stream.CopyTo(memory);
    targets ??= new FuzzTargets();
    targets.Run(name, memory.ToArray());
});
targets?.Dispose();
return 0;
