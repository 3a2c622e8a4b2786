using BenchmarkDotNet.Attributes;
using Fretwork.Engine;
using Fretwork.Game;
using Fretwork.Game.Scenes.RhythmGame;
using GuitarGame.Game;

namespace Fretwork.Bench.RhythmGame;

/// <summary>
/// The rhythm game's play field in steady play: one frame with 40 notes on screen (ten per string,
/// long notes among them, each falling and fading), and the grading path of one press, from the key
/// event's time through the song clock to the score. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class PlayFieldBenchmarks
{
    private const double Frame = 1.0 / 60.0;
    private const int NotesOnScreen = 40;

    private HeadlessHost host;
    private GuitarController field;
    private GameController controller;
    private StringController lane;
    private NoteController pressed;
    private double songTime = 1;
    private int presses;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameSetup.Install(host.Runtime);
        var scene = DemoGuitarSceneBuilder.Build();
        host.Step(2, Frame);
        field = scene.Field;
        controller = scene.Controller;
        // The song stays before its count-in: the field is driven by the benchmark alone.
        controller.StopAllRoutines();
        // Notes that stay on the field: their hit time lies far ahead, so every frame moves all of them.
        for (var i = 0; i < NotesOnScreen; i++)
        {
            Note note = i % 5 == 4 ? new NoteLong { NoteLength = 2 } : new NoteSingle();
            note.StringId = i % 4;
            note.Index = i;
            note.EndTime = 1000 + i;
            note.StartTime = 0;
            field.AddNote(note, 0);
        }
        lane = field.String(0);
        pressed = lane.noteQueue.Peek();
        var model = controller.gameModel ?? new GameModel(new GuitarGame.SaveData.SaveGame.Level(), null);
        (model.IsSlowTimeAvailable, model.IsClearWayAvailable, model.IsDoubleScoreAvailable) = (false, false, false);
        model.ScoreBonusMultiplier = 1;
        controller.SongClock.Update(new Fretwork.Engine.Audio.PlayheadSnapshot(0, 0, true, 1f), 0);
        host.Step(2, Frame);
    }

    [Benchmark]
    public void FrameWithFortyNotes()
    {
        songTime += Frame;
        field.UpdateNotes(songTime, (float)Frame);
        host.Step(1, Frame);
    }

    [Benchmark]
    public void GradingOnePress()
    {
        // A press 40 ms early on the head note of string 0, then the note is put back for the next press.
        lane.Press(pressed.noteModel.EndTime - 0.04);
        lane.Release();
        pressed.isNoteHit = false;
        pressed.isDequeue = false;
        lane.AddNoteToQueue(pressed);
        if (++presses % 100_000 == 0) controller.gameModel.Score = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
