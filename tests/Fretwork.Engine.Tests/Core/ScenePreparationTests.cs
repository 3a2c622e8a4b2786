/*
 * Covers scene loads that have a preparation step: a sequence of tasks and main-thread slices that
 * runs before the scene's build callback. With `PrepareAcrossFrames` on, the old scene goes on
 * while the preparation advances within a time budget per frame; otherwise one `Step` waits for
 * the whole of it. The tests watch a surviving overlay whose counter tells them in which frame
 * each slice ran. Failed and replaced preparations are covered as well.
 */
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Core;

/// <summary>A scene whose heavy work is prepared before its objects are made, while frames go on.</summary>
public class ScenePreparationTests
{
    /// <summary>Stands for the loading overlay: a survivor that moves every frame.</summary>
    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Grows by one with each update, so it serves as a frame number for the slices.
        /// </summary>
        public int Frames;
        protected override void Update() => Frames++;
    }

    private const int SceneParts = 3;

    /// <summary>Waits for <paramref name="decode"/>, then does <paramref name="slices"/> main-thread slices of 3 ms each.</summary>
    private static IEnumerable<Task> Preparation(HeadlessHost host, Task decode, int slices, List<int> sliceFrames, Spinner spinner)
    {
        // The slices must not begin until this task has completed; yielding null later only offers
        // a point to pause.
        yield return decode;
        for (var i = 0; i < slices; i++)
        {
            // Moves the host's clock instead of sleeping, so each slice costs exactly 3 ms of
            // budget on a machine of any speed.
            host.AdvanceRealtime(0.003);
            // Two slices that record the same value ran in the same frame.
            sliceFrames.Add(spinner.Frames);
            yield return null;
        }
    }

    /// <summary>
    /// Leaves `Old` active with a surviving overlay beside it. The step is needed because a
    /// requested load is carried out by a frame, and the caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, Spinner Spinner) Boot()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Old", _ => new Node("OldThing"));
        host.Runtime.Scenes.LoadScene("Old");
        host.Step();
        var overlay = new Node("Overlay");
        Node.DontDestroyOnLoad(overlay);
        return (host, overlay.AddComponent<Spinner>());
    }

    [Fact]
    public void Across_frames_the_old_scene_and_the_overlay_go_on_until_the_new_scene_appears_whole_in_one_frame()
    {
        var (host, spinner) = Boot();
        using var _ = host;
        var scenes = host.Runtime.Scenes;
        scenes.PrepareAcrossFrames = true;
        var decode = new TaskCompletionSource();
        var sliceFrames = new List<int>();
        // The first delegate prepares and the second builds the nodes; the build must run only
        // after the preparation has ended.
        scenes.Register("New", () => Preparation(host, decode.Task, 6, sliceFrames, spinner), _ =>
        {
            for (var i = 0; i < SceneParts; i++) new Node("Part" + i);
        });
        var loads = 0;
        // Subscribed after `Old` has loaded, so only the load of `New` is counted.
        scenes.SceneLoaded += (_, _) => loads++;

        scenes.LoadScene("New");
        var before = spinner.Frames;
        // The decode task is still open, so these five frames must pass without blocking and
        // without touching the old scene.
        host.Step(5);
        Assert.Equal(before + 5, spinner.Frames);                 // the overlay moved every frame of the wait
        Assert.Equal("Old", scenes.ActiveScene.Name);
        Assert.NotNull(scenes.Find("OldThing"));
        Assert.Equal("New", scenes.Loading);

        decode.SetResult();
        var frames = 0;
        // The limit of 20 frames turns a load that never finishes into a failed assertion rather
        // than an endless loop.
        while (scenes.ActiveScene.Name != "New" && frames++ < 20)
        {
            Assert.Null(scenes.Find("Part0"));                    // nothing of the new scene shows before it is complete
            host.Step();
        }
        Assert.Equal(Enumerable.Range(0, SceneParts).Select(i => "Part" + i), scenes.ActiveScene.RootNodes.Select(n => n.Name));
        Assert.Null(scenes.Find("OldThing"));
        Assert.Equal(1, loads);
        Assert.Null(scenes.Loading);
        // Six slices of 3 ms in a 4 ms budget: two a frame, with the overlay's frame between each pair.
        Assert.Equal(6, sliceFrames.Count);
        // After one slice 3 ms is still under 4, so another starts; after two, 6 ms is over and
        // the frame ends. Six slices therefore leave three different counter values.
        Assert.Equal(3, sliceFrames.Distinct().Count());
    }

    [Fact]
    public void Without_frames_between_the_frame_that_takes_the_load_waits_for_its_preparation()
    {
        var (host, spinner) = Boot();
        using var _ = host;
        var scenes = host.Runtime.Scenes;
        var sliceFrames = new List<int>();
        // `Task.Delay` runs on real time, which the host's clock does not drive, so the step below
        // has to block for it.
        scenes.Register("New", () => Preparation(host, Task.Delay(30), 6, sliceFrames, spinner), _ => new Node("Part0"));

        scenes.LoadScene("New");
        host.Step();

        Assert.Equal("New", scenes.ActiveScene.Name);
        Assert.NotNull(scenes.Find("Part0"));
        Assert.Equal(6, sliceFrames.Count);
    }

    /// <summary>
    /// Two ways to fail: a yielded task that is faulted, and a sequence that throws while being
    /// advanced. Each is paired with the text its log line must contain.
    /// </summary>
    public static TheoryData<string, Func<IEnumerable<Task>>> Failures => new()
    {
        { "a preparation task failed: disk gone", () => new[] { Task.FromException(new IOException("disk gone")) } },
        { "failed to prepare", Throwing },
    };

    private static IEnumerable<Task> Throwing()
    {
        // Yielding first lets the sequence start well and makes it throw on the second advance, in
        // the midst of the preparation.
        yield return Task.CompletedTask;
        throw new InvalidOperationException("broken");
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_preparation_is_logged_and_the_scene_is_still_built(string logged, Func<IEnumerable<Task>> prepare)
    {
        // With rethrowing left on, the expected error could come out of the host and end the test
        // before the scene is checked.
        using var host = new HeadlessHost(rethrowExceptions: false);
        host.Runtime.Scenes.Register("New", prepare, _ => new Node("Part0"));

        host.Runtime.Scenes.LoadScene("New");
        host.Step();

        Assert.NotNull(host.Runtime.Scenes.Find("Part0"));
        // The collected log lines become the failure message, so a missing text can be traced from
        // the test output.
        Assert.True(host.LogSink.Contains(LogLevel.Error, logged), string.Join("\n", host.LogLines.Select(l => l.Text)));
    }

    [Fact]
    public void A_second_request_during_a_preparation_replaces_it()
    {
        var (host, _) = Boot();
        using var __ = host;
        var scenes = host.Runtime.Scenes;
        scenes.PrepareAcrossFrames = true;
        // Never completed, so `Slow` can leave the loading state only by being replaced.
        var never = new TaskCompletionSource();
        scenes.Register("Slow", () => new[] { never.Task }, _ => new Node("SlowPart"));
        scenes.Register("Quick", _ => new Node("QuickPart"));

        scenes.LoadScene("Slow");
        host.Step(3);
        scenes.LoadScene("Quick");
        // One frame must be enough: the new request may not wait for the abandoned task.
        host.Step();

        Assert.Equal("Quick", scenes.ActiveScene.Name);
        Assert.Null(scenes.Find("SlowPart"));
    }
}
