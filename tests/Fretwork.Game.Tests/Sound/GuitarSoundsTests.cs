/*
 * Checks the lookup tables behind the guitar sounds and the special effects level that decides
 * which effect objects are active. The sound tests call static tables and converters directly and
 * need no running game, apart from the sample files in the output folder. The level tests boot the
 * game, because the level lives in the settings, is saved between runs and switches nodes on and
 * off. Changing the level and changing the SpecialEffects setting are two ways into the same
 * state, and the tests use both.
 */
using Audio;
using Fretwork.Engine;
using Guitar;

namespace Fretwork.Game.Tests.Sound;

public class GuitarSoundsTests
{
    /// <summary>
    /// The cases fit one flat table with 25 entries per string, frets 0 to 24. Fret 25 on string 2
    /// is entry 2 * 25 + 25 = 75, which is the open string 3, D3. Entry -1 and entry 150 fall
    /// outside the table and give Null, whose display text is null rather than empty. The letter h
    /// in a sound name is shown as a sharp sign.
    /// </summary>
    [Theory]
    [InlineData(0, 0, SoundNames.E4, "E4")]
    [InlineData(0, 2, SoundNames.Fh4, "F#4")]
    [InlineData(1, 0, SoundNames.B3, "B3")]
    [InlineData(1, 1, SoundNames.C4, "C4")]
    [InlineData(4, 5, SoundNames.D3, "D3")]
    [InlineData(5, 0, SoundNames.E2, "E2")]
    [InlineData(5, 24, SoundNames.E4, "E4")]
    [InlineData(2, 25, SoundNames.D3, "D3")]
    [InlineData(0, -1, SoundNames.Null, null)]
    [InlineData(5, 25, SoundNames.Null, null)]
    public void FretTableNamesTheSoundingNote(int stringIndex, int fret, SoundNames sound, string display)
    {
        var r = new FretTouchResult(stringIndex, fret);
        Assert.Equal(sound, GuitarSounds.GetFretSoundName(r));
        Assert.Equal(display, GuitarSounds.GetFretSoundNameString(r));
    }

    [Fact]
    public void SlideNoisesSplitAtTwentyIntoFastAndSlow()
    {
        // The names are in text order, not number order, so SlideFast10 comes before SlideFast2,
        // and the slow names begin at index 12. Code that picks by index depends on this split.
        Assert.Equal(SoundNames.SlideFast10, GuitarSounds.slideSoundNames[1]);
        Assert.Equal(SoundNames.SlideSlow1, GuitarSounds.slideSoundNames[12]);
        // The pick within a group is random, so many draws are made to catch a wrong index at
        // either end. Exactly 20 still counts as slow.
        for (var i = 0; i < 200; i++)
        {
            Assert.StartsWith("SlideSlow", GuitarSounds.GetSlideSoundName(20f).ToString());
            Assert.StartsWith("SlideFast", GuitarSounds.GetSlideSoundName(20.01f).ToString());
        }
    }

    [Fact]
    public void EveryFretSampleExistsInBothPackages()
    {
        foreach (var package in new[] { "Fuzz", "Light" })
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "resources", "Audio", package);
            // The same note occurs on several strings, so duplicates are dropped first. Collecting
            // the missing names makes a failure list them all at once.
            var missing = GuitarSounds.fretSoundNames.Distinct()
                .Where(n => !File.Exists(Path.Combine(folder, n + ".ogg"))).ToList();
            Assert.Empty(missing);
        }
    }

    [Fact]
    public void PitchConverterUsesTheSinglePrecisionSemitone()
    {
        Assert.Equal(1f, PitchConverter.SemitoneToPitch(0));
        // An octave comes out slightly under 2 because the semitone factor is rounded to about
        // 1.05946, and twelve of them multiply to 1.99993. Using the exact twelfth root of 2 would
        // break this expectation.
        Assert.Equal(1.99993f, PitchConverter.SemitoneToPitch(12), 5);
        Assert.Equal(0.96260f, PitchConverter.SemitoneToPitch(-0.66f), 5);
    }
}

