/*
 * Boots the whole game on a headless host and drives its guitar sound bank through the public
 * calls, then reads the resulting audio sources, mixer parameters and log lines. The fields start
 * the host first and then pick up the bank and the audio manager from the singletons that the boot
 * has filled. xUnit builds a new instance of the class for each test, so a test starts from a
 * fresh boot, with no fret package chosen by another test. Fades and some mixer changes need
 * frames to pass, so those tests step the host before they read a value.
 */
using Audio;
using Fretwork.Engine;
using Guitar;
using static Audio.AudioSourceNames;
using static Guitar.GuitarAudioManager.GuitarSoundsPackage;

namespace Fretwork.Game.Tests.Sound;

public class GuitarAudioManagerTests : IDisposable
{
    /// <summary>
    /// Must stay above the two fields below: initialisers run in textual order, and both singletons
    /// are read from the game that this boot starts.
    /// </summary>
    private readonly HeadlessHost host = GameHarness.Boot();
    private readonly GuitarAudioManager bank = GameManager.Instance.GuitarAudioManager;
    private readonly AudioManager audio = AudioManager.Instance;

    public void Dispose() => host.Dispose();

    private Fretwork.Engine.Audio.AudioSource Source(AudioSourceNames name) => audio.GetAudioSource(name);

    [Fact]
    public void StartUpLoadsThePermanentGroupsCreatesTheVoicesAndPlaysAJingle()
    {
        foreach (var group in new[] { AudioSoundsGroupNames.SlideSoundsGroup, AudioSoundsGroupNames.StrummingSoundGroup,
                     AudioSoundsGroupNames.DrumsSoundsGroup, AudioSoundsGroupNames.JingleSoundGroup })
            Assert.True(audio.IsAudioSourceGroupLoaded(group), group.ToString());
        // The 24 voices are four runs of the six strings, so the remainder gives the string: voice
        // 9 belongs to string 3 and must feed the group String3.
        for (var i = 0; i < 24; i++)
            Assert.Equal("String" + i % 6, Source(GuitarAudioManager.stringAudioSources[i]).OutputAudioMixerGroup.Name);
        Assert.Equal("Effects", Source(Slide).OutputAudioMixerGroup.Name);
        Assert.Equal("Guitar", Source(StrummingEffectSource).OutputAudioMixerGroup.Name);
        Assert.Same(bank, GameManager.Instance.GuitarAudioManager);
        Assert.Equal(24, bank.Node.Find(GuitarAudioManager.StringsCoroutineObjectName).GetComponents<StringCoroutine>().Length);

        Assert.True(Source(Music).IsPlaying);
        // Checks just the prefix, so the test does not depend on which jingle was picked.
        Assert.StartsWith("Jingle_", Source(Music).Clip.Name);
        GuitarAudioManager.LoadSounds();   // the mode screens call it again; nothing is created twice
    }

