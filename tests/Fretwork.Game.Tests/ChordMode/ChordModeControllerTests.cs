/*
 * Boots the game headless into chord mode and checks which strings and frets are played when
 * pointer moves, key presses or direct controller calls come in. A test takes a rig from Rig(),
 * which also hooks the static OnPlayString event so that plucks land in the played list in order.
 * Input is only queued until a frame runs, so tests step a frame after it and then compare played
 * or the controller's results. String index 0 is the top string and 5 the bottom one, and fret -1
 * marks a string the chord leaves out.
 */
using System.Numerics;
using System.Xml.Linq;
using Guitar;

namespace Fretwork.Game.Tests.ChordMode;

/// <summary>The chord-mode scene's strings area, its controller and its keys, driven through the real input path.</summary>
public class ChordModeControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so tests don't share this folder, while two rigs
    /// within one test do. The restart test relies on that.
    /// </summary>
    private readonly string prefs = Directory.CreateTempSubdirectory("fretwork-chords-").FullName;
    private readonly List<FretTouchResult> played = new();

    /// <summary>
    /// Runs after the test body, when its using declarations have already shut the rig down, so the
    /// folder is deleted last.
    /// </summary>
    public void Dispose() => Directory.Delete(prefs, true);

    private ChordModeRig Rig(bool touchScreen = false)
    {
        var rig = new ChordModeRig(prefs, touchScreen);
        // Hooked only after the boot, so played starts with what the test itself causes.
        ChordsModeController.OnPlayString += (_, r) => played.Add(r);
        return rig;
    }

    /// <summary>A point at height y (world units) in window pixels.</summary>
    private static Vector2 At(ChordModeRig rig, float y, float x = 2f) => rig.Screen(new Vector2(x, y));

    private static float StringY(int i) => Scenes.ChordMode.ChordModeSceneBuilder.StringY(i);

    [Fact]
    public void StringsAreaReachesThreeSeventhsAboveTheTopStringAndFourSeventhsBelowTheBottomOne()
    {
        using var rig = Rig();
        var d = StringY(0) - StringY(1);
        // A string's zone runs from 3/7 of the spacing above it to 4/7 below. At StringY(2) + 0.6d
        // the point is past 3/7 (about 0.43) and belongs to string 1, while + 0.4d is still string
        // 2.
        var top = StringY(0) + 3f / 7f * d;
        var bottom = StringY(5) - 4f / 7f * d;
        Assert.Equal(top, rig.Pad.BoxColliderTopY, 4);
        // Five gaps between six strings plus the two margins: 5 + 3/7 + 4/7 = 6 spacings.
        Assert.Equal(6 * d, rig.Pad.StringsTouchAreaHeight, 4);
        var cases = new (float Y, int String)[]
        {
            (top + 0.01f, -1), (top - 0.01f, 0), (StringY(0), 0), (StringY(2) + 0.6f * d, 1), (StringY(2) + 0.4f * d, 2), (StringY(2), 2),
            (StringY(5), 5), (bottom + 0.01f, 5), (bottom - 0.01f, -1), (bottom - 3f, -1),
        };
        foreach (var (y, s) in cases) Assert.True(s == rig.Pad.GetCurrentTouchStringIndex(new Vector2(0, y)), $"y {y}: expected string {s}");
    }

    [Fact]
    public void ASlidingFingerPlaysEachStringItArrivesOnOnce()
    {
        using var rig = Rig();
        // Runs a frame per move, so each height is handled separately instead of only the last one
        // counting.
        void Move(float y) { var p = At(rig, y); rig.Host.PointerMove(p.X, p.Y); rig.Frame(); }
        var start = At(rig, StringY(1));
        rig.Host.PointerDown(start.X, start.Y);
        rig.Frame();
        // The press plays 1 and the two small moves stay in its zone. Then 2 plays once, 1 plays
        // again on the way back, and the jump to 4 does not play strings 2 and 3 in between.
        foreach (var y in new[] { StringY(1) - 0.2f, StringY(1) - 0.4f, StringY(2), StringY(2) - 0.1f, StringY(1), StringY(4) })
            Move(y);
        Assert.Equal(new[] { 1, 2, 1, 4 }, played.Select(r => r.StringIndex));

        // Above the strings area the enlarged touch rectangle still takes the finger, and nothing plays.
        Move(StringY(0) + 1.2f);
        Assert.Equal(4, played.Count);
    }

    [Fact]
    public void WithTwoFingersOnlyTheSecondFingerPlays()
    {
        using var rig = Rig(touchScreen: true);
        var a = At(rig, StringY(0), x: -4);
        rig.Host.PointerDown(a.X, a.Y, id: 1);
        rig.Frame();
        var b = At(rig, StringY(5), x: 4);
        rig.Host.PointerDown(b.X, b.Y, id: 2);
        rig.Frame();
        // Drops whatever the two presses played, so only the moves are compared.
        played.Clear();
        foreach (var y in new[] { StringY(3), StringY(2) })
        {
            // The first finger is kept 2.4 units higher than the second and moves in the same
            // frame, so a pluck at its height would show up as an extra or different string.
            var pa = At(rig, y + 2.4f, x: -4);
            var pb = At(rig, y, x: 4);
            rig.Host.PointerMove(pa.X, pa.Y, id: 1);
            rig.Host.PointerMove(pb.X, pb.Y, id: 2);
            rig.Frame();
        }
        Assert.Equal(new[] { 3, 2 }, played.Select(r => r.StringIndex));
    }

    [Fact]
    public void ActiveChordSetsTheFretsAndAStrummedLeftOutStringRingsOpen()
    {
        using var rig = Rig();
        Assert.All(rig.Controller.FretResults, r => Assert.Equal(0, r.FretIndex));
        rig.SetChord("C;;1");
        rig.Frame();
        // Listed from string 0 to 5: C is open, 1, open, 2, 3, and the bottom string is left out.
        Assert.Equal(new[] { 0, 1, 0, 2, 3, -1 }, rig.Controller.FretResults.Select(r => r.FretIndex));
        // The fingering voices replace the missing bottom string: slot 5 takes string 4 fret 3,
        // and slot 4 moves up to string 3 fret 2, which therefore appears twice.
        Assert.Equal(new[] { (0, 0), (1, 1), (2, 0), (3, 2), (3, 2), (4, 3) },
            rig.Controller.FingeringResults.Select(r => (r.StringIndex, r.FretIndex)));

        var p = At(rig, StringY(5));
        rig.Host.PointerDown(p.X, p.Y);
        rig.Frame();
        // The result keeps fret -1 although the string sounds; the open E2 clip below shows what
        // is heard.
        Assert.Equal(new FretTouchResult(5, -1), Assert.Single(played));
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 1 }, GameManager.Instance.GuitarAudioManager.FlipArray);
        // The pluck turned string 5's flip entry to 1, and its clip is on source 5 + 6 = 11, in
        // the second set of six.
        var voice = Audio.AudioManager.Instance.GetAudioSource(GuitarAudioManager.stringAudioSources[5 + 6]);
        Assert.Equal("E2", voice.Clip.Name);

        played.Clear();
        // With false as the second argument a left-out string is skipped, so string 5 records
        // nothing and string 4 does.
        rig.Controller.PlayString(5, false);
        rig.Controller.PlayString(4, false);
        Assert.Equal(new[] { 4 }, played.Select(r => r.StringIndex));
    }

    /// <summary>
    /// The voices array is flattened (string, fret) pairs, because attribute arguments can't hold
    /// tuples. In the second row strings 4 and 5 are left out, so slots 4 and 5 both fall back to
    /// string 3, fret 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 0, 2, 3, -1 }, new[] { 0, 0, 1, 1, 2, 0, 3, 2, 3, 2, 4, 3 })]
    [InlineData(new[] { 2, 3, 2, 0, -1, -1 }, new[] { 0, 2, 1, 3, 2, 2, 3, 0, 3, 0, 3, 0 })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, new[] { 0, 0, 1, 0, 2, 0, 3, 0, 4, 0, 5, 0 })]
    [InlineData(new[] { -1, 1, 0, 2, 3, 3 }, new[] { 1, 1, 2, 0, 3, 2, 3, 2, 4, 3, 5, 3 })]
    public void PickingVoicesMoveOffTheStringsTheChordLeavesOut(int[] frets, int[] voices)
    {
        var f = frets.Select((fret, i) => new FretTouchResult(i, fret)).ToArray();
        // A separate array that starts equal to f: the map reads the chord from one and writes the
        // voices into the other.
        var p = f.ToArray();
        ChordsModeController.ApplyPickingMap(f, p);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => (voices[2 * i], voices[2 * i + 1])), p.Select(r => (r.StringIndex, r.FretIndex)));
    }

    [Fact]
    public void FretNamesFollowTheSettingAtOnce()
    {
        using var rig = Rig();
        var settings = GameManager.Instance.Settings;
        rig.Controller.PlayString(2, true);
        var first = rig.Controller.SpawnedFretNameInfo;
        Assert.NotNull(first);
        settings.SetValue(Settings.SettingsValuesNames.FretSoundNames, false);
        rig.Controller.PlayString(3, true);
        // With the setting off no new name is spawned, so the property still holds the earlier
        // object.
        Assert.Same(first, rig.Controller.SpawnedFretNameInfo);
        settings.SetValue(Settings.SettingsValuesNames.FretSoundNames, true);
        // Setting the same value a second time must leave the names on.
        settings.SetValue(Settings.SettingsValuesNames.FretSoundNames, true);
        rig.Controller.PlayString(4, true);
        Assert.NotSame(first, rig.Controller.SpawnedFretNameInfo);
    }

    [Fact]
    public void UpAndDownStepThroughThePlayersChordsAndTheChoiceSurvivesARestart()
    {
        using (var rig = Rig())
        {
            Assert.Null(rig.Chords.ActiveChord);
            Assert.Null(rig.Host.Runtime.Preferences.GetString(ChordsManager.USER_CHORDS_KEY, null));
            foreach (var key in new[] { "Down", "Down" })
            {
                rig.Host.Key(key);
                rig.Frame();
            }
            Assert.Equal("F;;1", rig.Chords.ActiveChord.Id);
            // Two steps up from F reach A minor, and the two steps down after it return to F, the
            // choice the second rig has to find.
            rig.Host.Key("Up");
            rig.Host.Step();
            rig.Host.Key("Up");
            rig.Host.Step();
            Assert.Equal("A;m;1", rig.Chords.ActiveChord.Id);
            rig.Host.Key("Down");
            rig.Host.Step();
            rig.Host.Key("Down");
            rig.Host.Step();
            rig.Host.Runtime.Shutdown();
        }
        using (var rig = Rig())
        {
            Assert.Equal("F;;1", rig.Chords.ActiveChord.Id);
            // Reversed to read from the bottom string up, the usual way to write a chord shape: 1
            // 3 3 2 1 1.
            Assert.Equal(new[] { 1, 3, 3, 2, 1, 1 }, rig.Controller.FretResults.Select(r => r.FretIndex).Reverse());
            var root = XDocument.Parse(rig.Host.Runtime.Preferences.GetString(ChordsManager.USER_CHORDS_KEY)).Root!;
            Assert.Equal("UserChordsData", root.Name.LocalName);
            Assert.Equal("F;;1", root.Element("activeChordId")!.Value);
            Assert.Equal(6, root.Element("chordsIdsList")!.Elements("string").Count());
        }
    }

    [Fact]
    public void NumberKeysPluckOneStringEach()
    {
        using var rig = Rig();
        rig.SetChord("D;m;1");
        // Key n plucks string n - 1 at the chord's fret. Key 6 reaches the string D minor leaves
        // out, which still plays and reports -1.
        foreach (var key in new[] { "1", "6", "3" })
        {
            rig.Host.Key(key);
            rig.Frame();
        }
        Assert.Equal(new[] { new FretTouchResult(0, 1), new FretTouchResult(5, -1), new FretTouchResult(2, 2) }, played);
    }
}
