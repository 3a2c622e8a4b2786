using Fretwork.Engine;

namespace Guitar.SoloMode;

/// <summary>
/// When solo mode starts: makes sure the permanent sounds and string voices exist and selects the
/// distorted fret samples. Loading twice is harmless; both calls do their work once.
/// </summary>
public class SoloModeSoundsLoader : Behaviour
{
    protected override void Start()
    {
        var bank = GameManager.Instance?.GuitarAudioManager;
        if (bank == null) return;
        GuitarAudioManager.LoadSounds();
        bank.LoadGuitarSoundsPackage(GuitarAudioManager.GuitarSoundsPackage.FUZZ);
    }
}
