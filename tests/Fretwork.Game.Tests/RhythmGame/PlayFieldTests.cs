/*
 * Plays short charts in a full game scene and checks the play field underneath the score: the
 * object pool, the note queue of each string, and what presses, slides and touches do to notes.
 * Running starts the song; tests then move to a song time with RunToSongTime or press a string at
 * a chosen time with PressWhenDue. What happened is read from the field's live noteControllerList,
 * the string's noteQueue and the counters in f.Model. A note can leave its queue well before it
 * leaves the live list, so the two are checked separately.
 */
using System.Numerics;
using Fretwork.Engine;
using Fretwork.Engine.Gestures;
using Fretwork.Game.Scenes.RhythmGame;
using GuitarGame.Game;

namespace Fretwork.Game.Tests.RhythmGame;

/// <summary>The play field: strings and their queues, notes on them, the pool, touches and swipes.</summary>
public class PlayFieldTests
{
    /// <summary>
    /// The chart is stretched over a 6 s track, and the caller disposes the fixture.
    /// </summary>
    private static PlayFixture Running(params SongNote[] chart)
    {
        var f = new PlayFixture(chart, trackSeconds: 6);
        f.RunToSongStart();
        return f;
    }

    [Fact]
    public void The_pool_hands_out_the_last_returned_object_grows_when_dry_and_gives_none_when_it_may_not()
    {
        // One plain note, far off at 5 s, so the song itself takes no long notes from the pool
        // while the test counts them.
        using var f = Running(new SongNote(5, 48));
        var pool = f.Scene.Pool;
        var waiting = pool.pooledCount[NotesPool.LongNoteKind];
        var a = pool.SpawnObject(NotesPool.LongNoteKind);
        var b = pool.SpawnObject(NotesPool.LongNoteKind);
        pool.Recycle(a, NotesPool.LongNoteKind);
        // The object returned last comes out first, so a is in use again here, along with b.
        Assert.Same(a, pool.SpawnObject(NotesPool.LongNoteKind));
        Assert.False(b.Transform.Parent == null);

        var taken = new List<Node> { a, b };
        while (pool.pooledCount[NotesPool.LongNoteKind] > 0) taken.Add(pool.SpawnObject(NotesPool.LongNoteKind));
        // As many objects were handed out as were waiting at the start, so the pool made no new
        // one until it ran dry. The next request makes one, and with canGrow off it returns null,
        // which callers must expect.
        Assert.Equal(waiting, taken.Count);
        Assert.NotNull(pool.SpawnObject(NotesPool.LongNoteKind));
        pool.canGrow = false;
        Assert.Null(pool.SpawnObject(NotesPool.LongNoteKind));
        pool.RecycleAll();
        Assert.Equal(0, pool.spawnedCount[NotesPool.LongNoteKind]);
    }

    [Fact]
    public void Notes_are_reused_from_the_pool_song_after_song()
    {
        using var f = Running(new SongNote(1.0, 48), new SongNote(1.5, 48), new SongNote(2.0, 48));
        // Waiting plus handed-out objects is everything the pool has made; an unchanged sum after
        // a second song means nothing new was created.
        var made = f.Scene.Pool.pooledCount.Sum() + f.Scene.Pool.spawnedCount.Sum();
        var seen = new HashSet<NoteController>();
        while (f.Controller.tmpTime < 2.2)
        {
            f.Frame();
            // Controllers are collected on every frame because notes leave the live list during
            // play.
            seen.UnionWith(f.Field.noteControllerList);
        }
        f.Controller.StartNewGame();
        f.RunToSongStart();
        f.RunToSongTime(1.2);
        Assert.Equal(made, f.Scene.Pool.pooledCount.Sum() + f.Scene.Pool.spawnedCount.Sum());
        // The first argument is the allowed set: each controller of the second run must have been
        // seen in the first.
        Assert.Subset(seen, f.Field.noteControllerList.ToHashSet());
    }

