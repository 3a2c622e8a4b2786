/*
 * Starts the game over a resources folder that is almost empty and partly broken, and checks that
 * the faults are logged while the game goes on running. The first test builds that folder, boots
 * to the first scene, reads the start-up log, then plays sounds that cannot be found and changes
 * scene. The second test is the counterpart: with the normal resources, no missing sound may be
 * reported.
 */
using Audio;
using Fretwork.Engine;
using Guitar;

namespace Fretwork.Game.Tests.Sound;

public class MissingSoundFilesTests
{
    [Fact]
    public void StartUpWithMissingAndMisnamedFilesLogsThemAndKeepsRunning()
    {
        // The folder gets one good sample, one whose name differs in letter case and one that is
        // 64 zero bytes and cannot be decoded. The music, drum and fret folders are absent
        // altogether.
        var resources = Directory.CreateTempSubdirectory("fretwork-res-").FullName;
        var realSlides = Path.Combine(AppContext.BaseDirectory, "resources", "Audio", "Slide");
        Directory.CreateDirectory(Path.Combine(resources, "Audio", "Slide"));
        File.Copy(Path.Combine(realSlides, "SlideFast1.ogg"), Path.Combine(resources, "Audio", "Slide", "SlideFast1.ogg"));
        File.Copy(Path.Combine(realSlides, "SlideFast2.ogg"), Path.Combine(resources, "Audio", "Slide", "slidefast2.ogg"));
        File.WriteAllBytes(Path.Combine(resources, "Audio", "Slide", "SlideFast3.ogg"), new byte[64]);
        try
        {
            // Builds the host directly instead of through GameHarness, so that it can point at the
            // prepared folder; the install and first scene load then have to be done by hand.
            using var host = new HeadlessHost(resourcesFolder: resources);
            GameSetup.Install(host.Runtime);
            host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
            host.Step(3);

            Assert.Equal("ChordModeScene", host.Runtime.Scenes.ActiveScene.Name);
            Assert.True(host.LogSink.Contains(LogLevel.Warning, "Cannot load audioClips from path:Audio/Jingle"));
            Assert.True(host.LogSink.Contains(LogLevel.Warning, "Cannot load audioClips from path:Audio/Drums"));
            Assert.True(host.LogSink.Contains(LogLevel.Error, "Incorrect sound name: slidefast2"));
            Assert.True(host.LogSink.Contains(LogLevel.Error, "Resource 'Audio/Slide/SlideFast3' could not be read"));
            // Just SlideFast1 makes it into the group; the misnamed and the undecodable file are
            // left out and do not stop the load.
            Assert.Single(AudioManager.Instance.GetAudioSoundsGroup(AudioSoundsGroupNames.SlideSoundsGroup).audioSourceList);
            // Every expected sound that will not play is named once, at start: missing, misnamed and undecodable alike.
            Assert.Single(host.LogLines, l => l.Text == "Sound Audio/Drums/Drum1 is missing; it will not play");
            Assert.Single(host.LogLines, l => l.Text == "Sound Audio/Jingle/Jingle_4 is missing or unreadable; it will not play");
            Assert.Single(host.LogLines, l => l.Text == "Sound Audio/Slide/SlideFast2 is missing; it will not play");
            Assert.Single(host.LogLines, l => l.Text == "Sound Audio/Slide/SlideFast3 is missing or unreadable; it will not play");
            // The space after the name matters: without it the prefix would also match
            // SlideFast10, which really is missing and is reported.
            Assert.DoesNotContain(host.LogLines, l => l.Text.StartsWith("Sound Audio/Slide/SlideFast1 ", StringComparison.Ordinal));

            var bank = GameManager.Instance.GuitarAudioManager;
            // The table gives E4 here, but no sample was loaded under that key, so the lookup logs
            // an error instead of throwing.
            bank.Play(new FretTouchResult(0, 0));
            // Fret 30 on the last string lies past the end of the fret table, so the name is Null
            // and the error below quotes it.
            bank.Play(new FretTouchResult(5, 30));
            bank.DrumSoundClick(true);
            bank.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.FUZZ);
            Assert.True(host.LogSink.Contains(LogLevel.Error, "The given key was not present in the soundsTable dictionary: E4"));
            Assert.True(host.LogSink.Contains(LogLevel.Error, "The given key was not present in the soundsTable dictionary: Null"));
            // A string number outside the guitar gets a message of its own, before any sound name
            // is involved.
            bank.Play(new FretTouchResult(9, 3));
            Assert.True(host.LogSink.Contains(LogLevel.Error, "No string 9 on the guitar"));
            Assert.True(host.LogSink.Contains(LogLevel.Warning, "Cannot load audioClips from path:Audio/Fuzz"));
            Assert.Single(host.LogLines, l => l.Text == "Sound Audio/Fuzz/E4 is missing; it will not play");

            // Changing scene after all these failures shows that they left the game able to carry
            // on.
            GameManager.Instance.LoadScene(GameManager.Scenes.SoloModeScene, true);
            host.Step(2);
            Assert.Equal("SoloModeScene", host.Runtime.Scenes.ActiveScene.Name);
        }
        finally
        {
            Directory.Delete(resources, true);
        }
    }

    [Fact]
    public void ThePackagedSoundsAreAllThere()
    {
        using var host = GameHarness.Boot();
        // Reports of missing sounds begin with this prefix, so one check covers all folders and
        // both wordings of the message.
        Assert.DoesNotContain(host.LogLines, l => l.Text.StartsWith("Sound Audio/", StringComparison.Ordinal));
    }
}
