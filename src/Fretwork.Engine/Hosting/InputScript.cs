using System.Globalization;
using System.Numerics;

namespace Fretwork.Engine;

public enum ScriptAction { Down, Move, Up, Key, KeyDown, KeyUp, Screenshot, Resize, Quit }

/// <summary>One timed line of an input script; <see cref="Time"/> is seconds of real time since start.</summary>
public sealed record ScriptCommand(int Line, double Time, ScriptAction Action, Vector2 Position = default, string Argument = null);

public sealed class InputScriptException : Exception
{
    public InputScriptException(int line, string message) : base($"line {line}: {message}") => Line = line;

    public int Line { get; }
}

/// <summary>
/// Timed input for automated runs, one command a line:
/// "at T down X Y", "at T move X Y", "at T up X Y" (window pixels), "at T key NAME" (a tap),
/// "at T keydown NAME" and "at T keyup NAME" (a held key), "at T screenshot FILE", "at T resize W H" (the window,
/// in pixels), "at T quit". "#" starts a comment; blank lines are ignored.
/// </summary>
public static class InputScript
{
    /// <summary>Key names a host reports and a script may press.</summary>
    public static readonly IReadOnlySet<string> KnownKeys = BuildKnownKeys();

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = (text ?? "").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var content = StripComment(lines[i]).Trim();
            if (content.Length == 0) continue;
            commands.Add(ParseLine(i + 1, content));
        }
        // Stable: commands due at the same moment keep the order they were written in.
        return commands.OrderBy(c => c.Time).ToList();
    }

    private static string StripComment(string line)
    {
        var hash = line.IndexOf('#');
        return hash < 0 ? line : line[..hash];
    }

    private static ScriptCommand ParseLine(int line, string content)
    {
        var words = content.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 3 || !words[0].Equals("at", StringComparison.OrdinalIgnoreCase))
            throw new InputScriptException(line, $"expected 'at TIME COMMAND', got '{content}'");
        var time = ParseNumber(line, words[1], "time");
        if (time < 0) throw new InputScriptException(line, $"time must not be negative, got '{words[1]}'");
        var verb = words[2].ToLowerInvariant();
        var args = words.Skip(3).ToArray();
        return verb switch
        {
            "down" => Pointer(line, time, ScriptAction.Down, verb, args),
            "move" => Pointer(line, time, ScriptAction.Move, verb, args),
            "up" => Pointer(line, time, ScriptAction.Up, verb, args),
            "key" => Key(line, time, ScriptAction.Key, verb, args),
            "keydown" => Key(line, time, ScriptAction.KeyDown, verb, args),
            "keyup" => Key(line, time, ScriptAction.KeyUp, verb, args),
            "screenshot" => Screenshot(line, time, content),
            "resize" => Resize(line, time, args),
            "quit" => args.Length == 0
                ? new ScriptCommand(line, time, ScriptAction.Quit)
                : throw new InputScriptException(line, $"'quit' takes no arguments, got '{string.Join(' ', args)}'"),
            _ => throw new InputScriptException(line, $"unknown command '{words[2]}' (expected down, move, up, key, keydown, keyup, screenshot, resize or quit)"),
        };
    }

    /// <summary>A window size in whole pixels, at least 200 × 200 and at most 8192 × 8192.</summary>
    private static ScriptCommand Resize(int line, double time, string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            throw new InputScriptException(line, "'resize' needs a width and a height in whole pixels");
        if (w < 200 || h < 200 || w > 8192 || h > 8192)
            throw new InputScriptException(line, $"window size {w}x{h} is outside 200x200 to 8192x8192");
        return new ScriptCommand(line, time, ScriptAction.Resize, new Vector2(w, h));
    }

    private static ScriptCommand Pointer(int line, double time, ScriptAction action, string verb, string[] args)
    {
        if (args.Length != 2) throw new InputScriptException(line, $"'{verb}' needs X and Y in window pixels");
        var x = ParseNumber(line, args[0], "x");
        var y = ParseNumber(line, args[1], "y");
        return new ScriptCommand(line, time, action, new Vector2((float)x, (float)y));
    }

    private static ScriptCommand Key(int line, double time, ScriptAction action, string verb, string[] args)
    {
        if (args.Length != 1) throw new InputScriptException(line, $"'{verb}' needs exactly one key name");
        var name = KnownKeys.FirstOrDefault(k => k.Equals(args[0], StringComparison.OrdinalIgnoreCase))
                   ?? throw new InputScriptException(line, $"unknown key '{args[0]}'");
        return new ScriptCommand(line, time, action, Argument: name);
    }

    private static ScriptCommand Screenshot(int line, double time, string content)
    {
        // The file name is the rest of the line, so it may contain spaces.
        var parts = content.Split((char[])null, 4, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 4 || parts[3].Trim().Length == 0) throw new InputScriptException(line, "'screenshot' needs a file name");
        return new ScriptCommand(line, time, ScriptAction.Screenshot, Argument: parts[3].Trim());
    }

    private static double ParseNumber(int line, string word, string what)
    {
        if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)) return v;
        throw new InputScriptException(line, $"bad {what} '{word}' (expected a number)");
    }

    private static IReadOnlySet<string> BuildKnownKeys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal)
        {
            "Escape", "Space", "Enter", "Left", "Right", "Up", "Down",
            "PageUp", "PageDown", "Home", "End", "Tab", "Backspace", "LeftShift", "RightShift",
        };
        for (var i = 1; i <= 12; i++) keys.Add("F" + i);
        for (var c = 'A'; c <= 'Z'; c++) keys.Add(c.ToString());
        for (var c = '0'; c <= '9'; c++) keys.Add(c.ToString());
        return keys;
    }
}