    [Fact]
    public void An_early_hit_note_falls_on_to_the_hit_line_and_no_miss_follows()
    {
        using var f = Running(new SongNote(2.0, 48), new SongNote(4.0, 49));
        // A press 0.2 s early still hits. The note leaves the queue at once but stays in the live
        // list and keeps falling until it has passed the line.
        f.PressWhenDue(0, 1.8);
        var note = f.Field.noteControllerList.Single(n => n.noteModel.StringId == 0);
        Assert.True(note.IsNoteHit);
        Assert.Empty(f.Field.String(0).noteQueue);
        f.RunToSongTime(1.85);
        var y = note.Transform.LocalPosition.Y;
        f.RunToSongTime(1.88);
        Assert.True(note.Transform.LocalPosition.Y < y);
        f.RunToSongTime(2.2);
        Assert.DoesNotContain(note, f.Field.noteControllerList);
        Assert.Equal(0, f.Model.MissHitCount);
    }

    [Fact]
    public void A_press_only_meets_the_oldest_note_of_its_string()
    {
        using var f = Running(new SongNote(2.0, 48), new SongNote(2.35, 48), new SongNote(4.0, 49));
        // 0.35 s before the first note, 0 s before the second: still a miss, the press never looks past the head.
        f.PressWhenDue(0, 1.65);
        Assert.Equal((1, 0), (f.Model.MissHitCount, f.Model.HitGoodCount));
        // The head is 0.35 s away and the note behind it 0.70 s. The press costs a miss but
        // removes neither, so the head can still be hit later.
        Assert.Equal(2, f.Field.String(0).noteQueue.Count);
    }

    [Fact]
    public void A_long_note_never_pressed_is_one_miss_and_fades_its_tail()
    {
        using var f = Running(new SongNote(2.0, 48, 0.8), new SongNote(4.0, 49));
        // 60 ms after its time the untouched note is already broken and counted as missed.
        f.RunToSongTime(2.06);
        var note = f.Field.noteControllerList.OfType<NoteLongController>().Single();
        Assert.True(note.IsNoteBroken);
        Assert.Equal(1, f.Model.MissHitCount);
        Assert.Contains(f.Host.LogLines, l => l.Text == "isNoteBroken hide path");
        // By now the tail has faded out, and the miss count must still be 1: the tail adds no
        // second miss.
        f.RunToSongTime(2.4);
        Assert.Equal(0, note.tailAlpha);
        Assert.Equal(1, f.Model.MissHitCount);
    }

    [Fact]
    public void The_bonus_flag_on_a_note_on_screen_swaps_its_look_and_its_ring()
    {
        using var f = Running(new SongNote(2.0, 48), new SongNote(4.0, 49));
        f.RunToSongTime(1.0);
        var note = f.Field.noteControllerList.Single(n => n.noteModel.StringId == 0);
        Assert.Same(PlayFieldTemplates.NoteArts[0], note.IconArt);
        // Only the model is changed, and no frame runs before the checks, so the note on screen
        // has to react to the change itself.
        note.noteModel.IsBonus = true;
        Assert.Same(PlayFieldTemplates.BonusArt, note.IconArt);
        Assert.True(note.HasBonusFx);
        note.noteModel.IsBonus = false;
        Assert.Same(PlayFieldTemplates.NoteArts[0], note.IconArt);
        Assert.False(note.HasBonusFx);
    }

