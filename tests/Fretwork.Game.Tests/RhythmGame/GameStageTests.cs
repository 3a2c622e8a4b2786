/*
 * Runs the on-screen and audio helpers of a rhythm game stage on a headless host, with no window
 * or sound device output being looked at. A new instance serves each test: the constructor takes a
 * host from the data fixture and installs the game on its runtime, which must happen before a test
 * touches GameManager.Instance, AmbientMusic.Instance or AudioGuitar.Instance. Tests then build
 * their own nodes, call host.Step so that components get frames, and read results from labels,
 * transforms, the offline audio mix or host.LogLines. Dispose takes the two down in reverse order
 * of creation.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Engine.UI;
using Fretwork.Game.Scenes.RhythmGame;
using GuitarGame.Game;
using GuitarGame.UI;
using static Fretwork.Game.Tests.Sound.SoundTestKit;
using GameManager = GuitarGame.GameManager;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>The heads-up display, the camera shake, the stage picture, the background music switch and the sample loader.</summary>
public class GameStageTests : IDisposable
{
    /// <summary>
    /// Holds the resources folder that the picture and sound tests write their files into; the host
    /// is made from it, so it has to exist first and go last.
    /// </summary>
    private readonly GameDataFixture data = new(stages: 1, levelsPerStage: 1);
    private readonly HeadlessHost host;

    public GameStageTests()
    {
        host = data.NewHost();
        GameSetup.Install(host.Runtime);
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    [Fact]
    public void HudFollowsTheModelItWasLastGiven()
    {
        var canvas = GameUi.Canvas("Canvas", 10);
        var node = GameUi.Stretch(canvas, "HUD");
        var score = GameUi.Text(node, "Score", "", 30, GameUi.Ink);
        var rate = GameUi.Text(node, "HitRate", "", 30, GameUi.Ink);
        var bar = GameUi.Stretch(GameUi.Stretch(node, "CanvasUpdate"), "ProgressBar").AddComponent<Image>(i => i.FillMethod = FillMethod.Horizontal);
        var hud = node.AddComponent<HUDController>(h => { h.scoreLabel = score; h.hitRateLabel = rate; });
        // The bar is never handed to the HUD. After this step hud.progressBar must be the image
        // found under CanvasUpdate/ProgressBar, so renaming either node breaks the display.
        host.Step();
        Assert.Same(bar, hud.progressBar);

        var first = GameManager.Instance.LoadSampleGameModel();
        hud.SetGameModel(first);
        first.Score = 120;
        // The percentage is cut, not rounded: 0.876 has to read 87%, where rounding would give
        // 88%.
        first.HitRate = 0.876f;
        first.Progress = 0.25f;
        Assert.Equal(("120", "87%", 0.25f), (score.Text, rate.Text, bar.FillAmount));

        var second = GameManager.Instance.LoadSampleGameModel();
        hud.SetGameModel(second);
        // The first model no longer drives the labels once the second is set. Had the HUD kept
        // listening to it, the score would read 999 instead of the second model's 0.
        first.Score = 999;
        Assert.Equal("0", score.Text);
        second.HitRate = 1f;
        Assert.Equal("100%", rate.Text);
    }

    [Fact]
    public void ShakeReplacesARunningShakeHoldsInFrozenTimeAndCancelsAtOnce()
    {
        var camera = new Node("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 3.6f, -10);
        // A fixed seed makes the shake offsets the same on each run.
        var shake = camera.AddComponent<ShakeGameObject>(s => s.random = new Random(3));
        host.Step();

        // The first offset is applied inside the call itself, before a frame has passed, and lies
        // no farther than 0.1 from startPos.
        shake.Shake(0.2f, 0.1f, 0.01f);
        Assert.NotEqual(shake.startPos, camera.Transform.LocalPosition);
        Assert.InRange(Vector3.Distance(camera.Transform.LocalPosition, shake.startPos), 0, 0.1f);
        // 0.2 s of shake at 0.02 per step: ten steps of 0.05 s, then rest.
        var steps = 0;
        var last = camera.Transform.LocalPosition;
        for (var frame = 0; frame < 100 && shake.IsShaking; frame++)
        {
            // Frames of 0.01 s are finer than the 0.05 s shake step, so counting position changes
            // counts shake steps. Ten steps take about 50 frames, well under the cap of 100. The
            // final return to startPos is a change too, which is why 11 is also accepted.
            host.Step(1, 0.01);
            if (camera.Transform.LocalPosition != last) steps++;
            last = camera.Transform.LocalPosition;
        }
        Assert.InRange(steps, 10, 11);
        Assert.Equal(shake.startPos, camera.Transform.LocalPosition);

        shake.Shake(5f, 0.3f, 0f);
        // With the time scale at zero, thirty frames must leave the camera at its displaced
        // position; it neither moves on nor returns to rest.
        Time.TimeScale = 0;
        var frozen = camera.Transform.LocalPosition;
        host.Step(30);
        Assert.Equal(frozen, camera.Transform.LocalPosition);
        Time.TimeScale = 1;
        // Begins while the earlier shake has not been cancelled, so a single CancelShake has to
        // end both and put the camera back on startPos. No frame is run between the cancel and the
        // checks.
        shake.Shake(0.4f, 0.3f, 0.01f);
        host.Step(3);
        shake.CancelShake();
        Assert.False(shake.IsShaking);
        Assert.Equal(shake.startPos, camera.Transform.LocalPosition);
    }

    /// <summary>
    /// The taller picture must select BackgroundIdle and be fitted to the view's width; the wider
    /// one must select BackgroundHorizontalIdle and be fitted to its height.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "BackgroundIdle")]
    [InlineData(1600, 900, "BackgroundHorizontalIdle")]
    public void StagePicturePlaysTheClipOfItsShapeAndFillsTheView(int width, int height, string clip)
    {
        WritePng(Path.Combine(data.ResourcesFolder, "Textures", "stage_test.png"), width, height);
        // The screen is 720 by 1280, a ratio of 0.5625. The 540 by 960 picture has the same ratio
        // and fits exactly, while 1600 by 900 at full height is about 3.2 times as wide as the
        // view and runs over the sides.
        host.Runtime.Platform.Screen.SetSize(720, 1280);
        var cameraNode = new Node("Main Camera");
        var camera = cameraNode.AddComponent<Camera>(c => c.OrthographicSize = 10);
        var node = new Node("Background");
        var picture = new Node("Picture", node.Transform).AddComponent<SpriteRenderer>();
        var animator = node.AddComponent<AnimationPlayer>();
        animator.AddClip(new AnimationClip("BackgroundIdle") { Wrap = AnimationWrap.Loop }.Alpha("", (0f, 1f), (1f, 1f)));
        animator.AddClip(new AnimationClip("BackgroundHorizontalIdle") { Wrap = AnimationWrap.Loop }.Alpha("", (0f, 1f), (1f, 1f)));
        var background = node.AddComponent<BackgroundController>(b => { b.bgSprite = picture; b.gameCamera = camera; b.animator = animator; });
        host.Step();

        background.LoadBg("stage_test", "stage_test");
        Assert.True(animator.IsPlaying(clip));
        // The picture child's own X scale counts towards the width, but the height uses only the
        // parent's scale. The ratio check below then proves that the picture is not stretched.
        var drawnWidth = picture.Size.Value.X * picture.Transform.LocalScale.X * node.Transform.LocalScale.X;
        var drawnHeight = picture.Size.Value.Y * node.Transform.LocalScale.Y;
        if (clip == "BackgroundIdle") Assert.Equal(camera.ViewWidth, drawnWidth, 3);
        else Assert.Equal(camera.ViewHeight, drawnHeight, 3);
        Assert.Equal(width / (float)height, drawnWidth / drawnHeight, 3);

        // A sprite missing from its sheet keeps the picture shown.
        var shown = picture.Sprite;
        background.LoadBg("stage_test", "no_such_sprite");
        Assert.Same(shown, picture.Sprite);
    }

    /// <summary>A PNG header is all the sheet reader needs; the pixels are the renderer's business.</summary>
    private static void WritePng(string path, int width, int height)
    {
        // The Textures folder may not be there yet, and writing the file would fail without it.
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        var bytes = new byte[33];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82 }.CopyTo(bytes, 0);
        // Width goes big-endian to offset 16 and height to offset 20, right behind the sixteen
        // bytes copied above. The rest of the array stays zero.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void MusicSwitchStopsAtOnceAndRestartsOnlyWithAClip()
    {
        var progress = GameManager.Instance.GameProgress;
        progress.IsMenuMusicOn = true;
        var music = AmbientMusic.Instance;
        host.Step();
        // Off and on again with no clip given must leave the source silent; compare the same
        // switch further down, once a clip has been played.
        progress.IsMenuMusicOn = false;
        progress.IsMenuMusicOn = true;
        Assert.False(music.AudioS.IsPlaying);

        // The samples are a constant 0.2, so silence measured later can only come from the stop
        // and not from a quiet stretch of the wave.
        var clip = AudioClip.Create("loop", Rate, 1, Enumerable.Repeat(0.2f, Rate).ToArray());
        music.Play(clip);
        Assert.True(music.AudioS.IsPlaying);
        Assert.Equal(AmbientMusic.MUSIC_VOLUME, music.AudioS.Volume);
        var renderer = new OfflineRenderer(host.Runtime.Audio);
        renderer.RenderSeconds(0.05);
        progress.IsMenuMusicOn = false;
        Assert.False(music.AudioS.IsPlaying);
        // These 0.01 s are rendered and thrown away, leaving a stop that short time to die out
        // before the next 0.02 s are required to be silent.
        renderer.RenderSeconds(0.01);
        Assert.True(Left(renderer.RenderSeconds(0.02)).All(s => Math.Abs(s) < 1e-4f));
        progress.IsMenuMusicOn = true;
        Assert.True(music.AudioS.IsPlaying);

        music.FadeMusic();
        // Ninety frames give the fade time to finish before the volume is compared.
        host.Step(90);
        Assert.Equal(AmbientMusic.FADED_VOLUME, music.AudioS.Volume, 3);
        // The music's node sits in the persistent scene, not in the scene that is being played.
        Assert.Equal(host.Runtime.Scenes.PersistentScene, music.Node.Scene);
        // After this call Instance yields a different object, so a reference taken earlier must
        // not be reused.
        music.DestroyAmbientObject();
        Assert.NotSame(music, AmbientMusic.Instance);
    }

    [Fact]
    public void SampleLoaderKeepsSharedClipsReleasesTheRestAndWarnsAboutMissingOnes()
    {
        // C5_short is left out on purpose: the second load asks for it and must warn.
        foreach (var name in new[] { "E4_short", "A4_short", "A4_long" })
            WriteSound(data.ResourcesFolder, "Audio/Guitar", name);
        var loader = AudioGuitar.Instance;
        // Despite its name this builds a NoteSingle that carries several sounds.
        Note Chord(params NoteSound[] sounds) => new NoteSingle { sounds = sounds };
        var e4 = MidiNoteHelper.midiSounds.First(p => p.Value == "E4").Key;
        var a4 = MidiNoteHelper.midiSounds.First(p => p.Value == "A4").Key;
        var c5 = MidiNoteHelper.midiSounds.First(p => p.Value == "C5").Key;

        var first = new[] { Chord(new NoteSound(e4, 0, 0.1f) { isShort = true }, new NoteSound(a4, 0, 1f)) };
        loader.LoadNeededSounds(first);
        Assert.NotNull(first[0].Sounds[0].audioClip);
        Assert.NotNull(first[0].Sounds[1].audioClip);
        // Kept to prove that the second load hands out this very clip instead of reading the file
        // again.
        var keptLong = loader.soundsLongTable[a4];

        // Compared with the first load, A4 long stays, E4 short is no longer wanted and C5 short
        // has no file. So the first is shared, the second leaves its table and the third gets a
        // null clip, without the load failing.
        var second = new[] { Chord(new NoteSound(a4, 0, 1f), new NoteSound(c5, 0, 0.1f) { isShort = true }) };
        loader.LoadNeededSounds(second);
        Assert.Same(keptLong, second[0].Sounds[0].audioClip);
        Assert.Null(second[0].Sounds[1].audioClip);
        Assert.False(loader.soundsShortTable.ContainsKey(e4));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text == "Resource: Audio/Guitar/C5_short not found.");
        Assert.Contains(host.LogLines, l => l.Text == "missing notes!!!!!!!!!!!!!!!!");
    }
}
