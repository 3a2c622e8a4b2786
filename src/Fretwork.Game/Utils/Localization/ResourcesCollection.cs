using System.Xml.Serialization;
using Fretwork.Engine;

namespace Utils.Localization;

/// <summary>One entry of a language's resource file.</summary>
public class SerializedResource
{
    public enum ResourceTypes { String = 0, SpritePath = 1 }

    [XmlAttribute("id")] public string resourceId;
    [XmlAttribute("type")] public ResourceTypes type;
    [XmlElement("Value")] public string Value;

    public override string ToString() => "(Resource type: " + type + " ResourceID: " + resourceId + " ResourceValue:" + Value + ")";
}

/// <summary>A language's resource file: <c>Root</c> holding <c>Resources</c> with <c>SerializedResource</c> entries.</summary>
[XmlRoot("Root")]
public class ResourcesCollection
{
    [XmlArray("Resources")]
    [XmlArrayItem("SerializedResource")]
    public SerializedResource[] serializedResources;

    /// <summary>Reads the language's packaged file; nothing when it is missing. Malformed XML throws (the caller logs it).</summary>
    public static ResourcesCollection LoadStringsFromXml(SystemLanguage newLanguage)
    {
        var asset = Runtime.Current.Resources.LoadText(LocalizationManager.stringsPath + newLanguage);
        if (asset == null) return null;
        return SerializationExtensions.XmlDeserializeFromString(asset.Text, typeof(ResourcesCollection)) as ResourcesCollection;
    }
}
