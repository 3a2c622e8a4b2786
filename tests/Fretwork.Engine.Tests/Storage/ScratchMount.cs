using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fretwork.Engine.Tests.Storage;

/// <summary>A test that mounts file systems (a read-only bind mount, a tiny tmpfs) and so needs root; skipped otherwise.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!ScratchMount.IsRoot)
            Skip = "needs root to mount a read-only bind mount or a tiny tmpfs; skipped (run the tests as root to include it)";
    }
}

/// <summary>A mount made for one test and removed when disposed.</summary>
public sealed class ScratchMount : IDisposable
{
    private ScratchMount(string path) => Path = path;

    public string Path { get; }

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>Shows <paramref name="source"/> read-only at a new path.</summary>
    public static ScratchMount ReadOnlyView(string source)
    {
        var target = Directory.CreateTempSubdirectory("fretwork-ro-").FullName;
        Run("mount", "--bind", source, target);
        Run("mount", "-o", "remount,bind,ro", target);
        return new ScratchMount(target);
    }

    /// <summary>An empty tmpfs of the given size.</summary>
    public static ScratchMount Tmpfs(int kilobytes)
    {
        var target = Directory.CreateTempSubdirectory("fretwork-tmpfs-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", target);
        return new ScratchMount(target);
    }

    /// <summary>Writes a filler file until the file system has no space left, then frees <paramref name="leaveKilobytes"/>.</summary>
    public void Fill(int leaveKilobytes = 0)
    {
        var path = System.IO.Path.Combine(Path, "filler");
        using (var filler = new FileStream(path, FileMode.Create)) FillUp(filler);
        if (leaveKilobytes > 0)
            using (var filler = new FileStream(path, FileMode.Open)) filler.SetLength(Math.Max(0, filler.Length - leaveKilobytes * 1024L));
    }

    private static void FillUp(FileStream filler)
    {
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush(true);
            }
        }
        catch (IOException)
        {
            // No space left: exactly what the test wants.
        }
    }

    public void Dispose()
    {
        Run("umount", Path);
        Directory.Delete(Path);
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error}");
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}
