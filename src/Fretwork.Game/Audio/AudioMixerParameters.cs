using Fretwork.Engine;

namespace Audio;

public partial class AudioManager : Behaviour
{
    /// <summary>The mixer's exposed levels in decibels; the exposed parameter's name is the member name.</summary>
    public enum AudioMixerParameters
    {
        MasterVolume = 0,
        GuitarVolume = 1,
        String0Volume = 2,
        String1Volume = 3,
        String2Volume = 4,
        String3Volume = 5,
        String4Volume = 6,
        String5Volume = 7,
    }
}
