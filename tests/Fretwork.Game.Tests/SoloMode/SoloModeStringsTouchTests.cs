/*
 * Boots the solo-mode scene for each case, turns world points on the neck into pointer events and
 * checks which strings sound. Evidence of a play comes from the bank's per-string voice counters:
 * a test copies them with VoiceCounters, sends its presses or drags, then compares PlaysSince with
 * the expected counts. Pull, bend and slide tests also read the pitch, volume and clip of the
 * sounding voice, and one renders the audio to measure its frequency. The counters must be copied
 * before the first press, and the camera must be at rest, because each point is projected through
 * it when its event is sent.
 */
using System.Numerics;
using Audio;
using Fretwork.Engine.Audio;
using Guitar;
using Guitar.Art;
using static Fretwork.Game.Tests.Sound.SoundTestKit;

namespace Fretwork.Game.Tests.SoloMode;

/// <summary>Real presses and drags on the solo-mode neck, through the window-pixel input path.</summary>
public class SoloModeStringsTouchTests
{
    /// <summary>Top edge of the strings' touch band at x: the band spans 6/5 of the strings' spread there.</summary>
    private static float BandTop(SoloTouchFixture f, float x)
    {
        // String 0 has the highest Y and string 5 the lowest. The result is half the band's
        // height, so it serves as a Y coordinate because the neck is centred on y = 0.
        GuitarString top = f.String(0), bottom = f.String(5);
        var startSpread = top.startPosition.Y - bottom.startPosition.Y;
        var ratio = (top.endPosition.Y - bottom.endPosition.Y) / startSpread / (top.endPosition.X - top.startPosition.X);
        return 1.2f * (startSpread - ratio * (top.startPosition.X - x)) / 2f;
    }

    private static float Anchor(SoloTouchFixture f, string anchor) => anchor switch
    {
        "nut" => f.Model.nutPositionX,
        "line5" => f.FretLines[4],
        "line24" => f.FretLines[23],
        "mid12" => NeckGeometry.FretMiddleX(f.Model, 12),
        _ => throw new ArgumentException(anchor),
    };

    /// <summary>
    /// Each row gives the fret in view, the anchor, the offset from it, the string touched, the
    /// band-edge switch, and the string and fret that should sound. An expected string of -1 means
    /// that the tap must stay silent.
    /// </summary>
    [Theory]
    // open-string strip: one unit either side of the nut
    [InlineData(1, "nut", -0.95f, 2, false, 2, 0)]
    [InlineData(1, "nut", 0.95f, 5, false, 5, 0)]
    [InlineData(1, "nut", 1.05f, 0, false, 0, 1)]
    [InlineData(1, "nut", -1.05f, 2, false, -1, -1)]
    // a fret line belongs to the fret on its left
    [InlineData(5, "line5", -0.05f, 3, false, 3, 5)]
    [InlineData(5, "line5", 0.05f, 3, false, 3, 6)]
    // past the last fret line is still fret 24, up to one unit past it
    [InlineData(24, "line24", 0.5f, 1, false, 1, 24)]
    [InlineData(24, "line24", 1.05f, 1, false, -1, -1)]
    // the band's top edge: just inside plays the top string, just outside nothing
    [InlineData(12, "mid12", 0f, 0, true, 0, 12)]
    [InlineData(12, "mid12", 0f, -1, true, -1, -1)]
    [InlineData(12, "mid12", 0f, 4, false, 4, 12)]
    public void A_tap_plays_the_string_and_fret_under_the_finger(int view, string anchor, float dx, int s, bool atBandEdge, int playedString, int playedFret)
    {
        using var f = new SoloTouchFixture();
        // The layout changes before the view moves and before any point is projected, because a
        // later camera move would put the finger on another spot.
        if (atBandEdge) f.FullScreenLayout();
        f.View(view);
        var x = Anchor(f, anchor) + dx;
        // At the band edge s = 0 means 0.05 inside it, s = -1 0.05 outside.
        var point = atBandEdge ? new Vector2(x, BandTop(f, x) + (s == 0 ? -0.05f : 0.05f)) : f.OnString(s, x);
        // Only differences from this copy count: the scene's own warm-up has already moved string
        // 2's counter on.
        var before = f.VoiceCounters();

        f.Down(point);
        f.Up(point);

        var plays = f.PlaysSince(before);
        if (playedString < 0)
        {
            Assert.All(plays, p => Assert.Equal(0, p));
            return;
        }
        // The whole row is compared, so a tap that also sets off a neighbouring string fails just
        // like one that plays nothing.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == playedString ? 1 : 0), plays);
        Assert.Equal(SoloTouchFixture.SampleOf(playedString, playedFret), f.SoundingSample(playedString));
    }

