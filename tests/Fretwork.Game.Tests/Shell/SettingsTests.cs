/*
 * Checks how Settings keeps its entries as an array of strings indexed by SettingsValuesNames, and
 * how that array survives being stored as XML. Most tests call Fresh, fill the array through
 * ResetSettings, SetValue or a direct write, then read it back through the typed getters. Reading
 * is not passive: a missing array, a short array or an unreadable number makes the getter rewrite
 * the defaults. The tests that store, log or reset run inside a HeadlessHost, which supplies the
 * preferences and the log they inspect. OnSettingsChange is static, so tests that subscribe also
 * unsubscribe.
 */
using System.Globalization;
using System.Xml.Linq;
using Fretwork.Engine;
using Guitar;
using Utils;
using static Guitar.Settings.SettingsValuesNames;

namespace Fretwork.Game.Tests.Shell;

public class SettingsTests
{
    /// <summary>
    /// The nil attribute belongs to this namespace, so looking it up by its bare name would find
    /// nothing.
    /// </summary>
    private static readonly XNamespace Xsi = "http://www.w3.org/2001/XMLSchema-instance";

    /// <summary>
    /// With no arguments the array stays null, which is the state a getter must repair; with
    /// arguments the array holds exactly those entries, whatever their number.
    /// </summary>
    private static Settings Fresh(params string[] values) => new() { values = values.Length == 0 ? null : values };

    [Fact]
    public void ResetWritesEveryDefaultAndLeavesAutoRotationUnset()
    {
        using var host = new HeadlessHost();
        var s = Fresh();
        // The array is still null here, so this read is what fills in the defaults; ResetSettings
        // is not called directly.
        Assert.Equal(0, s.GetIntValue(LaunchCounter));
        // Position matters, because each entry is found by its enum number: index 10 is the tempo
        // "120", and index 15 is the one entry left null.
        var expected = new[] { "false", "true", "true", "true", "0", "0", "false", "Fuzz", "true", "ChordModeScene", "120", "0", "true", "0", "0", null, "false", "false" };
        Assert.Equal(expected, s.values);
    }

    [Fact]
    public void ResetRaisesTheChangeEventOnceAfterAllDefaults()
    {
        using var host = new HeadlessHost();
        var s = Fresh();
        var seen = new List<int>();
        // Reading the tempo inside the handler records both how often the event fires and what is
        // stored by then. One event per entry would give a longer list than the single 120
        // expected.
        SettingsChange handler = () => seen.Add(s.GetIntValue(Tempo));
        Settings.OnSettingsChange += handler;
        s.ResetSettings();
        Settings.OnSettingsChange -= handler;
        Assert.Equal(new[] { 120 }, seen);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public void BoolReadsTrueOnlyForExactText(string stored, bool expected)
    {
        using var host = new HeadlessHost();
        var s = Fresh();
        s.ResetSettings();
        // Writing straight to the array bypasses SetValue, so null and odd spellings reach the
        // getter unchanged.
        s.values[(int)Vibrations] = stored;
        Assert.Equal(expected, s.GetBoolValue(Vibrations));
        Assert.Equal("120", s.values[(int)Tempo]);
    }

    [Fact]
    public void BadNumberResetsEverythingAndReadsZero()
    {
        using var host = new HeadlessHost();
        var s = Fresh();
        s.ResetSettings();
        // The 7 is a marker: it differs from the default "0", so it shows below both that the
        // reset reached an unrelated entry and that the copy was made before it.
        s.SetValue(LaunchCounter, 7);
        s.SetValue(Tempo, "abc");
        // The failed read returns 0, not the default 120 that it has just put back into the array.
        Assert.Equal(0, s.GetIntValue(Tempo));
        Assert.Equal("120", s.values[(int)Tempo]);
        Assert.Equal("0", s.values[(int)LaunchCounter]);
        // Nothing the player had is gone without trace: a warning names the entry, the old document is kept aside.
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "Setting Tempo holds 'abc'"));
        // The copy kept under this key is a complete Settings document, so it can be deserialized
        // and the marker 7 found in it.
        var aside = SerializationExtensions.XmlDeserializeFromString<Settings>(host.Runtime.Preferences.GetString("Settings.unreadable-1"));
        Assert.Equal("7", aside.values[(int)LaunchCounter]);

