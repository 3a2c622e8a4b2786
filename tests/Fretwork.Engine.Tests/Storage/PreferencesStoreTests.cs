/*
 * Runs a preferences store against real files, in a temporary folder or on a small mounted file
 * system, and then inspects what is left on disk. The tests prepare a file, construct a store,
 * which reads it, and set a value. Flush and WaitForWrites must both come before the disk is
 * inspected, so that a pending write cannot change the result later. The log sink registered in
 * the constructor collects the messages the tests look for.
 */
using System.Text;

namespace Fretwork.Engine.Tests.Storage;

/// <summary>What the store does when the disk works against it: nothing it could not read is ever replaced.</summary>
public class PreferencesStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fretwork-prefs-").FullName;
    private readonly MemoryLogSink log = new();

    public PreferencesStoreTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        Directory.Delete(folder, true);
    }

    [RootFact]
    public void AFileThatCannotBeSetAsideIsNeverOverwritten()
    {
        // The JSON string is never closed, so parsing fails and the store has to try to set the
        // file aside.
        var corrupt = Encoding.UTF8.GetBytes("{\"Settings\": \"<Settings>");
        File.WriteAllBytes(Path.Combine(folder, PreferencesStore.FileName), corrupt);
        // The view shows the same files as the folder, so the writable path can still be used to
        // check them. It is unmounted when the method ends, before Dispose deletes the folder.
        using var readOnly = ScratchMount.ReadOnlyView(folder);

        var store = new PreferencesStore(readOnly.Path);
        Assert.False(store.CanSave);
        Assert.True(log.Contains(LogLevel.Warning, "could not be set aside"));
        store.SetString("k", "v");
        store.Flush();
        store.WaitForWrites();

        Assert.Equal("v", store.GetString("k"));
        Assert.True(log.Contains(LogLevel.Warning, "kept in memory only"));
        Assert.Equal(corrupt, File.ReadAllBytes(Path.Combine(folder, PreferencesStore.FileName)));
        Assert.Single(Directory.GetFiles(folder));
    }

    [RootFact]
    public void AFullDiskLeavesTheStoredFileAsItWas()
    {
        using var disk = ScratchMount.Tmpfs(64);
        var path = Path.Combine(disk.Path, PreferencesStore.FileName);
        var valid = Encoding.UTF8.GetBytes("{\"k\": \"v\"}");
        File.WriteAllBytes(path, valid);
        // Filling comes after the valid file is written, otherwise that file would have no room.
        disk.Fill();

        var store = new PreferencesStore(disk.Path);
        Assert.Equal("v", store.GetString("k"));
        // The value alone is as large as the whole 64 KB disk, so this save cannot fit.
        store.SetString("k", new string('x', 64 * 1024));
        store.Flush();
        store.WaitForWrites();
        Assert.True(log.Contains(LogLevel.Error, "could not be saved"));
        Assert.Equal(valid, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));

    }

    [RootFact]
    public void ACorruptFileOnANearlyFullDiskIsSetAsideWhole()
    {
        // Room for a small new file but not for a copy of the old one: a copy aside would fail, a rename does not.
        using var disk = ScratchMount.Tmpfs(96);
        var path = Path.Combine(disk.Path, PreferencesStore.FileName);
        var corrupt = new byte[32 * 1024];
        new Random(3).NextBytes(corrupt);
        File.WriteAllBytes(path, corrupt);
        disk.Fill(leaveKilobytes: 8);

        var store = new PreferencesStore(disk.Path);
        Assert.Empty(store.Keys);
        store.SetString("k", "v");
        store.Flush();
        store.WaitForWrites();
        Assert.Equal(corrupt, File.ReadAllBytes(Assert.Single(Directory.GetFiles(disk.Path, PreferencesStore.FileName + ".bad-*"))));
        Assert.Equal("v", new PreferencesStore(disk.Path).GetString("k"));
    }

    [Fact]
    public void OversizedValuesAreRefusedWhenReadAndWhenWritten()
    {
        var path = Path.Combine(folder, PreferencesStore.FileName);
        var original = Encoding.UTF8.GetBytes($"{{\"foreign\": \"{new string('z', 20 * 1024 * 1024)}\", \"k\": \"v\"}}");
        File.WriteAllBytes(path, original);

        var store = new PreferencesStore(folder);
        Assert.Equal(new[] { "k" }, store.Keys);
        Assert.True(log.Contains(LogLevel.Warning, "foreign"));
        // Dropping one value on load loses data, so the complete original has to survive under
        // another name.
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, PreferencesStore.FileName + ".bad-*"))));

        store.SetString("big", new string('b', PreferencesStore.MaxValueLength + 1));
        Assert.False(store.HasKey("big"));
        Assert.True(log.Contains(LogLevel.Warning, "Preference 'big' not stored"));
        store.Flush();
        store.WaitForWrites();
        // A length under 100 bytes shows that the 20 MB value was not carried into the rewritten
        // file.
        Assert.True(new FileInfo(path).Length < 100);
        Assert.Equal("v", new PreferencesStore(folder).GetString("k"));
    }
}
