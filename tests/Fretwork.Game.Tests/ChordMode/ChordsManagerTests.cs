/*
 * Checks ChordsManager without the chord screen: loading the list, storing it, adding and removing
 * chords, and reacting to library picks. The host's preferences hold the list and the active chord
 * as one XML document, so calling Load a second time on the same host acts like a restart. The
 * constructor collects messages and counts active-chord changes for the assertions. A second class
 * checks how Chord reads its fret text and finds its first fret.
 */
using System.Xml.Linq;
using Fretwork.Engine;
using Guitar;

namespace Fretwork.Game.Tests.ChordMode;

public class ChordsManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> messages = new();
    private int activeChanges;

    public ChordsManagerTests()
    {
        ChordsManager.OnShowUIMessage += messages.Add;
        ChordsManager.OnActiveChordChange += () => activeChanges++;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The manager takes its list from the preferences while loading, so a test that needs stored
    /// data has to write it before calling this.
    /// </summary>
    private ChordsManager Load()
    {
        var manager = new ChordsManager();
        manager.LoadChordsFromXml();
        return manager;
    }

    /// <summary>
    /// The null default lets a test tell "nothing was ever stored" from a stored document.
    /// </summary>
    private string Stored => host.Runtime.Preferences.GetString(ChordsManager.USER_CHORDS_KEY, null);

    private static string[] Ids(ChordsManager m) => m.UserChords.Select(c => c.Id).ToArray();

    [Fact]
    public void FirstStartListsTheDefaultsWithNothingActiveAndStoresNothing()
    {
        var manager = Load();
        Assert.Equal(ChordsManager.DEFAULT_CHORDS_LIST, Ids(manager));
        Assert.Equal(new[] { "G7", "F", "C", "E7", "Dm", "Am" }, manager.UserChords.Select(c => c.FullName));
        Assert.Null(manager.ActiveChord);
        Assert.Null(Stored);
    }

    [Fact]
    public void ActiveChordIsStoredInTheDocumentFormAndComesBack()
    {
        var manager = Load();
        manager.ActiveChord = manager.GetChord("F;;1");
        Assert.Equal(1, activeChanges);

        var root = XDocument.Parse(Stored).Root!;
        Assert.Equal("UserChordsData", root.Name.LocalName);
        Assert.Equal("F;;1", root.Element("activeChordId")!.Value);
        Assert.Equal(ChordsManager.DEFAULT_CHORDS_LIST, root.Element("chordsIdsList")!.Elements("string").Select(e => e.Value));

        var again = Load();
        // The document holds only ids. After loading, the active chord is the very object that
        // GetChord returns, so reference comparison works within one manager.
        Assert.Same(again.GetChord("F;;1"), again.ActiveChord);
        Assert.Equal(ChordsManager.DEFAULT_CHORDS_LIST, Ids(again));
    }

    /// <summary>
    /// One case is not XML and the other is well formed but lists no chords; both have to end in
    /// the default list.
    /// </summary>
    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<UserChordsData><chordsIdsList /></UserChordsData>")]
    public void UnreadableOrEmptyStoredListFallsBackToTheDefaults(string stored)
    {
        host.Runtime.Preferences.SetString(ChordsManager.USER_CHORDS_KEY, stored);
        Assert.Equal(ChordsManager.DEFAULT_CHORDS_LIST, Ids(Load()));
    }

    [Fact]
    public void StoredListSkipsUnknownIdsAndTakesAnActiveChordOutsideTheList()
    {
        host.Runtime.Preferences.SetString(ChordsManager.USER_CHORDS_KEY,
            "<UserChordsData><activeChordId>B;m7;2</activeChordId><chordsIdsList><string>A;m;1</string><string>H;;1</string><string>C;;2</string></chordsIdsList></UserChordsData>");
        var manager = Load();
        // "H;;1" matches no known chord and is dropped, while "C;;2", a second derivation outside
        // the defaults, is accepted. The active chord only has to be known, not listed, and
        // restoring it raises no change event.
        Assert.Equal(new[] { "A;m;1", "C;;2" }, Ids(manager));
        Assert.Equal("B;m7;2", manager.ActiveChord.Id);
        Assert.Equal(0, activeChanges);
    }

    [Fact]
    public void AddingKeepsTheListWithinTwelveAndWithoutDuplicates()
    {
        var manager = Load();
        // C is among the defaults, so this is refused with the duplicate message. The unknown
        // chord after it is refused silently, which leaves the count at one.
        Assert.False(manager.TryAddUserChord("C", ""));
        Assert.Single(messages);
        Assert.False(manager.TryAddUserChord("H", "m"));
        Assert.Single(messages);

        // Six defaults and these six names reach the limit of twelve exactly.
        foreach (var name in new[] { "7", "m7", "maj7", "sus2", "sus4", "dim" }) Assert.True(manager.TryAddUserChord("B", name));
        Assert.Equal(12, manager.UserChords.Count);
        Assert.Equal("B;dim;1", XDocument.Parse(Stored).Root!.Element("chordsIdsList")!.Elements().Last().Value);
        Assert.Null(XDocument.Parse(Stored).Root!.Element("activeChordId"));

        Assert.False(manager.TryAddUserChord("B", "aug"));
        // B7 is a duplicate and the list is also full. Its message equals the first one, so the
        // duplicate check comes before the check for a full list.
        Assert.False(manager.TryAddUserChord("B", "7"));
        Assert.Equal(12, manager.UserChords.Count);
        Assert.Equal(3, messages.Count);
        Assert.All(messages, m => Assert.False(string.IsNullOrEmpty(m)));
        Assert.NotEqual(messages[1], messages[2]);
        Assert.Equal(messages[0], messages[2]);
    }

    [Fact]
    public void RemovingClearsTheActiveChordAndKeepsTheLastOne()
    {
        var manager = Load();
        manager.ActiveChord = manager.GetChord("C;;1");
        Assert.True(manager.RemoveUserChord(manager.GetChord("C;;1")));
        Assert.Null(manager.ActiveChord);
        Assert.Null(XDocument.Parse(Stored).Root!.Element("activeChordId"));
        // B is a known chord but not in the list: the call returns false and shows no message.
        Assert.False(manager.RemoveUserChord(manager.GetChord("B;;1")));

        while (manager.UserChords.Count > 1) manager.RemoveUserChord(manager.UserChords[0]);
        Assert.Empty(messages);
        // For the last chord the call still returns true, but the chord stays and a message
        // appears. True therefore means the chord was found in the list, not that the list got
        // shorter.
        Assert.True(manager.RemoveUserChord(manager.UserChords[0]));
        Assert.Single(manager.UserChords);
        manager.FailRemoveUserChord();
        Assert.Equal(2, messages.Count);
        Assert.NotEqual(messages[0], messages[1]);
    }

    [Fact]
    public void PickingALibraryChordIsAnnouncedOnlyWhileNoChordIsActive()
    {
        var manager = Load();
        var picks = 0;
        ChordsManager.OnLibaryChordChange += () => picks++;
        ChordsPanel.RaiseLibaryChordChange("D", "m7", "2");
        Assert.Equal("D;m7;2", manager.ActiveLibaryChord.Id);
        // An unknown name clears the library chord and is not announced, so the count stays at
        // one.
        ChordsPanel.RaiseLibaryChordChange("D", "nope", "1");
        Assert.Null(manager.ActiveLibaryChord);
        Assert.Equal(1, picks);

        manager.ActiveChord = manager.GetChord("A;m;1");
        // While a chord is active the library pick is still recorded, but listeners are not told.
        ChordsPanel.RaiseLibaryChordChange("E", "", "1");
        Assert.Equal("E;;1", manager.ActiveLibaryChord.Id);
        Assert.Equal(1, picks);
    }
}

