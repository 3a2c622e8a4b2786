using Fretwork.Engine;
using Fretwork.Engine.Audio;
using Fretwork.Game.Scenes.RhythmGame;
using GuitarGame.Game;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>One chart note of a test song: hit time, MIDI note (49–51 pick strings 1–3, 48 string 0), length, in seconds.</summary>
public readonly record struct SongNote(double Time, int Key, double Length = 0.1);

/// <summary>
/// The rhythm game's scene headless over a song of the test's own: a chart written as a Standard MIDI
/// File, backing and guitar tracks as WAV files, and the level tree. Audio is rendered as a sound
/// device would, in whole blocks as their time comes, with the wall clock stamped on each render,
/// so the song clock sees the same coarse, jittery play position it sees with a real device.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    public const int Rate = AudioMixer.DefaultSampleRate;
    public const int Block = AudioMixer.MaxChunkFrames;
    public static readonly int[] StringKeys = { 48, 49, 50, 51 };

    private readonly GameDataFixture data;
    private readonly float[] scratch = new float[Block * 2];
    private long rendered;

    public PlayFixture(IEnumerable<SongNote> chart, double trackSeconds = 8, bool autoplay = false, Action<HeadlessHost> beforeScene = null)
    {
        data = new GameDataFixture(stages: 1, levelsPerStage: 2, songs: 1);
        data.WritePackaged(NormalFirstGameData, null);
        var audio = Path.Combine(data.ResourcesFolder, "Audio");
        Directory.CreateDirectory(Path.Combine(audio, "Music"));
        File.WriteAllBytes(Path.Combine(audio, "song1_medium.mid"),
            ChartFixture.Chart(chart.Select(n => new ChartFixture.ChartNote((int)Math.Round(n.Time * 1000), n.Key, (int)Math.Round(n.Length * 1000))).ToArray()));
        WriteTrack(Path.Combine(audio, "Music", "song1_backing.wav"), trackSeconds);
        WriteTrack(Path.Combine(audio, "Music", "song1_guitar.wav"), trackSeconds);

        Host = data.NewHost();
        GameSetup.Install(Host.Runtime);
        AutoplayBot.Requested = autoplay;
        beforeScene?.Invoke(Host);
        Scene = DemoGuitarSceneBuilder.Build();
        Frame();
    }

    /// <summary>The sample level is the first level of the first difficulty, Normal here, with a second level after it.</summary>
    private const string NormalFirstGameData = """
        <?xml version="1.0" encoding="utf-8"?>
        <GameData>
          <DifficultyCollection>
            <Difficulty bonusStreak="5" name="Normal" fallingTimeDots="1.3">
              <Stage id="21" name="Stage 1">
                <IsPresentUnlocking>false</IsPresentUnlocking>
                <IsUnlock>true</IsUnlock>
                <Level id="211"><BestScore>0</BestScore><IsUnlock>true</IsUnlock><SongId>1</SongId><Stars>0</Stars><Title>Level 1</Title></Level>
                <Level id="212"><BestScore>0</BestScore><IsUnlock>false</IsUnlock><SongId>1</SongId><Stars>0</Stars><Title>Level 2</Title></Level>
              </Stage>
            </Difficulty>
          </DifficultyCollection>
        </GameData>
        """;

    public HeadlessHost Host { get; }
    public DemoGuitarScene Scene { get; }
    public GameController Controller => Scene.Controller;
    public GameModel Model => Controller.gameModel;
    public GuitarController Field => Scene.Field;
    public Runtime Runtime => Host.Runtime;
    public double Now => Host.Realtime;

    /// <summary>One frame: time passes, the audio that became due is rendered, then the frame runs.</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Host.AdvanceRealtime(seconds);
        var due = (long)(Host.Realtime * Rate);
        while (rendered + Block <= due)
        {
            Runtime.Audio.Render(scratch, Block);
            rendered += Block;
        }
        Runtime.Step(seconds);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30, Func<double> frameSeconds = null)
    {
        for (var t = 0.0; t < maxSeconds;)
        {
            if (condition()) return true;
            var dt = frameSeconds?.Invoke() ?? 1.0 / 60;
            Frame(dt);
            t += dt;
        }
        return condition();
    }

    /// <summary>Through the count-in until the backing track is heard.</summary>
    public void RunToSongStart() => RunUntil(() => Controller.isGameRun && Controller.SongClock.IsRunning && Controller.tmpTime > 0, 10);

    /// <summary>Until the song time of the frame reaches <paramref name="songTime"/>.</summary>
    public void RunToSongTime(double songTime) => RunUntil(() => Controller.tmpTime >= songTime, songTime + 10);

    /// <summary>A lane key going down at the real time when the song clock reaches <paramref name="songTime"/>.</summary>
    public void PressAt(int lane, double songTime)
    {
        var at = Controller.SongClock.RealtimeAt(songTime + Controller.AudioOffsetSeconds);
        Host.KeyDown(KeyboardLanes.LaneKeys[lane], at);
    }

    /// <summary>
    /// Plays frames until the song clock passes <paramref name="songTime"/>, then presses the lane at
    /// that moment, as a key pressed between two frames reaches the game with the next one.
    /// </summary>
    public void PressWhenDue(int lane, double songTime)
    {
        RunUntil(() => Controller.SongClock.IsRunning && Controller.SongClock.SongTimeAt(Now) - Controller.AudioOffsetSeconds >= songTime, songTime + 10);
        PressAt(lane, songTime);
        Frame();
    }

    /// <summary>Lets go of the lane when the song clock passes <paramref name="songTime"/>.</summary>
    public void ReleaseWhenDue(int lane, double songTime)
    {
        RunUntil(() => Controller.SongClock.SongTimeAt(Now) >= songTime, songTime + 10);
        Host.KeyUp(KeyboardLanes.LaneKeys[lane], Controller.SongClock.RealtimeAt(songTime));
        Frame();
    }

    public void Dispose()
    {
        Host.Dispose();
        data.Dispose();
    }

    private static void WriteTrack(string path, double seconds)
    {
        using var writer = new WavFileWriter(path, Rate, 1, WavSampleFormat.Pcm16);
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.05f * MathF.Sin(i * 0.0575f);
        writer.Write(samples);
    }
}
