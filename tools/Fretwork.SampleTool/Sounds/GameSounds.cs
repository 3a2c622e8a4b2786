/*
 * Builds the game's short sounds and an eight-second menu loop as mono clips. Each builder except
 * Slide writes timed notes into a Score and renders it; Lightning then mixes filtered noise into
 * the result, while Slide is made of noise alone. Finish trims and levels the one-shot sounds, but
 * Click has its own tighter trim and MenuMusic keeps an exact length. Specs repeats the names and
 * allowed lengths separately from Render, so a sound added, renamed or resized in one needs the
 * same change in the other. Noise seeds are fixed per sound, which keeps the noise the same on
 * every run.
 */
using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Rendering;

namespace Fretwork.SampleTool.Sounds;

/// <summary>
/// The rhythm game's interface and stage sounds: button clicks, the lightning crack of a badge, the
/// badge chime, crowd cheers, mistake clunks, the banner slide and riff, the count-in, the power-up
/// cues and the looping menu music. Rendered from the General MIDI set, with a few layers of seeded
/// noise where no instrument fits (the lightning crackle, the slide whoosh).
/// </summary>
public sealed class GameSounds : ISoundSet
{
    public const string FolderName = "Game";
    public const int MenuMusicBeats = 16;

    private const int Rate = SynthRenderer.SampleRate;
    private const int Celesta = 8, Glockenspiel = 9, Vibraphone = 11, CleanGuitar = 27, MutedGuitar = 28, Overdrive = 29, Distortion = 30;
    private const int FingerBass = 33, StringEnsemble = 48, SynthBrass = 62, Whistle = 78, FretNoise = 120, Applause = 126;
    private const int Kick = 36, SideStick = 37, Snare = 38, ClosedHat = 42, OpenHat = 46, Crash = 49, RideBell = 53, Splash = 55,
        Claves = 75, HighWood = 76, LowWood = 77, MetronomeClick = 33, MetronomeBell = 34;

    public string Folder => FolderName;

    /// <summary>Every file this set writes, with the length each may have.</summary>
    public static IEnumerable<SoundSpec> Specs()
    {
        yield return new SoundSpec(FolderName, "BtnClick", 0.02, 0.15, SoundKind.Click);
        yield return new SoundSpec(FolderName, "BtnInactiveClick", 0.02, 0.15, SoundKind.Click);
        yield return new SoundSpec(FolderName, "Lightning", 0.8, 2.0, SoundKind.Effect);
        yield return new SoundSpec(FolderName, "Badge", 0.5, 1.6, SoundKind.Effect);
        for (int i = 1; i <= 3; i++) yield return new SoundSpec(FolderName, $"Crowd_{i}", 1.5, 3.2, SoundKind.Effect);
        for (int i = 1; i <= 4; i++) yield return new SoundSpec(FolderName, $"Mistake_{i}", 0.2, 0.7, SoundKind.Effect);
        yield return new SoundSpec(FolderName, "Slide", 0.3, 0.7, SoundKind.Effect);
        yield return new SoundSpec(FolderName, "Riff", 1.0, 2.2, SoundKind.Effect);
        yield return new SoundSpec(FolderName, "StartGame", 1.0, 2.2, SoundKind.Effect);
        // The last bell starts 2.55 s in, so a clip under 2.6 s would have lost it.
        yield return new SoundSpec(FolderName, "CountIn", 2.6, 3.3, SoundKind.Effect);
        yield return new SoundSpec(FolderName, "PowerUpSlowTime", 0.4, 1.4, SoundKind.Effect);
        yield return new SoundSpec(FolderName, "PowerUpClearWay", 0.4, 1.4, SoundKind.Effect);
        yield return new SoundSpec(FolderName, "PowerUpDoubleScore", 0.4, 1.4, SoundKind.Effect);
        // Sixteen beats of 0.5 s make 8.0 s, with 0.1 s allowed either way.
        yield return new SoundSpec(FolderName, "MenuMusic", 7.9, 8.1, SoundKind.BeatLoop);
    }