    [Fact]
    public void StrikingAStringRotatesItsFourVoicesAndFadesThePreviousOneOverFourFrames()
    {
        bank.LoadGuitarSoundsPackage(LIGHT);
        // A string has four voices, and a strike moves on to the next one before it plays. The
        // first strike therefore lands on String31, the fourth on String3, and the fifth wraps
        // round to String31.
        var expected = new[] { String31, String32, String33, String3, String31 };
        // String3 has not been struck yet, but its volume is already 1, so the first pass sees the
        // same fade as the later ones.
        var previous = String3;
        foreach (var (voice, fret) in expected.Select((v, i) => (v, i + 1)))
        {
            bank.Play(new FretTouchResult(3, fret));
            Assert.True(Source(voice).IsPlaying, voice.ToString());
            Assert.Equal(GuitarSounds.GetFretSoundName(new FretTouchResult(3, fret)).ToString(), Source(voice).Clip.Name);
            Assert.Equal(1f, Source(voice).Volume);

            var fade = new List<float>();
            for (var frame = 0; frame < 5; frame++)
            {
                host.Step();
                fade.Add(Source(previous).Volume);
            }
            // The replaced voice loses a quarter of full volume per frame and reaches 0 on the
            // fourth. The fifth reading shows that it stays there and does not go negative.
            Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f, 0f }, fade);
            Assert.Equal(1f, Source(voice).Volume);
            previous = voice;
        }
        // The counter runs 1, 2, 3, 0, 1 over the five strikes, so it is the index of the voice
        // now sounding.
        Assert.Equal(1, bank.FlipArray[3]);
    }

    [Fact]
    public void BendStopAndSlideActOnTheSoundingVoice()
    {
        bank.LoadGuitarSoundsPackage(LIGHT);
        bank.Play(new FretTouchResult(0, 5));
        // Bending must follow the rotation: the strike above moved string 0 to String01, so that
        // voice changes pitch while String0 keeps 1.
        bank.SetPitch(0, 1.5f);
        Assert.Equal(PitchConverter.SemitoneToPitch(1.5f), Source(String01).Pitch);
        Assert.Equal(1f, Source(String0).Pitch);
        bank.ResetPitch(0);
        Assert.Equal(1f, Source(String01).Pitch);

        bank.PlayFretsSlide(new FretTouchResult(0, 7), 0.6f);
        Assert.Equal(0.6f, Source(String02).Volume);
        // A fret slide takes the next voice and starts inside the sample, past its attack by
        // slideStartDelay, compared to three decimals.
        Assert.Equal(GuitarSounds.slideStartDelay, Source(String02).Time, 3);

        bank.StopString(0);
        host.Step(2);
        Assert.Equal(0f, Source(String02).Volume);
    }

    [Fact]
    public void StringSlideNeverOverlapsButAChordButtonSlideCutsIn()
    {
        // A speed of 30 is above the limit of 20, so a SlideFast clip is chosen, at half volume
        // and with a random detune of up to 0.66 semitone either way.
        bank.PlayStringSlide(30f);
        var slide = Source(Slide);
        var first = slide.Clip;
        Assert.StartsWith("SlideFast", first.Name);
        Assert.Equal(0.5f, slide.Volume);
        Assert.InRange(slide.Pitch, PitchConverter.SemitoneToPitch(-0.66f), PitchConverter.SemitoneToPitch(0.66f));

        // A speed of 5 would pick a SlideSlow clip, so an unchanged clip proves that the call was
        // ignored while the first slide was sounding.
        bank.PlayStringSlide(5f);
        Assert.Same(first, slide.Clip);

        // The volume rising from 0.5 to 1 shows that this call took over the busy source.
        bank.PlayChordButtonSlide();
        Assert.Equal(1f, slide.Volume);
        Assert.True(slide.IsPlaying);
    }

    [Fact]
    public void PackagesLoadOnceSwapCleanlyAndAnUnknownOneFallsBackToLight()
    {
        bank.LoadGuitarSoundsPackage(LIGHT);
        var light = audio.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup);
        bank.LoadGuitarSoundsPackage(LIGHT);
        // Asking for the package already in use keeps the same group object; a reload would have
        // produced another.
        Assert.Same(light, audio.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup));

        bank.LoadGuitarSoundsPackage(FUZZ);
        var fuzz = audio.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup);
        Assert.True(light.IsDestroyed);
        Assert.Equal(FUZZ, bank.ActiveSoundsPackage);
        Assert.NotSame(light.audioSourceList[0].audioClip, audio.GetAudioClip(SoundNames.A2));
        // Six strings with 24 frets run from E2 to E6, which is 48 semitone steps and so 49
        // different notes.
        Assert.Equal(49, fuzz.audioSourceList.Count);

        // NONE has no samples of its own. The bank warns, loads LIGHT in its place and reports
        // LIGHT as active, so the previous FUZZ group is destroyed just as in a normal swap.
        bank.LoadGuitarSoundsPackage(NONE);
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "Failed to load NONE. Default sounds package loaded."));
        Assert.Equal(LIGHT, bank.ActiveSoundsPackage);
        Assert.True(fuzz.IsDestroyed);
        Assert.NotNull(audio.GetAudioClip(SoundNames.E2));
    }

    [Fact]
    public void SceneChangesStopTheSoundsAndOpenEveryString()
    {
        var shell = GameManager.Instance;
        bank.DrumSoundClick(true);
        Assert.True(Source(Drum1).IsPlaying && Source(Drum1).Loop);
        // Closes string 4 down to -80 dB, so the 0 read after the scene change must come from the
        // scene change itself.
        GuitarAudioManager.SetAudioMixerParameters(AudioManager.AudioMixerParameters.String4Volume, -80f);

        shell.LoadScene(GameManager.Scenes.SoloModeScene, true);
        Assert.False(Source(Drum1).IsPlaying);
        Assert.True(Source(Music).IsPlaying);
        host.Step();
        audio.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.String4Volume, out var level);
        Assert.Equal(0f, level);

        shell.LoadDemoScene();
        Assert.False(Source(Music).IsPlaying);
    }

    [Fact]
    public void VolumeSettingsDriveTheMixerAndOtherSettingsAreRefused()
    {
        GuitarAudioManager.SetVolume(Settings.SettingsValuesNames.GuitarVolume, -12f);
        GuitarAudioManager.SetVolume(Settings.SettingsValuesNames.MasterVolume, -3f);
        // Tempo is a setting but not a volume: it must leave both levels above untouched and log a
        // warning.
        GuitarAudioManager.SetVolume(Settings.SettingsValuesNames.Tempo, -5f);
        audio.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.GuitarVolume, out var guitar);
        audio.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.MasterVolume, out var master);
        Assert.Equal((-12f, -3f), (guitar, master));
        Assert.True(host.LogSink.Contains(LogLevel.Warning, "Tempo is not volume parameter"));

        // Uses a value other than the -12 set above, so the final check passes only if InitVolumes
        // copied the stored setting to the mixer.
        GameManager.Instance.Settings.SetValue(Settings.SettingsValuesNames.GuitarVolume, -6f);
        GuitarAudioManager.InitVolumes();
        audio.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.GuitarVolume, out guitar);
        Assert.Equal(-6f, guitar);
    }

    [Fact]
    public void StrummingEffectsPlayFromTheirGroup()
    {
        bank.PlayRandomStrummingEffect();
        Assert.StartsWith("Strumming_", Source(StrummingEffectSource).Clip.Name);
        Assert.True(Source(StrummingEffectSource).IsPlaying);
    }
}
