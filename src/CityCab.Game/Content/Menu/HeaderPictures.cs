using CityCab.Engine.Rendering;

namespace CityCab.Game.Content.Menu;

/// <summary>
/// The menu's header pictures, painted by code: a dark rounded banner with a taxi-checker band
/// along its foot, and chunky slanted lettering with an outline and a drop shadow. One per
/// screen: the CityCab title, "GARAGE" and "SELECT MODE". Made once per process and shared;
/// any thread; the first call paints (a few milliseconds).
/// </summary>
public static class HeaderPictures
{
    public const int Width = 720;
    public const int Height = 150;

    private static readonly Lazy<Texture2D[]> _all = new(PaintAll);

    // The three are independent: painted side by side, the intro waits for one instead of three.
    private static Texture2D[] PaintAll()
    {
        var all = new Texture2D[3];
        Parallel.Invoke(
            () => all[0] = Paint("CITYCAB", "Header Title", Color.FromBytes(255, 214, 40), Color.FromBytes(255, 150, 20)),
            () => all[1] = Paint("GARAGE", "Header Garage", Color.FromBytes(120, 200, 255), Color.FromBytes(60, 128, 224)),
            () => all[2] = Paint("SELECT MODE", "Header Mode", Color.FromBytes(140, 236, 150), Color.FromBytes(56, 176, 96)));
        return all;
    }

    /// <summary>[0] the main screen's title, [1] the garage's, [2] the mode map's.</summary>
    public static Texture2D[] all => _all.Value;

    // 5 x 7 cells per letter, '#' filled.
    private static readonly Dictionary<char, string[]> _glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
        ['I'] = ["###", ".#.", ".#.", ".#.", ".#.", ".#.", "###"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        [' '] = ["...", "...", "...", "...", "...", "...", "..."],
    };

    private const float Slant = 0.2f;

