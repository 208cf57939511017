using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Platform.Vehicles;

/// <summary>The drawn shapes of the driving screen, made once per process: a soft-edged disc and a ring.</summary>
public static class VehicleHudSprites
{
    private static readonly Lazy<Sprite> _disc = new(() => Round("VehicleDisc", 0f));
    private static readonly Lazy<Sprite> _ring = new(() => Round("VehicleRing", 0.78f));

    /// <summary>A white disc, for dials and round buttons (tint it with the image colour).</summary>
    public static Sprite disc => _disc.Value;

    /// <summary>A white ring, for the steering wheel's rim.</summary>
    public static Sprite ring => _ring.Value;

    private static Sprite Round(string name, float inner)
    {
        const int size = 128;
        var texture = new Texture2D(size, size, name);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt((dx * dx) + (dy * dy)) / r;
                float alpha = Math.Clamp((1f - d) * r * 0.5f, 0f, 1f);
                if (inner > 0f)
                {
                    alpha = MathF.Min(alpha, Math.Clamp((d - inner) * r * 0.5f, 0f, 1f));
                }
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        texture.Apply();
        return new Sprite(texture, name: name);
    }
}
