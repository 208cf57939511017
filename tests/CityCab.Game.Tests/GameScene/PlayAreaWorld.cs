using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Engine.Preferences;
using CityCab.Engine.UI;
using CityCab.Game.Content.City;
using CityCab.Game.Scenes.PlayArea;
using CityCab.Game.Session;
using CityCab.Platform.Traffic;
using CityCab.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// The game scene built headless with a real preference store in a temporary folder, loaded and
/// stepped until placement has run. Each test gets its own world: the scene is played, not just read.
/// </summary>
internal sealed class PlayAreaWorld : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("citycab-playarea");

    /// <summary>A world at the stored level and taxi; <paramref name="beforeLoad"/> runs on the host before the scene loads (services, the screen).</summary>
    public PlayAreaWorld(int level = 0, int taxi = 0, Action<HeadlessHost>? beforeLoad = null)
    {
        PlayArea.ResetForTests();
        host = TestHosts.Create(out CapturingLoggerProvider captured);
        log = captured;
        store = PreferenceStore.Open(_folder.FullName, NullLogger.Instance);
        store.SetInt(SavedState.Level, level);
        store.SetInt(SavedState.UserTaxi, taxi);
        store.SetInt(SavedState.TotalMoney, 100);
        host.SetService(store);
        host.sceneManager.Register(new PlayAreaScene());
        beforeLoad?.Invoke(host);
        host.sceneManager.LoadSceneImmediately(PlayAreaScene.SceneName);
    }

    public HeadlessHost host { get; }
    public CapturingLoggerProvider log { get; }
    public PreferenceStore store { get; }

    public PlayArea controller => PlayArea.instance ?? throw new InvalidOperationException("no game controller");

    /// <summary>Steps past the scheduled placement and one more frame, so the taxi's rules have started.</summary>
    public void Place() => host.StepSeconds(0.25f);

    /// <summary>The taxi put at a pose, at rest: its body.</summary>
    public Rigidbody SetTaxi(Vector3 position, Quaternion rotation)
    {
        Rigidbody body = controller.PlayerObj!.GetComponent<Rigidbody>()!;
        body.position = position;
        body.rotation = rotation;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        return body;
    }

    /// <summary>
    /// Placed, with the session's clock out of the way, traffic cleared and no more spawned, and the
    /// taxi set on the lane it stands nearest, along it: the lane and the taxi's distance along it.
    /// </summary>
    public (TrafficSpawner spawner, Rigidbody taxi, Lane lane, float along) PlaceOnEmptyLane()
    {
        Place();
        PlayArea.TimerCounter = 1000f;
        TrafficSpawner spawner = controller.TrafficSpawner!.GetComponent<TrafficSpawner>()!;
        spawner.density = 0f;
        spawner.Clear();
        host.StepSeconds(1f);
        Rigidbody body = controller.PlayerObj!.GetComponent<Rigidbody>()!;
        Lane lane = spawner.graph!.NearestLane(body.position, body.transform.forward, 5f, out float along, out _)!;
        body.position = lane.PointAt(along) + new Vector3(0f, 0.3f, 0f);
        body.rotation = CityBuilder.Facing(lane.direction);
        return (spawner, body, lane, along);
    }

    public GameObject Find(string name) => host.FindGameObject(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    /// <summary>A key pressed for one frame and let go in the next, as a quick tap does.</summary>
    public void Press(KeyCode key)
    {
        host.input.FeedKey(key, true);
        host.StepFrames(1);
        host.input.FeedKey(key, false);
        host.StepFrames(1);
    }

    /// <summary>The card of a panel made as a dialog (the panel's root is its backdrop).</summary>
    public RectTransform Card(GameObject panel) => panel.transform.Find("Card") as RectTransform ?? throw new InvalidOperationException($"'{panel.name}' has no card");

    public void Dispose()
    {
        host.Dispose();
        store.Dispose();
        PlayArea.ResetForTests();
        try
        {
            _folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // The store's files may linger a moment on some systems; the temp folder is cleaned eventually.
        }
    }
}
