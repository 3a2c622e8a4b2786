/*
 * Drives sound playback through a headless host and checks it by rendering the mixer offline and
 * measuring the samples. The constructor and Dispose run around each test, so a test gets its own
 * host, renderer and resource folder. Tests play constant-level clips made by Level, then call
 * ListenLevel, which renders the next 30 ms; mixed levels add up, so the ratio between two
 * readings tells how many sounds are active. Rendering moves playback on, so the order of
 * listening calls matters.
 */
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Game.Scenes.Shell;
using GuitarGame.Game;
using static Fretwork.Game.Tests.Sound.SoundTestKit;

namespace Fretwork.Game.Tests.GameAudio;

/// <summary>The interface sound player and the game scene's effect pool, measured on the mixer's rendered output.</summary>
public class GameAudioTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly string resources;
    private readonly OfflineRenderer renderer;

    public GameAudioTests()
    {
        host = AudioHost(out resources);
        renderer = new OfflineRenderer(host.Runtime.Audio);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(resources, true);
    }

    /// <summary>A constant-level clip long enough to still sound while the test listens.</summary>
    private static AudioClip Level(string name, float level, double seconds = 1.0)
    {
        // The sample count is cut to a whole number, and the clip has one channel, so 1.0 s gives
        // Rate samples.
        var data = new float[(int)(seconds * Rate)];
        Array.Fill(data, level);
        return AudioClip.Create(name, Rate, 1, data);
    }

    /// <summary>Mean absolute level of the left channel over the next 20 ms (after the sources' short fades).</summary>
    private double ListenLevel()
    {
        // The first 10 ms are rendered and thrown away so that a fade does not lower the average.
        // A call uses up 30 ms of the clip, so the default one-second clip covers about 33 calls.
        renderer.RenderSeconds(0.01);
        var left = Left(renderer.RenderSeconds(0.02));
        return left.Average(s => Math.Abs(s));
    }

    /// <summary>
    /// Steps the host once after adding the component, so the tests receive a controller that has
    /// already been through a frame.
    /// </summary>
    private SoundFxController SceneFx(int poolSize)
    {
        var node = new Node("GameController");
        var fx = GameAudioTemplates.AddSoundFx(node, poolSize);
        host.Step();
        return fx;
    }

    [Fact]
    public void PoolHandsOutSourcesInStrictRotationAndTheFifthCrowdCutsTheFirst()
    {
        var fx = SceneFx(poolSize: 4);
        var pool = fx.audioSourcePool;
        var unit = Level("unit", 0.05f);
        fx.PlayOneShotPool(unit);
        // The level of a single clip is measured, not assumed to be 0.05, because the later checks
        // compare multiples of it.
        var one = ListenLevel();
        pool.StopAllAudioSources();
        // This reading is discarded: it gives the stopped sources time to fade, so the next one
        // must be silent.
        ListenLevel();
        Assert.Equal(0, ListenLevel(), 6);

        fx.crowdAudio = new[] { unit };
        for (var i = 0; i < 4; i++) fx.PlayCrowdSound();
        // The one-shot took source 0, so these four crowd sounds land on 1, 2, 3 and 0 and sound
        // together.
        Assert.Equal(4 * one, ListenLevel(), 3);
        fx.PlayCrowdSound();
        // The fifth sound reuses source 1 and cuts what played there. If it were added instead,
        // the level would be 5 times the single clip.
        Assert.Equal(4 * one, ListenLevel(), 3);

        var order = Enumerable.Range(0, 6).Select(_ => pool.AsList.IndexOf(pool.PoolAudioSource())).ToArray();
        Assert.Equal(new[] { 2, 3, 0, 1, 2, 3 }, order); // six sounds so far on four sources
    }

    [Fact]
    public void EffectsFollowTheGameSpeedAndPickEveryVariation()
    {
        var fx = SceneFx(poolSize: 3);
        fx.SetPitchForAllAudioSource(0.6f);
        Assert.All(fx.audioSourcePool.AsList, s => Assert.Equal(0.6f, s.Pitch));

        // A 0.1 s clip played at 0.6 of the speed lasts 1/0.6 as long.
        fx.PlayOneShotPool(Level("short", 0.1f, seconds: 0.1));
        var left = Left(renderer.RenderSeconds(0.3));
        var lastSounding = Array.FindLastIndex(left, s => Math.Abs(s) > 0.01f) / (double)Rate;
        // 0.1 / 0.6 is about 0.167 s; the range leaves a little room around it for the fade at the
        // end.
        Assert.InRange(lastSounding, 0.16, 0.175);

        // A fixed seed makes the 40 picks repeatable, so the check that all four clips turn up
        // does not depend on luck.
        fx.random = new Random(5);
        fx.mistakeAudio = Enumerable.Range(0, 4).Select(i => Level("m" + i, 0.1f)).ToArray();
        var heard = new HashSet<AudioClip>();
        for (var i = 0; i < 40; i++)
        {
            fx.PlayMistakeSound();
            // currentIndex is already one past the source just used, and adding 2 modulo 3 steps
            // back by one: 0 gives 2, 1 gives 0.
            heard.Add(fx.audioSourcePool.AsList[(fx.audioSourcePool.currentIndex + 2) % 3].Clip);
        }
        Assert.Equal(fx.mistakeAudio.ToHashSet(), heard);
    }

    [Fact]
    public void MissingPoolIsLoggedAndEffectsStaySilent()
    {
        var node = new Node("GameController");
        // The controller is added by itself, without a pool, so the calls below must neither throw
        // nor make a sound.
        var fx = node.AddComponent<SoundFxController>(f => f.crowdAudio = new[] { Level("c", 0.1f) });
        host.Step();
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text == "Missing AudioSourcePool");
        fx.PlayCrowdSound();
        fx.SetPitchForAllAudioSource(0.6f);
        Assert.Equal(0, ListenLevel(), 6);
    }

    [Fact]
    public void InterfaceSoundsReplaceTheirClipKeepOneShotsAndPlayDuringThePause()
    {
        var utils = AudioUtils.Instance;
        Assert.Same(utils, AudioUtils.Instance);
        Assert.Equal(host.Runtime.Scenes.PersistentScene, utils.Node.Scene);

        var a = Level("a", 0.1f);
        var b = Level("b", 0.2f);
        var c = Level("c", 0.3f);
        // The pause is set before anything plays, so each level measured below comes from a sound
        // that ignores it.
        host.Runtime.Audio.Paused = true;
        utils.PlayOneShotFxSound(a);
        var oneShot = ListenLevel();
        Assert.True(oneShot > 0.01);
        utils.PlayFxSound(b);
        // The one-shot at 0.1 and clip b at 0.2 add up to 0.3, three times the first reading.
        Assert.Equal(oneShot * 3, ListenLevel(), 3);
        utils.PlayFxSound(c);
        // Clip c at 0.3 takes the place of b while the one-shot goes on: 0.1 + 0.3 is four times
        // the first reading. Had b kept playing, it would be six.
        Assert.Equal(oneShot * 4, ListenLevel(), 3);
    }

    [Fact]
    public void PackagedGameSoundsLoadWithoutClipping()
    {
        using var real = new HeadlessHost();
        GameSetup.Install(real.Runtime);
        var utils = AudioUtils.Instance;
        Assert.NotNull(utils.btnClick);
        Assert.NotNull(utils.lightningSound);
        var fx = GameAudioTemplates.AddSoundFx(new Node("GameController"));
        Assert.Equal(3, fx.crowdAudio.Length);
        Assert.Equal(4, fx.mistakeAudio.Length);
        // The peak of each clip must be clearly above silence and below full scale. The lightning
        // sound is only checked for being present.
        foreach (var clip in fx.crowdAudio.Concat(fx.mistakeAudio).Append(utils.btnClick))
            Assert.InRange(clip.Samples.ToArray().Max(s => Math.Abs(s)), 0.05f, 0.99f);
        Assert.DoesNotContain(real.LogLines, l => l.Level != LogLevel.Info);
    }
}
