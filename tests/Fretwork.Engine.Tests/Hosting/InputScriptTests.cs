/*
 * Tests the text format for scripted input and the player that runs it. `InputScript.Parse` turns
 * lines of the form `at TIME COMMAND` into commands sorted by time, or throws an error naming the
 * bad line. `ScriptPlayer` then puts the due commands into the runtime's input each time `Update`
 * is called, hands screenshot names to a callback and asks the runtime to quit. The player tests
 * call `Update` before each `Step`, so that a command is queued before the frame that should see
 * it.
 */
using System.Numerics;
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Hosting;

public class InputScriptTests
{
    /// <summary>
    /// Each row gives a line and the action, time, x, y and argument it must produce, with zeros
    /// and null for what a command does not use. Words match in any case, key names come back in
    /// one fixed spelling, file names keep their spaces, and `resize` puts width and height into
    /// the position.
    /// </summary>
    public static TheoryData<string, ScriptAction, double, float, float, string> GoodLines => new()
    {
        { "at 0 down 10 20", ScriptAction.Down, 0, 10, 20, null },
        { "at 1.25 move 640.5 360", ScriptAction.Move, 1.25, 640.5f, 360, null },
        { "AT 2 UP 3 4", ScriptAction.Up, 2, 3, 4, null },
        { "  at 3   key   space  ", ScriptAction.Key, 3, 0, 0, "Space" },
        { "at 3 key F12", ScriptAction.Key, 3, 0, 0, "F12" },
        { "at 3 key 7", ScriptAction.Key, 3, 0, 0, "7" },
        { "at 3.5 keydown z", ScriptAction.KeyDown, 3.5, 0, 0, "Z" },
        { "at 11.5 KEYUP leftshift", ScriptAction.KeyUp, 11.5, 0, 0, "LeftShift" },
        { "at 4 screenshot out/shot one.png", ScriptAction.Screenshot, 4, 0, 0, "out/shot one.png" },
        { "at 5 quit # done", ScriptAction.Quit, 5, 0, 0, null },
        { "at 6 resize 800 600", ScriptAction.Resize, 6, 800, 600, null },
        { "at 1e-1 down -5 0", ScriptAction.Down, 0.1, -5, 0, null },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Parses_each_command(string line, ScriptAction action, double time, float x, float y, string argument)
    {
        // `Assert.Single` also proves that one line yields exactly one command, then returns it.
        var command = Assert.Single(InputScript.Parse(line));
        Assert.Equal(action, command.Action);
        Assert.Equal(time, command.Time, 9);
        Assert.Equal(new Vector2(x, y), command.Position);
        Assert.Equal(argument, command.Argument);
    }

    [Theory]
    [InlineData("down 1 2", "expected 'at TIME COMMAND'")]
    [InlineData("at", "expected 'at TIME COMMAND'")]
    [InlineData("at soon quit", "bad time 'soon'")]
    [InlineData("at -1 quit", "time must not be negative")]
    [InlineData("at NaN quit", "bad time 'NaN'")]
    [InlineData("at 1 jump", "unknown command 'jump'")]
    [InlineData("at 1 down 5", "'down' needs X and Y")]
    [InlineData("at 1 move 5 6 7", "'move' needs X and Y")]
    [InlineData("at 1 up a 6", "bad x 'a'")]
    [InlineData("at 1 key", "'key' needs exactly one key name")]
    [InlineData("at 1 key Shift", "unknown key 'Shift'")]
    [InlineData("at 1 keydown", "'keydown' needs exactly one key name")]
    [InlineData("at 1 keyup Z X", "'keyup' needs exactly one key name")]
    [InlineData("at 1 keyup Hyper", "unknown key 'Hyper'")]
    [InlineData("at 1 screenshot", "'screenshot' needs a file name")]
    [InlineData("at 1 quit now", "'quit' takes no arguments")]
    [InlineData("at 1 resize 800", "'resize' needs a width and a height")]
    [InlineData("at 1 resize 800.5 600", "'resize' needs a width and a height")]
    [InlineData("at 1 resize 100 600", "outside 200x200 to 8192x8192")]
    public void Rejects_a_bad_line_naming_its_number(string badLine, string expected)
    {
        // The bad line is the fourth, after a comment, a blank line and a valid command, so
        // skipped lines still count. One bad line rejects the whole script, though those around it
        // are valid.
        var text = "# warm-up\n\nat 0.5 down 1 1\n" + badLine + "\nat 9 quit\n";
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(4, error.Line);
        Assert.StartsWith("line 4: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Skips_comments_and_blank_lines_and_orders_by_time_keeping_ties_in_written_order()
    {
        var commands = InputScript.Parse("# header\r\nat 2 quit\r\n\r\n   # indented comment\nat 1 down 1 1\nat 1 up 1 1 # trailing\n");
        // `down` and `up` share the time 1, so the sort must be stable: swapped, the script would
        // release before it presses.
        Assert.Equal(new[] { ScriptAction.Down, ScriptAction.Up, ScriptAction.Quit }, commands.Select(c => c.Action));
        Assert.Equal(new[] { 5, 6, 2 }, commands.Select(c => c.Line));
    }

    [Fact]
    public void Player_feeds_due_commands_through_the_input_queue_stamped_with_their_scripted_time()
    {
        using var host = new HeadlessHost();
        var shots = new List<string>();
        var script = InputScript.Parse("at 0.1 down 10 20\nat 0.1 move 30 40\nat 0.5 key Space\nat 0.5 screenshot a.png\nat 1 up 30 40\nat 1.5 quit");
        // The callback receives the file name only, so the test can record it without drawing
        // anything.
        var player = new ScriptPlayer(host.Runtime, script, shots.Add);
        var pointers = new List<PointerEvent>();
        host.Runtime.Input.Pointer += pointers.Add;
        var spaceFrames = 0;
        var keyTimes = new List<double>();

        // The limit of 200 frames stops the loop if the quit never comes, and the assertion below
        // then fails.
        while (!host.Runtime.QuitRequested && host.Runtime.Clock.FrameCount < 200)
        {
            player.Update();
            host.Step();
            // Counted over all frames to show that a press is reported as new in one frame only.
            if (host.Runtime.Input.GetKeyDown("Space")) spaceFrames++;
            keyTimes.AddRange(host.Runtime.Input.FrameKeyEvents.Select(k => k.Time));
            // The check stops a little before 0.5, so the exact frame in which the screenshot
            // falls due does not matter.
            if (host.Runtime.Clock.RealtimeSinceStartup < 0.45) Assert.Empty(shots);
        }

        Assert.True(host.Runtime.QuitRequested);
        Assert.True(player.Finished);
        // The quit takes effect on the first frame that reaches 1.5, so a small overshoot is
        // allowed.
        Assert.InRange(host.Runtime.Clock.RealtimeSinceStartup, 1.5, 1.6);
        // Events carry the time written in the script, not that of the frame that delivered them;
        // two commands due at 0.1 both arrive, in written order.
        Assert.Equal(new[]
        {
            new PointerEvent(0, PointerPhase.Down, new Vector2(10, 20), 0.1),
            new PointerEvent(0, PointerPhase.Move, new Vector2(30, 40), 0.1),
            new PointerEvent(0, PointerPhase.Up, new Vector2(30, 40), 1.0),
        }, pointers);
        Assert.Equal(1, spaceFrames);
        // A single `key` command makes two events, press and release, both stamped 0.5.
        Assert.Equal(new[] { 0.5, 0.5 }, keyTimes);
        Assert.Equal(new[] { "a.png" }, shots);
    }

    [Fact]
    public void Player_holds_a_key_from_keydown_to_keyup()
    {
        using var host = new HeadlessHost();
        // No callback is needed, as this script takes no screenshots.
        var player = new ScriptPlayer(host.Runtime, InputScript.Parse("at 0.2 keydown Z\nat 0.6 keyup Z"), null);
        var held = new List<bool>();
        int downs = 0, ups = 0;
        while (host.Runtime.Clock.RealtimeSinceStartup < 1.0)
        {
            player.Update();
            host.Step();
            // Sampled after the step, when the frame has taken in whatever the player queued.
            held.Add(host.Runtime.Input.GetKey("Z"));
            if (host.Runtime.Input.GetKeyDown("Z")) downs++;
            if (host.Runtime.Input.GetKeyUp("Z")) ups++;
        }
        Assert.Equal((1, 1), (downs, ups));
        var heldFrames = held.Count(h => h);
        // From 0.2 to 0.6 is 0.4 s, or 24 frames at 60 a second; one either way allows for where
        // the frames fall.
        Assert.InRange(heldFrames, 23, 25);
        // The first unbroken run of held frames must equal the total, so the key was not let go
        // and pressed again in between.
        Assert.Equal(heldFrames, held.SkipWhile(h => !h).TakeWhile(h => h).Count());
    }
}
