using Fretwork.Engine;
using Fretwork.Engine.Audio;
using GuitarGame.Game;

namespace Fretwork.Game.Scenes.Shell;

/// <summary>The rhythm game's sound players: the interface sound template and the game scene's effect pool.</summary>
public static class GameAudioTemplates
{
    /// <summary>Enough sources for a crowd cheer and a few overlapping mistakes.</summary>
    public const int EffectPoolSize = 6;

    public static void Register(TemplateRegistry templates) => templates.Register(AudioUtils.PREFAB_PATH, BuildAudioUtils);

    private static Node BuildAudioUtils()
    {
        var node = new Node("AudioUtils");
        node.AddComponent<AudioUtils>(a =>
        {
            a.btnClick = Load(GameSoundPaths.BtnClick);
            a.btnInactiveClick = Load(GameSoundPaths.BtnInactiveClick);
            a.lightningSound = Load(GameSoundPaths.Lightning);
        });
        return node;
    }

    /// <summary>
    /// Adds the effect controller with its crowd and mistake variations to a game-scene node, and the
    /// effect pool on a child of its own (the node's own audio source is the game's backing track).
    /// </summary>
    public static SoundFxController AddSoundFx(Node node, int poolSize = EffectPoolSize)
    {
        var pool = new Node("AudioSourcePool", node.Transform).AddComponent<AudioSourcePool>(p => p.initPoolSize = poolSize);
        return node.AddComponent<SoundFxController>(fx =>
        {
            fx.audioSourcePool = pool;
            fx.crowdAudio = LoadAll(GameSoundPaths.Crowd);
            fx.mistakeAudio = LoadAll(GameSoundPaths.Mistake);
        });
    }

    public static AudioClip Load(string path)
    {
        var clip = Runtime.Current.Resources.Load<AudioClip>(path);
        if (clip == null) Log.Warning("Cannot load audioClip from path:" + path);
        return clip;
    }

    private static AudioClip[] LoadAll(string[] paths) => paths.Select(Load).Where(c => c != null).ToArray();
}
