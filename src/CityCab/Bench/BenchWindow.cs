using CityCab.Backend.Raylib;
using CityCab.Backend.Raylib.Input;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Engine.Rendering;
using CityCab.Game.Scenes;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Bench;

/// <summary>
/// What the windowed game sections share: a fresh install in a temporary data folder, a host at
/// the given graphics level with the game's scenes, and a 1280x720 window with its renderer and
/// input. The folder is removed afterwards.
/// </summary>
internal static class BenchWindow
{
    public static void Run(string folderName, int qualityLevel, Action<EngineHost, PreferenceStore, RaylibWindow, RaylibFrameRenderer> body)
    {
        DirectoryInfo data = Directory.CreateTempSubdirectory(folderName);
        try
        {
            using PreferenceStore preferences = PreferenceStore.Open(data.FullName, NullLogger.Instance);
            using var host = new EngineHost(new HostOptions { randomSeed = 11 });
            host.SetService(preferences);
            SavedState.WriteFirstInstallDefaults(preferences, host.clock, host.culture);
            host.quality.level = qualityLevel;
            using var window = new RaylibWindow("CityCab bench", 1280, 720, resizable: false, NullLogger.Instance, host.quality.msaaSamples);
            using var renderer = new RaylibFrameRenderer(window, NullLogger.Instance);
            host.AddSystem(new RaylibInputSystem());
            GameScenes.RegisterAll(host);
            body(host, preferences, window, renderer);
            host.renderer = null;
        }
        finally
        {
            try
            {
                data.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A store file still held open: the temp folder is cleaned later.
            }
        }
    }
}
