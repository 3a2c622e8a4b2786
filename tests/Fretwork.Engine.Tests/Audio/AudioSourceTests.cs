/*
 * Tests AudioSource components inside a headless host, and the loading of clips from resource
 * folders. Sources come from NewSource and play through the host's mixer, which moves only when
 * the offline renderer asks for frames, so positions can be checked to the sample. The folder
 * tests write small WAV files under the host's temp folder and read them through a ResourceStore.
 * The test framework creates the class anew for each test, so no host is shared.
 */
using Fretwork.Engine.Audio;
using static Fretwork.Engine.Tests.Audio.AudioTestKit;

namespace Fretwork.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly OfflineRenderer renderer;

    /// <summary>
    /// Field initializers run before the constructor body, so the host's mixer already exists here.
    /// </summary>
    public AudioSourceTests() => renderer = new OfflineRenderer(host.Runtime.Audio);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The settings go in through the callback so that the clip and PlayOnAwake are in place when
    /// the source wakes; set afterwards, they would come too late to decide whether it starts.
    /// </summary>
    private AudioSource NewSource(AudioClip clip, bool playOnAwake, MixerGroup group = null) =>
        new Node("Speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.PlayOnAwake = playOnAwake;
            s.OutputAudioMixerGroup = group;
        });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_on_awake_decides_whether_a_new_source_sounds(bool playOnAwake)
    {
        var source = NewSource(Constant(0.5f, 4800), playOnAwake);
        Assert.Equal(playOnAwake, source.IsPlaying);
        Assert.Equal(playOnAwake, Peak(renderer.RenderFrames(1024)) > 0.4f);
    }

    [Fact]
    public void A_scheduled_start_lands_on_its_exact_sample_and_routes_through_the_output_group()
    {
        var group = host.Runtime.Audio.CreateGroup("Quiet");
        group.VolumeDb = -6.0206f;   // half amplitude
        var source = NewSource(Constant(0.5f, 48000), false, group);
        // Moves the clock to an uneven frame first, so the scheduled start is tested away from
        // time zero.
        renderer.RenderFrames(777);

        double start = host.Runtime.Audio.DspTime + 0.0123;
        source.PlayScheduled(start);
        var left = Left(renderer.RenderFrames(4096));

        // The array starts at frame 777, so that much is subtracted. The delay of 0.0123 s is
        // 590.4 frames at 48000 Hz: 1367.4 rounds to 1367, and 1367 - 777 = 590.
        int expected = (int)Math.Round(start * Rate) - 777;
        Assert.Equal(expected, FirstNonZero(left));
        // The clip's 0.5 halved by the group gives 0.25, read 100 frames in so that the fade-in is
        // over.
        Assert.Equal(0.25f, left[expected + 100], 3);
        Assert.Same(group, source.OutputAudioMixerGroup);
    }

    [Fact]
    public void Time_samples_and_seconds_set_the_play_position()
    {
        // On a ramp each sample's value tells its position. Frame 24400 holds about 0.254, and
        // three decimals pin the position down to within a hundred frames.
        var ramp = new float[48000];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 48000f * 0.5f;
        var source = NewSource(AudioClip.Create("ramp", Rate, 1, ramp), false);

        source.TimeSamples = 24000;
        source.Play();
        var left = Left(renderer.RenderFrames(512));
        Assert.Equal((24000 + 400) / 48000f * 0.5f, left[400], 3);   // past the short fade-in

        source.Stop();
        source.Time = 0.75f;
        // 0.75 s is 36000 samples only at 48000 Hz, so this number is tied to Rate.
        Assert.Equal(36000, source.TimeSamples);
    }

    [Fact]
    public void Disabling_stops_and_destroying_releases_the_voice()
    {
        var mixer = host.Runtime.Audio;
        // Counts are compared with this starting value, so voices the host may already own do not
        // matter.
        int before = mixer.VoiceCount;
        var source = NewSource(Constant(0.5f, 48000), true);
        Assert.Equal(before + 1, mixer.VoiceCount);

        source.Enabled = false;
        Assert.False(source.IsPlaying);

        Node.Destroy(source.Node);
        // The count is read only after a render, which gives the mixer the chance to let go of the
        // voice.
        renderer.RenderFrames(1024);
        Assert.Equal(before, mixer.VoiceCount);
    }

    [Fact]
    public void Folder_load_decodes_in_file_name_order_and_skips_a_corrupt_file()
    {
        var root = Path.Combine(host.TempFolder, "res");
        var folder = Path.Combine(root, "Sounds");
        Directory.CreateDirectory(folder);
        // Written out of order, so the sorted result cannot come from creation order. The test
        // needs a file system that keeps A.wav and a.wav apart.
        foreach (var name in new[] { "b", "A", "a" })
        {
            using var w = new WavFileWriter(Path.Combine(folder, name + ".wav"), Rate, 1, WavSampleFormat.Pcm16);
            w.Write(new float[480]);
        }
        File.WriteAllBytes(Path.Combine(folder, "Broken.ogg"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a sound");

        var store = new ResourceStore(root);
        AudioResources.Register(store);
        var clips = AudioResources.LoadFolder(store, "Sounds");

        // Ordinal order puts the capital first. The broken Ogg and the text file leave no gap or
        // null entry.
        Assert.Equal(new[] { "A", "a", "b" }, clips.Select(c => c.Name));
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Resource 'Sounds/Broken' could not be read: Cannot decode audio"));
        // The folder load and the single load must hand out the same object, not two decoded
        // copies.
        Assert.Same(clips[0], store.Load<AudioClip>("Sounds/A"));
        // A folder that does not exist gives null, not an empty array.
        Assert.Null(AudioResources.LoadFolder(store, "Missing"));
    }

    [Fact]
    public async Task Warming_folders_ahead_decodes_their_clips_once_for_the_later_folder_load()
    {
        var root = Path.Combine(host.TempFolder, "res");
        foreach (var (folder, names) in new[] { ("Notes", new[] { "E2", "A2", "D3", "G3" }), ("Drums", new[] { "Kick" }) })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
            foreach (var name in names)
            {
                using var w = new WavFileWriter(Path.Combine(root, folder, name + ".wav"), Rate, 1, WavSampleFormat.Pcm16);
                w.Write(new float[480]);
            }
        }
        File.WriteAllBytes(Path.Combine(root, "Notes", "Broken.ogg"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var store = new ResourceStore(root);

        // The missing folder and the broken file must not make the task fail, or the await would
        // throw.
        await AudioResources.WarmUp(store, new[] { "Notes", "Missing", "Drums" }, threads: 3);
        // The names are listed in sorted order, unlike the order of writing, because the folder
        // load below returns its clips sorted.
        var warmed = new[] { "A2", "D3", "E2", "G3" }.Select(n => store.Load<AudioClip>("Notes/" + n)).ToArray();
        var notes = AudioResources.LoadFolder(store, "Notes");

        Assert.All(warmed, Assert.NotNull);
        Assert.Equal(warmed, notes);
        Assert.NotNull(store.Load<AudioClip>("Drums/Kick"));
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Resource 'Notes/Broken' could not be read: Cannot decode audio"));
    }
}
