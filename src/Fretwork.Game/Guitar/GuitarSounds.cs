/*
 * Maps a string and fret to a sample name through flat tables built once, when the type is
 * initialized. The enum and text lookups share one index, with a row of frets per string. Slide
 * noises are drawn at random from a separate table, whose fast half must come before its slow
 * half.
 */
using Audio;

namespace Guitar;

/// <summary>Which recorded sample stands for each string and fret, and the slide noises.</summary>
public static class GuitarSounds
{
    public const float slideStartDelay = 1.0f;
    public const int FretsPerString = 25;
    public const int StringsCount = 6;

    /// <summary>Open-string notes of standard tuning as semitones above C0, strings 0 (E4) to 5 (E2).</summary>
    private static readonly int[] OpenStringSemitones = { 4 * 12 + 4, 3 * 12 + 11, 3 * 12 + 7, 3 * 12 + 2, 2 * 12 + 9, 2 * 12 + 4 };
    private static readonly string[] Letters = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>
    /// Static initializers run in textual order, so the arrays this reads must stay above it.
    /// Identifiers cannot contain "#", so F#4 is parsed as Fh4; a name the enum lacks throws.
    /// </summary>
    public static readonly SoundNames[] fretSoundNames = BuildTable(n => Enum.Parse<SoundNames>(n.Replace("#", "h")));
    public static readonly string[] fretSoundNamesStrings = BuildTable(n => n);

    public static readonly SoundNames[] slideSoundNames = BuildSlides();

    private static readonly Random random = new();

    private static T[] BuildTable<T>(Func<string, T> map)
    {
        var table = new T[StringsCount * FretsPerString];
        for (var s = 0; s < StringsCount; s++)
            for (var f = 0; f < FretsPerString; f++)
            {
                // String 1, fret 3 gives 47 + 3 = 50; 50 % 12 = 2 and 50 / 12 = 4, hence D4.
                var semis = OpenStringSemitones[s] + f;
                table[s * FretsPerString + f] = map(Letters[semis % 12] + (semis / 12));
            }
        return table;
    }

    /// <summary>Fast slides then slow ones, each in the name order "1, 10, 11, 12, 2 … 9".</summary>
    private static SoundNames[] BuildSlides()
    {
        var order = new[] { 1, 10, 11, 12, 2, 3, 4, 5, 6, 7, 8, 9 };
        return order.Select(i => Enum.Parse<SoundNames>("SlideFast" + i))
            .Concat(order.Select(i => Enum.Parse<SoundNames>("SlideSlow" + i))).ToArray();
    }

    /// <summary>
    /// Needs a fret from 0 to 24 to stay in its string's row; string 1, fret 3 gives 28.
    /// </summary>
    private static int Index(FretTouchResult r) => r.FretIndex + r.StringIndex * FretsPerString;

    public static SoundNames GetFretSoundName(FretTouchResult fretTouchResult)
    {
        var i = Index(fretTouchResult);
        return i < 0 || i >= fretSoundNames.Length ? SoundNames.Null : fretSoundNames[i];
    }

    public static string GetFretSoundNameString(FretTouchResult fretTouchResult)
    {
        var i = Index(fretTouchResult);
        return i < 0 || i >= fretSoundNamesStrings.Length ? null : fretSoundNamesStrings[i];
    }

    public static SoundNames GetSlideSoundName(float speed)
    {
        // Random is not thread-safe, hence the lock. A speed of exactly 20 counts as slow, and
        // Next excludes its upper bound.
        lock (random)
            return speed > 20 ? slideSoundNames[random.Next(0, 12)] : slideSoundNames[random.Next(12, 24)];
    }
}
