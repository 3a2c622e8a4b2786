/*
 * Builds the settings panel for solo or chord mode from tables of slider and tick rows, so adding
 * a setting mostly means adding a row. Build creates the raised panel just outside the left edge,
 * then the title, sliders, ticks, effects level and language row, and attaches the SettingsPanel
 * component when its children exist. The modes share this path and differ in the root's name, the
 * tick table and the place of the effects pill. Names in the tables become node names, which other
 * code uses for lookups, so renaming a row can break them.
 */
using System.Numerics;
using Fretwork.Engine;
using Guitar;
using Guitar.Art;
using Guitar.SoloMode;
using Utils;
using ZentharGUI;
using ZentharGUI.Kit;
using static ZentharGUI.Kit.Widgets;
using Setting = Guitar.Settings.SettingsValuesNames;

namespace Fretwork.Game.Scenes.SoloMode;

/// <summary>
/// The settings panels of the two guitar modes: sound sliders, playing ticks and the effects level,
/// on a raised panel that slides in from the left edge. Chord mode's panel swaps the string-pull and
/// string-slide ticks for the chord-button slide.
/// </summary>
public static class SettingsPanelTemplate
{
    /// <summary>
    /// Both templates use the same builder, and each instantiation runs it afresh. The registry
    /// gets only the root; the other parts serve direct callers of Build.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(SettingsPanel.SoloModeTemplatePath, () => Build().Root);
        templates.Register(SettingsPanel.ChordModeTemplatePath, () => Build(chordMode: true).Root);
    }

    /// <summary>What the panel is made of.</summary>
    public sealed record Parts(Node Root, SettingsPanel Panel, IReadOnlyList<SliderSettings> Sliders, IReadOnlyList<UIButtonSettingsTick> Ticks,
        FxTextSettings FxLevel, LanguageChoice Language, UICloseButton Close);

    /// <summary>
    /// Min, Max and Unit belong together: the volumes run from -30 to 6 in dB, the tempo from 40 to
    /// 240 in BPM. Whole is set for the tempo only.
    /// </summary>
    private sealed record SliderSpec(string Name, string Label, Setting Setting, float Min, float Max, bool Whole, string Unit, float Y);
    private sealed record TickSpec(string Name, string Label, Setting Setting, float X, float Y);

    // The row named "Tempo" holds the slider the panel finds as "Tempo/TempoSlider/Slider".
    private static readonly SliderSpec[] SliderRows =
    {
        new("MasterVolume", "Master volume", Setting.MasterVolume, -30f, 6f, false, "dB", 2.18f),
        new("GuitarVolume", "Guitar volume", Setting.GuitarVolume, -30f, 6f, false, "dB", 1.22f),
        new("Tempo", "Tempo", Setting.Tempo, 40f, 240f, true, "BPM", 0.26f),
    };

    private const float LeftColumn = -Theme.Sizes.RowEdge;
    private const float RightColumn = 0.25f;

    /// <summary>
    /// The tick rows are 0.64 apart. The third one is shared with the effects pill, so a tick added
    /// there must leave room for it.
    /// </summary>
    private const float TickRow1 = -1.12f;
    private const float TickRow2 = -1.76f;
    private const float TickRow3 = -2.40f;

    /// <summary>
    /// Uses only the first two rows, which leaves the third free for the centred effects pill. A
    /// Vibrations row is required, because Build looks it up with First.
    /// </summary>
    private static readonly TickSpec[] ChordModeTickRows =
    {
        new("Vibrations", "Vibrations", Setting.Vibrations, LeftColumn, TickRow1),
        new("FretNames", "Fret names", Setting.FretSoundNames, LeftColumn, TickRow2),
        new("ChordSlideSounds", "Chord slide sounds", Setting.ChordModeChordsSlideSounds, RightColumn, TickRow1),
        new("SpecialEffects", "Special effects", Setting.SpecialEffects, RightColumn, TickRow2),
    };

    /// <summary>
    /// The right column stops at the second row because the effects pill takes the third. This
    /// table needs its Vibrations row for the same reason as the one above.
    /// </summary>
    private static readonly TickSpec[] TickRows =
    {
        new("Vibrations", "Vibrations", Setting.Vibrations, LeftColumn, TickRow1),
        new("StringPull", "String pull", Setting.StringPull, LeftColumn, TickRow2),
        new("FretNames", "Fret names", Setting.FretSoundNames, LeftColumn, TickRow3),
        new("SlideSounds", "Slide sounds", Setting.StringSlideSounds, RightColumn, TickRow1),
        new("SpecialEffects", "Special effects", Setting.SpecialEffects, RightColumn, TickRow2),
    };

    /// <summary>The hint under a control that does nothing on a computer (its text id and English text).</summary>
    public const string NotOnComputerHint = "Not on a computer";

    private const float LanguageRowY = -3.08f;
    private const float LanguagePillWidth = 1.7f;

    private const int Order = Theme.Orders.Panel;
    private const float Height = 7.9f;
    private const float TitleY = 3.38f;

    public static Parts Build(bool chordMode = false)
    {
        var icons = ScreenIcons.ForCurrentRuntime();
        var size = new Vector2(SettingsPanel.width, Height);
        var root = new Node(chordMode ? "ChordModeSettingsPanel" : "SoloModeSettingsPanel");
        RaisedPanel(root, size, 0.3f, 0.03f, 0.35f, Order);
        root.AddComponent<BoxCollider2D>(c => c.Size = size);
        root.AddComponent<ScreenRelativePosition>(p =>
        {
            p.horizontalEdge = ScreenRelativePosition.HorizontalEdge.CENTER;
            p.verticalEdge = ScreenRelativePosition.VerticalEdge.LEFT;
            // A negative margin moves the panel's centre one full width beyond the left edge, so
            // it starts out of view and its right side is still half a width away.
            p.verticalMargin = -SettingsPanel.width;
            p.enabledWhilePlaying = true;
        });

        Icon(root, "TitleIcon", icons.Gear, new Vector2(-2.95f, TitleY), 0.5f, Theme.Accent, Order + 2);
        Text(root, "Title", "Settings", "Settings", new Vector2(-2.55f, TitleY), Theme.Fonts.PanelTitle, Theme.Ink, Order + 2, bold: true, align: TextAlignment.Left);
        var close = RoundButton<UICloseButton>(root, "Close", icons.Cross, new Vector2(2.95f, TitleY), 0.62f, Order + 2);
        close.scaleDown = true;

        Section(root, "SoundSection", "Sound", 2.76f);
        // ToArray makes the lazy Select run here, exactly once. The lambda creates nodes, so
        // leaving the query lazy would build the rows again on each enumeration.
        var sliders = SliderRows.Select(s =>
        {
            var row = SliderRow(root, s.Name, s.Label, s.Y, s.Min, s.Max, s.Whole, Order + 2);
            return row.Row.AddComponent<SliderSettings>(c => { c.settingsValueName = s.Setting; c.slider = row.Slider; c.infoText = row.Value; c.valueUnit = s.Unit; });
        }).ToArray();

        Section(root, "PlaySection", "Playing", -0.62f);
        // As with the sliders, ToArray runs the node-building lambda once, and it has to run
        // before the Vibrations tick is searched for below.
        var ticks = (chordMode ? ChordModeTickRows : TickRows).Select(t => Tick(root, t.Name, t.Label, t.Setting, new Vector2(t.X, t.Y), Order + 2)).ToArray();
        var vibrations = ticks.First(t => t.settingsValueName == Setting.Vibrations);
        if (!Runtime.Current.Platform.Device.HasVibrator)
        {
            // Relies on the structure Tick produces: the tick's parent is the row, and the row has
            // a child named "Label" with the text.
            var row = vibrations.Transform.Parent.Node;
            MarkUnavailable(vibrations, row, row.Find("Label").GetComponent<TextRenderer>(), NotOnComputerHint, NotOnComputerHint, 0.09f, Theme.Fonts.Hint);
        }

        // In solo mode the pill, 3.25 wide, spans about 0.04 to 3.29 and so stays right of the
        // Fret names tick; in chord mode the row has no ticks and the pill is centred.
        var fx = BuildFxLevel(root, icons, chordMode ? new Vector2(0f, TickRow3) : new Vector2(1.66f, TickRow3));
        var language = BuildLanguageRow(root);

        Text(root, "Footer", "Settings footer", "Changes are kept when the panel closes.", new Vector2(0, -3.66f), Theme.Fonts.Caption, Theme.Ink.WithAlpha(0.5f), Order + 2);
        // Added after the rows, so the tempo slider it finds by path is already there.
        var panel = root.AddComponent<SettingsPanel>();
        return new Parts(root, panel, sliders, ticks, fx, language, close);
    }

    /// <summary>
    /// The text id doubles as the English text, so changing the wording of a section also changes
    /// the id it is looked up by.
    /// </summary>
    private static void Section(Node root, string name, string textId, float y) =>
        Text(root, name, textId, textId, new Vector2(LeftColumn, y), Theme.Fonts.Section, Theme.Accent, Order + 2, bold: true, align: TextAlignment.Left);

    /// <summary>The language row: a button per offered language, each named in its own language.</summary>
    private static LanguageChoice BuildLanguageRow(Node root)
    {
        var offered = Utils.Localization.Languages.Offered;
        // Buttons are made in the order of the offered languages, so index i picks the language
        // whose own name is on the button.
        var row = ChoiceRow<LanguageOption>(root, "Language", "Language", LanguageRowY, offered.Select(l => l.OwnName).ToArray(), LanguagePillWidth, Order + 2,
            (b, i) => b.language = offered[i].Language);
        // A second pass, because the label belongs to the finished pill and isn't available in the
        // callback above.
        foreach (var pill in row.Options)
        {
            pill.Button.label = pill.Label;
            pill.Button.face = pill.Button.GetComponent<SpriteRenderer>();
        }
        var choice = row.Row.AddComponent<LanguageChoice>(c => c.options = row.Options.Select(p => p.Button).ToArray());
        // Options and choice refer to each other, so the link back can be set only after the
        // choice component exists.
        foreach (var option in choice.options) option.choice = choice;
        return choice;
    }

    /// <summary>The effects level: a pill whose text names the level; a tap steps to the next one.</summary>
    private static FxTextSettings BuildFxLevel(Node root, ScreenIcons icons, Vector2 at)
    {
        var fx = Child(root, "FxLevel", at);
        var size = new Vector2(3.25f, Theme.Sizes.PillHeight);
        fx.AddComponent<SpriteRenderer>(s => { s.Sprite = icons.Pill; s.Size = size; s.Color = Theme.Control; s.SortingLayerName = Theme.Layers.UI; s.SortingOrder = Order + 2; });
        // Same size as the sprite, so the whole pill takes the tap.
        fx.AddComponent<BoxCollider2D>(c => c.Size = size);
        // The node's name comes from the component's own constant, which keeps the two in step.
        var text = Text(fx, FxTextSettings.TextName, null, "All effects", Vector2.Zero, Theme.Fonts.Caption, Theme.Ink, Order + 3);
        return fx.AddComponent<FxTextSettings>(f => f.text = text);
    }
}
