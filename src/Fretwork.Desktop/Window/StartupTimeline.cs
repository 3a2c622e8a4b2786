using System.Globalization;
using System.Text;
using Fretwork.Engine;

namespace Fretwork.Desktop.Window;

/// <summary>
/// When each stage of start-up ended, in seconds since the process started; logged once, with the first
/// frame, so a slow start shows where its time went.
/// </summary>
internal sealed class StartupTimeline
{
    private readonly DateTime processStart;
    private readonly StringBuilder line = new("Start-up:");
    private bool reported;

    public StartupTimeline()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        processStart = self.StartTime;
    }

    /// <summary>Seconds since the process started.</summary>
    public double SinceLaunch => (DateTime.Now - processStart).TotalSeconds;

    public void Mark(string stage)
    {
        if (reported) return;
        line.Append(CultureInfo.InvariantCulture, $" {stage} {SinceLaunch:0.000} s,");
    }

    /// <summary>Marks the last stage and logs the line.</summary>
    public void Report(string lastStage)
    {
        if (reported) return;
        Mark(lastStage);
        reported = true;
        line.Length--;
        line.Append(" after launch");
        Log.Info(line.ToString());
    }
}
