/*
 * Paints one frame of a showing house ad, working out all positions anew from the screen size, the
 * clip's elapsed time and its progress. Draw is the entry point and calls the other painters back
 * to front, so each layer covers the one before: sky, skyline, road, taxi, then title, progress,
 * corner cross and, once finished, the large button. Scenery follows elapsed time, while the
 * taxi's position follows progress. The only state kept between frames is the cache of countdown
 * texts. Hash supplies repeatable variety, so buildings and windows keep their shape from frame to
 * frame.
 */
using System.Globalization;
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Gui;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.Ads;

/// <summary>
/// Draws a showing <see cref="HouseAdClip"/> through the immediate GUI: the house ad's clip (a
/// taxi driving through a dusk skyline to the garage), its title, the countdown and progress,
/// the corner close button from the start and the big close button after the end. The picture
/// moves with the clip's played time, so it holds still while the app is paused. Main thread,
/// inside the GUI pass; allocates nothing per frame once each countdown text has been made.
/// </summary>
internal sealed class HouseAdPainter
{
    private static readonly Color _skyTop = Color.FromBytes(18, 26, 66);
    private static readonly Color _skyBottom = Color.FromBytes(244, 132, 76);
    private static readonly Color _sun = Color.FromBytes(255, 214, 120);
    /// <summary>
    /// Shares the sun's colour at about a quarter opacity (63 of 255), so the sky shows through the
    /// halo.
    /// </summary>
    private static readonly Color _sunGlow = Color.FromBytes(255, 214, 120, 63);
    private static readonly Color _farBuilding = Color.FromBytes(58, 46, 92);
    private static readonly Color _nearBuilding = Color.FromBytes(30, 24, 52);
    private static readonly Color _window = Color.FromBytes(255, 220, 120, 216);
    private static readonly Color _road = Color.FromBytes(36, 36, 44);
    private static readonly Color _kerb = Color.FromBytes(90, 90, 104);
    private static readonly Color _lane = Color.FromBytes(236, 236, 236);
    private static readonly Color _taxi = Color.FromBytes(255, 196, 0);
    private static readonly Color _taxiShade = Color.FromBytes(214, 150, 0);
    private static readonly Color _glass = Color.FromBytes(120, 190, 230);
    private static readonly Color _tyre = Color.FromBytes(20, 20, 24);
    private static readonly Color _hub = Color.FromBytes(190, 190, 200);
    private static readonly Color _lamp = Color.FromBytes(245, 245, 245);
    private static readonly Color _tailLamp = Color.FromBytes(230, 41, 55);
    private static readonly Color _shadow = Color.FromBytes(0, 0, 0, 89);
    private static readonly Color _panel = Color.FromBytes(0, 0, 0, 150);
    private static readonly Color _gold = Color.FromBytes(255, 196, 0);
    private static readonly Color _titleText = Color.FromBytes(255, 214, 64);
    private static readonly Color _buttonText = Color.FromBytes(30, 24, 52);
    private static readonly Color _barBack = Color.FromBytes(0, 0, 0, 127);
    private static readonly Color _cornerBack = Color.FromBytes(0, 0, 0, 153);
    private static readonly Color _cornerRing = Color.FromBytes(255, 255, 255, 204);
    private static readonly Color _buttonShadow = Color.FromBytes(0, 0, 0, 102);

    /// <summary>
    /// Shown in every phase other than Playing, not only in Finished.
    /// </summary>
    private const string Earned = "Reward earned!";

    // "Reward in N s", made once per N that shows (a clip lasts at most a few minutes).
    private readonly Dictionary<int, string> _countdown = [];

    /// <summary>Draws the clip when it shows; nothing otherwise.</summary>
    public void Draw(HouseAdClip clip, ImmediateGui gui)
    {
        int width = gui.screenWidth, height = gui.screenHeight;
        // Every size below is a fraction of width or height, and some become divisors (the
        // skyline's pattern length, the wheel radius), so an empty screen has to stop here.
        if (!clip.isShowing || width <= 0 || height <= 0)
        {
            return;
        }
        float t = (float)clip.elapsed;
        float p = clip.progress;
        // The horizon is the shared base line: sky and buildings end on it, the road starts at it,
        // and the taxi's ground is measured from it.
        float horizon = height * 0.68f;
        DrawSky(gui, width, horizon);
        DrawSkyline(gui, width, horizon, t);
        DrawRoad(gui, width, height, horizon, t);
        DrawTaxi(gui, width, height, horizon, p, t);
        DrawTitle(gui, clip, width, height);
        DrawProgress(gui, clip, width, height);
        DrawCloseCorner(gui, clip);
        // Drawn last so that it lies over the scene; the corner cross stays visible in this phase
        // as well.
        if (clip.phase == HouseAdClipPhase.Finished)
        {
            DrawCloseButton(gui, clip);
        }
    }

