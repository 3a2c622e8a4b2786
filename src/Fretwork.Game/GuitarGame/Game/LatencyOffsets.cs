using Utils;

namespace GuitarGame.Game;

/// <summary>
/// The player's measured latencies, stored under <see cref="PREFS_KEY"/>: the audio + input offset
/// (how late a tap on a heard beat arrives on the audio clock; grading subtracts it) and the video
/// offset (how late a tap on a seen flash arrives; notes are drawn that much earlier).
/// </summary>
public class LatencyOffsets
{
    public const string PREFS_KEY = "LatencyOffsets";
    public const float NUDGE_STEP_MS = 5f;
    public const float MAX_OFFSET_MS = 500f;

    public float audioInputOffsetMs;
    public float videoOffsetMs;

    public double AudioInputOffsetSeconds => audioInputOffsetMs / 1000.0;
    public double VideoOffsetSeconds => videoOffsetMs / 1000.0;

    /// <summary>The stored offsets, or zeros when none are stored (or the stored text is unreadable).</summary>
    public static LatencyOffsets Load()
    {
        var stored = SerializationExtensions.LoadFromPlayerPrefs<LatencyOffsets>(PREFS_KEY) ?? new LatencyOffsets();
        stored.audioInputOffsetMs = Clamp(stored.audioInputOffsetMs);
        stored.videoOffsetMs = Clamp(stored.videoOffsetMs);
        return stored;
    }

    public void Save() => this.SaveToPlayerPrefs(PREFS_KEY);

    /// <summary>Moves the audio + input offset by whole nudge steps (negative steps move it earlier).</summary>
    public void NudgeAudio(int steps) => audioInputOffsetMs = Clamp(audioInputOffsetMs + steps * NUDGE_STEP_MS);

    public void NudgeVideo(int steps) => videoOffsetMs = Clamp(videoOffsetMs + steps * NUDGE_STEP_MS);

    public static float Clamp(float ms) => float.IsFinite(ms) ? Math.Clamp(ms, -MAX_OFFSET_MS, MAX_OFFSET_MS) : 0f;
}