    public IReadOnlyList<RenderedSound> Render(SynthRenderer renderer)
    {
        var sounds = new List<RenderedSound>
        {
            Click(renderer, "BtnClick", Claves, 100, bend: 2, peak: -6),
            Click(renderer, "BtnInactiveClick", LowWood, 70, bend: -2, peak: -14),
            Lightning(renderer, "Lightning", 11u, withChord: false),
            Badge(renderer),
        };
        sounds.AddRange(Enumerable.Range(1, 3).Select(i => Crowd(renderer, i)));
        sounds.AddRange(Enumerable.Range(1, 4).Select(i => Mistake(renderer, i)));
        sounds.Add(Slide());
        sounds.Add(Riff(renderer));
        sounds.Add(Lightning(renderer, "StartGame", 23u, withChord: true));
        sounds.Add(CountIn(renderer));
        sounds.AddRange(PowerUps(renderer));
        sounds.Add(MenuMusic(renderer));
        return sounds;
    }

    /// <summary>
    /// Levelling comes last so that the peak is measured on the samples that are kept, not on a
    /// part trimmed away. The floor and peak are in decibels, and the default preRoll of 48 samples
    /// is 1 ms at 48 kHz. NormalisePeak changes the clip in place.
    /// </summary>
    private static RenderedSound Finish(string name, float[] raw, double maxSeconds, double peak, double floor = -50, int preRoll = 48)
    {
        var trimmed = ClipMath.TrimLeadingSilence(raw, maxPreRoll: preRoll);
        var clip = ClipMath.TrimTail(trimmed, floor, Rate / 50, (int)(maxSeconds * Rate), Rate / 20);
        ClipMath.NormalisePeak(clip, peak);
        return new RenderedSound(name, clip);
    }

    private static RenderedSound Click(SynthRenderer renderer, string name, int key, int velocity, double bend, double peak)
    {
        // Bend and hit share time 0, and events at equal times keep the order they were added in,
        // so the bend is set before the drum sounds. A bend of 2 reaches the top of the range
        // (16384, clamped to 16383) and -2 the bottom (0).
        var score = new Score().Bend(Score.PercussionChannel, bend, 0).Hit(key, velocity, 0);
        var raw = renderer.Render(score, 0.3);
        var trimmed = ClipMath.TrimLeadingSilence(raw, maxPreRoll: 16);
        var clip = ClipMath.TrimTail(trimmed, -40, Rate / 40, (int)(0.12 * Rate), Rate / 100);
        ClipMath.NormalisePeak(clip, peak);
        return new RenderedSound(name, clip);
    }

    /// <summary>A thunder crack: a splash and crash, a burst of bright crackle and a low rumble; optionally a power chord under it.</summary>
    private static RenderedSound Lightning(SynthRenderer renderer, string name, uint seed, bool withChord)
    {
        double seconds = withChord ? 2.0 : 1.6;
        var score = new Score().Hit(Splash, 120, 0).Hit(Crash, 100, 0.02).Hit(Kick, 127, 0);
        if (withChord)
        {
            score.Program(0, Distortion);
            // Root, fifth and octave: 47 is 7 semitones above 40, and 52 is 12 above.
            foreach (var key in new[] { 40, 47, 52 }) score.Note(0, key, 118, 0.0, 1.4);
        }
        var raw = renderer.Render(score, seconds + 0.3, withReverb: true);
        // Scaling the noise by the rendered peak keeps the balance between the two the same
        // however loud the instruments come out. It must be read before the loop adds to raw.
        float level = ClipMath.Peak(raw);
        // One generator feeds all three uses below, drawn per sample in the order flicker,
        // crackle, rumble. Adding, removing or reordering a draw changes the whole noise layer.
        var noise = new SeededNoise(seed);
        var bright = Biquad.BandPass(4200, 0.7, Rate);
        var low = Biquad.BandPass(90, 0.9, Rate);
        for (int n = 0; n < raw.Length; n++)
        {
            double t = n / (double)Rate;
            // The crackle flickers: short bursts whose level follows a second, slower noise.
            double flicker = Math.Max(0, noise.Next()) * Math.Exp(-t / 0.18);
            double crackle = bright.Process(noise.Next()) * flicker * 1.6;
            // The rumble swells in over the first 0.05 s (half level at 0.025 s) so the crackle
            // leads, then decays more slowly, with a time constant of 0.55 s against 0.18 s.
            double rumble = low.Process(noise.Next()) * Math.Min(1, t / 0.05) * Math.Exp(-t / 0.55) * 2.5;
            raw[n] += (float)((crackle + rumble) * level);
        }
        return Finish(name, raw, seconds, -3);
    }

