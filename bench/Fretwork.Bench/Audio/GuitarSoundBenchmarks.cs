using Audio;
using BenchmarkDotNet.Attributes;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Game;
using Guitar;

namespace Fretwork.Bench.Audio;

/// <summary>
/// The guitar's real worst case in the mixer: all 24 string voices ringing recorded samples of the
/// distorted package, plus a jingle on the music source, for one second of audio in 512-frame blocks.
/// </summary>
[MemoryDiagnoser]
public class GuitarMixBenchmarks
{
    private const int SecondFrames = 48000;

    private readonly float[] second = new float[SecondFrames * 2];
    private HeadlessHost host;
    private GuitarAudioManager bank;
    private OfflineRenderer renderer;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameSetup.Install(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameSetup.FirstScene);
        host.Step(3);
        bank = GameManager.Instance.GuitarAudioManager;
        bank.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.FUZZ);
        renderer = new OfflineRenderer(host.Runtime.Audio, AudioMixer.MaxChunkFrames);
    }

    /// <summary>
    /// Four strikes per string with no frame in between, so no voice has faded yet, and a jingle;
    /// then one second is mixed. The strikes cost microseconds next to the mixing.
    /// </summary>
    [Benchmark(Description = "24 ringing guitar samples + jingle, 1 s")]
    public void StrikeAndMixOneSecond()
    {
        for (var strike = 0; strike < GuitarAudioManager.VoicesPerString; strike++)
            for (var s = 0; s < GuitarSounds.StringsCount; s++)
                bank.Play(new FretTouchResult(s, 2 + strike * 4));
        bank.PlayRandomJingle();
        renderer.Render(second, SecondFrames);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>
/// Loading every sound group the guitar needs at start-up (slides, strumming noises, drums,
/// jingles and one fret package) into a fresh runtime, against decoding the same files one by one.
/// </summary>
[MemoryDiagnoser]
public class SoundGroupLoadBenchmarks
{
    private static readonly string[] StartUpFolders =
    {
        GuitarAudioManager.SlideFolder, GuitarAudioManager.StrummingFolder, GuitarAudioManager.DrumsFolder,
        GuitarAudioManager.JingleFolder, GuitarAudioManager.FuzzFolder,
    };

    private HeadlessHost host;

    [IterationSetup]
    public void FreshRuntime()
    {
        host = new HeadlessHost();
        GameSetup.Install(host.Runtime);
        _ = GameManager.Instance;
    }

    [IterationCleanup]
    public void Dispose() => host.Dispose();

    [Benchmark(Description = "Start-up sound groups through the audio manager")]
    public void LoadStartUpGroups()
    {
        GuitarAudioManager.LoadSounds();
        AudioManager.Instance.LoadAudioSourceGroup(GuitarAudioManager.JingleFolder, AudioSoundsGroupNames.JingleSoundGroup);
        GameManager.Instance.GuitarAudioManager.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.FUZZ);
    }

    [Benchmark(Baseline = true, Description = "Same files decoded one by one")]
    public int DecodeSequentially()
    {
        var frames = 0;
        foreach (var folder in StartUpFolders)
            foreach (var file in Directory.GetFiles(Path.Combine(host.Runtime.Resources.Root, folder), "*.ogg"))
                frames += AudioDecoder.Decode(file).Frames;
        return frames;
    }
}
