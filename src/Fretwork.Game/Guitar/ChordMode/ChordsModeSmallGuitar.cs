using System.Numerics;
using Fretwork.Engine;

namespace Guitar;

/// <summary>
/// The small neck picture of chord mode: it slides so the shown chord's first fret sits at the left
/// screen edge and puts a finger marker on every pressed string. The shown chord is the active one,
/// else the one picked in the library. Rows run from the lowest string (top row) to the highest.
/// </summary>
public class ChordsModeSmallGuitar : Behaviour
{
    public const int MaxFretIndexToMove = 16;
    public const string FingersName = "Fingers";
    public static readonly float[] startYPositions = { 1.0f, 0.6f, 0.2f, -0.2f, -0.6f, -1.0f };

    public FingerPosition[] fingers = Array.Empty<FingerPosition>();
    public float scaleFactor;
    public float cameraHalfWidth;
    public float targetX;
    public Vector3 currentPosition;
    public Vector2 fingerPosition;
    public GuitarModel guitarModel;
    public ChordsManager chordsManager;

    /// <summary>The chord the picture shows now (none before the first refresh).</summary>
    public Chord ShownChord { get; private set; }

    protected override void Awake()
    {
        var holder = Node.Find(FingersName);
        if (holder != null && fingers.Length == 0) fingers = holder.GetComponentsInChildren<FingerPosition>(true);
        guitarModel ??= Node.Runtime.Scenes.FindObjectOfType<GuitarModel>(true);
        chordsManager ??= GameManager.Instance?.ChordsManager;
    }

    protected override void OnEnable()
    {
        ReadCamera();
        ChordsPanel.OnLibaryChordChange += OnLibraryChordChange;
        ChordsManager.OnActiveChordChange += RefreshFingersPositions;
        RefreshFingersPositions();
    }

    protected override void OnDisable()
    {
        ChordsPanel.OnLibaryChordChange -= OnLibraryChordChange;
        ChordsManager.OnActiveChordChange -= RefreshFingersPositions;
    }

    // The camera is fitted to the window after the picture wakes, and a tall window draws the picture
    // larger; keep the picture at the left edge.
    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null || ShownChord == null) return;
        var cameraX = camera.Transform.Position.X;
        if (camera.OrthographicSize * camera.Aspect == cameraHalfWidth && cameraX == lastCameraX && Transform.LocalScale.X == scaleFactor) return;
        ReadCamera();
        MoveToFret(ShownChord.FirstFretIndex);
    }

    private float lastCameraX = float.NaN;

    private void ReadCamera()
    {
        scaleFactor = Transform.LocalScale.X;
        var camera = Camera.Main;
        if (camera == null) return;
        cameraHalfWidth = camera.OrthographicSize * camera.Aspect;
        lastCameraX = camera.Transform.Position.X;
    }

    private void OnLibraryChordChange(string keyNote, string chordName, string derivation) => RefreshFingersPositions();

    public void RefreshFingersPositions()
    {
        var chord = chordsManager?.ActiveChord ?? chordsManager?.LibaryChord;
        if (chord == null) return;
        ShownChord = chord;
        MoveToFret(chord.FirstFretIndex);
        for (var r = 0; r < fingers.Length && r < Chord.StringsCount; r++)
        {
            var fret = chord.FretPositions[r];
            if (fret <= 0) fingers[r].Hide();
            else fingers[r].SetUp(r, CalculateFingerPosition(r, fret));
        }
    }

    public void MoveToFret(int index)
    {
        var x = GetTransformPositionX(Math.Clamp(index, 0, MaxFretIndexToMove));
        targetX = x + (Camera.Main?.Transform.Position.X ?? 0f);
        var p = Transform.Position;
        currentPosition = new Vector3(targetX, p.Y, p.Z);
        Transform.Position = currentPosition;
    }

    /// <summary>Where the picture's origin goes (relative to the camera) so fret line f − 1 meets the left edge; near the nut the nut does.</summary>
    public float GetTransformPositionX(int fretIndex)
    {
        if (guitarModel == null) return 0f;
        if (fretIndex < 2) return -cameraHalfWidth - guitarModel.nutPositionX * scaleFactor - 0.25f;
        var x = -cameraHalfWidth - guitarModel.FretsScreenPositionsX[fretIndex - 2] * scaleFactor;
        return fretIndex < 5 ? x - 0.15f : x;
    }

    /// <summary>The marker's place in the picture: on row r's string, between the fret's two lines.</summary>
    public Vector2 CalculateFingerPosition(int stringIndex, int fretIndex)
    {
        var y = startYPositions[stringIndex] * 2f;
        float x;
        if (guitarModel == null) x = 0f;
        else if (fretIndex < 2) x = guitarModel.nutPositionX + guitarModel.firstFretLength * 0.5f;
        else
        {
            var lines = guitarModel.FretsScreenPositionsX;
            x = (lines[fretIndex - 2] + lines[Math.Min(fretIndex - 1, lines.Length - 1)]) / 2f;
        }
        fingerPosition = new Vector2(x, y);
        return fingerPosition;
    }
}
