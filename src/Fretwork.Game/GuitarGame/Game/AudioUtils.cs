using Fretwork.Engine;
using Fretwork.Engine.Audio;

namespace GuitarGame.Game;

/// <summary>
/// The rhythm game's interface sound player (clicks, banner and badge sounds, the lightning): one
/// source that keeps playing while all other audio is paused, living across scene changes.
/// </summary>
public class AudioUtils : Behaviour
{
    public const string PREFAB_PATH = "Prefabs/AudioUtils";

    private static readonly RuntimeLocal<AudioUtils> instance = new();

    public AudioClip btnClick;
    public AudioClip btnInactiveClick;
    public AudioClip lightningSound;
    public AudioSource audioSourceFx;

    /// <summary>The live player; made from its template on first use.</summary>
    public static AudioUtils Instance
    {
        get
        {
            if (instance.Value is { IsDestroyed: false } live) return live;
            var node = Runtime.Current?.Templates.Instantiate(PREFAB_PATH);
            if (node == null)
            {
                Log.Error("AudioUtils prefab not found in resources path: " + PREFAB_PATH);
                return null;
            }
            node.Name = "AudioUtils";
            return instance.Value;
        }
    }

    protected override void Awake()
    {
        if (instance.Value is { IsDestroyed: false } other && other != this)
        {
            Node.Destroy(Node);
            return;
        }
        instance.Value = this;
        Node.DontDestroyOnLoad(Node);
        audioSourceFx = AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Loop = false;
            s.IgnoreGlobalPause = true;
        });
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>Makes <paramref name="clip"/> the source's sound and plays it, cutting what the source played before.</summary>
    public void PlayFxSound(AudioClip clip)
    {
        if (clip == null) return;
        audioSourceFx.Clip = clip;
        audioSourceFx.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever sounds.</summary>
    public void PlayOneShotFxSound(AudioClip clip) => audioSourceFx.PlayOneShot(clip);

    public void PlayBtnClickSound() => PlayFxSound(btnClick);

    public void PlayInactiveBtnClickSound() => PlayFxSound(btnInactiveClick);

    public void PlayOneShotLightningSound() => PlayOneShotFxSound(lightningSound);

    public void PlayLightningSound() => PlayFxSound(lightningSound);
}
