using System.Numerics;
using Fretwork.Engine;
using Utils;
using ZentharGUI.Kit;

namespace Guitar;

/// <summary>
/// Arranges the chord-mode screen for the camera's fit. In landscape the chords stand in columns at
/// the right edge, centred between the chord picture and the bar (so the picture's far end, which
/// reaches under them at 16:9, stays clear of them), and the bar is one row. In a tall window the chord picture is drawn larger in the band
/// between the banner and the strings, the chords stand in rows between the strings and the bar, the
/// bar gets a second row (key hints and the promotion) and its menus unfold above it, and the library
/// and the messages sit over the strings.
/// </summary>
public class ChordModeLayout : Behaviour
{
    /// <summary>Where one object of the screen goes in each arrangement (local position and scale).</summary>
    public sealed class Placement
    {
        public Transform target;
        public Vector3 landscape;
        public Vector3 tall;
        public Vector3 landscapeScale = Vector3.One;
        public Vector3 tallScale = Vector3.One;
    }

    /// <summary>World heights of the strings' wood band, which the tall arrangement keeps clear.</summary>
    public float bandTop = 2.1f, bandBottom = -6.1f;

    public ChordModeCamera chordModeCamera;
    public ChordsPanel chordsPanel;
    /// <summary>Room under the bar's top the unfolded pattern menu takes in a tall window.</summary>
    public float menuRoom = 1.0f;
    /// <summary>World height of two rows of chord buttons.</summary>
    public float chordRowsHeight;
    public ScreenRelativePosition smallGuitarAnchor;
    public Transform smallGuitar;
    /// <summary>The picture's half height in its own units, its anchor's distance below the banner, and its scale in each arrangement.</summary>
    public float smallGuitarHalfHeight, smallGuitarMargin, smallGuitarScale, tallSmallGuitarScale;
    public ScreenRelativePosition library;
    public Transform messageContainer;
    /// <summary>The bar's height, and with its second row in a tall window.</summary>
    public float barHeight, tallBarHeight;
    public Placement[] placements = Array.Empty<Placement>();

    private ScreenRelativePosition.HorizontalEdge libraryEdge;
    private float libraryHeightMargin, libraryWidthMargin;
    private Vector3 landscapeMessageAt;

    /// <summary>The arrangement applied last.</summary>
    public ChordModeCamera.Arrangements Applied { get; private set; }

    protected override void Awake()
    {
        Wiring.RequireAll(this, (chordModeCamera, nameof(chordModeCamera)), (chordsPanel, nameof(chordsPanel)),
            (smallGuitarAnchor, nameof(smallGuitarAnchor)), (smallGuitar, nameof(smallGuitar)), (library, nameof(library)),
            (messageContainer, nameof(messageContainer)));
        if (library != null)
        {
            libraryEdge = library.horizontalEdge;
            libraryHeightMargin = library.horizontalMargin;
            libraryWidthMargin = library.verticalMargin;
        }
        if (messageContainer != null) landscapeMessageAt = messageContainer.LocalPosition;
    }

    protected override void OnEnable()
    {
        if (chordModeCamera != null) chordModeCamera.OnCameraFitted += Apply;
    }

    protected override void OnDisable()
    {
        if (chordModeCamera != null) chordModeCamera.OnCameraFitted -= Apply;
    }

    protected override void Start() => Apply();

    /// <summary>Arranges the screen for the camera's current fit.</summary>
    public void Apply()
    {
        var camera = chordModeCamera?.cameraMain;
        if (camera == null || chordsPanel == null) return;
        var tall = chordModeCamera.Arrangement == ChordModeCamera.Arrangements.Tall;
        Applied = chordModeCamera.Arrangement;
        foreach (var p in placements)
        {
            if (p.target == null) continue;
            p.target.LocalPosition = tall ? p.tall : p.landscape;
            p.target.LocalScale = tall ? p.tallScale : p.landscapeScale;
        }

        var c = camera.Transform.Position;
        var h = camera.OrthographicSize;
        var banner = Node.Runtime.Platform.Advertising.BannerHeightInUnits(camera.ViewHeight, camera.PixelHeight);
        var top = c.Y + h - banner;
        var menuTop = c.Y - h + tallBarHeight + menuRoom;

        // The picture in the middle of the band above the strings.
        var scale = tall ? tallSmallGuitarScale : smallGuitarScale;
        smallGuitar.LocalScale = new Vector3(scale, scale, 1f);
        var margin = tall ? (top - bandTop) / 2f : smallGuitarMargin;
        smallGuitarAnchor.horizontalMargin = margin;
        smallGuitarAnchor.UpdateBannerHeight();
        var pictureBottom = top - margin - smallGuitarHalfHeight * scale;

        // The rows in the middle between the strings and the unfolded pattern menu; the columns between the picture and the bar.
        var rowsMiddle = (bandBottom + menuTop) / 2f;
        var columnsMiddle = (pictureBottom + c.Y - h + barHeight) / 2f;
        chordsPanel.screenRelativePosition.horizontalMargin = columnsMiddle - c.Y + banner / 2f;
        chordsPanel.SetButtonsLayout(tall ? ChordsPanel.ButtonsLayouts.Rows : ChordsPanel.ButtonsLayouts.Columns, rowsMiddle);
        chordsPanel.screenRelativePosition?.UpdateBannerHeight();

        if (tall)
        {
            // The library between the picture and the rows, so a pick lights a button in sight.
            var libraryMiddle = (pictureBottom + rowsMiddle + chordRowsHeight / 2f) / 2f;
            library.horizontalEdge = ScreenRelativePosition.HorizontalEdge.NONE;
            library.verticalMargin = 0f;
            var l = library.Transform.Position;
            library.Transform.Position = new Vector3(l.X, libraryMiddle, l.Z);
            messageContainer.LocalPosition = new Vector3(0f, (bandTop + bandBottom) / 2f - c.Y, landscapeMessageAt.Z);
        }
        else
        {
            library.horizontalEdge = libraryEdge;
            library.horizontalMargin = libraryHeightMargin;
            library.verticalMargin = libraryWidthMargin;
            messageContainer.LocalPosition = landscapeMessageAt;
        }
        // Read the banner too: while hidden the library is not placed with the others.
        library.UpdateBannerHeight();
    }
}
