using System.Globalization;
using System.Xml.Serialization;
using Fretwork.Engine;
using Utils;

namespace Guitar;

/// <summary>One pattern as written in the strumming definitions document.</summary>
public class StrummingXmlData
{
    public int id;
    public int metrum;
    public List<string> stringTiming = new();
}

/// <summary>The strumming definitions document; its k-th pattern fills slot k.</summary>
[XmlRoot("StrummingCollection")]
public class StrummingContainer
{
    public const string RESOURCE_PATH = "Xml/Strumming/StrummingDefs";

    [XmlArray("StrummingXmlDataArray")]
    [XmlArrayItem("StrummmingXmlData")]
    public StrummingXmlData[] strummingXmlDataArray;

    public static StrummingContainer Load()
    {
        try
        {
            return SerializationExtensions.XmlDeserializeFromFile<StrummingContainer>(RESOURCE_PATH);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Strumming definitions could not be read: " + (e.InnerException?.Message ?? e.Message));
            return null;
        }
    }
}

/// <summary>
/// One pattern as read: per step, measure (from 1), beat (from 1), tick (960 to a beat), length in
/// ticks, an unused field, and what sounds (a string 0..5, -1 nothing, -2 a strumming noise).
/// </summary>
public class Strumming
{
    public const int FieldsPerStep = 6;

    public Strumming(StrummingXmlData data)
    {
        ID = data.id;
        Metrum = data.metrum;
        foreach (var line in data.stringTiming ?? new List<string>())
        {
            var fields = (line ?? "").Split(' ');
            if (fields.Length != FieldsPerStep)
            {
                Log.Error("Error in parsing xmlData (stringTiming wrong number of elements)");
                continue;
            }
            var step = new double[FieldsPerStep];
            for (var i = 0; i < FieldsPerStep; i++)
            {
                if (double.TryParse(fields[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
                    step[i] = value;
                else
                    Log.Error("Error in parsing xmlData (stringTiming)");
            }
            StringTiming.Add(step);
        }
    }

    public int ID { get; }
    public int Metrum { get; }
    public List<double[]> StringTiming { get; } = new();
}
