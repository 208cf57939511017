using System.Numerics;
using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Physics;
using CityCab.Engine.Preferences;
using CityCab.Engine.Scenes;
using CityCab.Engine.UI;
using CityCab.Game.FrontEnd;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Platform.MiniMap;
using CityCab.Platform.Pooling;
using CityCab.Platform.Vehicles;
using CityCab.Testing;

namespace CityCab.Game.Tests.Session;

/// <summary>
/// A small game scene on a headless host: a flat "Road" ground, a follow camera, a pool, the driving
/// menu and load bar, a scene controller with minimal panels, one taxi template (a raycast-wheel car
/// with <see cref="CarDrive"/> and a door marker), one passenger template (walk, pick-up volume and
/// marker) and a drop place template. The preference store and the analytics service are real files
/// in a temporary folder (through <see cref="AnalyticsTestWorld"/>). Stored "Level" defaults to 25, so
/// nothing is posed: the passenger stands at the origin and the taxi at <see cref="TaxiStart"/>, facing +Z.
/// </summary>
internal sealed class SessionWorld : IDisposable
{
    public const string Scene = "PlayArea";

    /// <summary>Where the taxi template stands: clear of the passenger, who stands at the origin when no level is posed.</summary>
    public static readonly Vector3 TaxiStart = new(0f, 0.1f, -40f);

    private readonly AnalyticsTestWorld _services;

    public SessionWorld(Action<PreferenceStore>? prefs = null, string culture = "en-US", bool withSound = false, bool withLoadingScene = false, bool hover = false, int? level = 25, bool withMenuScene = true)
    {
        PlayArea.ResetForTests();
        BGSound.ResetForTests();
        _services = new AnalyticsTestWorld(culture).WithServices();
        _services.MakeReady();
        if (level is { } l)
        {
            store.SetInt(SavedState.Level, l);
        }
        store.SetInt(SavedState.TotalMoney, 100);
        prefs?.Invoke(store);
        this.hover = hover;
        host.sceneManager.Register(Scene, Build);
        if (withMenuScene)
        {
            host.sceneManager.Register(PlayArea.MenuScene, _ => { });
        }
        if (withLoadingScene)
        {
            host.sceneManager.Register(PlayArea.LoadingScene, _ => { });
        }
        if (withSound)
        {
            host.sceneManager.Register("Sound", s => s.CreateGameObject(PlayArea.SoundObjectName).AddComponent<BGSound>().gameObject.AddComponent<Engine.Audio.AudioListener>());
            host.sceneManager.LoadSceneImmediately("Sound");
        }
        host.sceneManager.LoadSceneImmediately(Scene);
    }

    /// <summary>The taxi floats just above the ground without gravity and its controller is off, so a held speed stays exact.</summary>
    public bool hover { get; }

    public HeadlessHost host => _services.host;
    public PreferenceStore store => _services.store;
    public CapturingLoggerProvider log => _services.log;

    /// <summary>The analytics events recorded so far, compact: <c>name(param=value, …)</c>.</summary>
    public List<string> records => _services.Records();

    public PlayArea play { get; private set; } = null!;
    public GameObject taxiTemplate { get; private set; } = null!;
    public GameObject passengerTemplate { get; private set; } = null!;
    public VehicleCamera camera { get; private set; } = null!;
    public MiniMap miniMap { get; private set; } = null!;
    public GameObject menu { get; private set; } = null!;
    public Image loadBar { get; private set; } = null!;
    public VehicleMobileButtons controls { get; private set; } = null!;

    public VehicleController taxi => play.PlayerScrpt!;
    public CarDrive drive => play.PlayerObj!.GetComponent<CarDrive>()!;
    public Rigidbody body => play.PlayerObj!.GetComponent<Rigidbody>()!;

    /// <summary>Runs the start of the scene: Start, the placement 0.05 s later, and the taxi's own Start.</summary>
    public SessionWorld Begin()
    {
        host.StepFrames(6);
        Assert.NotNull(play.PlayerScrpt);
        if (hover)
        {
            taxi.enabled = false;
            body.useGravity = false;
            body.velocity = Vector3.Zero;
            play.PlayerObj!.gameObject.AddComponent<SpeedHold>();
            // One more frame so the holder is running and the body has left gravity behind.
            host.StepFrames(1);
        }
        return this;
    }

