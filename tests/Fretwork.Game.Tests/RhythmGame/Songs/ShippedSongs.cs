/*
 * Gives the song tests one way to the packaged data: the song list, the paths built from its
 * names, parsed charts and decoded audio. Ids and Charts supply the theory cases as plain ids and
 * suffixes, which a test turns back into a song with Get. The list and the charts are read from
 * disk again on each call, while decoded tracks are kept for the whole run and shared between
 * tests, so a test must not write to their samples.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Xml.Linq;
using Fretwork.Engine.Audio;

namespace Fretwork.Game.Tests.RhythmGame.Songs;

/// <summary>The songs packaged with the game, read from the song list next to the test assembly.</summary>
public static class ShippedSongs
{
    public sealed record Song(int Id, string Title, string City, string AudioFileName, string GuitarAudioFileName,
        string MidiFileName, float NoteLongThreshold, string BackgroundAtlas, string BackgroundSprite);

    /// <summary>
    /// Joined directly to MidiFileName, so any separator has to be part of that name.
    /// </summary>
    public static readonly string[] ChartSuffixes = { "light", "medium", "hard" };

    /// <summary>
    /// Threads racing for the same name may each create a Lazy, but one is stored and used by all,
    /// so a track is decoded once. A failed decode is remembered too and is thrown again to later
    /// callers.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new();

    public static string Resources => Path.Combine(AppContext.BaseDirectory, "resources");

    public static XDocument Document(string name) => XDocument.Load(Path.Combine(Resources, "XmlData", name + ".xml"));

    /// <summary>
    /// A missing element or attribute ends in an exception here, which fails each test that needs
    /// the list.
    /// </summary>
    public static IReadOnlyList<Song> All() => Document("SongsData").Root!.Element("SongsDataContainer")!.Elements("Song").Select(s => new Song(
        int.Parse(s.Attribute("id")!.Value, CultureInfo.InvariantCulture),
        s.Element("Title")!.Value,
        s.Element("City")!.Value,
        s.Element("AudioFileName")!.Value,
        s.Element("GuitarAudioFileName")!.Value,
        s.Element("MidiFileName")!.Value,
        float.Parse(s.Element("NoteLongThreshold")!.Value, CultureInfo.InvariantCulture),
        s.Element("BackgroundAtlas")!.Value,
        s.Element("BackgroundSprite")!.Value)).ToList();

    public static IEnumerable<object[]> Ids() => All().Select(s => new object[] { s.Id });

    public static IEnumerable<object[]> Charts() =>
        All().SelectMany(s => ChartSuffixes.Select(suffix => new object[] { s.Id, suffix }));

    /// <summary>
    /// Single throws for an unknown id and also for one that two songs share.
    /// </summary>
    public static Song Get(int id) => All().Single(s => s.Id == id);

    public static string ChartPath(Song song, string suffix) => Path.Combine(Resources, "Audio", song.MidiFileName + suffix + ".mid");

    public static string MusicPath(string fileName) => Path.Combine(Resources, "Audio", "Music", fileName + ".ogg");

    public static ChartFile Chart(Song song, string suffix) => ChartFile.Read(File.ReadAllBytes(ChartPath(song, suffix)));

    /// <summary>A decoded track, shared by the tests of one run (decoding a whole song takes a moment).</summary>
    public static AudioClip Track(string fileName) =>
        Clips.GetOrAdd(fileName, name => new Lazy<AudioClip>(() => AudioDecoder.Decode(MusicPath(name)))).Value;

    public static float[] Mono(AudioClip clip)
    {
        var samples = clip.Samples;
        var mono = new float[clip.Frames];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            // Samples are interleaved by channel: frame 3 of a stereo clip is at 6 and 7.
            for (int c = 0; c < clip.Channels; c++) sum += samples[i * clip.Channels + c];
            // The mean keeps the range of the input: 0.8 and 0.4 give 0.6.
            mono[i] = sum / clip.Channels;
        }
        return mono;
    }
}
