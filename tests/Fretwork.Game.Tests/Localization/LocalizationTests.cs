/*
 * Checks how localized strings are loaded from XML, looked up, switched between languages and put
 * on text labels. Most tests write small language files into a temporary folder and then build a
 * HeadlessHost on it, while the last two use the packaged resources. LocalizationManager.Instance
 * is fetched after the host exists, and failures are observed through return values and the host's
 * log rather than exceptions.
 */
using System.Xml.Linq;
using Fretwork.Engine;
using Fretwork.Game.Scenes.Gallery;
using Utils.Localization;

namespace Fretwork.Game.Tests.Localization;

public class LocalizationTests : IDisposable
{
    /// <summary>
    /// One folder per test, as xUnit builds a new instance for each, so language files of one test
    /// are not seen by another.
    /// </summary>
    private readonly string resources = Directory.CreateTempSubdirectory("fretwork-strings-").FullName;

    public void Dispose() => Directory.Delete(resources, true);

    /// <summary>
    /// Ids may repeat in the entries, which is how the duplicate case is built. Calling it again
    /// for the same language replaces the file. The tests write their files before they build the
    /// host on the folder.
    /// </summary>
    private void WriteLanguage(string language, params (string Id, string Value)[] entries)
    {
        var dir = Path.Combine(resources, "LocalizedResorces", "Strings");
        Directory.CreateDirectory(dir);
        var doc = new XElement("Root", new XElement("Resources", entries.Select(e =>
            new XElement("SerializedResource", new XAttribute("id", e.Id), new XAttribute("type", "String"), new XElement("Value", e.Value)))));
        File.WriteAllText(Path.Combine(dir, language + ".xml"), doc.ToString());
    }

    [Fact]
    public void DuplicateIdsKeepTheFirstValueAndLogOnce()
    {
        WriteLanguage("English", ("Hello", "first"), ("Hello", "second"), ("Bye", "bye"));
        using var host = new HeadlessHost(resources);
        Assert.Equal("first", LocalizationManager.Instance.GetStringFromResources("Hello"));
        // Single fails on a second message as well as on none. The error does not stop the load:
        // the "loaded" line is still expected, and the id list holds Hello once, in file order.
        Assert.Single(host.LogLines, l => l.Level == LogLevel.Error && l.Text == "Duplicated stringId value in language: English!!!");
        Assert.Contains(host.LogLines, l => l.Text == "Strings for language: English loaded.");
        Assert.Equal(new[] { "Hello", "Bye" }, LocalizationManager.Instance.GetStringResourcesIdArray(false));
    }

    [Fact]
    public void MissingIdsAndFilesAreLoggedAndFallBack()
    {
        WriteLanguage("English", ("Hello", "Hello"));
        using var host = new HeadlessHost(resources);
        var manager = LocalizationManager.Instance;
        // Ids are case-sensitive: only "Hello" exists, so "hello" gives null and an error naming
        // the current language.
        Assert.Null(manager.GetStringFromResources("hello"));
        Assert.True(host.LogSink.Contains(LogLevel.Error, "String resource not found: \"hello\" for language:English."));

        Assert.False(manager.SetLanguage(SystemLanguage.French));
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Error in loading localized strings for language French."));
        Assert.Equal(SystemLanguage.English, manager.CurrentLanguage);
        // The failed switch leaves CurrentLanguage at English, yet a string made now is expected
        // to give its fallback, even though the English file holds this id.
        Assert.Equal("fallback", new LocalizedString("Hello", "fallback").Text);
    }

    [Fact]
    public void InvalidFileIsLoggedAndTheNextRequestTriesAgain()
    {
        Directory.CreateDirectory(Path.Combine(resources, "LocalizedResorces", "Strings"));
        // The XML breaks off inside a tag, so parsing fails. The lookup must then give null
        // instead of throwing, and ResourcesLoaded must stay false.
        File.WriteAllText(Path.Combine(resources, "LocalizedResorces", "Strings", "English.xml"), "<Root><Resources><Serialized");
        using var host = new HeadlessHost(resources);
        var manager = LocalizationManager.Instance;
        Assert.Null(manager.GetStringFromResources("Hello"));
        Assert.False(manager.ResourcesLoaded);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Error in loading localized strings for language English."));
    }

