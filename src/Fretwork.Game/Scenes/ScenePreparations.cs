using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Game.Scenes.RhythmGame;
using Guitar;
using Guitar.Art;

namespace Fretwork.Game.Scenes;

/// <summary>
/// What each scene needs before its objects are made, done off the frame loop while the loading overlay
/// animates: the generated pictures (made once per run) and the sounds, decoded. The builders
/// then find all of it ready. A preparation keeps what it made until its scene is built, so decoded clips
/// cannot be let go meanwhile.
/// </summary>
public static class ScenePreparations
{
    public static IEnumerable<Task> GuitarMode(GuitarAudioManager.GuitarSoundsPackage package)
    {
        var code = WarmCode();
        var art = Pictures(neck: true, game: false);
        var sounds = GuitarAudioManager.DecodeAhead(Runtime.Current, package);
        yield return art;
        yield return sounds;
        yield return code;
    }

    /// <summary>The game's and the engine's code compiled ahead, once per process (the first scene's build runs it all for the first time).</summary>
    private static Task WarmCode() => CodeWarmUp.Start(typeof(ScenePreparations).Assembly, typeof(Node).Assembly);

    public static IEnumerable<Task> SideScreen()
    {
        var code = WarmCode();
        yield return Pictures(neck: false, game: false);
        yield return code;
    }

    public static IEnumerable<Task> RhythmGameSplash()
    {
        var code = WarmCode();
        yield return Pictures(neck: false, game: true);
        yield return code;
    }

    /// <summary>The game's pictures and neck, its sound effects and the song's two tracks.</summary>
    public static IEnumerable<Task> RhythmGame()
    {
        var resources = Runtime.Current.Resources;
        var code = WarmCode();
        var art = Pictures(neck: true, game: true);
        var effects = AudioResources.WarmUp(resources, new[] { GuitarGame.Game.GameSoundPaths.Folder });
        var shell = GuitarGame.GameManager.Instance;
        var model = shell?.currentGameModel ?? shell?.LoadSampleGameModel();
        var song = model?.SongModel == null
            ? Task.FromResult(Array.Empty<object>())
            : Task.Run(() => new object[]
            {
                resources.Load<AudioClip>(model.audioClipFilePath),
                resources.Load<AudioClip>(model.guitarAudioClipFilePath),
            });
        yield return art;
        yield return effects;
        yield return song;
        yield return code;
    }

    private static Task Pictures(bool neck, bool game) => Task.Run(() =>
    {
        ScreenIcons.ForCurrentRuntime();
        if (neck) NeckTextures.ForCurrentRuntime();
        if (game) GameArt.ForCurrentRuntime();
    });
}