    private static RenderedSound Badge(SynthRenderer renderer)
    {
        var score = new Score().Program(0, Celesta).Program(1, Glockenspiel);
        int[] keys = { 72, 76, 79, 84 };
        // Four rising notes 0.07 s apart, each doubled an octave higher. Lengths shrink from 0.9
        // to 0.6 s while the doubling's velocity grows from 70 to 94. The ride bell below lands
        // with the last note, at 3 * 0.07 = 0.21 s.
        for (int i = 0; i < keys.Length; i++)
        {
            score.Note(0, keys[i], 100, i * 0.07, 0.9 - i * 0.1);
            score.Note(1, keys[i] + 12, 70 + i * 8, i * 0.07, 0.5);
        }
        score.Hit(RideBell, 70, 0.21);
        return Finish("Badge", renderer.Render(score, 1.8, withReverb: true), 1.4, -4);
    }

    /// <summary>Applause rendered at three pitches, with a whistle or a shout of brass on top for variety.</summary>
    private static RenderedSound Crowd(SynthRenderer renderer, int variant)
    {
        var score = new Score().Program(0, Applause).Program(1, Applause).Program(2, Whistle).Program(3, SynthBrass);
        int[] keys = { 60, 64, 57 };
        // Variants count from 1, so only 1 to 3 are valid here.
        score.Note(0, keys[variant - 1], 110, 0, 2.2);
        score.Note(1, keys[variant - 1] + 5, 90, 0.08, 2.0);
        if (variant == 1)
        {
            // A bend stays on its channel until another replaces it, so the second whistle note at
            // 0.9 s still sounds one semitone above its key.
            score.Note(2, 96, 95, 0.25, 0.35).Bend(2, -1.5, 0.25).Bend(2, 1.0, 0.45);
            score.Note(2, 98, 80, 0.9, 0.45);
        }
        if (variant == 2) score.Note(2, 93, 90, 0.4, 0.6).Bend(2, 2, 0.6);
        if (variant == 3) score.Note(3, 52, 70, 0.1, 0.5).Note(3, 59, 70, 0.1, 0.5);
        var raw = renderer.Render(score, 3.4, withReverb: true);
        var clip = Finish($"Crowd_{variant}", raw, 3.0, -5, floor: -45).Samples;
        // The fades, 40 ms in and 0.6 s out, follow the levelling inside Finish, so they can lower
        // the final peak but not raise it.
        ClipMath.FadeInHead(clip, Rate / 25);
        ClipMath.FadeOutTail(clip, Rate * 6 / 10);
        return new RenderedSound($"Crowd_{variant}", clip);
    }

    /// <summary>A sour, choked chord with a fret scrape, bending down as it dies: a missed note.</summary>
    private static RenderedSound Mistake(SynthRenderer renderer, int variant)
    {
        // Each chord stacks 6 and then 5 semitones, as in 40, 46, 51, which leaves the outer notes
        // a harsh 11 semitones apart.
        int[][] chords = { new[] { 40, 46, 51 }, new[] { 45, 51, 56 }, new[] { 43, 49, 54 }, new[] { 38, 44, 49 } };
        int program = variant % 2 == 1 ? Overdrive : MutedGuitar;
        var score = new Score().Program(0, program).Program(1, FretNoise);
        foreach (var key in chords[variant - 1]) score.Note(0, key, 110, 0, 0.22 + 0.04 * variant);
        // Eight steps of a quarter semitone reach -2 at 0.24 s, the limit of the default bend
        // range and just before the shortest chord (0.26 s, variant 1) is released. The scrape is
        // on channel 1, so it is not bent.
        for (int step = 1; step <= 8; step++) score.Bend(0, -0.25 * step, step * 0.03);
        score.Note(1, 60 + 3 * variant, 100, 0, 0.15);
        score.Hit(SideStick, 60, 0.0);
        return Finish($"Mistake_{variant}", renderer.Render(score, 0.8), 0.6, -6, floor: -40);
    }

