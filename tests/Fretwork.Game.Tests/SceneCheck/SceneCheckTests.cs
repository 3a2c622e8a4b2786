using Fretwork.Engine;
using Fretwork.Engine.UI;

namespace Fretwork.Game.Tests.SceneCheck;

/// <summary>
/// Every registered scene and template is built, run for a while and has each of its clips played to
/// the end and back: a screen whose builder, wiring or clips refer to something that is not there logs
/// a warning or an error, and that fails here.
/// </summary>
public class SceneCheckTests
{
    private const int Frames = 30;
    private const string FirstLaunchNotice = " not loaded From Player Prefs";

    /// <summary>
    /// Lines the game logs at warning level in normal play, worded as it words them: the first launch
    /// creating the saved progress, and the rhythm game tracing its steps. They are not faults.
    /// </summary>
    private static readonly string[] NormalPlayWarnings =
    {
        "gameProgress == null", "SaveGame ResetSaveGame()", "updateSongsData.Songs Length: ", "songsData.Songs Length: ",
        "midiPath: ", "PauseTime()", "UnpauseTime()", "StartNewGame UpdateBonusNote (noteIndex): ",
    };

    public static TheoryData<string> SceneNames() => new(Registered(r => r.Scenes.Names));

    public static TheoryData<string> TemplatePaths() => new(Registered(r => r.Templates.Paths));

    private static IEnumerable<string> Registered(Func<Runtime, IEnumerable<string>> names)
    {
        using var host = new HeadlessHost();
        GameSetup.Install(host.Runtime);
        return names(host.Runtime).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void SceneBuildsRunsAndPlaysItsClipsWithoutWarnings(string scene)
    {
        using var host = GameHarness.Boot();
        host.Runtime.Scenes.LoadScene(scene);
        host.Step();
        Assert.Equal(scene, host.Runtime.Scenes.ActiveScene.Name);
        RunAndPlayClips(host);
        AssertClean(host);
    }

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void TemplateBuildsRunsAndPlaysItsClipsWithoutWarnings(string path)
    {
        using var host = GameHarness.Boot();
        host.Runtime.Scenes.LoadScene(nameof(global::Guitar.GameManager.Scenes.SoloModeScene));
        host.Step(Frames);
        var node = host.Runtime.Templates.Instantiate(path);
        Assert.NotNull(node);
        RunAndPlayClips(host);
        AssertClean(host);
    }

    /// <summary>Steps the scene, then plays every clip of every player forwards to its end and back to its start.</summary>
    private static void RunAndPlayClips(HeadlessHost host)
    {
        host.Step(Frames);
        foreach (var player in host.Runtime.Scenes.FindObjectsOfType<AnimationPlayer>(includeInactive: true))
        {
            foreach (var clip in player.States.Select(s => s.Name).ToArray())
            {
                if (!player.IsActiveAndEnabled) continue;
                foreach (var speed in new[] { 1f, -1f })
                {
                    player.Play(clip, speed);
                    host.StepUntil(() => !player.IsPlaying(clip), maxFrames: 600);
                }
            }
        }
        host.Step(Frames);
    }

    /// <summary>
    /// No warning or error was logged, from start-up on, other than the notice that a stored document
    /// has never been saved (a first launch, as every test is, reads each store once) and the lines of
    /// <see cref="NormalPlayWarnings"/>.
    /// </summary>
    private static void AssertClean(HeadlessHost host)
    {
        var problems = host.LogLines.Where(l => l.Level == LogLevel.Error || (l.Level == LogLevel.Warning && !IsNormalPlay(l.Text)))
            .Select(l => l.ToString()).ToArray();
        Assert.True(problems.Length == 0, string.Join("\n", problems));
    }

    private static bool IsNormalPlay(string text) =>
        text.EndsWith(FirstLaunchNotice, StringComparison.Ordinal) || NormalPlayWarnings.Any(w => text.StartsWith(w, StringComparison.Ordinal));
}
