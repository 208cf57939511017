using System.Numerics;
using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Game.Scenes.Menu;

/// <summary>
/// The menu's clips. The six panel clips each key where all four screens end up (main, garage,
/// mode map, settings), not only the two they move between: whichever clip was started last
/// leaves every panel in its place, so taps faster than the slides never strand a screen half
/// way. The shop and the marketing poster scale up from nothing and back; the "Taxi" clip
/// moves the camera from the main view to the garage. Build time only.
/// </summary>
internal static class MenuClips
{
    public const string Main = "Main";
    public const string Garage = "Garage";
    public const string Map = "Map";
    public const string Settings = "Settings";

    /// <summary>How far a panel waits off screen, to the side (canvas units; wider than any window's canvas).</summary>
    public const float Aside = 3200f;

    /// <summary>How far the settings wait below the screen.</summary>
    public const float Below = 1400f;

    public const float PanelSeconds = 0.45f;
    public const float PopSeconds = 0.3f;
    public const float CameraSeconds = 1.2f;

    private enum Screen
    {
        MainScreen,
        GarageScreen,
        MapScreen,
        SettingsScreen,
    }

    /// <summary>The six panel transitions, named as the menu plays them.</summary>
    public static AnimationClip[] Panels() =>
    [
        Move("GarageOpen", Screen.MainScreen, Screen.GarageScreen),
        Move("GarageClose", Screen.GarageScreen, Screen.MainScreen),
        Move("MapOpen", Screen.GarageScreen, Screen.MapScreen),
        Move("MapClose", Screen.MapScreen, Screen.GarageScreen),
        Move("ControlOpen", Screen.MainScreen, Screen.SettingsScreen),
        Move("ControlClose", Screen.SettingsScreen, Screen.MainScreen),
    ];

    /// <summary>Places the four panels where the main screen has them (as the scene starts).</summary>
    public static void PlaceForMain(RectTransform main, RectTransform garage, RectTransform map, RectTransform settings)
    {
        main.anchoredPosition = new Vector2(X(Screen.MainScreen, Main), 0);
        garage.anchoredPosition = new Vector2(X(Screen.MainScreen, Garage), 0);
        map.anchoredPosition = new Vector2(X(Screen.MainScreen, Map), 0);
        settings.anchoredPosition = new Vector2(0, Y(Screen.MainScreen));
    }

    /// <summary>A panel scaling up from nothing ("ShopOpen", the poster's "Open") or down to nothing.</summary>
    public static AnimationClip Pop(string name, bool open)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Once };
        AnimationCurve curve = open
            ? new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(PopSeconds * 0.75f, 1.06f), new Keyframe(PopSeconds, 1f))
            : new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(PopSeconds, 0f));
        clip.SetCurve("", typeof(Transform), "localScale.x", curve);
        clip.SetCurve("", typeof(Transform), "localScale.y", curve);
        return clip;
    }

    /// <summary>The camera under <paramref name="cameraPath"/> from the main pose to the garage pose.</summary>
    public static AnimationClip Taxi(string cameraPath, Vector3 fromPosition, Vector3 fromAngles, Vector3 toPosition, Vector3 toAngles)
    {
        var clip = new AnimationClip(FrontEnd.Splash.TaxiClip) { wrapMode = WrapMode.Once };
        toAngles = Nearest(fromAngles, toAngles);
        Channel(clip, cameraPath, "localPosition.x", fromPosition.X, toPosition.X);
        Channel(clip, cameraPath, "localPosition.y", fromPosition.Y, toPosition.Y);
        Channel(clip, cameraPath, "localPosition.z", fromPosition.Z, toPosition.Z);
        Channel(clip, cameraPath, "localEulerAngles.x", fromAngles.X, toAngles.X);
        Channel(clip, cameraPath, "localEulerAngles.y", fromAngles.Y, toAngles.Y);
        Channel(clip, cameraPath, "localEulerAngles.z", fromAngles.Z, toAngles.Z);
        return clip;
    }

    private static void Channel(AnimationClip clip, string path, string property, float from, float to) =>
        clip.SetCurve(path, typeof(Transform), property, new AnimationCurve(
            new Keyframe(0f, from), new Keyframe(CameraSeconds * 0.5f, from + ((to - from) * 0.5f)), new Keyframe(CameraSeconds, to)));

    // The target angles turned by whole turns to lie within half a turn of the start, so the camera takes the short way.
    private static Vector3 Nearest(Vector3 from, Vector3 to) => new(Near(from.X, to.X), Near(from.Y, to.Y), Near(from.Z, to.Z));

    private static float Near(float from, float to)
    {
        while (to - from > 180f)
        {
            to -= 360f;
        }
        while (to - from < -180f)
        {
            to += 360f;
        }
        return to;
    }

    private static AnimationClip Move(string name, Screen from, Screen to)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Once };
        foreach (string panel in (string[])[Main, Garage, Map])
        {
            clip.SetCurve(panel, typeof(RectTransform), "anchoredPosition.x", Slide(X(from, panel), X(to, panel)));
            clip.SetCurve(panel, typeof(RectTransform), "anchoredPosition.y", Slide(0f, 0f));
        }
        clip.SetCurve(Settings, typeof(RectTransform), "anchoredPosition.x", Slide(0f, 0f));
        clip.SetCurve(Settings, typeof(RectTransform), "anchoredPosition.y", Slide(Y(from), Y(to)));
        return clip;
    }

    private static AnimationCurve Slide(float from, float to) =>
        new(new Keyframe(0f, from), new Keyframe(PanelSeconds * 0.6f, from + ((to - from) * 0.85f)), new Keyframe(PanelSeconds, to));

    // Screens to the left of the one on show wait at -Aside, those to the right at +Aside.
    private static float X(Screen screen, string panel)
    {
        int order = panel switch
        {
            Main => 0,
            Garage => 1,
            _ => 2,
        };
        int shown = screen switch
        {
            Screen.GarageScreen => 1,
            Screen.MapScreen => 2,
            _ => 0,
        };
        return order == shown ? 0f : order < shown ? -Aside : Aside;
    }

    private static float Y(Screen screen) => screen == Screen.SettingsScreen ? 0f : -Below;
}
