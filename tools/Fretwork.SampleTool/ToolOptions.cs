/*
 * Turns the command-line arguments into one settings object. Parse starts from the defaults and
 * reads the arguments left to right, ValueAfter takes the value that follows an option, and
 * Includes answers whether a folder was asked for.
 */
namespace Fretwork.SampleTool;

/// <summary>Command-line settings of the sample tool.</summary>
public sealed class ToolOptions
{
    public string OutputFolder { get; private set; } = Path.Combine("resources", "Audio");
    /// <summary>
    /// Stays null unless --soundfont is given; the default path in Usage is only text and is not
    /// filled in here.
    /// </summary>
    public string SoundFontPath { get; private set; }
    public HashSet<string> OnlyFolders { get; } = new(StringComparer.OrdinalIgnoreCase);
    public bool Verify { get; private set; }
    public bool ShowHelp { get; private set; }

    public const string Usage =
        "Usage: Fretwork.SampleTool [--out DIR] [--soundfont PATH] [--only Fuzz,Light,...] [--verify]\n" +
        "  --out DIR        where the sound folders go (default resources/Audio)\n" +
        "  --soundfont PATH FluidR3_GM.sf2 to render from (default /usr/share/sounds/sf2/FluidR3_GM.sf2)\n" +
        "  --only LIST      render or verify only these folders (comma separated)\n" +
        "  --verify         decode the .ogg files in DIR and check pitch, attack and length instead of rendering";

    /// <summary>
    /// A repeated --out replaces the earlier value, while repeated --only lists add up. Asking for
    /// help does not end the loop, so an unknown argument after --help still throws.
    /// </summary>
    public static ToolOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ToolOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--out": options.OutputFolder = ValueAfter(args, ref i); break;
                case "--soundfont": options.SoundFontPath = ValueAfter(args, ref i); break;
                case "--only":
                    foreach (var name in ValueAfter(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        options.OnlyFolders.Add(name);
                    break;
                case "--verify": options.Verify = true; break;
                case "-h":
                case "--help": options.ShowHelp = true; break;
                default: throw new ArgumentException($"Unknown argument '{args[i]}'.");
            }
        }
        return options;
    }

    /// <summary>
    /// An empty set means no filter, so "--only ,", whose empty entries are dropped, selects every
    /// folder too.
    /// </summary>
    public bool Includes(string folder) => OnlyFolders.Count == 0 || OnlyFolders.Contains(folder);

    /// <summary>
    /// Moves the caller's index onto the value, so the loop's own increment then steps past it.
    /// </summary>
    private static string ValueAfter(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value.");
        return args[++i];
    }
}
