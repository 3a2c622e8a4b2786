using Fretwork.Engine.Audio;

namespace GuitarGame.Game;

/// <summary>A sound that belongs to a note; the game audio fills in the loaded clip.</summary>
public class NoteSound
{
    public int soundId;
    public float time;
    public float length;
    public bool isDelay;
    public bool isShort;
    public AudioClip audioClip;

    public NoteSound(int soundId, float time, float length)
    {
        this.soundId = soundId;
        this.time = time;
        this.length = length;
        isDelay = false;
        isShort = length < GameModel.SOUND_LONG_THRESHOLD;
    }
}
