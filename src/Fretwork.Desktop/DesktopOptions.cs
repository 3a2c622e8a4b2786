namespace Fretwork.Desktop;

/// <summary>How the desktop program was asked to run (from its command line).</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public string Title { get; set; } = "Fretwork";

    /// <summary>Quit after this much real time since start; null runs until the window closes.</summary>
    public double? ExitAfterSeconds { get; set; }

    /// <summary>Image of the last drawn frame, written just before exit.</summary>
    public string ScreenshotPath { get; set; }

    public string PreferencesFolder { get; set; }

    /// <summary>Folder of packaged resources; null uses the one next to the program.</summary>
    public string ResourcesFolder { get; set; }
    public string ScriptPath { get; set; }

    /// <summary>WAV file to receive the mixer's output (the audio device hook-up reads it).</summary>
    public string RecordAudioPath { get; set; }

    /// <summary>Print the frame-cost report (frame times, frames drawn and skipped, CPU, overdraw) at exit.</summary>
    public bool ShowStats { get; set; }
    /// <summary>The rhythm game plays every song by itself (its bot presses each note on time).</summary>
    public bool Autoplay { get; set; }

    public bool ShowHelp { get; set; }
}