        // The float getter treats unreadable text the same way, giving 0 instead of throwing.
        s.SetValue(MasterVolume, "loud");
        Assert.Equal(0f, s.GetFloatValue(MasterVolume));
    }

    [Fact]
    public void ShortArrayIsResetByTheFirstNumberRead()
    {
        using var host = new HeadlessHost();
        // Seventeen entries are one short of the full 18. Each holds the readable number "5", so
        // getting 0 instead of 5 shows that the length alone triggers the reset.
        var s = Fresh(Enumerable.Repeat("5", 17).ToArray());
        Assert.Equal(0, s.GetIntValue(LaunchCounter));
        Assert.Equal(18, s.values.Length);
    }

    [Fact]
    public void SetterOverwritesAndRaisesChange()
    {
        using var host = new HeadlessHost();
        var s = Fresh();
        s.ResetSettings();
        var count = 0;
        SettingsChange handler = () => count++;
        Settings.OnSettingsChange += handler;
        // A bool goes into an entry that normally holds a number: the setter stores the text
        // "true" without checking the type, and only a later numeric read would object.
        s.SetValue(Tempo, true);
        Settings.OnSettingsChange -= handler;
        Assert.Equal("true", s.values[(int)Tempo]);
        Assert.Equal(1, count);
    }

    [Fact]
    public void StoredFormIsTheSettingsXmlWithNilForUnsetEntries()
    {
        using var host = new HeadlessHost();
        var s = Fresh();
        s.ResetSettings();
        s.SaveToPlayerPrefs("Settings");

        var doc = XDocument.Parse(host.Runtime.Preferences.GetString("Settings"));
        Assert.Equal("Settings", doc.Root!.Name.LocalName);
        // The comparison is ordered, so moving or renaming a serialized member of Settings breaks
        // this line along with documents already stored.
        Assert.Equal(new[] { "currentLanguage", "lowMemory", "values" }, doc.Root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal("English", doc.Root.Element("currentLanguage")!.Value);
        var items = doc.Root.Element("values")!.Elements().ToList();
        Assert.Equal(18, items.Count);
        Assert.All(items, e => Assert.Equal("string", e.Name.LocalName));
        // The unset entry is written as an empty element marked nil, not left out. If it were
        // dropped, entries 16 and 17 would each move down one place and be read under the wrong
        // name.
        Assert.Equal("true", items[15].Attribute(Xsi + "nil")?.Value);
        Assert.Equal("120", items[10].Value);

        // The round trip must bring back the null at index 15 as null, not as an empty string.
        var back = SerializationExtensions.LoadFromPlayerPrefs<Settings>("Settings");
        Assert.Equal(s.values, back.values);
    }

    /// <summary>
    /// Three ways to fail: nothing stored, text that is not XML, and well-formed XML with the wrong
    /// root element. The first has a warning of its own; the other two share the error path.
    /// </summary>
    [Theory]
    [InlineData("", "Settings not loaded From Player Prefs")]
    [InlineData("not xml at all", "LoadFromPlayerPrefs error:")]
    [InlineData("<Other/>", "LoadFromPlayerPrefs error:")]
    public void UnloadableStoredTextGivesNothingAndAWarning(string stored, string warning)
    {
        using var host = new HeadlessHost();
        host.Runtime.Preferences.SetString("Settings", stored);
        Assert.Null(SerializationExtensions.LoadFromPlayerPrefs<Settings>("Settings"));
        Assert.True(host.LogSink.Contains(LogLevel.Warning, warning));
        // The next save replaces the key, so an unreadable text survives under its own key.
        Assert.Equal(stored.Length == 0 ? "" : stored, host.Runtime.Preferences.GetString("Settings.unreadable-1"));
    }

    [Fact]
    public void NumbersWrittenUnderOneLocaleReadBackUnderAnother()
    {
        // The culture is changed inside the loop and put back in the finally block, so a failing
        // assertion cannot leave German number formatting to later code.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            using var host = new HeadlessHost();
            string stored = null;
            // The empty name is the invariant culture. The values are written under a decimal
            // comma, read and rewritten under a decimal point, then read under the comma again.
            foreach (var culture in new[] { "de-DE", "", "de-DE" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                // Only the first pass creates values; each later pass starts from the text the
                // previous one serialized.
                var s = stored == null ? Fresh() : SerializationExtensions.XmlDeserializeFromString<Settings>(stored);
                if (stored == null)
                {
                    s.ResetSettings();
                    s.SetValue(MasterVolume, -15.182613f);
                    s.SetValue(Tempo, 96);
                }
                Assert.Equal(-15.182613f, s.GetFloatValue(MasterVolume));
                Assert.Equal(96, s.GetIntValue(Tempo));
                stored = s.XmlSerializeToString();
            }
            Assert.Contains("<string>-15.182613</string>", stored);
            // An unreadable number is reset with a warning, so a log holding only Info lines shows
            // that no pass fell back to defaults.
            Assert.DoesNotContain(host.LogLines, l => l.Level != LogLevel.Info);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void DecimalCommaOfEarlierBuildsIsReadAndRewrittenWithAPoint()
    {
        using var host = new HeadlessHost();
        var s = Fresh();
        s.ResetSettings();
        // The comma form is placed directly in the array, since SetValue would write the number
        // with a point.
        s.values[(int)GuitarVolume] = "-15,182613";
        // This read also repairs the entry: "-15,182613" is parsed as -15.182613 and stored back
        // with a point, without the full reset that other bad text causes.
        Assert.Equal(-15.182613f, s.GetFloatValue(GuitarVolume));
        Assert.Equal("-15.182613", s.values[(int)GuitarVolume]);
        Assert.Equal("120", s.values[(int)Tempo]);
    }

    [Fact]
    public void ReaderAcceptsDeclarationAndIgnoresUnknownElements()
    {
        // The text has an unknown element, no currentLanguage and a single value. The unknown one
        // is skipped, the language falls back to English, and the array keeps its length of one,
        // because deserializing does not pad it.
        var xml = "<?xml version=\"1.0\" encoding=\"utf-8\"?><Settings><future>x</future><lowMemory>true</lowMemory>" +
                  "<values><string>true</string></values></Settings>";
        var s = SerializationExtensions.XmlDeserializeFromString<Settings>(xml);
        Assert.True(s.lowMemory);
        Assert.Equal(SystemLanguage.English, s.currentLanguage);
        Assert.Equal(new[] { "true" }, s.values);
    }

    [Fact]
    public void TickButtonStoresItsStateAndOtherSendersAreIgnored()
    {
        using var host = new HeadlessHost();
        var s = Fresh();
        s.ResetSettings();
        s.UIButtonSettingsTickHandler(new Tick(Vibrations, true));
        // A sender of another type must neither throw nor change the entry, which still reads true
        // on the next line.
        s.UIButtonSettingsTickHandler("not a button");
        Assert.True(s.GetBoolValue(Vibrations));
        s.UIButtonSettingsTickHandler(new Tick(Vibrations, false));
        Assert.False(s.GetBoolValue(Vibrations));
    }

    /// <summary>
    /// The smallest sender the handler accepts: it needs only the entry to write and the ticked
    /// state.
    /// </summary>
    private sealed record Tick(Settings.SettingsValuesNames SettingsValueName, bool IsTicked) : ISettingsTickButton;
}
