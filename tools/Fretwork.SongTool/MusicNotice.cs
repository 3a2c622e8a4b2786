/*
 * Writes a plain-text licence notice into the music folder, listing the titles of the given songs
 * in quotes and naming the SoundFont the audio was rendered with.
 */
using Fretwork.SongTool.Music;

namespace Fretwork.SongTool;

/// <summary>The licence note that travels with the rendered songs.</summary>
public static class MusicNotice
{
    public const string FileName = "LICENSE.txt";

    public static void Write(string musicFolder, IEnumerable<SongPlan> songs)
    {
        var text =
            "The songs in this folder (" + string.Join(", ", songs.Select(s => $"\"{s.Title}\"")) + ") are original\n" +
            "compositions of the Fretwork project, written as code in tools/Fretwork.SongTool and released\n" +
            "under the same terms as the rest of the repository, together with their charts in ../*.mid.\n\n" +
            "The audio was rendered with the FluidR3_GM SoundFont (Debian package fluid-soundfont-gm),\n" +
            "which is under the MIT licence; its copyright notice and licence are in ../LICENSE-FluidR3_GM.txt.\n";
        // Replaces an existing notice but does not create the folder, so it has to run after
        // SongWriter.Write has made it.
        File.WriteAllText(Path.Combine(musicFolder, FileName), text);
    }
}
