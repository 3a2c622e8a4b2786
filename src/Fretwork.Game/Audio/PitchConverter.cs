namespace Audio;

/// <summary>Semitones to playback-rate factors.</summary>
public static class PitchConverter
{
    /// <summary>The semitone ratio as the single-precision constant the instrument was tuned with.</summary>
    public const double SemitoneRatio = 1.0594600439071655;

    public static float SemitoneToPitch(int semitones) => (float)Math.Pow(SemitoneRatio, semitones);

    public static float SemitoneToPitch(float semitones) => (float)Math.Pow(SemitoneRatio, semitones);
}