    /// <summary>Paints one header: <paramref name="word"/> (letters of the header font only) on the banner.</summary>
    public static Texture2D Paint(string word, string name, Color top, Color bottom)
    {
        ArgumentNullException.ThrowIfNull(word);
        bool[,] grid = Layout(word, out int columns);
        const int rows = 7;
        float cell = MathF.Min((Height - 52f) / rows, (Width - 90f) / (columns + (rows * Slant)));
        float textWidth = (columns + (rows * Slant)) * cell;
        float left = (Width - textWidth) * 0.5f;
        float topY = 14f + ((Height - 40f - (rows * cell)) * 0.5f);

        var texture = new Texture2D(Width, Height, name);
        Span<byte> px = texture.pixels;
        var shadow = new Color(0f, 0f, 0f, 0.55f);
        var outline = Color.FromBytes(18, 20, 30);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Color c = Banner(x, y);
                c = Over(c, shadow, Coverage(grid, columns, rows, x - 5f, y - 6f, left, topY, cell, 0.24f));
                c = Over(c, outline, Coverage(grid, columns, rows, x, y, left, topY, cell, 0.24f));
                float t = Math.Clamp((y - topY) / (rows * cell), 0f, 1f);
                Color fill = Lerp(top, bottom, t);
                // A light band across the upper third, as if lit from above.
                if (t < 0.3f)
                {
                    fill = Lerp(fill, Color.white, 0.25f * (1f - (t / 0.3f)));
                }
                c = Over(c, fill, Coverage(grid, columns, rows, x, y, left, topY, cell, 0f));
                var (r, g, b, a) = c.ToBytes();
                int i = ((y * Width) + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = a;
            }
        }
        texture.Apply();
        return texture;
    }

    private static bool[,] Layout(string word, out int columns)
    {
        columns = 0;
        foreach (char ch in word)
        {
            columns += Glyph(ch)[0].Length + 1;
        }
        columns = Math.Max(1, columns - 1);
        var grid = new bool[columns, 7];
        int at = 0;
        foreach (char ch in word)
        {
            string[] glyph = Glyph(ch);
            for (int row = 0; row < 7; row++)
            {
                for (int col = 0; col < glyph[row].Length; col++)
                {
                    grid[at + col, row] = glyph[row][col] == '#';
                }
            }
            at += glyph[0].Length + 1;
        }
        return grid;
    }

    private static string[] Glyph(char ch) => _glyphs.TryGetValue(char.ToUpperInvariant(ch), out string[]? g) ? g : _glyphs[' '];

    /// <summary>How much of pixel (x, y) lies within <paramref name="grow"/> cells of a filled cell, from 3 x 3 samples.</summary>
    private static float Coverage(bool[,] grid, int columns, int rows, float x, float y, float left, float top, float cell, float grow)
    {
        int hits = 0;
        for (int sy = 0; sy < 3; sy++)
        {
            for (int sx = 0; sx < 3; sx++)
            {
                float v = (y + ((sy + 0.5f) / 3f) - top) / cell;
                // Letters lean right: the top of a row sits further right than its foot.
                float u = ((x + ((sx + 0.5f) / 3f) - left) / cell) - ((rows - v) * Slant);
                if (Inside(grid, columns, rows, u, v, grow))
                {
                    hits++;
                }
            }
        }
        return hits / 9f;
    }

    private static bool Inside(bool[,] grid, int columns, int rows, float u, float v, float grow)
    {
        int cu = (int)MathF.Floor(u);
        int cv = (int)MathF.Floor(v);
        for (int j = cv - 1; j <= cv + 1; j++)
        {
            for (int i = cu - 1; i <= cu + 1; i++)
            {
                if (i < 0 || j < 0 || i >= columns || j >= rows || !grid[i, j])
                {
                    continue;
                }
                float dx = MathF.Max(MathF.Max(i - u, u - (i + 1)), 0f);
                float dy = MathF.Max(MathF.Max(j - v, v - (j + 1)), 0f);
                if ((dx * dx) + (dy * dy) <= grow * grow)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The banner: a rounded card with a soft vertical gradient, a thin light rim and a checker band at its foot.</summary>
    private static Color Banner(int x, int y)
    {
        const float radius = 26f;
        const float inset = 4f;
        float cx = Math.Clamp(x + 0.5f, inset + radius, Width - inset - radius);
        float cy = Math.Clamp(y + 0.5f, inset + radius, Height - inset - radius);
        float d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
        float edge = Math.Clamp(radius - d + 0.5f, 0f, 1f);
        if (edge <= 0f)
        {
            return new Color(0f, 0f, 0f, 0f);
        }
        float t = y / (float)Height;
        Color body = Lerp(Color.FromBytes(44, 52, 78), Color.FromBytes(22, 26, 40), t);
        // The rim: a light line just inside the edge.
        if (radius - d < 3f && radius - d > 1f)
        {
            body = Lerp(body, Color.FromBytes(250, 196, 30), 0.85f);
        }
        // The checker band along the foot.
        const float band = 14f;
        float bandTop = Height - inset - band - 8f;
        if (y >= bandTop && y < bandTop + band && radius - d > 3f)
        {
            int col = (int)((x - inset) / (band * 0.5f));
            int row = (int)((y - bandTop) / (band * 0.5f));
            body = ((col + row) & 1) == 0 ? Color.FromBytes(250, 196, 30) : Color.FromBytes(20, 20, 24);
        }
        return body with { a = edge * 0.96f };
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));

    private static Color Over(Color under, Color over, float coverage)
    {
        float a = over.a * coverage;
        if (a <= 0f)
        {
            return under;
        }
        float outA = a + (under.a * (1f - a));
        if (outA <= 0f)
        {
            return under;
        }
        return new Color(
            ((over.r * a) + (under.r * under.a * (1f - a))) / outA,
            ((over.g * a) + (under.g * under.a * (1f - a))) / outA,
            ((over.b * a) + (under.b * under.a * (1f - a))) / outA,
            outA);
    }
}
