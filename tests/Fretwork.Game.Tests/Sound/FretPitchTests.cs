/*
 * Plays one fret at a time through the sound bank, renders it offline, measures its pitch and
 * compares that with the frequency of the note its sample is named after. Each note is stopped and
 * faded out before the next, so no tail can disturb the measurement.
 */
using Audio;
using Fretwork.Engine.Audio;
using Guitar;
using static Fretwork.Game.Tests.Sound.SoundTestKit;

namespace Fretwork.Game.Tests.Sound;

/// <summary>Every string and fret, played through the sound bank and rendered, sounds the note of the fret table.</summary>
public class FretPitchTests
{
    /// <summary>
    /// A semitone is 100 cents, so this allows a tenth of one.
    /// </summary>
    private const double ToleranceCents = 10;

    [Theory]
    [InlineData(GuitarAudioManager.GuitarSoundsPackage.LIGHT)]
    [InlineData(GuitarAudioManager.GuitarSoundsPackage.FUZZ)]
    public void EveryFretSoundsItsTableNote(GuitarAudioManager.GuitarSoundsPackage package)
    {
        using var host = GameHarness.Boot();
        var bank = GameManager.Instance.GuitarAudioManager;
        bank.LoadGuitarSoundsPackage(package);
        bank.StopAllSounds();
        var renderer = new OfflineRenderer(host.Runtime.Audio);
        renderer.RenderSeconds(0.05);

        var misses = new List<string>();
        var worst = 0.0;
        for (var s = 0; s < GuitarSounds.StringsCount; s++)
        for (var f = 0; f < GuitarSounds.FretsPerString; f++)
        {
            var touch = new FretTouchResult(s, f);
            bank.Play(touch);
            var left = Left(renderer.RenderSeconds(0.8));
            bank.StopAllSounds();
            renderer.RenderSeconds(0.01);   // let the stop's short fade pass

            var expected = NoteFrequency(GuitarSounds.GetFretSoundName(touch));
            // Skips the first 0.2 s, where the pluck has not yet settled into a steady pitch.
            var measured = MeasurePitch(left, (int)(0.2 * Rate), (int)(0.7 * Rate));
            var cents = Cents(measured, expected);
            worst = Math.Max(worst, Math.Abs(cents));
            if (Math.Abs(cents) > ToleranceCents)
                misses.Add($"{touch}: {GuitarSounds.GetFretSoundName(touch)} expected {expected:0.00} Hz, measured {measured:0.00} Hz ({cents:+0.0;-0.0} cents)");
        }
        // Misses are collected so that one run reports them all; 150 is 6 strings times 25
        // positions, open string included.
        Assert.True(misses.Count == 0, $"{misses.Count} of 150 frets off pitch (worst {worst:0.0} cents):\n" + string.Join("\n", misses));
    }
}
