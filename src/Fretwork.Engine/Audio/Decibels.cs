namespace Fretwork.Engine.Audio;

/// <summary>Level conversions. Levels at or below <see cref="Silence"/> are treated as muted.</summary>
public static class Decibels
{
    public const float Silence = -80f;
    public const float MaxBoost = 20f;

    public static float ToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= Silence)
            return 0f;
        return MathF.Pow(10f, Math.Min(decibels, MaxBoost) / 20f);
    }

    public static float FromLinear(float gain)
    {
        return gain <= 0f ? Silence : Math.Max(Silence, 20f * MathF.Log10(gain));
    }
}
