using System.Text.Json;
using System.Xml.Linq;

namespace Fretwork.EndToEnd.Tests;

/// <summary>The real program under conditions a player's machine can produce: other locales, damaged files.</summary>
public sealed class HostileEnvironmentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fretwork-hostile-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private Dictionary<string, string> Environment(string lang) => new()
    {
        ["XDG_STATE_HOME"] = Path.Combine(folder, "state"),
        ["XDG_CONFIG_HOME"] = Path.Combine(folder, "config"),
        ["LANG"] = lang,
        ["LC_ALL"] = lang,
    };

    [WindowFact]
    public void Settings_survive_switching_between_a_comma_locale_and_the_C_locale()
    {
        VirtualDisplay.Require();
        var prefs = Path.Combine(folder, "prefs");
        Directory.CreateDirectory(prefs);
        // A volume as this build writes it and one as earlier builds wrote it under a comma locale.
        var values = new[] { "false", "true", "true", "true", "0", "0", "false", "Fuzz", "true", "ChordModeScene", "120", "0", "true", "0", "0", null, "false", "false" };
        values[4] = "-15.182613";
        values[5] = "-3,5";
        values[9] = "SoloModeScene";
        values[10] = "96";
        values[13] = "4";
        WriteSettings(prefs, values);

        var launch = 4;
        foreach (var lang in new[] { "de_DE.UTF-8", "C.UTF-8", "de_DE.UTF-8" })
        {
            var run = ProgramRun.Start(folder, inVirtualDisplay: true, Environment(lang), "--exit-after", "1.5", "--prefs-dir", prefs);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("not a number", run.StandardError);
            var stored = StoredSettingsValues(prefs);
            Assert.Equal((++launch).ToString(), stored[13]);
            Assert.Equal("-15.182613", stored[4]);
            Assert.Equal("-3.5", stored[5].Replace(',', '.'));
            Assert.Equal("96", stored[10]);
            Assert.Equal("SoloModeScene", stored[9]);
        }
    }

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

    private static string[] StoredSettingsValues(string prefs)
    {
        var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(prefs, "preferences.json")));
        var xml = XDocument.Parse(json.RootElement.GetProperty("Settings").GetString()!);
        return xml.Root!.Element("values")!.Elements().Select(e => e.IsEmpty ? null : e.Value).ToArray();
    }
}
