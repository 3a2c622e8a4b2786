using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Xunit.Abstractions;

namespace Fretwork.EndToEnd.Tests;

/// <summary>
/// The real program plays the rhythm game's first song from start to result with the bot: the house
/// banner opens the game, the bot presses every note through the keyboard lanes, and the won run is
/// stored. This is the suite's one full-song run.
/// </summary>
[Collection(RealTimeCollection.Name)]
public sealed class RhythmGameAutoplayTests : IDisposable
{
    /// <summary>Start-up, the game's splash and load, the count-in, the 1:57 song and the result popups.</summary>
    private const double RunSeconds = 150;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "fretwork-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public RhythmGameAutoplayTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    [WindowFact]
    public void The_bot_plays_the_whole_first_song_perfectly_and_the_result_is_stored()
    {
        VirtualDisplay.Require();
        var prefs = Path.Combine(folder, "prefs");
        // The banner's "Play the demo" button sits at the top right of the 1280 × 720 window.
        File.WriteAllText(Path.Combine(folder, "game.txt"), "at 5 down 1188 24\nat 5.1 up 1188 24\nat 70 screenshot mid-song.png\n");

        var run = ProgramRun.Start(folder, inVirtualDisplay: true, ProgramRun.StateIn(folder), TimeSpan.FromSeconds(RunSeconds + 60),
            "--exit-after", RunSeconds.ToString(CultureInfo.InvariantCulture), "--prefs-dir", prefs, "--script", "game.txt", "--autoplay");

        Assert.True(run.ExitCode == 0, run.ToString());
        var won = Regex.Match(run.StandardError,
            @"Song won: score (\d+), entries (\d+), perfect (\d+), great (\d+), good (\d+), ok (\d+), misses (\d+), longest streak (\d+), power-ups granted (\d+)");
        Assert.True(won.Success, run.ToString());
        int Value(int group) => int.Parse(won.Groups[group].Value, CultureInfo.InvariantCulture);
        var (score, entries) = (Value(1), Value(2));
        output.WriteLine(won.Value);
        Assert.True(entries > 100, won.Value);
        Assert.True(Value(3) >= entries, won.Value);
        Assert.Equal((0, 0, 0, 0), (Value(4), Value(5), Value(6), Value(7)));
        Assert.Equal(entries, Value(8));
        Assert.Equal(entries / 5, Value(9));

        var timing = Regex.Match(run.StandardError, @"Hit timing: (\d+) hits, .*, worst ([0-9.]+) ms");
        Assert.True(timing.Success, run.ToString());
        output.WriteLine(timing.Value);
        Assert.InRange(double.Parse(timing.Groups[2].Value, CultureInfo.InvariantCulture), 0, 1.0);

        // The result screen stored the run under "SaveGame": best score and three stars on Normal's first
        // level, and the level after it is open.
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(prefs, "preferences.json")));
        var progress = XDocument.Parse(stored.RootElement.GetProperty("SaveGame").GetString()!);
        var normal = progress.Descendants("Difficulty").First(d => d.Attribute("name")?.Value == "Normal");
        var levels = normal.Descendants("Level").ToList();
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), levels[0].Element("BestScore")?.Value);
        Assert.Equal("3", levels[0].Element("Stars")?.Value);
        Assert.Equal("true", levels[1].Element("IsUnlock")?.Value);
        Assert.True(File.Exists(Path.Combine(folder, "mid-song.png")), run.ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
