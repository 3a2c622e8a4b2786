/*
 * Takes the first argument without leading dashes as the output path, builds all chords in memory,
 * then writes them as one XML text and reports the count. Local functions escape the text and find
 * the default folder.
 */
using System.Text;
using Fretwork.ChordTool;

// Writes the chord definitions document (resources/Xml/ChordDefs.xml) from chord formulas and a
// fingering search; the same input always gives the same document.
var output = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? Path.Combine(FindRepositoryRoot(), "resources", "Xml", "ChordDefs.xml");
if (args.Contains("--help"))
{
    Console.WriteLine("Usage: Fretwork.ChordTool [OUTPUT.xml] [--list]   (default: resources/Xml/ChordDefs.xml; --list prints every voicing)");
    return 0;
}

// Runs before any file is touched, so a chord without valid voicings throws and leaves an existing
// document as it was.
var chords = ChordLibrary.Build();
var xml = new StringBuilder();
xml.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
xml.Append("<ChordsCollection>\n  <ChordXmlDataArray>\n");
foreach (var c in chords)
    xml.Append("    <ChordXmlData><derivation>").Append(c.Derivation).Append("</derivation><fingersPositions /><fretPositions>")
        .Append(c.Voicing.Text).Append("</fretPositions><keynote>").Append(Escape(c.Keynote)).Append("</keynote><name>")
        .Append(Escape(c.Name)).Append("</name></ChordXmlData>\n");
xml.Append("  </ChordXmlDataArray>\n</ChordsCollection>\n");

// The full path is needed because a bare file name has no directory part.
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
// UTF-8 without a byte order mark.
File.WriteAllText(output, xml.ToString(), new UTF8Encoding(false));
Console.WriteLine($"{chords.Count} chords ({ChordLibrary.Keynotes.Length} keynotes × {ChordKind.All.Length} kinds × 2) written to {output}");
if (args.Contains("--list"))
    foreach (var c in chords) Console.WriteLine($"{c.Keynote + c.Name,-10} {c.Derivation}  {c.Voicing.Text}");
return 0;

// The ampersand must go first, or the one in "&lt;" would be escaped again.
static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");

static string FindRepositoryRoot()
{
    // Climbs from the program's own folder, so the default path doesn't depend on where the tool
    // is started.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Fretwork.sln"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
