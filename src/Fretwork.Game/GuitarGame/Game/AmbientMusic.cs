/*
 * Plays one looping clip through a lazily added source on a node that survives scene changes.
 * Instance returns the registered player or builds one, and Awake does the registering. Play sets
 * the clip and volume, while OnMusicSwitch, subscribed only while enabled, starts or stops the
 * source when the player's setting changes.
 */
using Audio;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using GuitarGame.SaveData;

namespace GuitarGame.Game;

/// <summary>The looping background music, obeying the player's music switch; lives across scenes.</summary>
public class AmbientMusic : Behaviour
{
    public const float MUSIC_VOLUME = 0.6f;
    public const float FADED_VOLUME = 0.2f;
    public const float FADE_SECONDS = 1f;

    private static readonly RuntimeLocal<AmbientMusic> instance = new();

    public AnimateASVolume animateVolume;
    private AudioSource audioS;

    public static AmbientMusic Instance
    {
        get
        {
            if (instance.Value is { IsDestroyed: false } live) return live;
            new Node("AmbientMusic").AddComponent<AmbientMusic>();
            return instance.Value;
        }
    }

    /// <summary>The live player without making one.</summary>
    public static AmbientMusic Existing => instance.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>The looping source, added on first use.</summary>
    public AudioSource AudioS => audioS ??= AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Loop = true; });

    /// <summary>
    /// A missing game manager or missing progress counts as music off.
    /// </summary>
    private static bool MusicOn => GameManager.Existing?.GameProgress?.IsMenuMusicOn == true;

    protected override void Awake()
    {
        // A second player removes its own node and leaves before registering, so the first stays
        // in charge.
        if (instance.Value is { IsDestroyed: false } other && other != this)
        {
            Node.Destroy(Node);
            return;
        }
        instance.Value = this;
        Node.DontDestroyOnLoad(Node);
        animateVolume = AddComponent<AnimateASVolume>();
    }

    protected override void OnEnable() => SaveGame.OnMenuMusicSettingsChange += OnMusicSwitch;

    protected override void OnDisable() => SaveGame.OnMenuMusicSettingsChange -= OnMusicSwitch;

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not unregister the live player.
        if (instance.Value == this) instance.Value = null;
    }

    private void OnMusicSwitch()
    {
        if (MusicOn)
        {
            if (AudioS.Clip != null && !AudioS.IsPlaying) AudioS.Play();
        }
        else AudioS.Stop();
    }

    public void Play(AudioClip clip)
    {
        // Asking for the clip already set does not restart it. With music off the new clip is
        // still stored, so OnMusicSwitch can start it later.
        if (clip != AudioS.Clip)
        {
            AudioS.Clip = clip;
            if (MusicOn) AudioS.Play();
        }
        // Runs for an unchanged clip too, bringing the level back from 0.2 after FadeMusic.
        AudioS.Volume = MUSIC_VOLUME;
    }

    public void FadeMusic() => animateVolume.AnimateVolume(AudioS, FADED_VOLUME, FADE_SECONDS, null);

    public void DestroyAmbientObject()
    {
        // Unregistering first makes the next Instance call build a new player without waiting for
        // OnDestroy.
        if (instance.Value == this) instance.Value = null;
        Node.Destroy(Node);
    }
}
