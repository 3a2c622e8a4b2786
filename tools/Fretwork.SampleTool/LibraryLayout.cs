/*
 * Defines the expected contents of the sample library as a flat list of specs, along with the
 * tempo that the beat loops are built on. All builds a new list on each call and takes the game
 * sounds from GameSounds.Specs, which sits beside the code that renders them. A spec only
 * describes a file; nothing here renders or checks one.
 */
using Fretwork.SampleTool.Sounds;

namespace Fretwork.SampleTool;

/// <summary>What a sound file must be: its name, its folder and the length it may have.</summary>
public sealed record SoundSpec(string Folder, string Name, double MinSeconds, double MaxSeconds, SoundKind Kind);

public enum SoundKind { Note, Effect, BeatLoop, Click }

/// <summary>Every file the guitar application loads from the sample library, by folder.</summary>
public static class LibraryLayout
{
    public const double NoteMinSeconds = 2.5;
    public const int BeatsPerMinute = 120;
    public const string MetronomeFolder = "Metronome";

    public static readonly string[] MetronomeNames =
        { "ClassMet", "CowBell", "Wood", "AkcentMClass", "AkcentSClass", "AkcentMBell", "AkcentSBell", "AkcentMWood", "AkcentSWood" };

    public static IReadOnlyList<SoundSpec> All()
    {
        var specs = new List<SoundSpec>();
        // Both guitar folders get one file per key, with HighestKey included, and the same length
        // limits.
        foreach (var folder in new[] { "Fuzz", "Light" })
            for (int key = GuitarNotes.LowestKey; key <= GuitarNotes.HighestKey; key++)
                specs.Add(new SoundSpec(folder, NoteNames.FromMidi(key), NoteMinSeconds, 4.0, SoundKind.Note));
        for (int i = 1; i <= 12; i++)
        {
            specs.Add(new SoundSpec("Slide", $"SlideFast{i}", 0.15, 0.4, SoundKind.Effect));
            specs.Add(new SoundSpec("Slide", $"SlideSlow{i}", 0.4, 1.0, SoundKind.Effect));
        }
        for (int i = 1; i <= 4; i++)
            specs.Add(new SoundSpec("StrummingEffects", $"Strumming_{i}", 0.1, 1.0, SoundKind.Effect));
        specs.Add(new SoundSpec("Drums", "Drum1", 2.0, 16.0, SoundKind.BeatLoop));
        for (int i = 1; i <= 4; i++)
            specs.Add(new SoundSpec("Jingle", $"Jingle_{i}", 1.0, 2.5, SoundKind.Effect));
        foreach (var name in MetronomeNames)
            specs.Add(new SoundSpec(MetronomeFolder, name, 0.02, 0.3, SoundKind.Click));
        specs.AddRange(GameSounds.Specs());
        return specs;
    }

    /// <summary>
    /// Integer division drops any fraction: 48000 * 60 / 120 = 24000 samples, so the loops start
    /// each beat on a whole sample at that rate.
    /// </summary>
    public static int SamplesPerBeat(int sampleRate) => sampleRate * 60 / BeatsPerMinute;
}
