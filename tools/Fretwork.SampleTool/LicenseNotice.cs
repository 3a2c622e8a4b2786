namespace Fretwork.SampleTool;

/// <summary>Copies the SoundFont's copyright and licence next to the sounds rendered from it.</summary>
public static class LicenseNotice
{
    private const string CopyrightPath = "/usr/share/doc/fluid-soundfont-gm/copyright";
    public const string FileName = "LICENSE-FluidR3_GM.txt";

    public static void Write(string outputFolder)
    {
        if (!File.Exists(CopyrightPath))
        {
            Console.Error.WriteLine($"{CopyrightPath} not found; {FileName} left as it is.");
            return;
        }
        var header =
            "The sounds in this folder were rendered from the FluidR3_GM SoundFont\n" +
            "(Debian package fluid-soundfont-gm). Its copyright and licence follow.\n\n";
        File.WriteAllText(Path.Combine(outputFolder, FileName), header + File.ReadAllText(CopyrightPath));
    }
}
