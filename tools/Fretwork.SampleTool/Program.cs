/*
 * Runs the tool from the command line, either checking an existing library or rendering it folder
 * by folder. Bad arguments exit with 2, a failed check or missing prerequisite with 1, and success
 * or help with 0.
 */
using Fretwork.SampleTool;
using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Rendering;
using Fretwork.SampleTool.Setup;
using Fretwork.SampleTool.Verify;
using MeltySynth;

const string DefaultSoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

ToolOptions options;
try
{
    options = ToolOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ToolOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(ToolOptions.Usage);
    return 0;
}

// Except ignores case here and yields each unknown name once, however often it was given.
var unknownFolders = options.OnlyFolders.Except(SampleLibrary.All().Select(s => s.Folder), StringComparer.OrdinalIgnoreCase).ToList();
if (unknownFolders.Count > 0)
{
    Console.Error.WriteLine($"Unknown folder(s) in --only: {string.Join(", ", unknownFolders)}. Known: {string.Join(", ", SampleLibrary.All().Select(s => s.Folder))}");
    return 2;
}

// Checking comes before the SoundFont and encoder lookups, so it never triggers a package install.
if (options.Verify)
    return new LibraryVerifier(options.OutputFolder, options).Run() ? 0 : 1;

// A path given by the user is only tested for existence; the install route serves the default path
// alone.
string soundFontPath = options.SoundFontPath != null
    ? (File.Exists(options.SoundFontPath) ? options.SoundFontPath : null)
    : DebianPackage.Require(DefaultSoundFont, "fluid-soundfont-gm", "SoundFont FluidR3_GM");
if (soundFontPath == null)
{
    // Require has already printed its own message for the default path.
    if (options.SoundFontPath != null) Console.Error.WriteLine($"SoundFont not found: {options.SoundFontPath}");
    return 1;
}
string oggencPath = DebianPackage.Require(OggEncoder.DefaultPath, "vorbis-tools", "Ogg Vorbis encoder oggenc");
if (oggencPath == null) return 1;

Console.WriteLine($"Loading {soundFontPath}");
var renderer = new SynthRenderer(new SoundFont(soundFontPath));
var writer = new LibraryWriter(renderer, new OggEncoder(oggencPath), options.OutputFolder);
foreach (var set in SampleLibrary.All().Where(s => options.Includes(s.Folder)))
    writer.Write(set);
LicenseNotice.Write(options.OutputFolder);
return 0;
