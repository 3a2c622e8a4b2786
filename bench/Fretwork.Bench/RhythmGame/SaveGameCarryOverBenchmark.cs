using BenchmarkDotNet.Attributes;
using Fretwork.Engine;
using Fretwork.Game.Tests.RhythmGame;
using GuitarGame.SaveData;
using Utils;

namespace Fretwork.Bench.RhythmGame;

/// <summary>
/// The start-up carry-over: reading the stored progress and carrying it into freshly read packaged
/// documents. Uses the shipped level tree and song list when they exist, else a generated tree of
/// 3 difficulties × 10 stages × 10 levels and 30 songs.
/// </summary>
[MemoryDiagnoser]
public class SaveGameCarryOverBenchmark
{
    private GameDataFixture generated;
    private HeadlessHost host;
    private string stored;

    [GlobalSetup]
    public void Setup()
    {
        var shipped = File.Exists(Path.Combine(AppContext.BaseDirectory, "resources", "XmlData", "GameData.xml"));
        if (shipped) host = new HeadlessHost();
        else
        {
            generated = new GameDataFixture(stages: 10, levelsPerStage: 10, songs: 30);
            host = generated.NewHost();
        }
        var progress = new SaveGame();
        progress.ResetSaveGame();
        foreach (var level in progress.Levels)
        {
            level.BestScore = 1000 + level.id;
            level.Stars = level.id % 4;
            level.IsUnlock = true;
        }
        stored = progress.XmlSerializeToString();
        Console.WriteLine($"// {(shipped ? "shipped" : "generated")} tree: {progress.Levels.Count()} levels, stored text {stored.Length} chars");
    }

    [Benchmark]
    public SaveGame ReadAndCarryOver()
    {
        var progress = SerializationExtensions.XmlDeserializeFromString<SaveGame>(stored);
        progress.InitSaveGame();
        return progress;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        generated?.Dispose();
    }
}
