using StbImageSharp;

namespace CityCab.Tests.Headless;

/// <summary>How varied a screenshot is: the number of distinct colours and the share of the commonest one.</summary>
internal static class ScreenshotStats
{
    public static (int distinct, double largestShare) Measure(ImageResult image)
    {
        var counts = new Dictionary<int, int>();
        byte[] d = image.Data;
        int total = 0;
        for (int i = 0; i + 2 < d.Length; i += 3 * 2)
        {
            int key = d[i] << 16 | d[i + 1] << 8 | d[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
            total++;
        }
        return (counts.Count, counts.Values.Max() / (double)total);
    }

    /// <summary>How many pixels of the rectangle (x0, y0, w, h) of an RGB picture match.</summary>
    public static int Count(ImageResult image, int x0, int y0, int w, int h, Func<int, int, int, bool> match)
    {
        int count = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (match(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>How many distinct colours the rectangle (x0, y0, w, h) of an RGB picture holds.</summary>
    public static int Colours(ImageResult image, int x0, int y0, int w, int h)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * image.Width + x) * 3;
                seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            }
        }
        return seen.Count;
    }
}
