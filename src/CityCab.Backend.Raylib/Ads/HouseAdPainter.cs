/*
 * Paints one frame of the ad as layers from back to front: sky, skyline, road, taxi, then the
 * texts and buttons. Draw is the only way in, and the order of its calls decides what covers what.
 * Nothing is kept between frames: positions follow from the window size and the overlay's elapsed
 * time and progress, and Hash supplies the building pattern, so equal inputs give an equal
 * picture. Sizes are mostly shares of the width, the height or the horizon line, which lets the
 * scene follow a resized window.
 */
using System.Globalization;
using System.Numerics;
using CityCab.Backend.Raylib.Drawing;
using CityCab.Engine.Gui;
using Raylib_cs;
using EngineColor = CityCab.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Ads;

/// <summary>
/// Draws the host's <see cref="VideoOverlay"/> over everything else: the house ad's clip (a taxi
/// driving through a dusk skyline to the garage), its title, the countdown and progress, the
/// corner close button from the start and the big close button after the end. The clip moves
/// with the overlay's played time, so it holds still while the app is paused. Main thread, inside
/// the frame, after the immediate GUI; allocates nothing per frame (texts are fixed or formatted
/// into a stack buffer).
/// </summary>
public static class HouseAdPainter
{
    private static readonly Color _skyTop = new(18, 26, 66, 255);
    private static readonly Color _skyBottom = new(244, 132, 76, 255);
    private static readonly Color _sun = new(255, 214, 120, 255);
    /// <summary>
    /// Lighter than the near row, so the two rows stay apart where they overlap.
    /// </summary>
    private static readonly Color _farBuilding = new(58, 46, 92, 255);
    private static readonly Color _nearBuilding = new(30, 24, 52, 255);
    private static readonly Color _window = new(255, 220, 120, 255);
    private static readonly Color _road = new(36, 36, 44, 255);
    private static readonly Color _kerb = new(90, 90, 104, 255);
    private static readonly Color _lane = new(236, 236, 236, 255);
    private static readonly Color _taxi = new(255, 196, 0, 255);
    private static readonly Color _taxiShade = new(214, 150, 0, 255);
    private static readonly Color _glass = new(120, 190, 230, 255);
    private static readonly Color _tyre = new(20, 20, 24, 255);
    private static readonly Color _hub = new(190, 190, 200, 255);
    /// <summary>
    /// Alpha 150 of 255 lets the scene show through behind the texts.
    /// </summary>
    private static readonly Color _panel = new(0, 0, 0, 150);
    private static readonly Color _gold = new(255, 196, 0, 255);

    /// <summary>Draws the overlay when one shows; nothing otherwise. <paramref name="overlay"/> may be null (a host that never opened one).</summary>
    public static void Draw(VideoOverlay? overlay, TextRenderer text, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(text);
        // A zero width or height would make the lane's dash or the skyline's pattern length zero,
        // and the remainders taken by them NaN.
        if (overlay is not { isShowing: true } || width <= 0 || height <= 0)
        {
            return;
        }
        // The batch may hold the GUI pass's quads; the clip draws over them.
        float t = (float)overlay.elapsed;
        // Expected to run from 0 to 1. Above 1 the easing in DrawTaxi would turn back and the
        // progress bar would pass the right edge.
        float p = overlay.progress;
        float horizon = height * 0.68f;
        DrawSky(width, horizon);
        DrawSkyline(width, horizon, t);
        DrawRoad(width, height, horizon, t);
        DrawTaxi(width, height, horizon, p, t);
        DrawTitle(overlay, text, width, height);
        DrawProgress(overlay, text, width, height);
        DrawCloseCorner(overlay);
        if (overlay.phase == VideoOverlayPhase.Finished)
        {
            DrawCloseButton(overlay, text);
        }
    }