public class ChordParsingTests
{
    /// <summary>
    /// X or x becomes -1. A wrong number of fields, five here or seven through the double space,
    /// turns the whole chord into zeros without an error. A bad single field, such as 25, -1 or the
    /// letter O, becomes -10 and logs an error, and the other fields are kept.
    /// </summary>
    [Theory]
    [InlineData("X 3 2 0 1 0", "-1 3 2 0 1 0", null)]
    [InlineData("X 3 2 0 1", "0 0 0 0 0 0", null)]
    [InlineData("X 3  2 0 1 0", "0 0 0 0 0 0", null)]
    [InlineData("x 25 2 -1 1 0", "-1 -10 2 -10 1 0", "string to int")]
    [InlineData("X 3 2 O 1 0", "-1 3 2 -10 1 0", "Error in parsing xmlData (fretPositions)")]
    public void FretFieldsParseLeniently(string text, string expected, string error)
    {
        using var host = new HeadlessHost();
        var chord = new Chord(new ChordXmlData { keynote = "C", name = "", derivation = 1, fretPositions = text });
        Assert.Equal(expected, string.Join(' ', chord.FretPositions));
        var errors = host.LogLines.Where(l => l.Level == LogLevel.Error).ToList();
        if (error == null) Assert.Empty(errors);
        else Assert.Contains(errors, l => l.Text.Contains(error));
    }

    /// <summary>
    /// Left-out strings do not count but open ones do, so "X 3 2 0 1 0" gives 0 and "X X 5 7 7 6"
    /// gives 5. With no string played there is nothing to compare and the result is 23.
    /// </summary>
    [Theory]
    [InlineData("X 3 2 0 1 0", 0)]
    [InlineData("X X 5 7 7 6", 5)]
    [InlineData("X X X X X X", 23)]
    public void FirstFretIsTheLowestFretUsed(string frets, int first)
    {
        using var host = new HeadlessHost();
        var chord = new Chord(new ChordXmlData { keynote = "A", name = "m", derivation = 3, fretPositions = frets });
        Assert.Equal(first, chord.FirstFretIndex);
        Assert.Equal("A;m;3", chord.Id);
        Assert.Equal("Am", chord.FullName);
    }
}