    /// <summary>The banner's whoosh: noise through a band-pass that sweeps up and back down.</summary>
    private static RenderedSound Slide()
    {
        int length = (int)(0.5 * Rate);
        var samples = new float[length];
        var noise = new SeededNoise(41);
        // The filter is rebuilt every 64 samples, about 1.3 ms, to move its centre from 500 Hz to
        // about 4000 Hz midway and back.
        for (int block = 0; block < length; block += 64)
        {
            double t = block / (double)length;
            double centre = 500 + 3500 * Math.Sin(Math.PI * t);
            var band = Biquad.BandPass(centre, 1.2, Rate);
            for (int n = block; n < Math.Min(length, block + 64); n++)
            {
                // The squared sine starts at zero, passes 0.5 at a quarter of the length and peaks
                // at 1 in the middle.
                double envelope = Math.Sin(Math.PI * n / length);
                samples[n] = (float)(band.Process(noise.Next()) * envelope * envelope);
            }
        }
        ClipMath.FadeOutTail(samples, Rate / 50);
        ClipMath.NormalisePeak(samples, -8);
        return new RenderedSound("Slide", samples);
    }

    private static RenderedSound Riff(SynthRenderer renderer)
    {
        var score = new Score().Program(0, Distortion);
        (int Root, double Start, double Length)[] chords = { (40, 0, 0.16), (40, 0.18, 0.16), (43, 0.36, 0.3), (45, 0.72, 0.3), (40, 1.08, 0.7) };
        // The repeated chord on 40 ends at 0.16 s and is struck again at 0.18 s; overlapping them
        // would let the first note-off cut the second strike.
        foreach (var (root, start, length) in chords)
            foreach (var key in new[] { root, root + 7, root + 12 }) score.Note(0, key, 112, start, length);
        score.Hit(Kick, 110, 0).Hit(Crash, 90, 1.08).Hit(Kick, 110, 1.08);
        return Finish("Riff", renderer.Render(score, 2.4, withReverb: true), 2.0, -4);
    }

    /// <summary>Three ticks and a higher "go" bell, 0.85 s apart, matching the game's count-in.</summary>
    private static RenderedSound CountIn(SynthRenderer renderer)
    {
        var score = new Score();
        // The first tick uses the bell and the next two the click, at 0, 0.85 and 1.7 s; the final
        // bell follows at 3 * 0.85 = 2.55 s.
        for (int i = 0; i < 3; i++) score.Hit(i == 0 ? MetronomeBell : MetronomeClick, 118, i * 0.85).Hit(HighWood, 90, i * 0.85);
        score.Hit(MetronomeBell, 127, 2.55).Hit(Crash, 85, 2.55);
        var raw = renderer.Render(score, 3.6);
        // The smaller preRoll, 16 samples or 0.33 ms, keeps the first tick close to the clip's
        // start.
        return Finish("CountIn", raw, 3.2, -4, preRoll: 16);
    }

    /// <summary>
    /// As an iterator this renders each cue only when the caller asks for it; AddRange in Render
    /// takes all three in this order.
    /// </summary>
    private static IEnumerable<RenderedSound> PowerUps(SynthRenderer renderer)
    {
        // Slow time: a falling vibraphone line that bends down like a tape slowing.
        var slow = new Score().Program(0, Vibraphone);
        int[] falling = { 84, 79, 76, 72 };
        for (int i = 0; i < falling.Length; i++) slow.Note(0, falling[i], 100, i * 0.09, 0.6);
        // The bend falls from 0.35 s to -2 semitones at 0.8 s, while the last note is still held
        // until 0.87 s.
        for (int step = 1; step <= 10; step++) slow.Bend(0, -0.2 * step, 0.3 + step * 0.05);
        yield return Finish("PowerUpSlowTime", renderer.Render(slow, 1.6, withReverb: true), 1.3, -5);

        // Clear way: a rising string sweep under a crash.
        var clear = new Score().Program(0, StringEnsemble).Program(1, Distortion);
        int[] rising = { 52, 55, 59, 64, 67, 71, 76 };
        // The seventh note starts at 6 * 0.05 = 0.3 s, the moment the crash and power chord enter.
        for (int i = 0; i < rising.Length; i++) clear.Note(0, rising[i], 96, i * 0.05, 0.5);
        clear.Note(1, 40, 110, 0.3, 0.6).Note(1, 47, 110, 0.3, 0.6).Hit(Crash, 100, 0.3);
        yield return Finish("PowerUpClearWay", renderer.Render(clear, 1.6, withReverb: true), 1.3, -4);

        // Double score: two bright chimes, the second an octave up.
        var twice = new Score().Program(0, Glockenspiel).Program(1, Celesta);
        // Each pair is a fourth apart, and the second pair is the first raised by 12. Celesta
        // doubles every note an octave below.
        foreach (var (key, at) in new[] { (79, 0.0), (84, 0.0), (91, 0.16), (96, 0.16) })
        {
            twice.Note(0, key, 110, at, 0.5);
            twice.Note(1, key - 12, 90, at, 0.5);
        }
        yield return Finish("PowerUpDoubleScore", renderer.Render(twice, 1.4, withReverb: true), 1.2, -4);
    }

