using System.Numerics;
using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Engine.UI;
using CityCab.Game.Content;
using CityCab.Game.Content.City;
using CityCab.Game.Content.DropPlace;
using CityCab.Game.Content.Passengers;
using CityCab.Game.Content.Taxis;
using CityCab.Platform.MiniMap;
using CityCab.Platform.Pooling;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;
using Controller = CityCab.Game.Session.PlayArea;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// The game scene: the city with its stations, signals and taxi rank; the three taxi templates,
/// the passenger templates in an object pool, and the drop place template; the follow camera, the
/// mini-map and the traffic (switched on by placement); the game's controller with every scene
/// field assigned; the driving screen (with the target's distance, a low-fuel warning and key hints)
/// and the panels with their buttons bound; Escape to pause.
/// The controller places the stored taxi and a passenger for the stored level 0.05 s after the
/// scene starts. `--scene PlayArea`.
/// </summary>
public sealed class PlayAreaScene : SceneDefinition
{
    public const string SceneName = "PlayArea";

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        CityDaylight.Add(scene);

        var city = new CityBuilder(scene);
        city.Build();
        StationIcons(scene, city.fuelVolumes, MiniMapIconKind.FuelStation, Color.FromBytes(235, 70, 60));
        StationIcons(scene, city.repairVolumes, MiniMapIconKind.RepairStation, Color.FromBytes(70, 130, 240));

        GameObject[] taxis = TaxiTemplates.Build(scene);
        GameObject[] passengers = PassengerTemplates.Build(scene);
        foreach (GameObject passenger in passengers)
        {
            var fitter = passenger.AddComponent<PickupZoneFitter>();
            fitter.graph = city.lanes.graph;
            fitter.volume = passenger.transform.Find("PickupZone");
            fitter.plane = passenger.GetComponentInChildren<Session.Char_Trigger>(includeInactive: true)?.Plane;
        }
        GameObject dropPlace = DropPlaceTemplate.Build(scene);

        GameObject camera = scene.CreateGameObject("Main Camera");
        camera.tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 700f;
        cam.backgroundColor = CityPalette.sky;
        camera.AddComponent<AudioListener>();
        // The camera keeps out of the trees' crowns as it does out of walls; they have no colliders.
        camera.AddComponent<VehicleCamera>().obstacles = new FoliageObstacles(city.crowns);
        // Until placement hands the camera its taxi, it looks over the old town.
        camera.transform.position = new Vector3(-40f, -20f, -60f);
        camera.transform.LookAt(new Vector3(-40f, CityRoads.LowRoad, 10f));

        GameObject poolObject = scene.CreateGameObject("Passenger Pool");
        var pool = poolObject.AddComponent<ObjectPool>();
        foreach (GameObject passenger in passengers)
        {
            pool.items.Add(new PoolItemSettings { template = passenger.transform, instancesToPreload = 1 });
        }

        GameObject traffic = scene.CreateGameObject("TrafficSpawner");
        // Placement switches the traffic on; the follower goes first so the first cars gather round the taxi.
        traffic.SetActive(false);
        var follower = traffic.AddComponent<TrafficFollower>();
        var spawner = traffic.AddComponent<TrafficSpawner>();
        spawner.graph = city.lanes.graph;
        follower.spawner = spawner;

        GameObject controllerObject = scene.CreateGameObject("PlayArea");
        var controller = controllerObject.AddComponent<Controller>();

        var kit = new PlayAreaKit(scene.host);
        var canvas = UiObject.Create<Canvas>(scene.host, "PlayArea Canvas");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        PlayAreaHud hud = PlayAreaHud.Build(kit, canvas.rectTransform, controller);
        PlayAreaPanels panels = PlayAreaPanels.Build(kit, canvas.rectTransform);
        foreach (GameObject panel in panels.all)
        {
            panel.SetActive(false);
        }
        SaveFailureNotice.Build(kit, canvas.rectTransform, canvas.gameObject);