    [Fact]
    public void Sliding_onto_a_string_hits_nothing_and_sliding_off_breaks_a_held_note_as_letting_go_does()
    {
        using var f = Running(new SongNote(2.0, 48, 0.8), new SongNote(4.0, 49));
        var s = f.Field.String(0);
        f.RunToSongTime(2.0);
        // Entering at the exact time of the note marks the string as down but must not hit; only a
        // real press does.
        s.Enter();
        Assert.True(s.isBtnDown);
        Assert.Equal(0, f.Model.HitGoodCount);
        // Releases the string so that the press that follows starts from an untouched state.
        s.Exit();
        f.PressWhenDue(0, 2.02);
        var note = f.Field.noteControllerList.OfType<NoteLongController>().Single();
        Assert.True(note.IsNoteHit);
        // Leaving while the long note is held breaks it, yet costs no miss because its start was
        // hit.
        s.Exit();
        Assert.True(note.IsNoteBroken);
        Assert.False(s.isBtnDown);
        Assert.Equal(0, f.Model.MissHitCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Effects_follow_the_switch_and_never_change_the_score(bool effectsOn)
    {
        using var f = Running(new SongNote(2.0, 48), new SongNote(4.0, 49));
        // The switch is a static shared by the strings, so it is set for each case before the
        // first press.
        StringController.isFXOn = effectsOn;
        var s = f.Field.String(0);
        f.PressWhenDue(0, 2.0);
        Assert.Equal(effectsOn, s.electricityBolt.ActiveSelf);
        // No note is left on this string, so this press is a miss and takes the red effect. Score
        // and misses come out the same with the switch on or off.
        f.PressWhenDue(0, 2.5);
        Assert.Equal(effectsOn, s.electricityBoltRed.ActiveSelf);
        Assert.Equal((10, 1), (f.Model.Score, f.Model.MissHitCount));
    }

    [Fact]
    public void A_touch_on_a_string_button_presses_it_at_the_time_of_the_touch()
    {
        using var f = Running(new SongNote(2.0, 49), new SongNote(4.0, 48));
        // Keeps mouse input enabled under the headless host; the pointer events below rely on it.
        f.Runtime.Scenes.ActiveScene.RootNodes.First().AddComponent<MouseInputSource>(m => m.DisableOnOtherPlatforms = false);
        var button = f.Field.String(1).Node.Find("Button");
        // Takes the middle of the button from its local space to the world and then to screen
        // pixels, where the pointer events are given.
        var screen = f.Scene.Camera.WorldToScreen(button.Transform.TransformPoint(Vector2.Zero));
        f.RunUntil(() => f.Controller.SongClock.SongTimeAt(f.Now) >= 1.84, 5);
        // The touch is stamped 1.84, which is 0.16 s early and graded Great, even if the frame
        // that handles it comes a little later.
        f.Host.PointerDown(screen.X, screen.Y, time: f.Controller.SongClock.RealtimeAt(1.84));
        f.Frame();
        Assert.Equal(1, f.Model.HitQualityGreatCount);
        f.Host.PointerUp(screen.X, screen.Y);
        f.Frame();
        Assert.False(f.Field.String(1).isBtnDown);
    }

    [Fact]
    public void Clear_way_leaves_a_held_long_note_alone()
    {
        using var f = Running(new SongNote(2.0, 48, 1.0), new SongNote(2.6, 49), new SongNote(4.0, 50));
        // The long note is hit at 2.0 and would last until 3.0, so it is still held when the
        // power-up is used at 2.2.
        f.PressWhenDue(0, 2.0);
        f.RunToSongTime(2.2);
        var held = f.Field.noteControllerList.OfType<NoteLongController>().Single();
        f.Controller.UseClearWayPowerUp();
        // The held note must not be graded a second time, which would raise this count further.
        Assert.Equal(2, f.Model.HitQualityPerfectCount);
        Assert.Contains(held, f.Field.noteControllerList);
        Assert.False(held.IsNoteBroken);
    }

    [Fact]
    public void On_a_big_screen_the_field_is_six_units_wider_than_its_strings()
    {
        using var f = Running(new SongNote(4.0, 48));
        GuitarGame.GameManager.Instance.IsBigScreen = false;
        // Changing IsBigScreen is followed by RefreshView each time before the width is read.
        f.Field.RefreshView();
        Assert.Equal(8f, f.Field.Width);
        GuitarGame.GameManager.Instance.IsBigScreen = true;
        f.Field.RefreshView();
        Assert.Equal(14f, f.Field.Width);
        Assert.Equal(9f, f.Field.background.Transform.LocalScale.X);
    }
}
