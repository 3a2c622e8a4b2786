using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Rendering;

namespace Fretwork.SampleTool.Sounds;

/// <summary>
/// Metronome ticks from the General MIDI kit: the metronome click, the cowbell and the wood block.
/// Each has two accents: "AkcentM" for the bar's downbeat (loudest, highest) and "AkcentS" for a
/// secondary accent (between the plain tick and the downbeat).
/// </summary>
public sealed class MetronomeSounds : ISoundSet
{
    private const int MetronomeClick = 33, MetronomeBell = 34, Cowbell = 56, HighWoodBlock = 76, LowWoodBlock = 77;
    private const int Rate = SynthRenderer.SampleRate;
    private const double PlainDecibels = -7.0, SecondaryDecibels = -5.0, DownbeatDecibels = -3.0;

    public string Folder => LibraryLayout.MetronomeFolder;

    private static readonly (string Name, int Key, int Velocity, double BendSemitones, double PeakDecibels)[] Ticks =
    {
        ("ClassMet", MetronomeClick, 90, 0, PlainDecibels),
        ("AkcentSClass", MetronomeClick, 115, 2, SecondaryDecibels),
        ("AkcentMClass", MetronomeBell, 127, 0, DownbeatDecibels),
        ("CowBell", Cowbell, 90, 0, PlainDecibels),
        ("AkcentSBell", Cowbell, 112, 1, SecondaryDecibels),
        ("AkcentMBell", Cowbell, 127, 2, DownbeatDecibels),
        ("Wood", LowWoodBlock, 95, 0, PlainDecibels),
        ("AkcentSWood", HighWoodBlock, 108, 0, SecondaryDecibels),
        ("AkcentMWood", HighWoodBlock, 127, 2, DownbeatDecibels),
    };

    public IReadOnlyList<RenderedSound> Render(SynthRenderer renderer)
    {
        return Ticks.Select(tick =>
        {
            var score = new Score().Bend(Score.PercussionChannel, tick.BendSemitones, 0).Hit(tick.Key, tick.Velocity, 0);
            var raw = renderer.Render(score, 0.4);
            var trimmed = ClipMath.TrimLeadingSilence(raw, maxPreRoll: 24);
            var clip = ClipMath.TrimTail(trimmed, -50, Rate / 20, (int)(0.28 * Rate), Rate / 50);
            ClipMath.NormalisePeak(clip, tick.PeakDecibels);
            return new RenderedSound(tick.Name, clip);
        }).ToList();
    }
}