    private static void DrawSky(ImmediateGui gui, int width, float horizon)
    {
        gui.DrawGradientV(new Rect(0, 0, width, horizon), _skyTop, _skyBottom);
        // The centre at 0.78 and the radius at 0.22 of the horizon add up to 1, so the sun's disc
        // just touches the horizon. Changing one without the other lifts or sinks it.
        float r = horizon * 0.22f;
        var centre = new Vector2(width * 0.78f, horizon * 0.78f);
        // The glow goes under the disc. Its radius is about 0.3 of the horizon, so it reaches
        // below the horizon line, where the road drawn later covers it.
        gui.DrawCircle(centre, r * 1.35f, _sunGlow);
        gui.DrawCircle(centre, r, _sun);
    }

    private static void DrawSkyline(ImmediateGui gui, int width, float horizon, float t)
    {
        // Two rows of blocks from a fixed pattern, scrolled at two speeds for depth.
        DrawBlocks(gui, width, horizon, t * 18f, 0.9f, _farBuilding, lit: false, seed: 7);
        // The near row comes second so that it hides parts of the far one, and it moves 2.5 times
        // as fast (45 against 18). A different seed gives it a different run of blocks.
        DrawBlocks(gui, width, horizon, t * 45f, 1.25f, _nearBuilding, lit: true, seed: 3);
    }

    private static void DrawBlocks(ImmediateGui gui, int width, float horizon, float scroll, float scale, Color color, bool lit, int seed)
    {
        float unit = horizon * 0.09f * scale;
        float pattern = 0f;
        // Adds up the widths of one run of 16 blocks, the distance after which the skyline
        // repeats. The width formula must match the one in the drawing loop below, or the copies
        // would overlap or leave gaps where they meet.
        for (int i = 0; i < 16; i++)
        {
            pattern += unit * (1.2f + Hash(seed, i) % 5 * 0.35f);
        }
        // Wrapping the scroll keeps the start between minus one pattern and 0, so the left edge is
        // always covered. With a pattern of 1000 and a scroll of 2300, the first copy starts at
        // -300 and the next at 700.
        float start = -(scroll % pattern);
        for (float offset = start; offset < width; offset += pattern)
        {
            float x = offset;
            for (int i = 0; i < 16 && x < width; i++)
            {
                // The hash modulo 5 gives 0 to 4, so a block is 1.2 to 2.6 units wide.
                float w = unit * (1.2f + Hash(seed, i) % 5 * 0.35f);
                // The hash modulo 7 gives 0.18 to 0.51 of the horizon before scaling. The near
                // row's factor is 1.25 * 0.8 = 1, the far row's 0.72. The shifted seed keeps
                // height independent of the width's hash input.
                float h = horizon * (0.18f + Hash(seed + 11, i) % 7 * 0.055f) * scale * 0.8f;
                // Blocks wholly past the left edge are not drawn, but x must still advance by
                // their width to place the ones after them.
                if (x + w > 0)
                {
                    gui.DrawRect(new Rect(x, horizon - h, w - unit * 0.12f, h), color);
                    if (lit)
                    {
                        // The seed depends on the block's index and not on its position, so the
                        // lit windows travel with their building and are the same in each copy of
                        // the pattern.
                        DrawWindows(gui, x, horizon - h, w - unit * 0.12f, h, unit, seed + i);
                    }
                }
                x += w;
            }
        }
    }