    /// <summary>
    /// Four bars of a relaxed rock groove at 120 BPM (Am, F, C, G): drums, finger bass and clean guitar
    /// chords. Exactly sixteen beats of samples; the ringing tail is folded back onto the start so the
    /// loop repeats seamlessly.
    /// </summary>
    private static RenderedSound MenuMusic(SynthRenderer renderer)
    {
        double beat = 60.0 / LibraryLayout.BeatsPerMinute;
        // Controller 7 is channel volume, which here sets the guitar below the bass.
        var score = new Score().Program(0, CleanGuitar).Program(1, FingerBass).Control(0, 7, 90).Control(1, 7, 110);
        int[][] chords = { new[] { 57, 60, 64, 69 }, new[] { 53, 57, 60, 65 }, new[] { 48, 52, 55, 60 }, new[] { 55, 59, 62, 67 } };
        int[] roots = { 33, 29, 36, 31 };
        for (int bar = 0; bar < 4; bar++)
        {
            double barStart = bar * 4 * beat;
            for (int eighth = 0; eighth < 8; eighth++)
            {
                double at = barStart + eighth * beat / 2;
                score.Hit(ClosedHat, eighth % 2 == 0 ? 70 : 48, at);
                if (eighth == 0 || eighth == 5) score.Hit(Kick, 100, at);
                if (eighth == 2 || eighth == 6) score.Hit(Snare, 84, at);
                // The bass plays the bar's root, except on the seventh eighth, where it steps up a
                // fifth.
                int bassKey = roots[bar] + (eighth == 6 ? 7 : 0);
                if (eighth % 2 == 0 || eighth == 7) score.Note(1, bassKey, eighth == 0 ? 104 : 88, at, beat / 2 * 0.9);
            }
            // The chord rings on the one, a lighter upstroke answers on the "and" of two.
            var chord = chords[bar];
            // Strings sound 12 ms apart from low to high, each 4 softer in velocity. The last is
            // released at 0.036 + 0.7 = 0.736 s, before the upstroke restrikes the same keys from
            // 0.75 s; a longer note would cut into it.
            for (int s = 0; s < chord.Length; s++) score.Note(0, chord[s], 84 - 4 * s, barStart + s * 0.012, beat * 1.4);
            // The loop runs backwards so the highest string sounds first, and the chord ends
            // before the next bar.
            for (int s = chord.Length - 1; s >= 0; s--) score.Note(0, chord[s], 66, barStart + 1.5 * beat + (chord.Length - 1 - s) * 0.01, beat * 2.2);
        }
        score.Hit(OpenHat, 60, 15.5 * beat).Hit(Crash, 70, 0);

        // 16 * 24000 = 384000 samples; counting whole samples keeps rounding out of the loop
        // length.
        int loopLength = MenuMusicBeats * LibraryLayout.SamplesPerBeat(Rate);
        var raw = renderer.Render(score, MenuMusicBeats * beat + 3.0, withReverb: true);
        // Ranges on arrays make copies, so fading the tail leaves raw and the loop untouched. The
        // extra 3 s give 144000 samples, of which the last 36000 fade out so the folded sound does
        // not stop abruptly.
        var tail = raw[loopLength..];
        ClipMath.FadeOutTail(tail, tail.Length / 4);
        var loop = raw[..loopLength];
        // The modulo would wrap a tail longer than the loop round again instead of running past
        // its end.
        for (int i = 0; i < tail.Length; i++) loop[i % loopLength] += tail[i];
        // Folding can raise the level at the start, so the peak is set only afterwards.
        ClipMath.NormalisePeak(loop, -4.0);
        return new RenderedSound("MenuMusic", loop);
    }
}
