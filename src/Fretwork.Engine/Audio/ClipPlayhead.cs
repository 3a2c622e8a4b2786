namespace Fretwork.Engine.Audio;

/// <summary>
/// One read position in a clip, resampled with 4-point cubic Hermite interpolation and mixed
/// additively into an interleaved stereo buffer. A voice owns several: its main sound, its
/// one-shots and the short fade-out tails left behind when a sound is cut.
/// </summary>
internal sealed class ClipPlayhead
{
    public AudioClip Clip;
    public double Position;      // in the clip's own frames
    public bool Loop;
    public bool Active;
    public float VolumeScale = 1f;

    // Fade envelope multiplied into the gain; a negative step ending at 0 finishes the playhead.
    public float Envelope = 1f;
    public float EnvelopeStep;

    // Only tails use these: the rate and gain frozen at the moment the sound was cut.
    public double FrozenStep;
    public float FrozenGain;

    public long Sequence;        // start order, to pick the oldest when a pool is full

    public void CopyFrom(ClipPlayhead other)
    {
        Clip = other.Clip;
        Position = other.Position;
        Loop = other.Loop;
        Active = other.Active;
        VolumeScale = other.VolumeScale;
        Envelope = other.Envelope;
        EnvelopeStep = other.EnvelopeStep;
        Sequence = other.Sequence;
    }

    /// <summary>Playback-rate factor of this clip on a mixer of <paramref name="mixerRate"/>, at pitch 1.</summary>
    public double RateRatio(int mixerRate) => Clip == null || Clip.SampleRate <= 0 ? 1.0 : (double)Clip.SampleRate / mixerRate;

    /// <summary>
    /// Mixes <paramref name="count"/> frames into <paramref name="dest"/> from frame <paramref name="offset"/>;
    /// the step (clip frames per output frame) and the gain ramp linearly per frame, so rate and level
    /// changes never jump. Returns the number of frames mixed; fewer than asked means the playhead
    /// finished (clip end without loop, or a fade-out reached silence) and is now inactive.
    /// </summary>
    public int Mix(float[] dest, int offset, int count, double step, double stepDelta, float gain, float gainDelta)
    {
        var clip = Clip;
        if (!Active || clip == null || clip.LoadState != AudioDataLoadState.Loaded || clip.Frames == 0)
        {
            Active = false;
            return 0;
        }

        float[] data = clip.Data;
        int frames = clip.Frames;
        bool stereo = clip.Channels == 2;
        double pos = Position;
        float env = Envelope;
        float envStep = EnvelopeStep;
        gain *= VolumeScale;
        gainDelta *= VolumeScale;
        int o = offset * 2;
        int k = 0;
        bool finished = false;

        for (; k < count; k++)
        {
            if (pos >= frames)
            {
                if (!Loop)
                {
                    finished = true;
                    break;
                }
                pos %= frames;
            }

            int i = (int)pos;
            float t = (float)(pos - i);
            float g = gain * env;
            if (i >= 1 && i + 2 < frames)
            {
                if (stereo)
                {
                    int b = (i - 1) * 2;
                    dest[o] += g * Hermite(data[b], data[b + 2], data[b + 4], data[b + 6], t);
                    dest[o + 1] += g * Hermite(data[b + 1], data[b + 3], data[b + 5], data[b + 7], t);
                }
                else
                {
                    float v = g * Hermite(data[i - 1], data[i], data[i + 1], data[i + 2], t);
                    dest[o] += v;
                    dest[o + 1] += v;
                }
            }
            else
            {
                // Edges: neighbours wrap around for loops and are silent otherwise.
                if (stereo)
                {
                    dest[o] += g * Hermite(At(data, frames, i - 1, 0), At(data, frames, i, 0), At(data, frames, i + 1, 0), At(data, frames, i + 2, 0), t);
                    dest[o + 1] += g * Hermite(At(data, frames, i - 1, 1), At(data, frames, i, 1), At(data, frames, i + 1, 1), At(data, frames, i + 2, 1), t);
                }
                else
                {
                    float v = g * Hermite(AtMono(data, frames, i - 1), AtMono(data, frames, i), AtMono(data, frames, i + 1), AtMono(data, frames, i + 2), t);
                    dest[o] += v;
                    dest[o + 1] += v;
                }
            }

            o += 2;
            pos += step;
            step += stepDelta;
            gain += gainDelta;
            if (envStep != 0f)
            {
                env += envStep;
                if (env >= 1f)
                {
                    env = 1f;
                    envStep = 0f;
                }
                else if (env <= 0f && envStep < 0f)
                {
                    env = 0f;
                    k++;
                    finished = true;
                    break;
                }
            }
        }

        Position = pos;
        Envelope = env;
        EnvelopeStep = envStep;
        if (finished)
            Active = false;
        return k;
    }

    private float At(float[] data, int frames, int index, int channel)
    {
        if ((uint)index >= (uint)frames)
        {
            if (!Loop)
                return 0f;
            index = ((index % frames) + frames) % frames;
        }
        return data[index * 2 + channel];
    }

    private float AtMono(float[] data, int frames, int index)
    {
        if ((uint)index >= (uint)frames)
        {
            if (!Loop)
                return 0f;
            index = ((index % frames) + frames) % frames;
        }
        return data[index];
    }

    /// <summary>Catmull-Rom cubic Hermite through x0 (t=0) and x1 (t=1).</summary>
    private static float Hermite(float xm1, float x0, float x1, float x2, float t)
    {
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }
}