    /// <summary>Keeps the hovering taxi moving along +Z at exactly <paramref name="kmh"/> as the controller reads it.</summary>
    public void HoldSpeed(float kmh)
    {
        Assert.True(hover, "only a hovering taxi holds an exact speed");
        var hold = play.PlayerObj!.GetComponent<SpeedHold>()!;
        hold.velocity = new Vector3(0f, 0f, VelocityFor(kmh));
        body.velocity = hold.velocity;
        Assert.Equal(kmh, taxi.speed, 4);
    }

    /// <summary>Puts the taxi's body at a world position at once (the next physics step sees it there).</summary>
    public void MoveTaxi(Vector3 position)
    {
        body.position = position;
        play.PlayerObj!.position = position;
    }

    /// <summary>A static box volume with a tag, a trigger unless told otherwise.</summary>
    public GameObject Volume(string name, string tag, Vector3 centre, Vector3 size, bool trigger = true)
    {
        GameObject obj = host.CreateGameObject(name);
        obj.tag = tag;
        obj.transform.position = centre;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return obj;
    }

    /// <summary>A world-space speed along one axis whose reading in km/h is exactly <paramref name="kmh"/>.</summary>
    private static float VelocityFor(float kmh)
    {
        float v = kmh / VehicleController.KmhPerMs;
        for (int i = 0; i < 64 && new Vector3(0f, 0f, v).Length() * VehicleController.KmhPerMs != kmh; i++)
        {
            v = new Vector3(0f, 0f, v).Length() * VehicleController.KmhPerMs < kmh ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
        }
        return v;
    }

    private void Build(Scene scene)
    {
        GameObject ground = scene.CreateGameObject("Ground");
        ground.isStatic = true;
        ground.tag = "Road";
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(400f, 1f, 400f);
        ground.AddComponent<BoxCollider>();

        GameObject cameraObject = scene.CreateGameObject("Main Camera");
        camera = cameraObject.AddComponent<VehicleCamera>();
        miniMap = scene.CreateGameObject("Mini Map").AddComponent<MiniMap>();
        scene.CreateGameObject("Pool").AddComponent<ObjectPool>();
        controls = scene.CreateGameObject("Controls").AddComponent<VehicleMobileButtons>();

        GameObject canvas = scene.host.CreateGameObject<RectTransform>("Canvas", null);
        canvas.AddComponent<Canvas>();
        menu = Ui(canvas, "Menu");
        GameObject frame = Ui(canvas, "LoadFrame");
        loadBar = Ui(frame, "LoadBar").AddComponent<Image>();
        loadBar.type = Image.Type.Filled;
        loadBar.fillAmount = 0f;

        GameObject controller = scene.CreateGameObject("PlayArea");
        controller.SetActive(false);
        play = controller.AddComponent<PlayArea>();
        play.PlayAreaMenu = menu;
        play.PauseMenu = Ui(canvas, "PauseMenu");
        play.FuelOverAlert = Ui(canvas, "FuelOverAlert");
        play.MissionAlert = Ui(canvas, "MissionAlert");
        play.FuelStationsAlert = Ui(canvas, "FuelStationsAlert");
        play.CarRepairAlert = Ui(canvas, "CarRepairAlert");
        play.MessageAlert = Ui(canvas, "MessageAlert");
        play.MessageAlert.SetActive(false);
        play.RateUsAlert = Ui(canvas, "RateUsAlert");
        play.RateUsAlert.SetActive(false);
        play.PlayAreaKmTxt = Label(menu, "PlayAreaKmTxt");
        play.PlayAreaPayTxt = Label(menu, "PlayAreaPayTxt");
        play.Total_Moneytxt = Label(menu, "Total_Moneytxt");
        play.MsgTxt = Label(play.MessageAlert, "MsgTxt");
        play.KmTxt = Label(play.MissionAlert, "KmTxt");
        play.TimerTxt = Label(play.MissionAlert, "TimerTxt");
        play.PayTxt = Label(play.MissionAlert, "PayTxt");
        play.BalanceTxt = Label(play.MissionAlert, "BalanceTxt");
        play.GearImg = Ui(menu, "GearImg").AddComponent<RawImage>();
        play.GearImg.rectTransform.pivot = PlayArea.ForwardPivot;
        play.Quality = [Ui(play.PauseMenu, "Low").AddComponent<RawImage>(), Ui(play.PauseMenu, "Mid").AddComponent<RawImage>(), Ui(play.PauseMenu, "High").AddComponent<RawImage>()];
        play.LifeBar = Ui(menu, "LifeBar").AddComponent<Image>();
        play.LifeBar.type = Image.Type.Filled;
        play.LifeBar.fillAmount = 1f;
        play.Msg = [Message(canvas, "RedLight"), Message(canvas, "GreenLight"), Message(canvas, "Crash")];
        play.TrafficSpawner = scene.CreateGameObject("TrafficSpawner");
        play.TrafficSpawner.SetActive(false);
        play.DropPos = [new Vector3(0f, 0f, 40f)];

        taxiTemplate = Taxi(scene);
        passengerTemplate = Passenger(scene);
        GameObject drop = scene.CreateGameObject("DropPlace");
        drop.SetActive(false);
        drop.tag = "ParkingPlace";
        var dropBox = drop.AddComponent<BoxCollider>();
        dropBox.isTrigger = true;
        dropBox.center = new Vector3(0f, 1.5f, 0f);
        dropBox.size = new Vector3(8f, 3f, 10f);
        play.Taxi = [taxiTemplate];
        play.Characters = [passengerTemplate];
        play.DropPlace = drop;
        controller.SetActive(true);
    }

