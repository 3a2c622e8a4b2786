using Fretwork.SampleTool.Rendering;

namespace Fretwork.SampleTool.Sounds;

/// <summary>A named mono clip, ready to encode; the name is the sound's file name without extension.</summary>
public sealed record RenderedSound(string Name, float[] Samples);

/// <summary>One folder of the sample library and how to render its sounds.</summary>
public interface ISoundSet
{
    string Folder { get; }

    IReadOnlyList<RenderedSound> Render(SynthRenderer renderer);
}
