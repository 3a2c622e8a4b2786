/*
 * Runs the program from flags to exit code. Flags and the input script are read first, so a
 * mistake in either ends the run before the runtime or the host exists. Then come the log sinks,
 * the runtime with its first scene, the host and the audio, and host.Run supplies the exit code.
 */
using Fretwork;
using Fretwork.Desktop;
using Fretwork.Engine;
using Fretwork.Game;

const int BadUsage = 2;

DesktopOptions options;
IReadOnlyList<ScriptCommand> script = null;
try
{
    options = CommandLine.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    if (options.ScriptPath != null) script = LoadScript(options.ScriptPath);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"Fretwork: {e.Message}");
    Console.Error.WriteLine("Try 'Fretwork --help'.");
    return BadUsage;
}

var runtimeOptions = new RuntimeOptions();
if (options.PreferencesFolder != null) runtimeOptions.PreferencesFolder = options.PreferencesFolder;
// A relative folder is resolved against the current directory here, once.
if (options.ResourcesFolder != null) runtimeOptions.ResourcesFolder = Path.GetFullPath(options.ResourcesFolder);

Log.AddSink(new ConsoleLogSink());
FileLogSink fileLog = null;
try
{
    fileLog = new FileLogSink(Path.Combine(runtimeOptions.StateFolder, "fretwork.log"));
    Log.AddSink(fileLog);
    // The file is written in the background: whatever ends the process, what is queued still reaches it.
    AppDomain.CurrentDomain.ProcessExit += (_, _) => fileLog.Dispose();
}
catch (Exception e) { Log.Warning($"Log file could not be opened in {runtimeOptions.StateFolder}: {e.Message}"); }

using var runtime = new Runtime(runtimeOptions);
GameSetup.Install(runtime);
GameSetup.StartWarmUps(runtime);
GuitarGame.Game.AutoplayBot.Requested = options.Autoplay;
runtime.Scenes.LoadScene(GameSetup.FirstScene);

var host = new DesktopHost(runtime, options);
if (script != null) host.PlayScript(script);
// Has to come before Run, because the output starts from a handler on the first frame's
// BeforeUpdate.
var audio = AudioStartup.Begin(runtime, options.RecordAudioPath);
var exitCode = host.Run();
// The host has stopped by now, while the runtime that owns the mixer is disposed only on return.
audio.Dispose();
fileLog?.Dispose();
return exitCode;

// Turns read and parse failures into CommandLineException, so that they end as usage errors.
static IReadOnlyList<ScriptCommand> LoadScript(string path)
{
    string text;
    try { text = File.ReadAllText(path); }
    catch (Exception e) { throw new CommandLineException($"script {path} could not be read: {e.Message}"); }
    try { return InputScript.Parse(text); }
    catch (InputScriptException e) { throw new CommandLineException($"script {path}: {e.Message}"); }
}