    /// <summary>
    /// The height is rounded up because the gradient takes whole pixels while the road starts at
    /// the fractional horizon: at 489.6 a truncated 489 could leave an unpainted row. The sun's
    /// centre at 0.78 plus its radius of 0.22 just reaches the horizon; the halo dips below it and
    /// is covered when the road is drawn.
    /// </summary>
    private static void DrawSky(int width, float horizon)
    {
        Rl.DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(horizon), _skyTop, _skyBottom);
        float r = horizon * 0.22f;
        Rl.DrawCircleV(new Vector2(width * 0.78f, horizon * 0.78f), r * 1.35f, Rl.Fade(_sun, 0.25f));
        Rl.DrawCircleV(new Vector2(width * 0.78f, horizon * 0.78f), r, _sun);
    }

    private static void DrawSkyline(int width, float horizon, float t)
    {
        // Two rows of blocks from a fixed pattern, scrolled at two speeds for depth.
        DrawBlocks(width, horizon, t * 18f, 0.9f, _farBuilding, lit: false, seed: 7);
        // Speeds are in pixels per second. The near row moves 2.5 times as fast as the far one and
        // comes second, so it covers it.
        DrawBlocks(width, horizon, t * 45f, 1.25f, _nearBuilding, lit: true, seed: 3);
    }

    /// <summary>
    /// Draws a strip of 16 blocks over and over until the window is full. Block widths run from 1.2
    /// to 2.6 units, as the hash remainder goes from 0 to 4. Heights use another seed, so they do
    /// not follow the widths; at scale 1.25 they span 18 to 51 percent of the horizon.
    /// </summary>
    private static void DrawBlocks(int width, float horizon, float scroll, float scale, Color color, bool lit, int seed)
    {
        float unit = horizon * 0.09f * scale;
        float pattern = 0f;
        for (int i = 0; i < 16; i++)
        {
            // This must be the same width formula as in the drawing loop below. If the two differ,
            // neighbouring copies of the strip overlap or leave a gap.
            pattern += unit * (1.2f + Hash(seed, i) % 5 * 0.35f);
        }
        // Wraps the scroll so that the first copy starts at or left of the window's edge. With a
        // pattern of 500 and a scroll of 1200 the copies start at -200, 300, 800 and so on, and
        // the jump back at each wrap is invisible.
        float start = -(scroll % pattern);
        for (float offset = start; offset < width; offset += pattern)
        {
            float x = offset;
            for (int i = 0; i < 16 && x < width; i++)
            {
                float w = unit * (1.2f + Hash(seed, i) % 5 * 0.35f);
                float h = horizon * (0.18f + Hash(seed + 11, i) % 7 * 0.055f) * scale * 0.8f;
                // Blocks wholly past the left edge are not drawn, but x still advances by their
                // width to keep the others in place.
                if (x + w > 0)
                {
                    Rl.DrawRectangleRec(new Rectangle(x, horizon - h, w - unit * 0.12f, h), color);
                    if (lit)
                    {
                        DrawWindows(x, horizon - h, w - unit * 0.12f, h, unit, seed + i);
                    }
                }
                x += w;
            }
        }
    }

    /// <summary>
    /// Fills a block with a grid of windows. The seed includes the block's index in the strip, so a
    /// block keeps its lit windows while it scrolls.
    /// </summary>
    private static void DrawWindows(float x, float y, float w, float h, float unit, int seed)
    {
        float size = unit * 0.16f;
        float gap = unit * 0.14f;
        // Fits whole windows with a gap on both sides. With a unit of 100, the narrowest block is
        // 108 wide and a window takes 16 plus a gap of 14, so (108 - 14) / 30 gives 3 columns.
        int columns = Math.Max(1, (int)((w - gap) / (size + gap)));
        int rows = Math.Max(1, (int)((h - gap) / (size * 1.4f + gap)));
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                // Leaves roughly a third of the windows dark. The widest block has 7 columns, so r
                // * 31 + c is a different number for each cell.
                if (Hash(seed, r * 31 + c) % 3 == 0)
                {
                    continue;
                }
                Rl.DrawRectangleRec(new Rectangle(x + gap + c * (size + gap), y + gap + r * (size * 1.4f + gap), size, size * 1.4f), Rl.Fade(_window, 0.85f));
            }
        }
    }

    private static void DrawRoad(int width, int height, float horizon, float t)
    {
        Rl.DrawRectangleRec(new Rectangle(0, horizon, width, height - horizon), _road);
        Rl.DrawRectangleRec(new Rectangle(0, horizon, width, height * 0.018f), _kerb);
        float laneY = horizon + (height - horizon) * 0.55f;
        float dash = width * 0.06f;
        // The dashes repeat every two dash lengths, so the shift only needs the remainder. At a
        // width of 1000 the dash is 60; after one second 250 % 120 leaves 10, and the first dash
        // starts at -10.
        float shift = t * width * 0.25f % (dash * 2f);
        for (float x = -shift; x < width; x += dash * 2f)
        {
            Rl.DrawRectangleRec(new Rectangle(x, laneY, dash, height * 0.012f), _lane);
        }
    }

    /// <summary>
    /// Builds the taxi from shapes measured in its own length, from the shadow up to the roof sign.
    /// It faces right, with the white lamp in front and the red one behind.
    /// </summary>
    private static void DrawTaxi(int width, int height, float horizon, float progress, float t)
    {
        // The taxi drives from the left edge and eases to a stop in the middle as the clip ends.
        float eased = 1f - (1f - progress) * (1f - progress);
        // Limited by the height as well as the width, so a wide, low window does not get an
        // oversized taxi: 1280 by 720 gives 302, not 358.
        float length = MathF.Min(width * 0.28f, height * 0.42f);
        // At progress 0 the centre is 0.6 lengths in, which puts the whole taxi on screen with a
        // tenth of its length to spare; at 1 it is mid-window. Half way through the clip, eased is
        // already 0.75.
        float cx = length * 0.6f + eased * (width * 0.5f - length * 0.6f);
        float ground = horizon + (height - horizon) * 0.42f;
        // Body and wheels share the bounce, while the shadow stays on the ground. It drops to zero
        // once the clip is complete, so the parked taxi is still.
        float bounce = progress < 1f ? MathF.Sin(t * 14f) * length * 0.006f : 0f;
        float bodyH = length * 0.2f;
        float bodyY = ground - bodyH - length * 0.07f + bounce;
        float left = cx - length * 0.5f;

        Rl.DrawEllipse((int)cx, (int)(ground + length * 0.02f), length * 0.55f, length * 0.04f, Rl.Fade(Color.Black, 0.35f));
        // Cabin, then body over its lower edge.
        var cabin = new Rectangle(left + length * 0.24f, bodyY - bodyH * 0.85f, length * 0.48f, bodyH);
        Rl.DrawRectangleRounded(cabin, 0.45f, 8, _taxiShade);
        Rl.DrawRectangleRounded(new Rectangle(cabin.X + length * 0.03f, cabin.Y + bodyH * 0.12f, length * 0.19f, bodyH * 0.62f), 0.3f, 6, _glass);
        Rl.DrawRectangleRounded(new Rectangle(cabin.X + length * 0.25f, cabin.Y + bodyH * 0.12f, length * 0.19f, bodyH * 0.62f), 0.3f, 6, _glass);
        Rl.DrawRectangleRounded(new Rectangle(left, bodyY, length, bodyH), 0.4f, 8, _taxi);
        // Checker stripe along the side.
        float check = bodyH * 0.16f;
        // A check is 0.032 of the length, which gives about 25 across the stripe. Odd ones sit
        // half a check lower, making two staggered rows.
        for (int i = 0; i * check < length * 0.8f; i++)
        {
            Rl.DrawRectangleRec(new Rectangle(left + length * 0.1f + i * check, bodyY + bodyH * 0.42f + (i % 2) * check * 0.5f, check, check * 0.5f), Color.Black);
        }
        // Roof sign.
        var sign = new Rectangle(cx - length * 0.08f, cabin.Y - bodyH * 0.28f, length * 0.16f, bodyH * 0.3f);
        Rl.DrawRectangleRounded(sign, 0.3f, 6, Color.RayWhite);
        Rl.DrawRectangleRec(new Rectangle(sign.X + sign.Width * 0.15f, sign.Y + sign.Height * 0.3f, sign.Width * 0.7f, sign.Height * 0.4f), _taxiShade);
        // Lamps.
        Rl.DrawCircleV(new Vector2(left + length - bodyH * 0.15f, bodyY + bodyH * 0.3f), bodyH * 0.12f, Color.RayWhite);
        Rl.DrawCircleV(new Vector2(left + bodyH * 0.12f, bodyY + bodyH * 0.3f), bodyH * 0.1f, Color.Red);
        // Wheels, turning with the distance driven.
        float wheel = length * 0.09f;
        // An angle in radians, distance over wheel radius. It follows the eased value, so the
        // wheels slow down and stop together with the taxi. Since y points down, a growing angle
        // turns clockwise, which suits driving right.
        float spin = eased * width * 0.5f / wheel;
        DrawWheel(new Vector2(left + length * 0.22f, ground - wheel * 0.2f + bounce), wheel, spin);
        DrawWheel(new Vector2(left + length * 0.78f, ground - wheel * 0.2f + bounce), wheel, spin);
    }

    private static void DrawWheel(Vector2 centre, float radius, float angle)
    {
        Rl.DrawCircleV(centre, radius, _tyre);
        Rl.DrawCircleV(centre, radius * 0.55f, _hub);
        // Three lines through the centre, 60 degrees apart, look like six spokes. They reach half
        // the radius and so stay inside the hub.
        for (int i = 0; i < 3; i++)
        {
            float a = angle + i * MathF.PI / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.5f;
            Rl.DrawLineEx(centre - d, centre + d, MathF.Max(1f, radius * 0.12f), _tyre);
        }
    }

    /// <summary>
    /// The title is measured before anything is drawn, because the panel behind it takes its width
    /// from that measure and has to go down first. The subtitle is centred by its own measure.
    /// </summary>
    private static void DrawTitle(VideoOverlay overlay, TextRenderer text, int width, int height)
    {
        float size = Quantise(height * 0.075f);
        float small = Quantise(height * 0.035f);
        Vector2 measured = text.Measure(overlay.title, size, bold: true);
        float y = height * 0.08f;
        Rl.DrawRectangleRounded(new Rectangle((width - measured.X) * 0.5f - size * 0.6f, y - size * 0.3f, measured.X + size * 1.2f, size * 1.6f + small * 1.4f), 0.25f, 8, _panel);
        text.Draw(overlay.title, new Vector2((width - measured.X) * 0.5f, y), size, EngineColor.FromBytes(255, 214, 64), bold: true);
        Vector2 sub = text.Measure(overlay.subtitle, small);
        text.Draw(overlay.subtitle, new Vector2((width - sub.X) * 0.5f, y + size * 1.2f), small, EngineColor.white);
    }

    private static void DrawProgress(VideoOverlay overlay, TextRenderer text, int width, int height)
    {
        // At least 4 pixels high, so the bar stays visible in a small window.
        float barH = MathF.Max(4f, height * 0.012f);
        Rl.DrawRectangleRec(new Rectangle(0, height - barH, width, barH), Rl.Fade(Color.Black, 0.5f));
        Rl.DrawRectangleRec(new Rectangle(0, height - barH, width * overlay.progress, barH), _gold);

        // At a height of 720 this asks for 28.8 and gets 28; below 12 the size is held at 12.
        float size = Quantise(height * 0.04f);
        // The countdown's fixed text takes 12 characters, which leaves 36 for the number.
        Span<char> line = stackalloc char[48];
        int n;
        if (overlay.phase == VideoOverlayPhase.Playing)
        {
            // "Reward in 5 s": the countdown, rounded up, so it never shows 0 while playing.
            "Reward in ".AsSpan().CopyTo(line);
            // Must equal the length of the text just copied, as must the 2 and the 14 below. A
            // changed text needs its count changed too, or the line is cut short or shows unset
            // characters.
            n = 10;
            overlay.secondsLeft.TryFormat(line[n..], out int digits, default, CultureInfo.InvariantCulture);
            n += digits;
            " s".AsSpan().CopyTo(line[n..]);
            n += 2;
        }
        else
        {
            "Reward earned!".AsSpan().CopyTo(line);
            n = 14;
        }
        ReadOnlySpan<char> shown = line[..n];
        Vector2 measured = text.Measure(shown, size, bold: true);
        // Bottom left, above the progress bar, clear of the title at any width.
        float x = size * 0.8f, y = height - barH - size * 1.9f;
        Rl.DrawRectangleRounded(new Rectangle(x - size * 0.4f, y - size * 0.25f, measured.X + size * 0.8f, size * 1.5f), 0.5f, 8, _panel);
        text.Draw(shown, new Vector2(x, y), size, EngineColor.white, bold: true);
    }

    /// <summary>
    /// The rectangle comes from the overlay and is not worked out here. The radius uses only its
    /// width, so the circle fits a square one. The arms of the cross reach about 0.59 of the radius
    /// along the diagonal and stay inside the ring.
    /// </summary>
    private static void DrawCloseCorner(VideoOverlay overlay)
    {
        CityCab.Engine.Core.Rect r = overlay.closeCorner;
        var centre = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        float radius = r.width * 0.5f;
        Rl.DrawCircleV(centre, radius, Rl.Fade(Color.Black, 0.6f));
        Rl.DrawCircleLinesV(centre, radius, Rl.Fade(Color.White, 0.8f));
        float arm = radius * 0.42f;
        float thick = MathF.Max(2f, radius * 0.14f);
        Rl.DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, Color.White);
        Rl.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Color.White);
    }

    private static void DrawCloseButton(VideoOverlay overlay, TextRenderer text)
    {
        CityCab.Engine.Core.Rect r = overlay.closeButton;
        // The shadow is the same shape moved 3 right and 4 down, and must be drawn before the
        // button covers it.
        Rl.DrawRectangleRounded(new Rectangle(r.x + 3, r.y + 4, r.width, r.height), 0.5f, 10, Rl.Fade(Color.Black, 0.4f));
        Rl.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), 0.5f, 10, _gold);
        float size = Quantise(r.height * 0.5f);
        Vector2 measured = text.Measure(overlay.closeLabel, size, bold: true);
        // Centred across by the measured width but down by the font size. A button 50 high gets
        // size 24 and the text starts 13 below its top.
        text.Draw(overlay.closeLabel, new Vector2(r.x + (r.width - measured.X) * 0.5f, r.y + (r.height - size) * 0.5f), size, EngineColor.FromBytes(30, 24, 52), bold: true);
    }

    // Font sizes snap to steps of 4 px, so resizing the window loads a few sizes, not one per pixel.
    private static float Quantise(float size) => MathF.Max(12f, MathF.Round(size / 4f) * 4f);

    /// <summary>
    /// Mixes the two numbers into a repeatable value, so the skyline needs no stored pattern and
    /// does not flicker between frames. The products may overflow, which unchecked allows. The
    /// final mask clears the sign bit: a negative value would give negative remainders, and with
    /// them blocks narrower than the intended range.
    /// </summary>
    private static int Hash(int seed, int i)
    {
        unchecked
        {
            int h = seed * 73856093 ^ i * 19349663;
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return h & 0x7fffffff;
        }
    }
}
