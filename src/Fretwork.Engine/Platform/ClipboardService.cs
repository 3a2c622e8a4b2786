namespace Fretwork.Engine;

/// <summary>
/// The system clipboard. The desktop backend replaces <see cref="Write"/> with the window's
/// clipboard; without one the text is only kept here, which is what headless runs and tests see.
/// </summary>
public sealed class ClipboardService
{
    /// <summary>The last text put on the clipboard through this service.</summary>
    public string Text { get; private set; }

    /// <summary>Puts text on the system clipboard; replaceable by the backend. Called on the main thread.</summary>
    public Action<string> Write { get; set; } = _ => { };

    /// <summary>Puts <paramref name="text"/> on the clipboard; false (and logged) when the system refused it.</summary>
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            Write(text);
        }
        catch (Exception e)
        {
            Log.Warning($"The clipboard refused the text: {e.Message}");
            return false;
        }
        Text = text;
        return true;
    }
}
