using System.Collections.Concurrent;
using System.Diagnostics;

namespace Fretwork.Engine;

/// <summary>
/// Opens links with the system's opener. Only http, https and market links are accepted, and the link
/// is handed over as a single argument, never through a shell. The opener's exit status is awaited off the
/// main thread (its output drained so it can never block on a full pipe); a link it could not open is
/// raised on the main thread through <see cref="LinkShown"/> so the interface can show it instead.
/// </summary>
public sealed class LinkOpener
{
    private static readonly string[] AllowedSchemes = { "http", "https", "market" };

    /// <summary>An opener still running after this long is taken to have opened the link (some stay with the browser).</summary>
    public static readonly TimeSpan OpenerPatience = TimeSpan.FromSeconds(15);

    private readonly ConcurrentQueue<string> failed = new();

    public LinkOpener() => Launch = LaunchOpener;

    /// <summary>Runs the opener; the task tells whether the link was opened. Replaceable for tests.</summary>
    public Func<string, Task<bool>> Launch { get; set; }

    /// <summary>The program the default <see cref="Launch"/> runs with the link as its only argument.</summary>
    public string OpenerProgram { get; set; } = "xdg-open";

    /// <summary>Raised on the main thread, during a frame, with a link that could not be opened.</summary>
    public event Action<string> LinkShown;

    /// <summary>Hands an allowed link to the opener; false when the link is refused. A failure to open arrives later as <see cref="LinkShown"/>.</summary>
    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"Link refused: {url}");
            return false;
        }
        Task<bool> opening;
        try { opening = Launch(url) ?? Task.FromResult(false); }
        catch (Exception e) { opening = Task.FromException<bool>(e); }
        opening.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result) return;
            if (t.IsFaulted) Log.Warning($"Link opener failed for {url}: {t.Exception?.InnerException?.Message}");
            failed.Enqueue(url);
        }, TaskScheduler.Default);
        return true;
    }

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);

    /// <summary>Called by the frame loop: links that failed since the last frame are shown, on the main thread.</summary>
    internal void DeliverFailures()
    {
        while (failed.TryDequeue(out var url))
        {
            Log.Info($"Link could not be opened, shown instead: {url}");
            LinkShown?.Invoke(url);
        }
    }

    private async Task<bool> LaunchOpener(string url)
    {
        var info = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add(url);
        Process process;
        try { process = Process.Start(info); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Link opener {OpenerProgram} could not be started: {e.Message}");
            return false;
        }
        if (process == null) return false;
        using (process)
        {
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var patience = new CancellationTokenSource(OpenerPatience);
            try { await process.WaitForExitAsync(patience.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return true; }
            await Task.WhenAll(output, errors).ConfigureAwait(false);
            if (process.ExitCode == 0) return true;
            var said = (errors.Result + " " + output.Result).Trim();
            Log.Warning($"Link opener {OpenerProgram} exited with status {process.ExitCode} for {url}{(said.Length > 0 ? ": " + Shorten(said) : "")}");
            return false;
        }
    }

    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + "…";
}
