using Fretwork.Engine;

namespace Guitar;

/// <summary>
/// The guitar of a mode's scene: where its frets lie along the neck, the solo-mode layout terms and
/// the templates both modes spawn (string sparks, note-name pop-ups, messages).
/// </summary>
public class GuitarModel : Behaviour
{
    public enum GuitarModes { SoloMode = 0, ChordMode = 1 }

    /// <summary>Each fret spacing is this fraction of the one before it.</summary>
    public const float fretDistanceRatio = 0.94393057f;
    public const float emptyStringAreaWidth = 2f;

    public int fretsCount = 24;
    public float nutPositionX = -28.93f;
    public float fretsLength = 55.84f;
    public float firstFretLength = 4.18f;
    public float soloModeNormalUIHeight = 0.14f;
    public float soloModeSmallGuitarHeight = 0.095f;

    public Template stringEffect;
    public Template fretNameInfo;
    public Template messageInfo;
    public string guitarName = "Electric Guitar";

    private float[] fretsScreenPositionsX;

    /// <summary>x of fret lines 1 … <see cref="fretsCount"/>, ascending; computed once.</summary>
    public float[] FretsScreenPositionsX => fretsScreenPositionsX ??= ComputeFretPositions();

    /// <summary>The store page of this application.</summary>
    public static string RateUsLink() => ConstantsGitIgnore.RateUsLink;

    /// <summary>
    /// Fret i + 1 lies at the nut plus the sum of i + 1 spacings, the first one
    /// <see cref="firstFretLength"/> long and each next one <see cref="fretDistanceRatio"/> of the last.
    /// </summary>
    private float[] ComputeFretPositions()
    {
        var positions = new float[fretsCount];
        var seriesDivisor = 1.0 - fretDistanceRatio;
        for (var i = 0; i < fretsCount; i++)
            positions[i] = (float)(nutPositionX + firstFretLength * (1.0 - Math.Pow(fretDistanceRatio, i + 1)) / seriesDivisor);
        return positions;
    }
}
