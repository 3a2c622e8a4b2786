/*
 * Tests the two stores that work on disk: preferences, kept as one JSON file, and resources,
 * looked up by path without extension. The tests write real files into a temporary folder and
 * often open a second store on it, so that results come from disk and not from memory. For
 * resources they also cover background loading, which completes on a frame, sharing one read
 * between threads, and the cache. The order of writes and loads matters in the cache test, because
 * a file changed after loading must not show until the cache is emptied.
 */
using System.Text;
using Fretwork.Engine;

namespace Fretwork.Engine.Tests.Core;

public class StorageAndResourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one has its own folder, and `Dispose`
    /// removes it with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("fretwork-store-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void PreferencesSurviveAFlushAndReload()
    {
        var store = new PreferencesStore(folder);
        store.SetString("Settings", "<Settings>ü</Settings>");
        store.SetInt("n", 42);
        store.Flush();
        // No temporary file may stay beside the real one once the flush has finished.
        Assert.False(File.Exists(store.FilePath + ".tmp"));

        var again = new PreferencesStore(folder);
        Assert.Equal("<Settings>ü</Settings>", again.GetString("Settings"));
        Assert.Equal(42, again.GetInt("n"));
        again.DeleteAll();
        // `DeleteAll` is not followed by a flush here, so it has to reach the disk by itself.
        Assert.False(new PreferencesStore(folder).HasKey("n"));
    }

    [Fact]
    public void TheFileIsWrittenAsTheGeneralJsonSerializerWritesIt()
    {
        // The values bring together markup, quotes, a backslash, control characters, a line
        // separator, Cyrillic and an emoji, where JSON escaping can easily differ between writers.
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Settings"] = "<?xml version=\"1.0\"?>\n<Settings a='1'>&amp; ü \\ \t</Settings>",
            [""] = "",
            ["ключ"] = "\u0001\u2028😀",
        };

        var expected = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(values, new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        var written = PreferencesStore.WriteObject(values);

        // Compared as text rather than bytes, so that a failure shows the differing characters.
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(written));
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        // `ReadObject` fills the dictionary it is given, and what it returns must be empty when
        // the input is well formed.
        Assert.Empty(PreferencesStore.ReadObject(written, read));
        Assert.Equal(values, read);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xC3 })]
    [InlineData(new byte[] { (byte)'[', (byte)'1', (byte)']' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'1', (byte)'}' })]
    public void UnreadableFileIsSetAsideUnderItsOwnNameAndTheStoreStartsEmpty(byte[] content)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var path = Path.Combine(folder, PreferencesStore.FileName);
            // Two corruptions in a row: the second must not overwrite what the first set aside.
            for (var round = 1; round <= 2; round++)
            {
                // The appended round number makes the two broken files differ, so each can be
                // recognised among those set aside.
                File.WriteAllBytes(path, content.Append((byte)round).ToArray());
                var store = new PreferencesStore(folder);
                Assert.Empty(store.Keys);
                Assert.True(sink.Contains(LogLevel.Warning, "unreadable"));
                // The store must stay usable after a bad file: the new value is flushed to the
                // same path and read back before the next round spoils it again.
                store.SetString("k", "v");
                store.Flush();
                Assert.Equal("v", new PreferencesStore(folder).GetString("k"));
            }
            // Sorting by name must give the order in which the files were set aside, since the
            // contents are compared in sequence.
            var aside = Directory.GetFiles(folder, PreferencesStore.FileName + ".bad-*").Order().Select(File.ReadAllBytes).ToArray();
            Assert.Equal(new[] { content.Append((byte)1), content.Append((byte)2) }, aside);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void ResourcesLoadByPathWithoutExtensionAndRefuseEscapes()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Xml"));
        File.WriteAllText(Path.Combine(folder, "Xml", "ChordDefs.xml"), "<Chords/>", Encoding.UTF8);
        File.WriteAllBytes(Path.Combine(folder, "song.mid"), new byte[] { 1, 2, 3 });
        // The file really exists one level above the store's folder, so the null for `../secret`
        // comes from refusing the path and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder)!, "secret.txt"), "no");
        var store = new ResourceStore(folder);

        Assert.Equal("<Chords/>", store.LoadText("Xml/ChordDefs").Text);
        // Raw bytes come through the same text asset, so a binary file can be loaded this way too.
        Assert.Equal(new byte[] { 1, 2, 3 }, store.LoadText("song").Bytes);
        Assert.Null(store.LoadText("Xml/Missing"));
        Assert.Null(store.LoadText("../secret"));
        Assert.Single(store.LoadAll<TextAsset>("Xml"));
    }

    [Fact]
    public void AsyncLoadCompletesOnAFrame()
    {
        File.WriteAllText(Path.Combine(folder, "a.txt"), "hello");
        using var host = new HeadlessHost(resourcesFolder: folder);
        var request = host.Runtime.Resources.LoadAsync<TextAsset>("a");
        // The pause gives the background read time to end, showing that the request is still not
        // done until a frame completes it.
        Thread.Sleep(50);
        Assert.False(request.IsDone);
        host.StepUntilLoadsComplete();
        Assert.True(request.IsDone);
        Assert.Equal("hello", request.Asset.Text);
    }

    [Fact]
    public void A_file_being_read_on_one_thread_is_waited_for_by_another_instead_of_read_twice()
    {
        File.WriteAllText(Path.Combine(folder, "slow.raw"), "data");
        var store = new ResourceStore(folder);
        var reads = 0;
        using var reading = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The loader announces that it has begun and then holds the read open until released. The
        // ten-second limit keeps a failure from hanging the run.
        store.RegisterLoader(new[] { ".raw" }, (file, name) =>
        {
            Interlocked.Increment(ref reads);
            reading.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            return new TextAsset(name, File.ReadAllBytes(file));
        });

        var first = Task.Run(() => store.Load<TextAsset>("slow"));
        Assert.True(reading.Wait(TimeSpan.FromSeconds(10)));
        var second = Task.Run(() => store.Load<TextAsset>("slow"));
        // Gives the second load time to reach the store while the first is still inside the
        // loader; released sooner, it might merely find a finished result.
        Thread.Sleep(50);
        release.Set();

        // `Result` waits for both tasks; one shared instance and one counted read show that the
        // second caller waited.
        Assert.Same(first.Result, second.Result);
        Assert.Equal(1, reads);
    }

    [Fact]
    public void Cached_answers_without_reading_and_unloading_unused_assets_makes_the_next_load_read_again()
    {
        File.WriteAllText(Path.Combine(folder, "doc.txt"), "first", Encoding.UTF8);
        var store = new ResourceStore(folder);
        Assert.Null(store.Cached<TextAsset>("doc"));
        var first = store.LoadText("doc");
        File.WriteAllText(Path.Combine(folder, "doc.txt"), "second", Encoding.UTF8);
        // The file on disk has already changed, so getting the same object proves that nothing was
        // read again.
        Assert.Same(first, store.Cached<TextAsset>("doc"));

        store.UnloadUnused();

        Assert.Null(store.Cached<TextAsset>("doc"));
        Assert.Equal("second", store.LoadText("doc").Text);
    }
}
