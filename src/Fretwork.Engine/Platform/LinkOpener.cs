using System.Diagnostics;

namespace Fretwork.Engine;

/// <summary>
/// Opens links with the system's opener. Only http, https and market links are accepted, and the link
/// is handed over as a single argument, never through a shell. A market link nothing can open is
/// shown to the player instead.
/// </summary>
public sealed class LinkOpener
{
    private static readonly string[] AllowedSchemes = { "http", "https", "market" };

    /// <summary>Starts the opener; returns false when it could not be started. Replaceable for tests.</summary>
    public Func<string, bool> Launch { get; set; } = LaunchWithXdgOpen;

    /// <summary>Raised with a link that could not be opened, so the interface can show it.</summary>
    public event Action<string> LinkShown;

    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"Link refused: {url}");
            return false;
        }
        if (Launch(url)) return true;
        Log.Info($"Link could not be opened, shown instead: {url}");
        LinkShown?.Invoke(url);
        return false;
    }

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);

    private static bool LaunchWithXdgOpen(string url)
    {
        try
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add(url);
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
