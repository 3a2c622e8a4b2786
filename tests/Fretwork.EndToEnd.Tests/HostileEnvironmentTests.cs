/*
 * Starts the real program as a separate process with prepared settings or resources, then judges
 * it by its exit code, its error output and the files it leaves. Both tests work in a temporary
 * folder that holds the program's state, and both need the virtual display, which is required
 * before anything else is set up. WriteSettings and StoredSettingsValues are the two ends of one
 * format, a list of values identified by position, so they have to change together.
 */
using System.Text.Json;
using System.Xml.Linq;
using Fretwork.Engine;

namespace Fretwork.EndToEnd.Tests;

/// <summary>The real program under conditions a player's machine can produce: other locales, damaged files.</summary>
[Collection(RealTimeCollection.Name)]
public sealed class HostileEnvironmentTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own folder, so damaged resources and stored settings cannot leak
    /// into another test.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("fretwork-hostile-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// LC_ALL takes precedence over LANG, so both are set; otherwise a value inherited from the
    /// machine running the tests could decide the locale.
    /// </summary>
    private Dictionary<string, string> Environment(string lang)
    {
        var environment = ProgramRun.StateIn(folder);
        environment["LANG"] = lang;
        environment["LC_ALL"] = lang;
        return environment;
    }

    [WindowFact]
    public void Settings_survive_switching_between_a_comma_locale_and_the_C_locale()
    {
        VirtualDisplay.Require();
        var prefs = Path.Combine(folder, "prefs");
        Directory.CreateDirectory(prefs);
        // A volume as this build writes it and one as earlier builds wrote it under a comma locale.
        var values = new[] { "false", "true", "true", "true", "0", "0", "false", "Fuzz", "true", "ChordModeScene", "120", "0", "true", "0", "0", null, "false", "false" };
        // These values differ from the defaults above, so settings that were silently reset would
        // be noticed.
        values[4] = "-15.182613";
        values[5] = "-3,5";
        values[9] = "SoloModeScene";
        values[10] = "96";
        values[13] = "4";
        WriteSettings(prefs, values);

        // Matches the 4 stored at index 13, which goes up by one with each start: 5, 6 and 7 after
        // the three runs. The rising count also proves that the program wrote the file.
        var launch = 4;
        // The runs share one settings folder, so each reads what the previous one wrote, and the
        // locale changes in both directions.
        foreach (var lang in new[] { "de_DE.UTF-8", "C.UTF-8", "de_DE.UTF-8" })
        {
            var run = ProgramRun.Start(folder, inVirtualDisplay: true, Environment(lang), "--exit-after", "4", "--prefs-dir", prefs);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("not a number", run.StandardError);
            var stored = StoredSettingsValues(prefs);
            Assert.Equal((++launch).ToString(), stored[13]);
            Assert.Equal("-15.182613", stored[4]);
            // Either decimal separator is accepted here, but the number must remain -3.5 under
            // both locales.
            Assert.Equal("-3.5", stored[5].Replace(',', '.'));
            Assert.Equal("96", stored[10]);
            Assert.Equal("SoloModeScene", stored[9]);
        }
    }

    [WindowFact]
    public void Damaged_resources_are_logged_and_the_program_runs_to_its_exit_time()
    {
        VirtualDisplay.Require();
        var resources = Path.Combine(folder, "resources");
        // The damage is done to a copy, so the resources next to the test binaries stay intact for
        // other tests.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "resources"), resources);
        var font = Path.Combine(resources, PackagedFonts.Folder, PackagedFonts.RegularFile);
        File.WriteAllBytes(font, File.ReadAllBytes(font)[..40000]);
        // A last page that claims 2^33 samples: the decoder once sized its buffer from that and froze the load.
        var slide = Path.Combine(resources, "Audio", "Slide", "SlideFast1.ogg");
        File.WriteAllBytes(slide, Fretwork.Engine.Tests.Audio.OggPages.WithGranule(File.ReadAllBytes(slide), -1, 1L << 33));
        // A missing file is tested beside the unreadable one because the two are reported with
        // different messages.
        File.Delete(Path.Combine(resources, "Audio", "Drums", "Drum1.ogg"));

        var run = ProgramRun.Start(folder, inVirtualDisplay: true, Environment("C.UTF-8"),
            "--exit-after", "5", "--resources", resources, "--prefs-dir", Path.Combine(folder, "prefs"), "--screenshot", "out.png");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Font {font} is damaged", run.StandardError);
        Assert.Contains($"Using {PackagedFonts.BoldFile} in place of {PackagedFonts.RegularFile}", run.StandardError);
        // The number is 2^33, the count written into the page above, so the message shows that the
        // claim was read and refused.
        Assert.Contains("'SlideFast1': claims 8589934592 frames", run.StandardError);
        Assert.Contains("Sound Audio/Slide/SlideFast1 is missing or unreadable", run.StandardError);
        Assert.Contains("Sound Audio/Drums/Drum1 is missing", run.StandardError);
        Assert.Contains("Average frame rate: ", run.StandardError);
        // A blank frame would hold a single colour or very few, so more than 20 shows that a scene
        // was drawn despite the damage.
        Assert.True(PngImage.Read(Path.Combine(folder, "out.png")).DistinctColors() > 20, "the final frame shows no drawn scene");
    }

    /// <summary>
    /// Folders are made before files because File.Copy does not create them. The target itself is
    /// created separately, as a source without subfolders would leave it missing.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// The settings are an XML document stored as a string inside a JSON object. A null becomes an
    /// empty element marked nil instead of being left out, so the values after it keep their
    /// positions.
    /// </summary>
    private static void WriteSettings(string prefs, string[] values)
    {
        XNamespace xsi = "http://www.w3.org/2001/XMLSchema-instance";
        var xml = new XElement("Settings",
            new XAttribute(XNamespace.Xmlns + "xsi", xsi),
            new XElement("currentLanguage", "English"),
            new XElement("lowMemory", "false"),
            new XElement("values", values.Select(v => v == null ? new XElement("string", new XAttribute(xsi + "nil", "true")) : new XElement("string", v))));
        File.WriteAllText(Path.Combine(prefs, "preferences.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["Settings"] = xml.ToString() }));
    }

    /// <summary>
    /// Reverses WriteSettings. An element written as a self-closing tag reads as null, while one
    /// with separate start and end tags and no text gives an empty string.
    /// </summary>
    private static string[] StoredSettingsValues(string prefs)
    {
        var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(prefs, "preferences.json")));
        var xml = XDocument.Parse(json.RootElement.GetProperty("Settings").GetString()!);
        return xml.Root!.Element("values")!.Elements().Select(e => e.IsEmpty ? null : e.Value).ToArray();
    }
}
