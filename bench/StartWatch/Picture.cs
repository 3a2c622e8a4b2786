namespace StartWatch;

/// <summary>Cheap comparisons of grabbed pictures (0x00RRGGBB pixels).</summary>
internal static class Picture
{
    private const int SampleStep = 7;   // prime, so the samples do not line up with columns
    private const int ChannelTolerance = 40;

    /// <summary>Share of sampled pixels with any channel above near-black.</summary>
    public static double LitShare(uint[] pixels)
    {
        int lit = 0, samples = 0;
        for (var i = 0; i < pixels.Length; i += SampleStep, samples++)
            if (MaxChannel(pixels[i]) > 16) lit++;
        return (double)lit / samples;
    }

    /// <summary>Share of sampled pixels that differ clearly between two pictures of the same size.</summary>
    public static double DifferentShare(uint[] a, uint[] b)
    {
        int different = 0, samples = 0;
        for (var i = 0; i < a.Length; i += SampleStep, samples++)
            if (Distance(a[i], b[i]) > ChannelTolerance) different++;
        return (double)different / samples;
    }

    /// <summary>Share of sampled pixels that differ clearly between two pictures, within the rows of the band.</summary>
    public static double DifferentShare(uint[] a, uint[] b, int width, int firstRow, int endRow)
    {
        int different = 0, samples = 0;
        for (var i = firstRow * width; i < endRow * width; i += SampleStep, samples++)
            if (Distance(a[i], b[i]) > ChannelTolerance) different++;
        return (double)different / Math.Max(1, samples);
    }

    /// <summary>Pixels of the box in the interface's accent orange (a pressed string's sparks and note name).</summary>
    public static int AccentPixels(uint[] pixels, int width, Box box)
    {
        var count = 0;
        for (var y = box.Top; y < box.Bottom; y++)
        for (int i = y * width + box.Left, end = y * width + box.Right; i < end; i++)
        {
            var p = pixels[i];
            int r = (int)(p >> 16 & 255), g = (int)(p >> 8 & 255), b = (int)(p & 255);
            if (r >= 200 && g is >= 90 and <= 200 && b <= 110 && r - b >= 120) count++;
        }
        return count;
    }

    /// <summary>Whether any pixel of the box differs clearly between the two pictures.</summary>
    public static bool BoxChanged(uint[] a, uint[] b, int width, Box box)
    {
        for (var y = box.Top; y < box.Bottom; y++)
        for (int i = y * width + box.Left, end = y * width + box.Right; i < end; i++)
            if (Distance(a[i], b[i]) > ChannelTolerance) return true;
        return false;
    }

    private static int Distance(uint p, uint q) => Math.Max(Math.Abs((int)(p >> 16 & 255) - (int)(q >> 16 & 255)),
        Math.Max(Math.Abs((int)(p >> 8 & 255) - (int)(q >> 8 & 255)), Math.Abs((int)(p & 255) - (int)(q & 255))));

    private static int MaxChannel(uint p) => (int)Math.Max(p >> 16 & 255, Math.Max(p >> 8 & 255, p & 255));
}

internal readonly record struct Box(int Left, int Top, int Right, int Bottom)
{
    public static Box Around(int x, int y, int halfWidth, int halfHeight, int width, int height) =>
        new(Math.Max(0, x - halfWidth), Math.Max(0, y - halfHeight), Math.Min(width, x + halfWidth), Math.Min(height, y + halfHeight));
}
