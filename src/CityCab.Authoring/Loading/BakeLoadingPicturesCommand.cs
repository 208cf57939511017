using System.Numerics;
using CityCab.Backend.Raylib;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content;
using CityCab.Game.Content.City;
using CityCab.Game.Content.Menu;
using CityCab.Game.Content.Taxis;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Authoring.Loading;

/// <summary>
/// `loading-pictures bake [--out DIR]`: renders the loading screens' pictures with the engine, in
/// a window (a display, or Xvfb): the city in afternoon light with one of the three taxis standing
/// at a level's start, from a low three-quarter view. Writes one PNG per view into the game's
/// content folder (or DIR); the game only loads them.
/// </summary>
internal static class BakeLoadingPicturesCommand
{
    public const int Width = 1280;
    public const int Height = 720;

    // Level start, taxi model, camera offset in the taxi's own frame (right, up, forward).
    private static readonly (int level, int taxi, Vector3 eye)[] _views =
    [
        (0, 0, new Vector3(-5.6f, 2.3f, 7.4f)),
        (3, 1, new Vector3(-6.8f, 2.4f, 7.8f)),
        (6, 2, new Vector3(-6.2f, 1.5f, -6.4f)),
        (12, 0, new Vector3(5.8f, 2.6f, 7.2f)),
    ];

    /// <summary>Renders every view into <paramref name="outDir"/> (default: the game's content folder); 0, or 2 when there is no folder to write to.</summary>
    public static int Run(string? outDir, TextWriter output, TextWriter error)
    {
        outDir ??= DefaultFolder();
        if (outDir is null)
        {
            error.WriteLine("citycab-authoring: the game's source folder is not above this one; give --out DIR");
            return 2;
        }
        Directory.CreateDirectory(outDir);

        using var host = new EngineHost(new HostOptions { loggerFactory = NullLoggerFactory.Instance, screenWidth = Width, screenHeight = Height });
        host.quality.level = 5;
        using var window = new RaylibWindow("CityCab loading pictures", Width, Height, resizable: false, null, host.quality.msaaSamples);
        using var renderer = new RaylibFrameRenderer(window);
        for (int v = 0; v < _views.Length; v++)
        {
            var view = _views[v];
            string sceneName = "Loading Picture " + v;
            host.sceneManager.Register(sceneName, scene => Stage(scene, view.level, view.taxi, view.eye));
            host.sceneManager.LoadSceneImmediately(sceneName);
            string file = Path.Combine(outDir, $"city-{v + 1}.png");
            new RaylibRunner(host, window, renderer, NullLogger.Instance).Run(4, file);
            output.WriteLine($"wrote {file}");
        }
        host.renderer = null;
        return 0;
    }

    private static void Stage(Scene scene, int level, int taxi, Vector3 eye)
    {
        CityDaylight.Add(scene);
        new CityBuilder(scene).Build();
        GameObject[] templates = TaxiTemplates.Build(scene);
        PlayArea.LevelPose pose = PlayArea.Levels[level];
        GameObject model = TaxiShowModel.Copy(scene, templates[taxi], null);
        model.transform.position = pose.taxiPosition with { Y = CityRoads.GroundAt(pose.taxiPosition.X, pose.taxiPosition.Z) };
        model.transform.localEulerAngles = pose.taxiRotation;

        GameObject cameraObject = scene.CreateGameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 700f;
        camera.backgroundColor = CityPalette.sky;
        Matrix4x4 frame = Matrix4x4.CreateFromQuaternion(model.transform.rotation);
        cameraObject.transform.position = model.transform.position + Vector3.Transform(eye, frame);
        cameraObject.transform.LookAt(model.transform.position + new Vector3(0, 0.9f, 0));
    }

    private static string? DefaultFolder()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CityCab.sln")))
            {
                return Path.Combine(dir.FullName, "src", "CityCab.Game", LoadingPictures.RelativeFolder);
            }
        }
        return null;
    }
}