    [Fact]
    public void Two_fingers_landing_together_both_play_and_a_held_finger_is_not_replayed()
    {
        using var f = new SoloTouchFixture();
        var x = NeckGeometry.FretMiddleX(f.Model, 12);
        var before = f.VoiceCounters();
        // Both points are projected and both presses queued before the single Step, so they reach
        // the game in the same frame. The Down helper would step between them.
        var p1 = f.ToScreen(f.OnString(1, x));
        var p4 = f.ToScreen(f.OnString(4, x));
        f.Host.PointerDown(p1.X, p1.Y, 0);
        f.Host.PointerDown(p4.X, p4.Y, 1);
        f.Host.Step();
        Assert.Equal(new[] { 0, 1, 0, 0, 1, 0 }, f.PlaysSince(before));

        // Fingers 0 and 1 are still down here. Their strings must stay at one play while the third
        // finger adds one on string 2.
        f.Down(f.OnString(2, x), id: 2);
        Assert.Equal(new[] { 0, 1, 1, 0, 1, 0 }, f.PlaysSince(before));
    }

    [Theory]
    // With pulls on, the pan first bends string 0, lets go once the finger is out of its reach, then
    // plays every string it reaches; with pulls off it lets go at once and string 0 sounds again.
    [InlineData(true, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(false, new[] { 2, 1, 1, 1, 1, 1 })]
    public void A_drag_across_the_strings_plays_each_newly_reached_string_once(bool pulls, int[] expected)
    {
        using var f = new SoloTouchFixture();
        f.Settings.SetValue(Settings.SettingsValuesNames.StringPull, pulls);
        var x = NeckGeometry.FretMiddleX(f.Model, 12);
        var from = f.OnString(0, x);
        // The drag ends 0.2 beyond string 5's rest line, on the side away from the other strings,
        // so the finger crosses all six.
        var to = f.OnString(5, x, -0.2f);
        var before = f.VoiceCounters();

        f.Down(from);
        f.Drag(from, to);
        f.Up(to);

        // PlaysSince counts modulo VoicesPerString, so the expected numbers must stay below that;
        // a full round of plays would read as zero.
        Assert.Equal(expected, f.PlaysSince(before));
        Assert.All(Enumerable.Range(0, 6), s => Assert.False(f.String(s).IsPulled));
    }

    [Theory]
    [InlineData(1.15f, true)]
    [InlineData(1.25f, false)]
    public void A_pulled_string_lets_go_beyond_one_point_two_string_spacings(float spacings, bool holds)
    {
        // A fresh fixture per row keeps a string left bent by the holding case from reaching the
        // next one.
        using var f = new SoloTouchFixture();
        var x = NeckGeometry.FretMiddleX(f.Model, 12);
        // The spacing the touch uses is a fifth of the band's height at x (without the band's margin).
        var spacing = BandTop(f, x) * 2f / 1.2f / 5f;
        // Six evenly spaced strings centred on y = 0 lie at 2.5, 1.5, 0.5, -0.5, -1.5 and -2.5
        // spacings. From 0.5, a drag of 1.15 ends at 1.65, past string 1 at 1.5, and string 2 must
        // still hold; 1.25 ends at 1.75 and must release it.
        var line = 0.5f * spacing;   // string 2 of six
        var start = new Vector2(x, line);
        var end = new Vector2(x, line + spacings * spacing);

        f.Down(start);
        f.Drag(start, end, 0.02f);

        var voice = f.SoundingVoice(2);
        Assert.Equal(holds, f.String(2).IsPulled);
        Assert.Equal(holds ? 2 : -1, f.Touch.PulledStringIndex);
        // The bend is measured from the rest line and not from where the finger landed, as the
        // computed start may differ slightly from it. A released string must be back at pitch 1,
        // with its fretted sample still sounding.
        var bend = MathF.Abs(end.Y - f.String(2).RestY(x));
        Assert.Equal(holds ? PitchConverter.SemitoneToPitch(bend) : 1f, voice.Pitch, 2);
        Assert.Equal(SoloTouchFixture.SampleOf(2, 12), f.SoundingSample(2));
    }

    [Fact]
    public void A_vertical_drag_bends_the_sounding_note_one_semitone_per_world_unit()
    {
        using var f = new SoloTouchFixture();
        const float bend = 0.6f;
        var x = NeckGeometry.FretMiddleX(f.Model, 12);
        var start = f.OnString(3, x);
        var end = f.OnString(3, x, -bend);

        f.Down(start);
        f.Drag(start, end, 0.02f);

        var voice = f.SoundingVoice(3);
        Assert.True(f.String(3).IsPulled);
        Assert.Equal(PitchConverter.SemitoneToPitch(bend), voice.Pitch, 3);

        var left = Left(new OfflineRenderer(f.Host.Runtime.Audio).RenderSeconds(0.8));
        // The bend is in semitones, so the fret's frequency is multiplied by 2^(0.6/12), about
        // 1.035. That is 60 cents, far more than the 5 allowed, so an unbent note would fail.
        var expected = NoteFrequency(GuitarSounds.GetFretSoundName(new FretTouchResult(3, 12))) * Math.Pow(2, bend / 12.0);
        // Only the stretch from 0.2 to 0.7 s of the 0.8 s rendered is measured, which keeps the
        // note's onset out of the result.
        var cents = Cents(MeasurePitch(left, (int)(0.2 * Rate), (int)(0.7 * Rate)), expected);
        Assert.True(Math.Abs(cents) < 5, $"bent note is {cents:+0.0;-0.0} cents off {expected:0.00} Hz");

        // The voice was fetched before the release, so this checks that the same note returns to
        // its exact pitch, not that a new one starts there.
        f.Up(end);
        Assert.Equal(1f, voice.Pitch);
        Assert.False(f.String(3).IsPulled);
    }

    [Fact]
    public void Sliding_along_a_pulled_string_plays_the_next_frets_softer_each_step_and_freezes_the_bend()
    {
        using var f = new SoloTouchFixture();
        var x = NeckGeometry.FretMiddleX(f.Model, 12);
        var start = f.OnString(1, x);
        f.Down(start);
        var firstStep = f.OnString(1, x + 1.6f);
        // Moving 1.6 units from the middle of fret 12 lands on fret 13. The slid-to note must
        // start slideStartDelay seconds into its clip, at 0.7 of full volume.
        f.Drag(start, firstStep, 0.1f);

        var voice = f.SoundingVoice(1);
        Assert.Equal(SoloTouchFixture.SampleOf(1, 13), voice.Clip.Name);
        Assert.Equal(0.7f, voice.Volume, 4);
        Assert.Equal(GuitarSounds.slideStartDelay, voice.Time, 2);
        Assert.True(AudioManager.Instance.GetAudioSource(AudioSourceNames.Slide).IsPlaying);
        Assert.True(f.Touch.IsSlidePitchRunning);

        var secondStep = f.OnString(1, x + 3.3f);
        f.Drag(firstStep, secondStep, 0.1f);
        // Each slide step multiplies the volume by 0.7, so the second gives 0.7 × 0.7 = 0.49. The
        // voice is looked up again because a new play can move the string to another one.
        Assert.Equal(0.49f, f.SoundingVoice(1).Volume, 4);

        var pitch = f.SoundingVoice(1).Pitch;
        // Half a unit across the strings would normally bend the note by half a semitone. After a
        // slide the pitch must not change at all, hence the exact comparison.
        f.Drag(secondStep, secondStep + new Vector2(0, 0.5f), 0.05f);
        Assert.Equal(pitch, f.SoundingVoice(1).Pitch);
    }

    [Theory]
    [InlineData(Settings.SettingsValuesNames.FretSoundNames)]
    [InlineData(Settings.SettingsValuesNames.Vibrations)]
    [InlineData(Settings.SettingsValuesNames.StringSlideSounds)]
    public void Each_extra_follows_its_setting_as_it_changes(Settings.SettingsValuesNames setting)
    {
        // Both states are tried, each in its own scene, so an extra that ignores its setting fails
        // one of the two passes.
        foreach (var on in new[] { true, false })
        {
            using var f = new SoloTouchFixture();
            // The setting changes after the scene has loaded, so the touch code must follow the
            // new value and cannot rely on one read at start-up.
            f.Settings.SetValue(setting, on);
            var platform = f.Host.Runtime.Platform;
            var vibrations = platform.VibrationCount;
            var x = NeckGeometry.FretMiddleX(f.Model, 12);
            var start = f.OnString(2, x);
            var end = f.OnString(2, x + 1.7f);

            f.Down(start);
            f.Drag(start, end, 0.1f);

            // The last arm covers StringSlideSounds and needs both signs of a slide: the slide
            // source playing and string 2 moved on to fret 13's sample.
            var observed = setting switch
            {
                Settings.SettingsValuesNames.FretSoundNames => f.Touch.SpawnedFretNameInfo != null,
                Settings.SettingsValuesNames.Vibrations => platform.VibrationCount > vibrations,
                _ => AudioManager.Instance.GetAudioSource(AudioSourceNames.Slide).IsPlaying
                     && f.SoundingVoice(2).Clip.Name == SoloTouchFixture.SampleOf(2, 13),
            };
            Assert.True(on == observed, $"{setting} {(on ? "on" : "off")}");
        }
    }

    [Theory]
    [InlineData("1", 0)]
    [InlineData("6", 5)]
    public void Number_keys_pluck_the_open_strings(string key, int s)
    {
        // Keys count from 1 and strings from 0, so "6" plucks string 5. The expected sample is
        // fret 0, the open string.
        using var f = new SoloTouchFixture();
        var before = f.VoiceCounters();
        f.Host.Key(key);
        f.Host.Step(2);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == s ? 1 : 0), f.PlaysSince(before));
        Assert.Equal(SoloTouchFixture.SampleOf(s, 0), f.SoundingSample(s));
    }

    [Fact]
    public void Solo_mode_plays_the_distorted_samples()
    {
        using var f = new SoloTouchFixture();
        Assert.Equal(GuitarAudioManager.GuitarSoundsPackage.FUZZ, f.Bank.ActiveSoundsPackage);
    }

    [Fact]
    public void Opening_solo_mode_rehearses_one_press_silently_and_leaves_no_trace()
    {
        using var f = new SoloTouchFixture();
        Assert.Contains(f.Host.LogLines, l => l.Text == global::Guitar.SoloMode.SoloModeWarmUp.DoneMessage);
        Assert.Equal(1, f.Bank.FlipArray[2]);   // the press went the whole way to a voice of its string
        var mixer = f.Host.Runtime.Audio;
        // The rehearsal must leave the guitar level at the user's setting; otherwise the first
        // real note would play at the wrong volume.
        Assert.True(mixer.GetFloat("GuitarVolume", out var level));
        Assert.Equal(f.Settings.GetFloatValue(Settings.SettingsValuesNames.GuitarVolume), level);
        Assert.Null(f.Touch.SpawnedFretNameInfo);
    }
}
