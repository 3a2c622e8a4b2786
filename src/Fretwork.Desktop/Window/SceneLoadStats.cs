using System.Globalization;
using Fretwork.Engine.Audio;

namespace Fretwork.Desktop.Window;

/// <summary>
/// What each scene load costs the player: the longest time between two frames and the longest audio
/// callback and gap between callbacks, from the request until the new scene is first drawn ("during"),
/// and in the second after it ("after", when the new scene settles: first presses, cached layers).
/// </summary>
public sealed class SceneLoadStats
{
    public const double SettleSeconds = 1.0;

    private readonly AudioCallbackMeter audio;
    private readonly List<Load> loads = new();
    private Load open;

    private enum Phase { During, DrawnThisFrame, After, Closed }

    private sealed class Load
    {
        public string From, To;
        public double RequestedAt, DrawnAt = double.NaN;
        public double LongestDuring, LongestAfter;
        public (double Callback, double Gap) AudioDuring, AudioAfter;
        public Phase Phase;
    }

    public SceneLoadStats(AudioCallbackMeter audio) => this.audio = audio;

    public int Count => loads.Count;

    /// <summary>A load of <paramref name="to"/> was asked for while <paramref name="from"/> is shown.</summary>
    public void Requested(string from, string to, double now)
    {
        if (open != null && open.Phase != Phase.During) Close(open);
        if (open is { Phase: Phase.During })
        {
            open.To = to;   // a second request during a load is the same wait, for the scene asked for last
            return;
        }
        audio?.TakeWindow();
        open = new Load { From = from, To = to, RequestedAt = now };
        loads.Add(open);
    }

    /// <summary>A scene (a new one, not just its name) was drawn for the first time.</summary>
    public void FirstDrawn(string scene, double now)
    {
        if (open is not { Phase: Phase.During } || open.To != scene) return;
        open.DrawnAt = now;
        open.Phase = Phase.DrawnThisFrame;
    }

    /// <summary>Every pass of the frame loop, at its start: the time since the previous pass started.</summary>
    public void Frame(double interval, double now)
    {
        if (open == null) return;
        // The pass that asked for the load counts from the request on.
        interval = Math.Min(interval, now - open.RequestedAt);
        switch (open.Phase)
        {
            case Phase.During:
                open.LongestDuring = Math.Max(open.LongestDuring, interval);
                break;
            case Phase.DrawnThisFrame:
                // The pass that drew the new scene's first frame has just ended: it belongs to the load.
                open.LongestDuring = Math.Max(open.LongestDuring, interval);
                open.AudioDuring = audio?.TakeWindow() ?? default;
                open.Phase = Phase.After;
                break;
            case Phase.After:
                open.LongestAfter = Math.Max(open.LongestAfter, interval);
                if (now - open.DrawnAt >= SettleSeconds) Close(open);
                break;
        }
    }

    private void Close(Load load)
    {
        if (load.Phase == Phase.After) load.AudioAfter = audio?.TakeWindow() ?? default;
        load.Phase = Phase.Closed;
        if (open == load) open = null;
    }

    public IEnumerable<string> Report()
    {
        foreach (var l in loads)
        {
            var shown = double.IsNaN(l.DrawnAt)
                ? "never drawn"
                : string.Create(CultureInfo.InvariantCulture, $"first drawn {l.DrawnAt - l.RequestedAt:0.000} s after the request");
            yield return string.Create(CultureInfo.InvariantCulture,
                $"Scene load {l.From} -> {l.To}: {shown}; longest frame during the load {l.LongestDuring * 1000:0} ms, {l.LongestAfter * 1000:0} ms in the second after; audio callbacks during: longest {l.AudioDuring.Callback:0.0} ms, longest gap {l.AudioDuring.Gap:0.0} ms; after: {l.AudioAfter.Callback:0.0} ms, {l.AudioAfter.Gap:0.0} ms");
        }
        if (audio == null) yield break;
        var (callback, gap) = audio.Longest;
        yield return string.Create(CultureInfo.InvariantCulture,
            $"Audio callbacks: longest {callback:0.0} ms, longest gap between two {gap:0.0} ms (on average {audio.AverageGap:0.0} ms)");
    }
}
