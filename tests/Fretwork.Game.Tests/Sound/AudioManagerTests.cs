/*
 * Checks the audio manager from loading to playback: how sound files become groups and a lookup
 * table of clips, how named sources play them, and how mixer parameters and volume fades behave.
 * Most tests write small sound files into a temporary resources folder, load them as a group, then
 * look at clips, sources and logged lines. Timing is driven by hand: host.Step advances game
 * frames for fades and asynchronous loads, while OfflineRenderer advances the audio clock for
 * scheduled starts. The constructor builds a host for each test and Dispose tears it down.
 */
using Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using static Fretwork.Game.Tests.Sound.SoundTestKit;

namespace Fretwork.Game.Tests.Sound;

public class AudioManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the host, its log and the loaded groups start
    /// fresh.
    /// </summary>
    private readonly HeadlessHost host;
    private readonly string resources;
    private readonly AudioManager manager;

    public AudioManagerTests()
    {
        host = AudioHost(out resources);
        // Read after AudioHost has run, so that the manager belongs to the host this test has just
        // built.
        manager = AudioManager.Instance;
    }

    public void Dispose()
    {
        // The host goes first, so nothing it runs is still using the folder when it is deleted
        // with all its contents.
        host.Dispose();
        Directory.Delete(resources, true);
    }

    /// <summary>
    /// Looks through everything logged since the host was built and needs the level and the whole
    /// text to match, so a change of wording in a message breaks the tests that name it.
    /// </summary>
    private bool Logged(LogLevel level, string text) => host.LogLines.Any(l => l.Level == level && l.Text == text);

    [Fact]
    public void TemplateBuildsTheMixerAndThePredefinedSources()
    {
        Assert.Equal("AudioManager", manager.Node.Name);
        Assert.Equal(host.Runtime.Scenes.PersistentScene, manager.Node.Scene);
        var guitar = manager.GetAudioMixerGroup(AudioMixerGroupsNames.Guitar);
        // Adding s to String0 relies on the six string groups being consecutive enum members. Each
        // must sit under Guitar, so that the Guitar group's level applies to them all.
        for (var s = 0; s < 6; s++)
            Assert.Same(guitar, manager.GetAudioMixerGroup(AudioMixerGroupsNames.String0 + s).Parent);
        Assert.Null(manager.GetAudioMixerGroup(AudioMixerGroupsNames.NONE));
        // The order counts as well as the names: the mixer must list its parameters in the order
        // of the enum's values.
        Assert.Equal(Enum.GetNames<AudioManager.AudioMixerParameters>(), manager.GetAudioMixer().ParameterNames);
        Assert.NotNull(manager.GetAudioMixerSnapshot(SnapshotsNames.DefaultString));
        Assert.Null(manager.GetAudioSource(AudioSourceNames.Music).OutputAudioMixerGroup);
        Assert.Same(manager.GetAudioMixerGroup(AudioMixerGroupsNames.Drums), manager.GetAudioSource(AudioSourceNames.Drum1).OutputAudioMixerGroup);
        // This host has no Slide source, and asking for a missing source throws, whereas a missing
        // group, such as NONE above, gives null.
        Assert.Throws<KeyNotFoundException>(() => manager.GetAudioSource(AudioSourceNames.Slide));
        Assert.Same(manager, AudioManager.Instance);
    }

    [Fact]
    public void FolderLoadAcceptsOnlyExactSoundNames()
    {
        // "fh4" differs from a valid name only in case, and "12" would pass a plain enum parse
        // because .NET accepts numbers there. Both must be rejected, each with its own error,
        // while the valid files still load.
        foreach (var name in new[] { "Fh4", "fh4", "12", "A4" }) WriteSound(resources, "Audio/Mixed", name);
        manager.LoadAudioSourceGroup("Audio/Mixed", AudioSoundsGroupNames.FretSoundsGroup);

        var group = manager.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup);
        // A4 comes first although it was written last, so the list does not follow the order in
        // which the files were made.
        Assert.Equal(new[] { SoundNames.A4, SoundNames.Fh4 }, group.audioSourceList.Select(s => s.soundName));
        Assert.True(Logged(LogLevel.Error, "Incorrect sound name: fh4"));
        Assert.True(Logged(LogLevel.Error, "Incorrect sound name: 12"));
        Assert.Equal("FretSoundsGroup", group.Node.Name);
        Assert.Same(manager.Node.Transform, group.Node.Transform.Parent);
        Assert.Equal("Fh4", manager.GetAudioClip(SoundNames.Fh4).Name);

        // Setting groupName must rename the node too, so that the two stay in step after a change.
        group.groupName = AudioSoundsGroupNames.DrumsSoundsGroup;
        Assert.Equal("DrumsSoundsGroup", group.Node.Name);
    }

    [Fact]
    public void LoadingALoadedGroupWarnsAndKeepsTheFirstLoad()
    {
        WriteSound(resources, "Audio/One", "A4");
        WriteSound(resources, "Audio/Two", "B4");
        manager.LoadAudioSourceGroup("Audio/One", AudioSoundsGroupNames.SlideSoundsGroup);
        var first = manager.GetAudioSoundsGroup(AudioSoundsGroupNames.SlideSoundsGroup);

        // The second folder holds a different sound, which shows whether the repeated load was
        // ignored: B4 must stay unknown and the group object must be the same one.
        manager.LoadAudioSourceGroup("Audio/Two", AudioSoundsGroupNames.SlideSoundsGroup);

        Assert.True(Logged(LogLevel.Warning, "AudioSourceGroup:SlideSoundsGroup which you're trying to load is already loaded"));
        Assert.Same(first, manager.GetAudioSoundsGroup(AudioSoundsGroupNames.SlideSoundsGroup));
        Assert.NotNull(manager.GetAudioClip(SoundNames.A4));
        Assert.Null(manager.GetAudioClip(SoundNames.B4));
    }

    [Fact]
    public void FirstGroupSuppliesASharedNameUntilUnloadedAndTheNameReturnsOnTheNextLoad()
    {
        // A4 exists in two groups, B4 only in the second and C4 only in the third, so each later
        // lookup shows which group supplied the clip.
        WriteSound(resources, "Audio/First", "A4");
        WriteSound(resources, "Audio/Second", "A4");
        WriteSound(resources, "Audio/Second", "B4");
        WriteSound(resources, "Audio/Third", "C4");
        manager.LoadAudioSourceGroup("Audio/First", AudioSoundsGroupNames.FretSoundsGroup);
        manager.LoadAudioSourceGroup("Audio/Second", AudioSoundsGroupNames.SlideSoundsGroup);
        var firstA4 = manager.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup).audioSourceList[0].audioClip;
        var secondA4 = manager.GetAudioSoundsGroup(AudioSoundsGroupNames.SlideSoundsGroup).audioSourceList[0].audioClip;
        Assert.Same(firstA4, manager.GetAudioClip(SoundNames.A4));

        var firstNode = manager.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup).Node;
        manager.UnloadAudioSourceGroup(AudioSoundsGroupNames.FretSoundsGroup, false);
        Assert.True(firstNode.IsDestroyed);
        Assert.False(manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.FretSoundsGroup));
        // The second group still holds its own A4, but unloading the first removes the name from
        // the lookup table and nothing refills it. B4 was never shared, so it stays available.
        Assert.Null(manager.GetAudioClip(SoundNames.A4));
        Assert.True(Logged(LogLevel.Warning, "Audio Clip not loaded"));
        Assert.NotNull(manager.GetAudioClip(SoundNames.B4));

        // Loading any further group fills the gap. The third has no A4 of its own, so the clip
        // found must be the second group's.
        manager.LoadAudioSourceGroup("Audio/Third", AudioSoundsGroupNames.DrumsSoundsGroup);
        Assert.Same(secondA4, manager.GetAudioClip(SoundNames.A4));
    }

    [Fact]
    public void MissingAndMisnamedResourcesAreLoggedAndNothingHappens()
    {
        WriteSound(resources, "Audio/Single", "not_a_sound");
        var source = manager.GetAudioSource(AudioSourceNames.Music);

        manager.LoadAudioSourceGroup("Audio/Nowhere", AudioSoundsGroupNames.JingleSoundGroup);
        // A missing file leaves the group unloaded, whereas the misnamed file below still creates
        // its group, with an empty list. Callers cannot take a loaded group to mean that it has
        // sounds.
        manager.LoadSingleAudioSourceGroup("Audio/Single/Missing", AudioSoundsGroupNames.DrumsSoundsGroup);
        manager.LoadSingleAudioSourceGroup("Audio/Single/not_a_sound", AudioSoundsGroupNames.SlideSoundsGroup);
        manager.UnloadAudioSourceGroup(AudioSoundsGroupNames.StrummingSoundGroup, true);
        // E4 is not loaded in either call. The first names an existing source and logs the missing
        // sound; the second names an absent source and brings the audioSourcesTable error.
        manager.Play(SoundNames.E4, AudioSourceNames.Music, 0, 1);
        manager.Play(SoundNames.E4, AudioSourceNames.Slide, 0, 1);

        Assert.True(Logged(LogLevel.Warning, "Cannot load audioClips from path:Audio/Nowhere"));
        Assert.False(manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.JingleSoundGroup));
        Assert.True(Logged(LogLevel.Warning, "Cannot load audioClip from path:Audio/Single/Missing"));
        Assert.False(manager.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.DrumsSoundsGroup));
        Assert.True(Logged(LogLevel.Error, "Incorrect sound name: not_a_sound"));
        Assert.Empty(manager.GetAudioSoundsGroup(AudioSoundsGroupNames.SlideSoundsGroup).audioSourceList);
        Assert.True(Logged(LogLevel.Warning, "AudioSourceGroup witch you're trying to unload is not loaded"));
        Assert.Null(manager.GetAudioSoundsGroup(AudioSoundsGroupNames.StrummingSoundGroup));
        Assert.True(Logged(LogLevel.Warning, "AudioSourceGroup:StrummingSoundGroup which you're trying to access is not loaded"));
        Assert.True(Logged(LogLevel.Error, "The given key was not present in the soundsTable dictionary: E4"));
        Assert.True(Logged(LogLevel.Error, "The given key was not present in the audioSourcesTable dictionary: Slide"));
        Assert.False(source.IsPlaying);
        // Stop throws for an absent source, while Play only logs an error, so a caller must know
        // that the source exists before stopping it.
        Assert.Throws<KeyNotFoundException>(() => manager.Stop(AudioSourceNames.Slide));
    }

    [Fact]
    public void PreparedGroupTemplatesLoadNowOrOnALaterFrameAndAMissingOneFails()
    {
        // This test needs the game's real resources, so it installs a second host and reads
        // AudioManager.Instance again instead of using the manager field.
        using var real = new HeadlessHost();
        GameSetup.Install(real.Runtime);
        var audio = AudioManager.Instance;

        audio.LoadAudioSourceGroup(AudioSoundsGroupNames.MetronomSoundGroup1, false);
        Assert.NotNull(audio.GetAudioClip(SoundNames.CowBell));

        audio.LoadAudioSourceGroup(AudioSoundsGroupNames.MetronomSoundGroup2, true);
        // The asynchronous load must not finish within the call. The group appears only once
        // frames have run, so code that needs its clips has to wait.
        Assert.False(audio.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.MetronomSoundGroup2));
        real.Step(2);
        Assert.Equal(6, audio.GetAudioSoundsGroup(AudioSoundsGroupNames.MetronomSoundGroup2).audioSourceList.Count);
        Assert.NotNull(audio.GetAudioClip(SoundNames.AkcentSWood));

        // A missing template both logs a warning and throws, unlike a missing sound folder, which
        // only logs.
        Assert.ThrowsAny<ArgumentException>(() => audio.LoadAudioSourceGroup(AudioSoundsGroupNames.DrumsSoundsGroup, false));
        Assert.True(real.LogSink.Contains(LogLevel.Warning, "Resource: Audio/AudioSourceGroups/DrumsSoundsGroup not found."));
    }

    [Fact]
    public void PlayStartsFromTheOffsetAtTheVolumeAndLoopsOnlyWhenAsked()
    {
        WriteSound(resources, "Audio/Tones", "A4", frames: 48000);
        manager.LoadAudioSourceGroup("Audio/Tones", AudioSoundsGroupNames.FretSoundsGroup);
        var music = manager.GetAudioSource(AudioSourceNames.Music);

        manager.Play(SoundNames.A4, AudioSourceNames.Music, 0.5f, 0.3f);
        // Half a second into a clip of 48000 frames is frame 24000, so the clip runs at 48 kHz.
        // Nothing is rendered in between, so the position is still exact.
        Assert.Equal(24000, music.TimeSamples);
        Assert.Equal(0.3f, music.Volume);
        Assert.False(music.Loop);

        manager.PlayLoop(SoundNames.A4, AudioSourceNames.Music, 0f, 1f);
        // Play leaves the loop flag as it finds it: after PlayLoop on the same source, an ordinary
        // Play still loops.
        manager.Play(SoundNames.A4, AudioSourceNames.Music, 0f, 1f);
        Assert.True(music.Loop);
        manager.StopAllAudioSources();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void ScheduledStartLandsOnTheExactSample()
    {
        WriteSound(resources, "Audio/Tones", "A4", level: 0.5f, frames: 48000);
        manager.LoadAudioSourceGroup("Audio/Tones", AudioSoundsGroupNames.FretSoundsGroup);
        var renderer = new OfflineRenderer(host.Runtime.Audio);
        // Rendering 1000 frames first moves the audio clock off zero, so a start wrongly counted
        // from the beginning of the next render would show up.
        renderer.RenderFrames(1000);

        var start = host.Runtime.Audio.DspTime + 0.25;
        // The start is first set 0.1 s early and then moved. At 48 kHz the sound must begin 0.25
        // s, or 12000 frames, into this render; if the move were ignored it would begin at 7200.
        manager.PlayScheduled(AudioSourceNames.Music, start - 0.1, SoundNames.A4);
        manager.SetScheduledStartTime(AudioSourceNames.Music, start);
        var left = Left(renderer.RenderFrames(24000));

        var expected = (int)Math.Round(start * Rate) - 1000;
        // The clip has a level of 0.5, so the first non-zero sample marks its start. Complete
        // silence gives -1 and fails as well.
        Assert.Equal(expected, Array.FindIndex(left, s => s != 0f));
    }

    [Fact]
    public void MixerParametersUseTheirMemberNamesAndWarnWhenMissing()
    {
        Assert.True(manager.AudioMixerSetParameter(AudioManager.AudioMixerParameters.String2Volume, -80f));
        Assert.True(manager.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.String2Volume, out var held));
        Assert.Equal(-80f, held);
        Assert.Equal(-80f, manager.GetAudioMixerGroup(AudioMixerGroupsNames.String2).VolumeDb);
        // Clearing hands the parameter back to the snapshots, and the zero-length transition then
        // applies the snapshot's value at once, so the -80 dB set above gives way to 0.
        Assert.True(manager.AudioMixerClearParameter(AudioManager.AudioMixerParameters.String2Volume));
        manager.TransitionTo(SnapshotsNames.DefaultString, 0f);
        Assert.True(Logged(LogLevel.Info, "TransitionTo: DefaultString"));
        manager.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.String2Volume, out var released);
        Assert.Equal(0f, released);

        // An empty mixer has no parameters, so set, clear and get must each return false and log
        // their own warning instead of throwing.
        manager.audioMixer = new AudioMixer();
        Assert.False(manager.AudioMixerSetParameter(AudioManager.AudioMixerParameters.MasterVolume, 0f));
        Assert.False(manager.AudioMixerClearParameter(AudioManager.AudioMixerParameters.MasterVolume));
        Assert.False(manager.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.MasterVolume, out _));
        Assert.True(Logged(LogLevel.Warning, "Exposed parameter was not found or snapshots are currently being edited."));
        Assert.True(Logged(LogLevel.Warning, "Parameter was not found or could not be set."));
        Assert.True(Logged(LogLevel.Warning, "Exposed parameter specified doesn't exist."));
    }

    [Fact]
    public void FadeFromOneToPointTwoOverOneSecondTakesAboutSixtyOneFramesAndEndsExactly()
    {
        var fader = new Node("Fader").AddComponent<AnimateASVolume>();
        var music = manager.GetAudioSource(AudioSourceNames.Music);
        var ended = 0;

        fader.AnimateVolume(music, 0.2f, 1f, () => ended++);
        var frames = 0;
        // The limit of 200 frames ends the loop if the fade never finishes, so the range check
        // below fails instead of the test hanging.
        while (fader.IsAnimate && frames < 200)
        {
            host.Step(1, 1.0 / 60.0);
            frames++;
        }

        Assert.InRange(frames, 60, 62);
        // The end volume is compared exactly, so the last step must land on the target and not
        // just near it, and the callback must run once.
        Assert.Equal(0.2f, music.Volume);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void ASecondFadeStopsTheFirstAndStopAnimateHoldsTheVolume()
    {
        var fader = new Node("Fader").AddComponent<AnimateASVolume>();
        var music = manager.GetAudioSource(AudioSourceNames.Music);
        var firstEnded = false;
        fader.AnimateVolume(music, 0f, 1f, () => firstEnded = true);
        host.Step(30);
        // A fade of zero length must reach its target within two frames, without dividing by its
        // duration going wrong.
        fader.AnimateVolume(music, 1f, 0f, null);
        host.Step(2);
        Assert.Equal(1f, music.Volume);
        // These 60 frames give the first fade time to finish, so a fade that was still running
        // would move the volume or call its callback.
        host.Step(60);
        Assert.False(firstEnded);

        fader.AnimateVolume(music, 0f, 1f, () => firstEnded = true);
        // Thirty of the host's default frames take the volume about halfway from 1 to 0, hence the
        // range of 0.4 to 0.6 below. Stopping must keep that value and must not run the callback.
        host.Step(30);
        fader.StopAnimate();
        var held = music.Volume;
        host.Step(60);
        Assert.False(fader.IsAnimate);
        Assert.Equal(held, music.Volume);
        Assert.InRange(held, 0.4f, 0.6f);
        Assert.False(firstEnded);
    }

    [Fact]
    public void AsyncSingleFileLoadPlaysOnTheFirstSource()
    {
        WriteSound(resources, "Audio/Tones", "A4");
        manager.ResourcesLoadAsyncAudio("Audio/Tones/A4");
        // The test makes no call to Play: finishing the load is what puts the clip on the Music
        // source and starts it.
        host.StepUntilLoadsComplete();
        var music = manager.GetAudioSource(AudioSourceNames.Music);
        Assert.Equal("A4", music.Clip.Name);
        Assert.True(music.IsPlaying);
        Assert.True(host.LogSink.Contains(LogLevel.Info, "request.asset: A4"));
    }
}
