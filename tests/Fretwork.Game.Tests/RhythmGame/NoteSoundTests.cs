/*
 * Pins down how MIDI note numbers become pitch names, which numbers are refused, and where a sound
 * stops counting as short.
 */
using GuitarGame.Game;

namespace Fretwork.Game.Tests.RhythmGame;

public class NoteSoundTests
{
    [Theory]
    [InlineData(21, "A0")]
    [InlineData(59, "B3")]
    [InlineData(60, "C4")]
    [InlineData(61, "C#4")]
    [InlineData(108, "C8")]
    public void NoteNumbersAreNamedByPitchClassAndOctave(int note, string name)
    {
        Assert.Equal(name, MidiNoteHelper.GetSoundName(note));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(109)]
    public void NumbersOutsideThePianoAreTheCallersError(int note)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MidiNoteHelper.GetSoundName(note));
    }

    /// <summary>
    /// A length of exactly 0.24 is already long. A newly built sound is not marked as delayed in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData(0.2399f, true)]
    [InlineData(0.24f, false)]
    public void SoundsUnderTheLongThresholdAreShort(float length, bool isShort)
    {
        var sound = new NoteSound(64, 1.5f, length);
        Assert.Equal((isShort, false), (sound.isShort, sound.isDelay));
    }
}