    private static void DrawWindows(ImmediateGui gui, float x, float y, float w, float h, float unit, int seed)
    {
        float size = unit * 0.16f;
        float gap = unit * 0.14f;
        // The narrowest block is drawn 1.08 units wide, which gives (1.08 - 0.14) / 0.30 = 3
        // columns; the widest, at 2.48, gives 7. The lower bound of 1 keeps at least one column.
        int columns = Math.Max(1, (int)((w - gap) / (size + gap)));
        int rows = Math.Max(1, (int)((h - gap) / (size * 1.4f + gap)));
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                // Leaves about a third of the windows dark. Multiplying the row by 31 gives each
                // window its own index as long as there are no more than 31 columns.
                if (Hash(seed, r * 31 + c) % 3 == 0)
                {
                    continue;
                }
                gui.DrawRect(new Rect(x + gap + c * (size + gap), y + gap + r * (size * 1.4f + gap), size, size * 1.4f), _window);
            }
        }
    }

    private static void DrawRoad(ImmediateGui gui, int width, int height, float horizon, float t)
    {
        gui.DrawRect(new Rect(0, horizon, width, height - horizon), _road);
        gui.DrawRect(new Rect(0, horizon, width, height * 0.018f), _kerb);
        float laneY = horizon + (height - horizon) * 0.55f;
        float dash = width * 0.06f;
        // The remainder is taken over one dash plus one gap, so the jump back to 0 is invisible.
        // At width 1000 and t = 1, 250 % 120 = 10, and the first dash starts at -10, partly off
        // screen.
        float shift = t * width * 0.25f % (dash * 2f);
        for (float x = -shift; x < width; x += dash * 2f)
        {
            gui.DrawRect(new Rect(x, laneY, dash, height * 0.012f), _lane);
        }
    }

    private static void DrawTaxi(ImmediateGui gui, int width, int height, float horizon, float progress, float t)
    {
        // The taxi drives from the left edge and eases to a stop in the middle as the clip ends.
        float eased = 1f - (1f - progress) * (1f - progress);
        // The smaller of the two limits applies, so the taxi fits both wide and tall screens: at
        // 1920 by 1080 it is 453.6 long, set by the height.
        float length = MathF.Min(width * 0.28f, height * 0.42f);
        // At progress 0 the centre is 0.6 lengths in, which leaves the rear a tenth of a length
        // inside the left edge; at 1 it is the middle of the screen. Halfway through the clip,
        // eased is already 0.75.
        float cx = length * 0.6f + eased * (width * 0.5f - length * 0.6f);
        float ground = horizon + (height - horizon) * 0.42f;
        // The bounce drops to 0 at full progress, so the parked taxi stands still. Body and wheels
        // share it, while the shadow stays on the ground.
        float bounce = progress < 1f ? MathF.Sin(t * 14f) * length * 0.006f : 0f;
        float bodyH = length * 0.2f;
        float bodyY = ground - bodyH - length * 0.07f + bounce;
        float left = cx - length * 0.5f;

        gui.DrawEllipse(new Vector2(cx, ground + length * 0.02f), new Vector2(length * 0.55f, length * 0.04f), _shadow);
        // Cabin, then body over its lower edge.
        var cabin = new Rect(left + length * 0.24f, bodyY - bodyH * 0.85f, length * 0.48f, bodyH);
        gui.DrawRoundedRect(cabin, 0.45f, _taxiShade);
        gui.DrawRoundedRect(new Rect(cabin.x + length * 0.03f, cabin.y + bodyH * 0.12f, length * 0.19f, bodyH * 0.62f), 0.3f, _glass);
        gui.DrawRoundedRect(new Rect(cabin.x + length * 0.25f, cabin.y + bodyH * 0.12f, length * 0.19f, bodyH * 0.62f), 0.3f, _glass);
        gui.DrawRoundedRect(new Rect(left, bodyY, length, bodyH), 0.4f, _taxi);
        // Checker stripe along the side.
        float check = bodyH * 0.16f;
        // Squares are 0.032 lengths wide, so about 25 fill the stripe. Odd ones sit half a square
        // lower, which makes two staggered rows.
        for (int i = 0; i * check < length * 0.8f; i++)
        {
            gui.DrawRect(new Rect(left + length * 0.1f + i * check, bodyY + bodyH * 0.42f + (i % 2) * check * 0.5f, check, check * 0.5f), Color.black);
        }
        // Roof sign.
        var sign = new Rect(cx - length * 0.08f, cabin.y - bodyH * 0.28f, length * 0.16f, bodyH * 0.3f);
        gui.DrawRoundedRect(sign, 0.3f, _lamp);
        gui.DrawRect(new Rect(sign.x + sign.width * 0.15f, sign.y + sign.height * 0.3f, sign.width * 0.7f, sign.height * 0.4f), _taxiShade);
        // Lamps.
        gui.DrawCircle(new Vector2(left + length - bodyH * 0.15f, bodyY + bodyH * 0.3f), bodyH * 0.12f, _lamp);
        gui.DrawCircle(new Vector2(left + bodyH * 0.12f, bodyY + bodyH * 0.3f), bodyH * 0.1f, _tailLamp);
        // Wheels, turning with the distance driven.
        float wheel = length * 0.09f;
        // Distance over radius is an angle in radians. Taking it from eased rather than from time
        // makes the wheels slow down and stop together with the taxi.
        float spin = eased * width * 0.5f / wheel;
        DrawWheel(gui, new Vector2(left + length * 0.22f, ground - wheel * 0.2f + bounce), wheel, spin);
        DrawWheel(gui, new Vector2(left + length * 0.78f, ground - wheel * 0.2f + bounce), wheel, spin);
    }

    private static void DrawWheel(ImmediateGui gui, Vector2 centre, float radius, float angle)
    {
        gui.DrawCircle(centre, radius, _tyre);
        gui.DrawCircle(centre, radius * 0.55f, _hub);
        for (int i = 0; i < 3; i++)
        {
            // Three lines through the centre, 60 degrees apart, look like six spokes. A growing
            // angle turns clockwise on screen because y grows downwards, which suits driving to
            // the right.
            float a = angle + i * MathF.PI / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.5f;
            gui.DrawLine(centre - d, centre + d, MathF.Max(1f, radius * 0.12f), _tyre);
        }
    }

    private static void DrawTitle(ImmediateGui gui, HouseAdClip clip, int width, int height)
    {
        // At a height of 1080, the title's 81 snaps to 80 and the subtitle's 37.8 to 36. Measuring
        // and drawing must use the same snapped size, or the text would be off centre.
        float size = Quantise(height * 0.075f);
        float small = Quantise(height * 0.035f);
        Vector2 measured = gui.MeasureText(clip.title, size, bold: true);
        float y = height * 0.08f;
        gui.DrawRoundedRect(new Rect((width - measured.X) * 0.5f - size * 0.6f, y - size * 0.3f, measured.X + size * 1.2f, size * 1.6f + small * 1.4f), 0.25f, _panel);
        gui.Label(new Rect((width - measured.X) * 0.5f, y, measured.X, size), clip.title, size, _titleText, bold: true);
        Vector2 sub = gui.MeasureText(clip.subtitle, small);
        gui.Label(new Rect((width - sub.X) * 0.5f, y + size * 1.2f, sub.X, small), clip.subtitle, small, Color.white);
    }

    private void DrawProgress(ImmediateGui gui, HouseAdClip clip, int width, int height)
    {
        // At least 4 px, so the bar stays visible on low screens.
        float barH = MathF.Max(4f, height * 0.012f);
        gui.DrawRect(new Rect(0, height - barH, width, barH), _barBack);
        gui.DrawRect(new Rect(0, height - barH, width * clip.progress, barH), _gold);

        float size = Quantise(height * 0.04f);
        // The countdown is rounded up, so it never shows 0 while playing.
        string shown = clip.phase == HouseAdClipPhase.Playing ? Countdown(clip.secondsLeft) : Earned;
        Vector2 measured = gui.MeasureText(shown, size, bold: true);
        // Bottom left, above the progress bar, clear of the title at any width.
        float x = size * 0.8f, y = height - barH - size * 1.9f;
        gui.DrawRoundedRect(new Rect(x - size * 0.4f, y - size * 0.25f, measured.X + size * 0.8f, size * 1.5f), 0.5f, _panel);
        gui.Label(new Rect(x, y, measured.X, size), shown, size, Color.white, bold: true);
    }

    private static void DrawCloseCorner(ImmediateGui gui, HouseAdClip clip)
    {
        Rect r = clip.closeCorner;
        Vector2 centre = r.center;
        float radius = r.width * 0.5f;
        gui.DrawCircle(centre, radius, _cornerBack);
        gui.DrawCircleOutline(centre, radius, _cornerRing);
        // The cross reaches 0.42 * 1.41, about 0.59 of the radius, along its diagonals and so
        // stays inside the ring.
        float arm = radius * 0.42f;
        float thick = MathF.Max(2f, radius * 0.14f);
        gui.DrawLine(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, Color.white);
        gui.DrawLine(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Color.white);
    }

    private static void DrawCloseButton(ImmediateGui gui, HouseAdClip clip)
    {
        Rect r = clip.closeButton;
        gui.DrawRoundedRect(new Rect(r.x + 3, r.y + 4, r.width, r.height), 0.5f, _buttonShadow);
        gui.DrawRoundedRect(r, 0.5f, _gold);
        float size = Quantise(r.height * 0.5f);
        Vector2 measured = gui.MeasureText(clip.closeLabel, size, bold: true);
        gui.Label(new Rect(r.x + (r.width - measured.X) * 0.5f, r.y + (r.height - size) * 0.5f, measured.X, size), clip.closeLabel, size, _buttonText, bold: true);
    }

    private string Countdown(int seconds)
    {
        // Entries are kept for the painter's lifetime and keyed by the whole second, so repeated
        // frames within one second reuse the same string.
        if (!_countdown.TryGetValue(seconds, out string? text))
        {
            text = string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s");
            _countdown[seconds] = text;
        }
        return text;
    }

    // Font sizes snap to steps of 4 px, so resizing the window loads a few sizes, not one per pixel.
    private static float Quantise(float size) => MathF.Max(12f, MathF.Round(size / 4f) * 4f);

    private static int Hash(int seed, int i)
    {
        unchecked
        {
            // Overflow is expected here and wraps under unchecked, so the result is the same
            // whatever the build's overflow setting.
            int h = seed * 73856093 ^ i * 19349663;
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            // Clearing the sign bit keeps the result at 0 or above. Callers take it modulo 5, 7 or
            // 3, and a negative remainder would shrink blocks below their smallest size.
            return h & 0x7fffffff;
        }
    }
}
