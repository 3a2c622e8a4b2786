namespace Fretwork.Engine;

/// <summary>
/// The typefaces packaged with the program, in "Fonts/" of the resources: the one list of their names,
/// read by the window's font atlases and by <see cref="FontMetrics"/>, so what is measured is what is drawn.
/// </summary>
public static class PackagedFonts
{
    public const string Folder = "Fonts";
    public const string Extension = ".ttf";

    private const string Regular = "DejaVuSans";
    private const string Bold = "DejaVuSans-Bold";

    /// <summary>File names inside <see cref="Folder"/>.</summary>
    public const string RegularFile = Regular + Extension;
    public const string BoldFile = Bold + Extension;

    /// <summary>Resource paths, without the extension, for <see cref="ResourceStore"/>.</summary>
    public const string RegularPath = Folder + "/" + Regular;
    public const string BoldPath = Folder + "/" + Bold;
}
