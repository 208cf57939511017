using System.Numerics;
using CityCab.Engine.Animations;
using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;
using CityCab.Game.Content.Menu;
using CityCab.Game.Content.Taxis;
using CityCab.Game.FrontEnd;
using CityCab.Game.Scenes.Loading;

namespace CityCab.Game.Scenes.Menu;

/// <summary>
/// The menu scene "Splash": the showroom with the taxi on its turning platform, and over it the
/// main screen, the garage, the mode map, the settings, the shop, the offers and the prompts, all
/// bound to the menu controller. The panels slide and scale by the controller's clips; the camera
/// moves between the main view and the garage by the "Taxi" clip. Every button answers the mouse,
/// the keys and a pad; Escape and B go back. `--scene Splash`.
/// </summary>
public sealed class MenuScene : SceneDefinition
{
    public const string SceneName = "Splash";

    /// <summary>The camera's name under the menu object, as the "Taxi" clip finds it.</summary>
    public const string CameraName = "Menu Camera";

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameObject[] models = MenuShowroom.Build(scene);

        // The sound object normally arrives with the intro; this copy serves a menu opened first and removes itself otherwise.
        GameObject sound = scene.CreateGameObject(Splash.SoundObjectName);
        sound.AddComponent<BGSound>();
        sound.AddComponent<FocusPause>();
        sound.AddComponent<AudioListener>();

        GameObject menuObject = scene.CreateGameObject("Splash");
        var anim = menuObject.AddComponent<Animation>();
        anim.playAutomatically = false;
        GameObject cameraObject = scene.CreateGameObject(CameraName, menuObject.transform);
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 46f;
        camera.farClipPlane = 200f;
        camera.backgroundColor = Color.FromBytes(150, 186, 224);
        Vector3 garageAngles = MenuShowroom.Pose(cameraObject.transform, MenuShowroom.garageEye, MenuShowroom.garageTarget);
        Vector3 mainAngles = MenuShowroom.Pose(cameraObject.transform, MenuShowroom.mainEye, MenuShowroom.mainTarget);
        anim.AddClip(MenuClips.Taxi(CameraName, MenuShowroom.mainEye, mainAngles, MenuShowroom.garageEye, garageAngles));
        var splash = menuObject.AddComponent<Splash>();

        var canvas = UiObject.Create<Canvas>(scene.host, "Splash Canvas");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        // A landscape window of any width shows the full 720 units of height; the layout file gives
        // portrait windows their own match.
        scaler.matchWidthOrHeight = 1f;
        canvas.gameObject.AddComponent<CanvasScalerSwitcher>().statesSet = StatesSet.PortraitLandscape;
        var kit = new MenuKit(scene.host, canvas.rectTransform);
        MenuPanels ui = MenuPanels.Build(kit, canvas.rectTransform, splash);

        splash.bg = ui.posterAnim;
        splash.posterImage = ui.posterImage;
        splash.SplashAnim = ui.panelsAnim;
        splash.ShopAnim = ui.shopAnim;
        splash.MessageAlert = ui.messageAlert;
        splash.RateUsAlert = ui.rateUsAlert;
        splash.MsgTxt = ui.msgText;
        splash.MoneyText = ui.money;
        splash.HeaderImg = ui.header;
        splash.HeaderTex = HeaderPictures.all;
        splash.Exit = ui.exit;
        splash.MoreGame = ui.moreGame;
        splash.Back = ui.back;
        splash.Buy = ui.buy;
        splash.Select = ui.select;
        splash.Controllers = ui.controllers;
        splash.Quality = ui.quality;
        splash.KMTxt = ui.km;
        splash.TorqueTxt = ui.torque;
        splash.WightTxt = ui.weight;
        splash.Taxi = models;
        splash.Price_Taxi = ui.price;
        splash.KM = Figures(s => s.topSpeedKmh + " km/h");
        splash.Torque = Figures(s => s.torqueNm + " Nm");
        splash.Weight = Figures(s => s.weightKg + " kg");
        splash.FreeCoin = ui.freeCoin;
        splash.PriceFreeMode = ui.priceFreeMode;
        splash.posterObj = ui.posterObj;
        splash.posterImg = ui.posterImg;

        var names = ui.garage.gameObject.AddComponent<TaxiNameLabel>();
        names.menu = splash;
        names.label = ui.taxiName;
        names.names = Figures(s => s.name);

        var keys = canvas.gameObject.AddComponent<MenuBackKeys>();
        keys.messageOk = ui.messageOk;
        keys.rateNotNow = ui.rateNotNow;
        keys.posterClose = ui.posterClose;
        keys.shopClose = ui.shopClose;
        keys.settingsBack = ui.settingsBack;
        keys.back = ui.back.GetComponent<Button>();
        keys.settingsPanel = ui.settings.GetComponent<PanelPresence>();
        keys.shopPanel = ui.shop.GetComponent<PanelPresence>();
        keys.posterPanel = ui.poster.GetComponent<PanelPresence>();

        canvas.gameObject.AddComponent<MenuPreviewer>().menu = splash;
        FadeOverlay.Add(scene);
    }

    private static string[] Figures(Func<TaxiStats, string> figure)
    {
        var texts = new string[TaxiTemplates.stats.Count];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = figure(TaxiTemplates.stats[i]);
        }
        return texts;
    }
}