/// <summary>
/// Plays a parsed script into a runtime: each frame, the commands that are due are fed through the same
/// input queue real devices use, stamped with their scripted time. Screenshots are taken by the host
/// through a callback.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly Runtime runtime;
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly Action<string> takeScreenshot;
    private readonly Action<int, int> resize;
    private readonly Func<double> clock;
    private int next;

    /// <param name="clock">Seconds since start; defaults to the runtime's real time.</param>
    /// <param name="resize">Resizes the window; without it the screen size the runtime sees is set directly.</param>
    public ScriptPlayer(Runtime runtime, IReadOnlyList<ScriptCommand> commands, Action<string> takeScreenshot, Func<double> clock = null,
        Action<int, int> resize = null)
    {
        this.resize = resize ?? runtime.Platform.Screen.SetSize;
        this.runtime = runtime;
        this.commands = commands.OrderBy(c => c.Time).ToList();
        this.takeScreenshot = takeScreenshot;
        this.clock = clock ?? (() => runtime.Clock.RealtimeSinceStartup);
    }

    public bool Finished => next >= commands.Count;

    /// <summary>Feeds every command whose time has come; call once per frame before the frame is stepped.</summary>
    public void Update()
    {
        var now = clock();
        while (next < commands.Count && commands[next].Time <= now)
            Run(commands[next++]);
    }

    private void Run(ScriptCommand command)
    {
        switch (command.Action)
        {
            case ScriptAction.Down: Pointer(PointerPhase.Down, command); break;
            case ScriptAction.Move: Pointer(PointerPhase.Move, command); break;
            case ScriptAction.Up: Pointer(PointerPhase.Up, command); break;
            case ScriptAction.Key: runtime.Input.QueueKeyTap(command.Argument, command.Time); break;
            case ScriptAction.KeyDown: runtime.Input.QueueKey(command.Argument, true, command.Time); break;
            case ScriptAction.KeyUp: runtime.Input.QueueKey(command.Argument, false, command.Time); break;
            case ScriptAction.Screenshot:
                if (takeScreenshot != null) takeScreenshot(command.Argument);
                else Log.Warning($"Script screenshot '{command.Argument}' skipped: this host cannot take screenshots");
                break;
            case ScriptAction.Resize:
                Log.Info($"Script resizes the window to {command.Position.X}x{command.Position.Y}");
                resize((int)command.Position.X, (int)command.Position.Y);
                break;
            case ScriptAction.Quit: runtime.Quit(); break;
        }
    }

    private void Pointer(PointerPhase phase, ScriptCommand command) =>
        runtime.Input.QueuePointer(new PointerEvent(0, phase, command.Position, command.Time));
}