    [Fact]
    public void SetLanguageLoadsOnlyANewLanguage()
    {
        WriteLanguage("English", ("Hello", "Hello"));
        WriteLanguage("German", ("Hello", "Hallo"));
        using var host = new HeadlessHost(resources);
        var manager = LocalizationManager.Instance;
        var text = new LocalizedString("Hello", "x");
        // A text assigned by hand does not last: the next read gives the value from the resources,
        // "Hello".
        text.Text = "set before load";
        Assert.Equal("Hello", text.Text);
        // False means that nothing new was loaded. It is returned both for the language already in
        // use and, as the French case shows, for one whose file is missing.
        Assert.False(manager.SetLanguage(SystemLanguage.English));
        Assert.True(host.LogSink.Contains(LogLevel.Info, "New language is the same as old language. Nothing loaded."));
        Assert.True(manager.SetLanguage(SystemLanguage.German));
        Assert.Equal("Hallo", manager.GetStringFromResources("Hello"));
        Assert.False(manager.SetLanguage(SystemLanguage.German));
        // A LocalizedString that has taken its value keeps it: it still reads "Hello" although the
        // manager now answers "Hallo".
        Assert.Equal("Hello", text.Text);
    }

    [Fact]
    public void TextLabelReplacesItsTextOnlyForAKnownId()
    {
        WriteLanguage("English", ("Title", "Fretwork"));
        using var host = new HeadlessHost(resources);
        // The renderer gets its text before LocalizedText is added, so there is something to
        // replace or keep. No step follows, so the replacement has to happen while the component
        // is being added.
        Node Label(string id, string text)
        {
            var n = new Node(id ?? "empty");
            n.AddComponent<TextRenderer>(t => t.Text = text);
            n.AddComponent<LocalizedText>(l => l.resourceId = id);
            return n;
        }
        Assert.Equal("Fretwork", Label("Title", "?").GetComponent<TextRenderer>().Text);
        Assert.Equal("kept", Label("Missing", "kept").GetComponent<TextRenderer>().Text);
        // Counted after the "Missing" label, so that only lines caused by the empty id would show.
        // An empty id must leave the text alone without logging.
        var linesBefore = host.LogLines.Count;
        Assert.Equal("own", Label("", "own").GetComponent<TextRenderer>().Text);
        Assert.Equal(linesBefore, host.LogLines.Count);
    }

    [Fact]
    public void PackagedLanguagesHoldTheSameIdsIncludingTheChordMessages()
    {
        using var host = new HeadlessHost();
        var english = LocalizationManager.Instance.GetStringResourcesIdArray(true);
        foreach (var id in new[] { "Chord duplicated", "Chord max", "Chord min", "Chord try delete", "Chord Mode", "Loading" })
            Assert.Contains(id, english);
        Assert.True(LocalizationManager.Instance.SetLanguage(SystemLanguage.German));
        // Both lists are sorted, so the order of ids in the files does not matter, but an id
        // missing on either side fails.
        Assert.Equal(english.OrderBy(x => x), LocalizationManager.Instance.GetStringResourcesIdArray(false).OrderBy(x => x));
        // Duplicate ids are logged as errors too, so this also shows that neither packaged file
        // repeats one.
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void SwitchingLanguageReloadsEveryTextOnScreen()
    {
        using var host = new HeadlessHost();
        GameSetup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(GalleryScene.Name);
        host.Step(2);
        var labels = host.Runtime.Scenes.FindObjectsOfType<LocalizedResource>();
        // Makes sure the loop below has plenty of labels to check. The labels are collected before
        // the switch, so the same components must carry the new texts afterwards.
        Assert.True(labels.Length > 40);
        var english = host.Runtime.Scenes.FindObjectsOfType<TextRenderer>().Select(t => t.Text).ToList();
        Assert.Contains("Row 30", english);

        Assert.True(LocalizationManager.Instance.SetLanguage(SystemLanguage.German));
        host.Step();
        var german = host.Runtime.Scenes.FindObjectsOfType<TextRenderer>().Select(t => t.Text).ToList();
        Assert.Contains("Zeile 30", german);
        Assert.Contains("Oberflächen-Galerie", german);
        foreach (var label in labels)
        {
            var id = label switch { LocalizedText t => t.resourceId, LocalizedSuffix s => s.resourceId, _ => null };
            var renderer = label.GetComponent<TextRenderer>();
            // StartsWith rather than Equal, because a LocalizedSuffix label shows more after its
            // resource text, as in "Zeile 30".
            Assert.StartsWith(LocalizationManager.Instance.GetStringFromResources(id), renderer.Text);
        }
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
    }
}