public class FxLevelTests
{
    [Fact]
    public void LevelFollowsTheSettingAndPartialLevelsPersist()
    {
        // Both boots below share this folder, so the second one can read what the first one saved.
        var prefs = Directory.CreateTempSubdirectory("fretwork-fx-").FullName;
        try
        {
            using (var host = GameHarness.Boot(prefs))
            {
                Assert.Equal(FxSettingsManager.FxLevels.AllOn, FxSettingsManager.FxLevel);
                var gui = new Node("GuiFx").AddComponent<FxManager>(f => f.fxType = FxSettingsManager.FxTypes.Gui);
                var guitar = new Node("GuitarFx").AddComponent<FxManager>(f => f.fxType = FxSettingsManager.FxTypes.Guitar);

                // The first change from AllOn goes to Off, and the next one goes to GuitarOn.
                FxSettingsManager.ChangeLevel();
                Assert.Equal(FxSettingsManager.FxLevels.Off, FxSettingsManager.FxLevel);
                Assert.False(gui.Node.ActiveSelf);
                Assert.False(guitar.Node.ActiveSelf);

                FxSettingsManager.ChangeLevel();
                Assert.Equal(FxSettingsManager.FxLevels.GuitarOn, FxSettingsManager.FxLevel);
                Assert.Equal("Guitar effects only", FxSettingsManager.GetFxLevelString());
                Assert.False(gui.Node.ActiveSelf);
                Assert.True(guitar.Node.ActiveSelf);
                // The setting is a plain on or off and is true for a partial level too, so it
                // cannot by itself tell GuitarOn from AllOn. The second boot checks that the exact
                // level survives.
                Assert.True(Settings.Instance.GetBoolValue(Settings.SettingsValuesNames.SpecialEffects));
                // Ends the first run before the second boot opens the same folder.
                host.Runtime.Shutdown();
            }
            using (var host = GameHarness.Boot(prefs))
            {
                Assert.Equal(FxSettingsManager.FxLevels.GuitarOn, FxSettingsManager.FxLevel);
                // Clearing the setting directly must pull the level down to Off without a call to
                // ChangeLevel.
                Settings.Instance.SetValue(Settings.SettingsValuesNames.SpecialEffects, false);
                Assert.Equal(FxSettingsManager.FxLevels.Off, FxSettingsManager.FxLevel);
            }
        }
        finally { Directory.Delete(prefs, true); }
    }

    [Fact]
    public void TheLevelPillFollowsTheTickAtOnceAndTheDrumNotesFollowTheLevel()
    {
        using var f = new Fretwork.Game.Tests.SoloMode.ScreenFixture();
        global::Guitar.SoloMode.SettingsPanel.Instance.Show();
        f.Host.Step(30);
        var pill = f.Runtime.Scenes.FindObjectOfType<FxTextSettings>(true);
        var notes = f.Runtime.Scenes.AllNodes().First(n => n.Name == global::Guitar.SoloMode.PlayDrumSoloMode.NotesEffectGateName);
        Assert.Equal("All effects", pill.text.Text);
        Assert.True(notes.ActiveSelf);

        Settings.Instance.SetValue(Settings.SettingsValuesNames.SpecialEffects, false);   // the tick
        // No frame is stepped between the change and these checks, so the pill and the notes have
        // to react within the SetValue call itself.
        Assert.Equal("No effects", pill.text.Text);
        Assert.False(notes.ActiveSelf);

        FxSettingsManager.ChangeLevel();   // No effects → guitar effects only: the interface's notes stay hidden
        Assert.Equal("Guitar effects only", pill.text.Text);
        Assert.False(notes.ActiveSelf);
        FxSettingsManager.ChangeLevel();
        Assert.True(notes.ActiveSelf);

        // Every level's words fit inside the pill.
        Assert.True(RendererBounds.TryGet(pill.GetComponent<SpriteRenderer>(), out var face));
        for (var i = 0; i < 4; i++)
        {
            FxSettingsManager.ChangeLevel();
            Assert.True(RendererBounds.TryGet(pill.text, out var words));
            // Leaves 0.2 units of the pill's width free in total, about 0.1 on either side when
            // the words are centred.
            Assert.True(words.Width < face.Width - 0.2f, $"\"{pill.text.Text}\" is {words.Width:0.00} wide in a pill of {face.Width:0.00}");
        }
    }
}
