/*
 * Runs the whole build of the song resources: it reads the options, finds the SoundFont and the
 * Ogg encoder, renders each song, then writes the XML data, the stage textures and the licence
 * notice. The lengths returned by the rendering feed the song list, so rendering comes first. The
 * exit code is 1 when a needed file is not found and 2 for a bad argument.
 */
using Fretwork.SampleTool.Audio;
using Fretwork.SampleTool.Setup;
using Fretwork.SongTool;
using Fretwork.SongTool.Art;
using Fretwork.SongTool.Data;
using Fretwork.SongTool.Rendering;
using Fretwork.SongTool.Songs;
using MeltySynth;

const string DefaultSoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";
// Quality 2 keeps all six tracks well inside the download budget and still sounds clean in mono.
const string OggQuality = "2";

string resources = Path.Combine("resources");
string soundFont = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option given last, without its value, fails the guard and falls to the default case;
        // the increment skips the value so that it is not read as an option.
        case "--out" when i + 1 < args.Length: resources = args[++i]; break;
        case "--soundfont" when i + 1 < args.Length: soundFont = args[++i]; break;
        case "-h" or "--help":
            Console.WriteLine("Usage: Fretwork.SongTool [--out DIR] [--soundfont PATH]\n" +
                              "  --out DIR        the resources folder to write into (default resources)\n" +
                              "  --soundfont PATH FluidR3_GM.sf2 to render from");
            return 0;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Try --help.");
            return 2;
    }
}

var songs = SongBook.All();
soundFont ??= DebianPackage.Require(DefaultSoundFont, "fluid-soundfont-gm", "SoundFont FluidR3_GM");
string oggenc = DebianPackage.Require(OggEncoder.DefaultPath, "vorbis-tools", "Ogg Vorbis encoder oggenc");
if (soundFont == null || !File.Exists(soundFont) || oggenc == null) return 1;

Console.WriteLine($"Loading {soundFont}");
var writer = new SongWriter(new TrackRenderer(new SoundFont(soundFont)), new OggEncoder(oggenc, OggQuality), resources);
// Rendering happens here, one song after another, and a repeated Id would throw.
var lengths = songs.ToDictionary(s => s.Id, writer.Write);

Directory.CreateDirectory(Path.Combine(resources, "XmlData"));
File.WriteAllBytes(Path.Combine(resources, "XmlData", "GameData.xml"), GameDataWriter.GameData(GameDataWriter.Tree()));
File.WriteAllBytes(Path.Combine(resources, "XmlData", "SongsData.xml"), GameDataWriter.SongsData(songs, lengths));
StagePainter.WriteAll(songs, Path.Combine(resources, "Textures"));
MusicNotice.Write(SongWriter.MusicFolder(resources), songs);
return 0;
