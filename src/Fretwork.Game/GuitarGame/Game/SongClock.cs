using Fretwork.Engine.Audio;

namespace GuitarGame.Game;

/// <summary>
/// Turns moments of real time into song time: where the backing track stood, as heard, when an input
/// event happened. The track's play position only moves when the mixer renders a block, so a single
/// reading is coarse (a block is about 10 ms) and runs ahead of the speaker by the output's latency.
/// The clock therefore keeps a straight line through the readings: each frame it measures the heard
/// position, and pulls the line a small share of the way toward it, so block steps and render jitter
/// are smoothed away while a real jump (a seek, a stall, a restart) is taken at once.
/// </summary>
public sealed class SongClock
{
    /// <summary>A measured error larger than this is a jump of the track, not jitter.</summary>
    public const double SnapSeconds = 0.03;

    /// <summary>Share of the measured error taken into the line each frame.</summary>
    public const double Correction = 0.02;

    private double originSong;
    private double originReal;
    private double rate;
    private bool running;

    /// <summary>Output latency of the sound device, seconds.</summary>
    public double LatencySeconds { get; set; }

    public bool IsRunning => running;

    /// <summary>Song time heard at <paramref name="realtime"/>, from one reading of the track.</summary>
    public static double Measure(PlayheadSnapshot track, double realtime, double latencySeconds)
    {
        if (!track.Advancing || double.IsNaN(track.RenderTime)) return track.PositionSeconds;
        return track.PositionSeconds + (realtime - track.RenderTime - latencySeconds) * track.Rate;
    }

    /// <summary>Takes this frame's reading of the backing track, made at <paramref name="realtime"/>.</summary>
    public void Update(PlayheadSnapshot track, double realtime)
    {
        var measured = Measure(track, realtime, LatencySeconds);
        if (!track.Advancing)
        {
            Hold(measured, realtime);
            return;
        }
        if (!running)
        {
            running = true;
            originSong = measured;
        }
        else
        {
            var predicted = SongTimeAt(realtime);
            var error = measured - predicted;
            originSong = Math.Abs(error) > SnapSeconds ? measured : predicted + error * Correction;
        }
        originReal = realtime;
        rate = track.Rate;
    }

    /// <summary>Song time at a moment of real time (the time of an input event).</summary>
    public double SongTimeAt(double realtime) => running ? originSong + (realtime - originReal) * rate : originSong;

    /// <summary>The moment of real time at which the song reaches <paramref name="songTime"/>; NaN while the track stands.</summary>
    public double RealtimeAt(double songTime) => running && rate > 0 ? originReal + (songTime - originSong) / rate : double.NaN;

    /// <summary>Stops the line at <paramref name="songTime"/> (track paused, stopped or not yet started).</summary>
    public void Hold(double songTime, double realtime)
    {
        running = false;
        originSong = songTime;
        originReal = realtime;
        rate = 0;
    }
}