        GameObject mapObject = scene.CreateGameObject("MiniMap");
        var map = mapObject.AddComponent<MiniMap>();
        map.panel = hud.mapPanel;
        map.viewSize = 75f;
        var heading = mapObject.AddComponent<MapHeading>();
        heading.map = map;
        heading.highlights = panels.mapHighlights;
        PlayAreaButtons.Bind(controller, hud, panels, heading);
        var distance = mapObject.AddComponent<TargetDistance>();
        distance.map = map;
        distance.label = hud.targetDistance;
        distance.pill = hud.targetPill;

        controller.PlayAreaMenu = hud.playAreaMenu;
        controller.PauseMenu = panels.pauseMenu;
        controller.FuelOverAlert = panels.fuelOverAlert;
        controller.MissionAlert = panels.missionAlert;
        controller.FuelStationsAlert = panels.fuelStationsAlert;
        controller.CarRepairAlert = panels.carRepairAlert;
        controller.MessageAlert = panels.messageAlert;
        controller.RateUsAlert = panels.rateUsAlert;
        controller.PlayAreaKmTxt = hud.km;
        controller.PlayAreaPayTxt = hud.pay;
        controller.MsgTxt = panels.msgText;
        controller.KmTxt = panels.kmText;
        controller.TimerTxt = panels.timerText;
        controller.PayTxt = panels.payText;
        controller.BalanceTxt = panels.balanceText;
        controller.Taxi = taxis;
        controller.Characters = passengers;
        controller.DropPlace = dropPlace;
        controller.GearImg = hud.gearImage;
        controller.Total_Moneytxt = hud.money;
        controller.DropPos = [CityRoads.dropPosition];
        controller.Controllers = panels.controllers;
        controller.Quality = panels.quality;
        controller.LifeBar = hud.lifeBar;
        controller.TrafficSpawner = traffic;
        controller.Msg = hud.messages;

        var keys = canvas.gameObject.AddComponent<PauseKeyReader>();
        keys.pauseButton = hud.pauseButton;
        keys.resumeButton = panels.resume;
        keys.messageOkButton = panels.messageOk;
        keys.fuelDeclineButton = panels.fuelCancel;
        keys.repairDeclineButton = panels.repairCancel;
        keys.gearButton = hud.gearButton;
        keys.engineButton = hud.vehicleDashboard.engineButton;

        var hints = canvas.gameObject.AddComponent<KeyHints>();
        hints.recoverHint = hud.recoverHint;
        hints.gearHint = hud.gearHint;
        hints.recoverButton = hud.recoverHint.transform.parent?.GetComponent<VehicleHoldButton>();
        hints.gearButton = hud.gearButton;

        var lowFuel = canvas.gameObject.AddComponent<LowFuelWarning>();
        lowFuel.warning = hud.lowFuel;
        lowFuel.pill = hud.lowFuelPill;

        var highlights = panels.pauseMenu.AddComponent<ControllerHighlights>();
        highlights.controls = hud.controls;
        highlights.highlights = panels.controllers;

        var pair = canvas.gameObject.AddComponent<WinRateLayout>();
        pair.scaler = scaler;
        pair.winPanel = panels.missionAlert;
        pair.ratePanel = panels.rateUsAlert;
        pair.winCard = panels.missionAlert.transform.Find("Card") as RectTransform;
        pair.rateCard = panels.rateUsAlert.transform.Find("Card") as RectTransform;
        pair.rateBackdrop = panels.rateUsAlert.GetComponent<Image>();

        var preview = canvas.gameObject.AddComponent<PanelPreviewer>();
        preview.panels = [.. panels.all];
        preview.drivingScreen = hud.playAreaMenu;

        Loading.FadeOverlay.Add(scene);
    }

    /// <summary>A map icon on each station volume, so the player can find fuel and repairs from the map.</summary>
    private static void StationIcons(Scene scene, List<BoxCollider> volumes, MiniMapIconKind kind, Color color)
    {
        foreach (BoxCollider volume in volumes)
        {
            GameObject icon = scene.CreateGameObject(kind + " Icon", volume.transform);
            var item = icon.AddComponent<MiniMapIconItem>();
            item.kind = kind;
            item.color = color;
            item.size = 13f;
        }
    }
}
