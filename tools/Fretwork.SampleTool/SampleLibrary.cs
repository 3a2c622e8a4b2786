using Fretwork.SampleTool.Sounds;

namespace Fretwork.SampleTool;

/// <summary>The folders of the sample library and the sound set that fills each one.</summary>
public static class SampleLibrary
{
    public const int FuzzProgram = 30;  // Distortion Guitar
    // Electric Guitar (clean): of FluidR3's clean guitars it rings longest; its high notes still fall
    // about 20 dB in the first second, so the package gets a gentle sustain compressor.
    public const int LightProgram = 27;

    public static IReadOnlyList<ISoundSet> All() => new ISoundSet[]
    {
        new GuitarNotes("Fuzz", FuzzProgram, sustainRatio: 0),
        new GuitarNotes("Light", LightProgram, sustainRatio: 0.5),
        new SlideNoises(),
        new StrummingEffects(),
        new DrumLoop(),
        new Jingles(),
        new MetronomeSounds(),
        new GameSounds(),
    };
}
