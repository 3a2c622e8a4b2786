using Fretwork.Engine;

namespace Utils;

/// <summary>
/// Reads, on a worker thread while the window opens, packaged XML documents that the first frame reads
/// again, and drops the results: each type's serializer is generated and its reading code compiled then,
/// so the read on the frame loop takes a millisecond instead of tens.
/// </summary>
public static class XmlReaderWarmUp
{
    public static Task Start(ResourceStore store, IReadOnlyList<(string Path, Type Type)> documents) => Task.Run(() =>
    {
        foreach (var (path, type) in documents)
        {
            try
            {
                var asset = store.LoadText(path);
                if (asset != null) SerializationExtensions.XmlDeserializeFromString(asset.Text, type);
            }
            catch (Exception)
            {
                // A document that cannot be read is reported by the read that needs it.
            }
        }
    });
}