    private static GameObject Taxi(Scene scene)
    {
        GameObject car = scene.CreateGameObject("Taxi");
        car.SetActive(false);
        car.tag = "Player";
        var box = car.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(1.8f, 1.2f, 4.3f);
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1250f;
        rb.centerOfMass = new Vector3(0f, 0.45f, 0f);
        var wheels = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            wheels[i] = scene.CreateGameObject("Wheel " + i, car.transform).transform;
        }
        var controller = car.AddComponent<VehicleController>();
        controller.SetWheels(1.35f, -1.35f, 0.8f, 0.56f, wheels);
        car.AddComponent<VehiclePlayerInput>();
        car.AddComponent<VehicleCameraConfig>();
        car.AddComponent<CarDrive>();
        GameObject door = scene.CreateGameObject("Door", car.transform);
        door.tag = "LookDoor";
        // Just inside the body's side: a passenger walking at it must reach the taxi's collider.
        door.transform.localPosition = new Vector3(-0.8f, 0f, 0f);
        car.transform.position = TaxiStart;
        return car;
    }

    private static GameObject Passenger(Scene scene)
    {
        GameObject root = scene.CreateGameObject("Passenger");
        root.SetActive(false);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var animation = root.AddComponent<Animation>();
        animation.AddClip(Still("Idle"));
        animation.AddClip(Still("Walk"));
        root.AddComponent<Char_Walk>();

        GameObject person = scene.CreateGameObject("Body", root.transform);
        person.tag = "Character";
        var personBox = person.AddComponent<BoxCollider>();
        personBox.isTrigger = true;
        personBox.center = new Vector3(0f, 0.9f, 0f);
        personBox.size = new Vector3(0.5f, 1.8f, 0.5f);

        GameObject pickup = scene.CreateGameObject("Pickup", root.transform);
        var volume = pickup.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 2f, 0f);
        volume.size = new Vector3(9f, 4f, 12f);
        var trigger = pickup.AddComponent<Char_Trigger>();
        trigger.Plane = scene.CreateGameObject("Plane", root.transform);
        return root;
    }

    private static AnimationClip Still(string name)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        clip.SetCurve("", typeof(Transform), "localScale.y", AnimationCurve.Linear(0f, 1f, 1f, 1f));
        return clip;
    }

    private static Animation Message(GameObject parent, string name)
    {
        GameObject obj = Ui(parent, name);
        var animation = obj.AddComponent<Animation>();
        var clip = new AnimationClip(name);
        clip.SetCurve("", typeof(RectTransform), "anchoredPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 50f));
        animation.AddClip(clip);
        animation.clip = clip;
        animation.playAutomatically = false;
        return animation;
    }

    private static GameObject Ui(GameObject parent, string name) => parent.host.CreateGameObject<RectTransform>(name, parent.transform);

    private static Text Label(GameObject parent, string name) => Ui(parent, name).AddComponent<Text>();

    public void Dispose() => _services.Dispose();
}

/// <summary>Sets its body's velocity before every physics step, so a hovering taxi keeps one exact speed.</summary>
internal sealed class SpeedHold : Component
{
    public Vector3 velocity;

    protected override void FixedUpdate()
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = velocity;
        }
    }
}
