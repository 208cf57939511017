using StbImageSharp;

namespace CityCab.Tests.Headless;

/// <summary>The mini-map toy in a real window: the map corner shows the city drawn from above, upright, with its icons.</summary>
public sealed class MiniMapSmokeTests
{
    [Fact]
    public void The_map_corner_shows_a_top_down_picture_with_icons_and_a_route()
    {
        string dir = Directory.CreateTempSubdirectory("citycab-minimap").FullName;
        string png = Path.Combine(dir, "minimap.png");
        var (code, _, stderr) = AppProcess.Run(needsDisplay: true, TimeSpan.FromMinutes(2),
            "--data-dir", Path.Combine(dir, "data"), "--scene", "MiniMapToy", "--size", "1280x720", "--screenshot", png, "--frames", "90", "--author");
        Assert.True(code == 0, $"exit {code}: {stderr}");

        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        // The panel: 220 units square plus its frame, 16 from the top-right corner, at a canvas scale of 1 here.
        const int x0 = 1280 - 16 - 222, y0 = 16 + 2, size = 220;
        var colours = new HashSet<int>();
        // Roads are the dark neutral grey of asphalt, lit from above.
        int grass = 0, road = 0, route = 0, taxi = 0;
        for (int y = y0; y < y0 + size; y++)
        {
            for (int x = x0; x < x0 + size; x++)
            {
                int i = (y * image.Width + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                colours.Add(r << 16 | g << 8 | b);
                if (g > r + 30 && g > b + 30) grass++;
                if (r is > 40 and < 110 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 16) road++;
                if (r < 90 && g > 150 && b > 200) route++;
                if (r > 220 && g > 170 && g < 220 && b < 80) taxi++;
            }
        }
        Assert.True(colours.Count >= 12, $"only {colours.Count} colours in the map corner");
        Assert.True(grass > size * size / 5, $"little ground in the map ({grass} px)");
        Assert.True(road > 800, $"no roads in the map ({road} px)");
        Assert.True(route > 150, $"no route line ({route} px)");
        Assert.True(taxi > 60, $"no taxi icon ({taxi} px)");
        // The taxi icon sits at the centre of the map: the camera follows it.
        int cx = x0 + size / 2, cy = y0 + size / 2, c = (cy * image.Width + cx) * 3;
        Assert.True(image.Data[c] > 220 && image.Data[c + 2] < 80, "the centre of the map is not the taxi");
    }
}
