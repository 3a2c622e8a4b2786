using System.Xml.Serialization;
using Fretwork.Engine;
using Utils;

namespace Guitar;

/// <summary>One chord as written in the chord definitions document.</summary>
public class ChordXmlData
{
    public int derivation = 1;
    public string fingersPositions;
    public string fretPositions;
    public string keynote;
    public string name;
}

/// <summary>The chord definitions document: every library chord in document order.</summary>
[XmlRoot("ChordsCollection")]
public class ChordsContainer
{
    public const string RESOURCE_PATH = "Xml/ChordDefs";

    [XmlArray("ChordXmlDataArray")]
    [XmlArrayItem("ChordXmlData")]
    public ChordXmlData[] chordXmlDataArray;

    /// <summary>Reads the packaged definitions; null when the document is not a chord collection.</summary>
    public static ChordsContainer LoadChordFromXml()
    {
        try
        {
            return SerializationExtensions.XmlDeserializeFromFile<ChordsContainer>(RESOURCE_PATH);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Chord definitions could not be read: " + (e.InnerException?.Message ?? e.Message));
            return null;
        }
    }
}

/// <summary>The player's chord list as stored: the active chord's Id (absent when none) and the Ids in order.</summary>
[XmlRoot("UserChordsData")]
public class UserChordsData
{
    public string activeChordId;
    public List<string> chordsIdsList = new();
}
