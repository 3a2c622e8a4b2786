/*
 * Drives the chord panel and its chord library as a player would, with taps and keys sent through
 * ChordScreenFixture, and compares what the screen shows with ChordsManager and with the stored
 * ids. A test builds its own fixture, so it starts from the default list of six chords with none
 * active. Actions go in at the panel, the library lists or the manager, and results are read back
 * as labels, the lit button, the active chord and messages. Tests that listen to static events
 * unsubscribe in a finally block, because those events outlive the fixture.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.SoloMode;
using ZentharGUI;

namespace Fretwork.Game.Tests.ChordMode;

public class ChordPanelTests
{
    [Fact]
    public void SeventhChordOpensTheSecondColumnAtItsBottom()
    {
        using var f = new ChordScreenFixture();
        var panel = f.Panel;
        // Button indices follow this order, so buttons[0] is G7, buttons[1] is F and buttons[5] is
        // Am in the tests below.
        Assert.Equal(new[] { "G7", "F", "C", "E7", "Dm", "Am" }, f.Labels);
        Assert.Equal(panel.oneLineMargin, panel.screenRelativePosition.verticalMargin);
        // One column of six, the first chord lowest, flush with the right edge's margin.
        var buttons = panel.chordButtons;
        Assert.True(buttons[0].Transform.Position.Y < buttons[5].Transform.Position.Y);

        Assert.True(f.Chords.TryAddUserChord("A", "7"));
        // The chord was added through the manager, not by a tap, so the panel is refreshed by hand
        // and stepped before its layout is read.
        panel.RefreshPanelView();
        f.Host.Step(2);
        Assert.Equal(panel.twoLinesMargin, panel.screenRelativePosition.verticalMargin);
        Assert.Equal("A7", buttons[6].text.Text);
        Assert.Equal(ChordsPanel.secondLineXPosition, buttons[6].Transform.LocalPosition.X);
        // A column holds six buttons, so index 6 starts the second column at the height of index
        // 0. The heights are compared to four decimals because they are floats.
        Assert.Equal(buttons[0].Transform.Position.Y, buttons[6].Transform.Position.Y, 4);
        Assert.True(buttons[6].Transform.Position.X > buttons[0].Transform.Position.X);
        // Both columns stay inside the view.
        var camera = Camera.Main;
        // OrthographicSize is half the view's height, so multiplying by the aspect ratio gives
        // half its width, and adding the camera's X gives the right edge.
        var right = camera.Transform.Position.X + camera.OrthographicSize * camera.Aspect;
        Assert.True(buttons[6].Transform.Position.X < right - 0.5f);
        Assert.All(buttons.Skip(7), b => Assert.False(b.Node.ActiveSelf));
    }

    [Fact]
    public void TouchLightsAChordAndASecondTouchLeavesNoneActive()
    {
        using var f = new ChordScreenFixture();
        var buttons = f.Panel.chordButtons;
        f.Tap(buttons[5]);
        // The lit label and the manager's id name the same chord in two forms: Am is "A;m;1", that
        // is keynote, name and derivation. A chord with an empty name keeps both semicolons, as in
        // "F;;1".
        Assert.Equal("Am", f.Lit);
        Assert.Equal("A;m;1", f.Chords.ActiveChord.Id);
        Assert.Equal("A;m;1", f.StoredActiveId);

        f.Tap(buttons[1]);
        Assert.Equal("F", f.Lit);
        Assert.Equal("F;;1", f.Chords.ActiveChord.Id);

        // Tapping the lit chord switches it off, and the stored active id has to go too, or the
        // chord would come back at the next load.
        f.Tap(buttons[1]);
        Assert.Null(f.Lit);
        Assert.Null(f.Chords.ActiveChord);
        Assert.Null(f.StoredActiveId);
    }

    [Fact]
    public void ChordKeysMoveTheLitButton()
    {
        using var f = new ChordScreenFixture();
        // With nothing lit, Down starts at index 0, and the next Down goes to index 1. Two Ups
        // from there pass index 0 and wrap round to index 5, which is Am.
        f.Key("Down");
        Assert.Equal("G7", f.Lit);
        f.Key("Down");
        Assert.Equal("F", f.Lit);
        f.Key("Up");
        f.Key("Up");
        Assert.Equal("Am", f.Lit);
    }
}

public class ChordLibraryScreenTests
{
    private static (ChordLibraryUIList Keys, ChordLibraryUIList Names) OpenLibrary(ChordScreenFixture f)
    {
        f.Key("L", 4);
        // Checking here makes a library that failed to open show up at once, not later as a button
        // that cannot be tapped.
        Assert.True(f.Panel.IsOpen());
        return (f.Panel.keysLibraryList, f.Panel.namesLibraryList);
    }

    [Fact]
    public void LibraryShowsCUntilAKeynoteIsPickedAndOffersEachNameOnce()
    {
        using var f = new ChordScreenFixture();
        var (keys, names) = OpenLibrary(f);
        Assert.Equal("C", keys.ActiveButtonValue());
        Assert.False(names.IsActiveButton());
        // Distinct keeps the order of first appearance, so the list equals its own Distinct only
        // when no name occurs twice. The empty name is a real entry too: it gives chords labelled
        // by the keynote alone.
        Assert.Equal(names.buttonsStrings.Distinct(), names.buttonsStrings);
        Assert.Contains("", names.buttonsStrings);
        Assert.Equal(f.Chords.GetKeyNotesArray(), keys.buttonsStrings);
    }

    [Fact]
    public void PickingAPairSelectsItsButtonOrClearsTheActiveOne()
    {
        using var f = new ChordScreenFixture();
        var (keys, names) = OpenLibrary(f);
        // D and m form Dm, which is in the default list, so picking the pair lights its panel
        // button.
        f.Tap(f.LibraryButton(keys, "D"));
        f.Tap(f.LibraryButton(names, "m"));
        Assert.Equal("Dm", f.Lit);
        Assert.Equal("D;m;1", f.Chords.ActiveChord.Id);
        Assert.Equal(BUTTON_STATE.ENABLE, f.LibraryButton(names, "m").state);

        // Dmaj7 is not in the list, so there is no button to light and the active chord is
        // cleared. The pick itself survives as LibaryChord.
        f.Tap(f.LibraryButton(names, "maj7"));
        Assert.Null(f.Lit);
        Assert.Null(f.Chords.ActiveChord);
        Assert.Equal(BUTTON_STATE.NORMAL, f.LibraryButton(names, "m").state);
        Assert.Equal("D;maj7;1", f.Chords.LibaryChord.Id);
    }

    [Fact]
    public void SameKeynoteTwiceIsAnnouncedOnce()
    {
        using var f = new ChordScreenFixture();
        var heard = new List<string>();
        ChordsPanel.LibaryChordChange listener = (k, n, d) => heard.Add(k + n);
        ChordsPanel.OnLibaryChordChange += listener;
        try
        {
            // The repeated assignments must stay silent. The first keynote is heard as "E" because
            // no name has been picked yet, and the name then completes it to "Em".
            f.Panel.LibaryKeyNote = "E";
            f.Panel.LibaryKeyNote = "E";
            f.Panel.LibaryChordName = "m";
            f.Panel.LibaryChordName = "m";
        }
        finally
        {
            ChordsPanel.OnLibaryChordChange -= listener;
        }
        Assert.Equal(new[] { "E", "Em" }, heard);
    }

    [Fact]
    public void AddWithOnlyAKeynoteChangesNothing()
    {
        using var f = new ChordScreenFixture();
        var (keys, _) = OpenLibrary(f);
        f.Tap(f.LibraryButton(keys, "E"));
        var before = f.Labels;
        f.Tap(f.Panel.Node.Find("ChordsLibraryPanel/AddChord"));
        Assert.Equal(before, f.Labels);
        Assert.Equal(6, f.Chords.UserChords.Count);
        // The list already holds E7, so the check looks for "E;;", the id that would appear if a
        // missing name were taken for the empty one.
        Assert.DoesNotContain(f.StoredIds, id => id.StartsWith("E;;"));
    }

    [Fact]
    public void LibraryWalkFollowsTheListTheStoreAndTheMessages()
    {
        using var f = new ChordScreenFixture();
        var messages = new List<string>();
        ChordsManager.ShowUIMessageAction listener = messages.Add;
        ChordsManager.OnShowUIMessage += listener;
        try
        {
            var (keys, names) = OpenLibrary(f);
            f.Tap(f.LibraryButton(keys, "D"));
            f.Tap(f.LibraryButton(names, "m"));
            Assert.Equal("Dm", f.Lit);
            Assert.Equal("D;m;1", f.StoredActiveId);

            // A sits below the visible keynotes: scroll to it first.
            keys.MoveListAtRows(4);
            f.Host.Step(30);
            f.Tap(f.LibraryButton(keys, "A"));
            f.Tap(f.LibraryButton(names, "7"));
            Assert.Null(f.Lit);
            // Adding appends A7 at the end of the list and the store but does not light it, which
            // is why the delete that follows has nothing to remove.
            f.Tap(f.Find("AddChord"));
            Assert.Equal("A7", f.Labels.Last());
            Assert.Equal(new[] { "G;7;1", "F;;1", "C;;1", "E;7;1", "D;m;1", "A;m;1", "A;7;1" }, f.StoredIds);
            Assert.Empty(messages);

            // Nothing is lit, so delete only says so; the same pair again is a duplicate.
            f.Tap(f.Find("DeleteChord"));
            Assert.Equal(new[] { "Pick a chord in your list to delete it." }, messages);
            f.Tap(f.Find("AddChord"));
            Assert.Equal("This chord is already in your list.", messages.Last());
            Assert.Equal(7, f.StoredIds.Length);

            // Light A7 through the list and delete it.
            f.Tap(f.LibraryButton(names, "m"));
            f.Tap(f.LibraryButton(names, "7"));
            Assert.Equal("A7", f.Lit);
            f.Tap(f.Find("DeleteChord"));
            Assert.Null(f.Lit);
            Assert.Equal(6, f.Labels.Length);
            Assert.DoesNotContain("A;7;1", f.StoredIds);
            Assert.Null(f.StoredActiveId);
            // The count stays at two because a successful delete shows no message.
            Assert.Equal(2, messages.Count);

            // The first Escape only closes the library; the exit popup appears at the second, when
            // no library is open.
            f.Key("Escape");
            Assert.False(f.Panel.IsOpen());
            Assert.Null(f.Runtime.Scenes.FindObjectOfType<ExitPopUp>());
            f.Key("Escape");
            Assert.NotNull(f.Runtime.Scenes.FindObjectOfType<ExitPopUp>());
        }
        finally
        {
            ChordsManager.OnShowUIMessage -= listener;
        }
    }

    [Fact]
    public void MessageRisesIntoPlaceThenFadesBackIntoItsPoolAndRisesAgainWhenReused()
    {
        using var f = new ChordScreenFixture();
        f.Chords.FailRemoveUserChord();
        var message = f.Manager.spawnedMessageInfo;
        Assert.NotNull(message);
        Assert.Equal("Pick a chord in your list to delete it.", message.text.Text);
        Assert.Equal(UIMessage.ContainerName, message.Transform.Parent.Node.Name);
        Assert.Equal(1f, message.Opacity, 3);

        // It starts below its place and smaller, arrives within its show time, and only then holds still.
        var heights = new List<float>();
        var scales = new List<float>();
        for (var t = 0f; t < UIMessage.ShowTime + 0.05f; t += 1f / 60f)
        {
            // Values are read before the step, so index 0 holds the state before any frame has
            // run.
            heights.Add(message.Transform.LocalPosition.Y);
            scales.Add(message.Transform.LocalScale.X);
            f.Host.Step();
        }
        // The limit of 80% of the full rise tolerates a small first movement. The scale may
        // overshoot 1 on the way but has to end there.
        Assert.True(heights[0] <= -UIMessage.ShowRise * 0.8f, $"starts at {heights[0]}");
        Assert.All(heights.Zip(heights.Skip(1)), p => Assert.True(p.Second >= p.First - 1e-5f, "it only rises"));
        Assert.Equal(0f, heights[^1], 3);
        Assert.True(scales[0] < 0.9f && scales.Max() > 1f, "it swells as it appears");
        Assert.Equal(1f, scales[^1], 3);

        f.Host.Step(50);
        Assert.InRange(message.Opacity, 0.3f, 0.6f);
        f.Host.Step(60);
        Assert.False(message.Node.ActiveSelf);

        // The pool hands the same object out again (among its three): it shows again from the start.
        var next = new List<UIMessage>();
        for (var i = 0; i < 3; i++)
        {
            f.Chords.FailRemoveUserChord();
            next.Add(f.Manager.spawnedMessageInfo);
        }
        Assert.Contains(message, next);
        Assert.Equal(1f, message.Opacity, 3);
        // No frame is stepped between the three requests, so whichever of them returned this
        // object, it must still be near its starting height.
        Assert.True(message.Transform.LocalPosition.Y <= -UIMessage.ShowRise * 0.8f);
    }
}
