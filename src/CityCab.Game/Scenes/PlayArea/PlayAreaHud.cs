using System.Numerics;
using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;
using CityCab.Game.Content.Guidance;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// The driving screen ("PlayAreaMenu"): money and life top left with the pause button, the trip's
/// distance and fare at the top with the current target's distance under them, the mini-map top right, the dashboard from the vehicle package,
/// the gear button, the road messages, and the on-screen controls under the object named "Menu"
/// that the boarding and drop sequences hide. Beside it, outside the driving screen, the load bar's
/// frame with the "LoadBar" fill inside. Build time only; the objects it makes are kept in its fields.
/// </summary>
/// <remarks>
/// The places built here are the landscape layout. Each element that moves with the screen class
/// carries a <see cref="RectTransformSwitcher"/>, its layout's one owner, whose states for the other
/// classes come from the scene's layout file. The controls a thumb works, and the gear, use the
/// four-class set, so that a phone's small screen gets larger targets; the rest switch by orientation.
/// </remarks>
internal sealed class PlayAreaHud
{
    /// <summary>The gear indicator's pivot while forward is selected (the scene starts in forward).</summary>
    public static readonly Vector2 ForwardPivot = new(0.12f, -0.5f);

    /// <summary>The road messages' texts, index = the message number the game plays.</summary>
    public static readonly string[] MessageTexts = ["-$10  Red light!", "+$50  Green light!", "-$20  Crash!"];

    private static readonly Color[] _messageColors = [Color.FromBytes(255, 86, 70), Color.FromBytes(90, 235, 120), Color.FromBytes(255, 160, 50)];

    /// <summary>The virtual button the taxi recovery listens to besides its key.</summary>
    public const string RecoverButtonName = "TaxiRecover";

    public GameObject playAreaMenu = null!;
    public GameObject controlsMenu = null!;
    public Text money = null!;
    public Text km = null!;
    public Text pay = null!;
    public Image lifeBar = null!;
    public RawImage gearImage = null!;
    public Button pauseButton = null!;
    public Button gearButton = null!;
    public RawImage mapPanel = null!;
    public Image loadBar = null!;
    public Animation[] messages = [];
    public RectTransform tripPanel = null!;
    public GameObject targetPill = null!;
    public Text targetDistance = null!;
    public RectTransform dashboard = null!;
    public VehicleDashboard vehicleDashboard = null!;
    public VehicleMobileButtons controls = null!;
    public GameObject lowFuel = null!;
    public Image lowFuelPill = null!;
    public GameObject gearHint = null!;
    public GameObject recoverHint = null!;

    /// <summary>The low-fuel warning's words.</summary>
    public const string LowFuelText = "LOW FUEL  -  FIND A FUEL STATION";

    /// <summary>Builds the driving screen and the load bar under <paramref name="root"/> (the HUD canvas).</summary>
    public static PlayAreaHud Build(PlayAreaKit kit, RectTransform root, IVehicleSceneController sceneController)
    {
        var hud = new PlayAreaHud();
        RectTransform menu = kit.Node("PlayAreaMenu", root);
        PlayAreaKit.Place(menu, 0, 0, 1, 1);
        hud.playAreaMenu = menu.gameObject;

        hud.TopLeft(kit, menu);
        hud.Trip(kit, menu);
        hud.MiniMapFrame(kit, menu);
        hud.Messages(kit, menu);

        // The vehicle package builds its screen on a canvas of its own; its parts move into ours, so
        // that hiding the driving screen hides them too. The package's canvas keeps only the controls' logic.
        (VehicleDashboard dashboard, VehicleMobileButtons controls) = VehicleHud.Build(kit.host, sceneController);
        hud.vehicleDashboard = dashboard;
        hud.controls = controls;
        hud.dashboard = (RectTransform)dashboard.transform;
        hud.dashboard.SetParent(menu, worldPositionStays: false);
        hud.LowFuel(kit);

        RectTransform onScreen = kit.Node("Menu", menu);
        PlayAreaKit.Place(onScreen, 0, 0, 1, 1);
        hud.controlsMenu = onScreen.gameObject;
        foreach (Component? control in new Component?[] { controls.gasButton, controls.brakeButton, controls.leftButton, controls.rightButton, controls.steeringWheel })
        {
            control?.transform.SetParent(onScreen, worldPositionStays: false);
        }
        controls.tiltHint?.transform.SetParent(onScreen, worldPositionStays: false);
        hud.Gear(kit, onScreen);
        RectTransform recover = Recover(kit, onScreen, out hud.recoverHint);

        hud.LoadBar(kit, root);

        Switch(StatesSet.PortraitLandscape, hud.tripPanel, hud.dashboard, (RectTransform)hud.mapPanel.transform.parent!,
            (RectTransform)hud.loadBar.transform.parent!);
        Switch(StatesSet.PortraitLandscapePhoneTablet, (RectTransform)hud.gearButton.transform, recover);
        foreach (Component? control in new Component?[] { controls.gasButton, controls.brakeButton, controls.leftButton, controls.rightButton, controls.steeringWheel })
        {
            if (control is not null)
            {
                Switch(StatesSet.PortraitLandscapePhoneTablet, (RectTransform)control.transform);
            }
        }
        return hud;
    }

    private static void Switch(StatesSet set, params RectTransform[] elements)
    {
        foreach (RectTransform element in elements)
        {
            element.gameObject.AddComponent<RectTransformSwitcher>().statesSet = set;
        }
    }

    private void TopLeft(PlayAreaKit kit, RectTransform menu)
    {
        Image pause = kit.Panel("Pause Button", menu, PlayAreaKit.hudPanel, kit.smallPanel);
        pause.raycastTarget = true;
        PlayAreaKit.Pin(pause.rectTransform, new Vector2(0, 1), new Vector2(16, -16), new Vector2(64, 64));
        pauseButton = pause.gameObject.AddComponent<Button>();
        foreach (float x in new[] { -9f, 9f })
        {
            Image bar = kit.Panel("Bar", pause.rectTransform, PlayAreaKit.text, kit.smallPanel);
            PlayAreaKit.Pin(bar.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 30));
            bar.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            bar.rectTransform.anchoredPosition = new Vector2(x, 0);
        }

        Image moneyPill = kit.Panel("Money", menu, PlayAreaKit.hudPanel, kit.smallPanel);
        PlayAreaKit.Pin(moneyPill.rectTransform, new Vector2(0, 1), new Vector2(92, -16), new Vector2(210, 40));
        money = kit.Label("Total_Moneytxt", moneyPill.rectTransform, "$ 0", 28, TextAnchor.MiddleLeft, PlayAreaKit.accent, bold: true);
        PlayAreaKit.Place(money.rectTransform, 0, 0, 1, 1, 14, 0, 10, 0);

        Image lifePill = kit.Panel("Life", menu, PlayAreaKit.hudPanel, kit.smallPanel);
        PlayAreaKit.Pin(lifePill.rectTransform, new Vector2(0, 1), new Vector2(92, -60), new Vector2(210, 20));
        Text caption = kit.Label("Caption", lifePill.rectTransform, "LIFE", 12, TextAnchor.MiddleLeft, PlayAreaKit.muted, bold: true);
        PlayAreaKit.Place(caption.rectTransform, 0, 0, 0, 1, 10, 0, -46, 0);
        Image track = kit.Panel("Track", lifePill.rectTransform, PlayAreaKit.inset, kit.smallPanel);
        PlayAreaKit.Place(track.rectTransform, 0, 0, 1, 1, 48, 5, 8, 5);
        lifeBar = FillBar(kit, "LifeBar", track.rectTransform, 1f, PlayAreaKit.green);
        PlayAreaKit.Place(lifeBar.rectTransform, 0, 0, 1, 1, 1, 1, 1, 1);
    }

    private void Trip(PlayAreaKit kit, RectTransform menu)
    {
        Image panel = kit.Panel("Trip", menu, PlayAreaKit.hudPanel, kit.smallPanel);
        tripPanel = panel.rectTransform;
        PlayAreaKit.Pin(tripPanel, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(320, 64));
        km = TripValue(kit, tripPanel, "Distance", "DISTANCE  km", "PlayAreaKmTxt", 0f);
        pay = TripValue(kit, tripPanel, "Fare", "FARE  $", "PlayAreaPayTxt", 0.5f);
        Image divider = kit.Panel("Divider", tripPanel, PlayAreaKit.grey, kit.smallPanel);
        PlayAreaKit.Place(divider.rectTransform, 0.5f, 0, 0.5f, 1, -1, 10, -1, 10);

        // The target's distance hangs under the trip panel, so wherever the layout puts the panel it follows.
        Image target = kit.Panel("Target", tripPanel, PlayAreaKit.hudPanel, kit.smallPanel);
        PlayAreaKit.Place(target.rectTransform, 0.1f, 0, 0.9f, 0, 0, -34, 0, 4);
        targetPill = target.gameObject;
        targetDistance = kit.Label("TargetDistance", target.rectTransform, "", 18, TextAnchor.MiddleCenter, PlayAreaKit.accent, bold: true);
        PlayAreaKit.Place(targetDistance.rectTransform, 0, 0, 1, 1, 8, 0, 8, 0);
        targetPill.SetActive(false);
    }

    private static Text TripValue(PlayAreaKit kit, RectTransform panel, string name, string caption, string valueName, float left)
    {
        RectTransform half = kit.Node(name, panel);
        PlayAreaKit.Place(half, left, 0, left + 0.5f, 1);
        Text c = kit.Label("Caption", half, caption, 12, TextAnchor.MiddleCenter, PlayAreaKit.muted, bold: true);
        PlayAreaKit.Place(c.rectTransform, 0, 0.62f, 1, 1, 4, 0, 4, 4);
        Text value = kit.Label(valueName, half, "00.00", 28, TextAnchor.MiddleCenter, PlayAreaKit.text, bold: true);
        PlayAreaKit.Place(value.rectTransform, 0, 0, 1, 0.7f, 4, 4, 4, 0);
        return value;
    }

    private void MiniMapFrame(PlayAreaKit kit, RectTransform menu)
    {
        Image frame = kit.Panel("MiniMap Frame", menu, PlayAreaKit.hudPanel, kit.smallPanel);
        PlayAreaKit.Pin(frame.rectTransform, new Vector2(1, 1), new Vector2(-16, -16), new Vector2(228, 228));
        mapPanel = kit.Node("MiniMap Panel", frame.rectTransform).gameObject.AddComponent<RawImage>();
        PlayAreaKit.Place(mapPanel.rectTransform, 0, 0, 1, 1, 6, 6, 6, 6);
        mapPanel.raycastTarget = false;
    }

    /// <summary>
    /// The gear button: the labels D (top) and R (bottom) over a highlight (the gear indicator)
    /// that the pivot moves: pivot y -0.5 lifts it a whole height above the button's middle (over
    /// D), 1.5 drops it as far below (over R).
    /// </summary>
    private void Gear(PlayAreaKit kit, RectTransform parent)
    {
        Image back = kit.Panel("Gear Button", parent, PlayAreaKit.hudPanel, kit.smallPanel);
        back.raycastTarget = true;
        // Above the steering controls: in a short window the right-hand column is the map's and the pedals'.
        PlayAreaKit.Pin(back.rectTransform, new Vector2(0, 0), new Vector2(30, 280), new Vector2(96, 136));
        gearButton = back.gameObject.AddComponent<Button>();

        const float slot = 40f, width = 72f;
        gearImage = kit.Node("GearImg", back.rectTransform).gameObject.AddComponent<RawImage>();
        RectTransform g = gearImage.rectTransform;
        g.anchorMin = g.anchorMax = new Vector2(0.5f, 0.5f);
        g.sizeDelta = new Vector2(width, slot);
        g.pivot = ForwardPivot;
        // The anchor sits 0.12 of the width in from the highlight's left edge, so the highlight is centred.
        g.anchoredPosition = new Vector2(-width * (0.5f - ForwardPivot.X), 0);
        gearImage.color = PlayAreaKit.blue;
        gearImage.texture = kit.smallPanel.texture;
        gearImage.raycastTarget = false;

        Text drive = kit.Label("D", back.rectTransform, "D", 26, TextAnchor.MiddleCenter, PlayAreaKit.text, bold: true);
        PlayAreaKit.Pin(drive.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, slot), new Vector2(width, slot));
        drive.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        Text reverse = kit.Label("R", back.rectTransform, "R", 26, TextAnchor.MiddleCenter, PlayAreaKit.text, bold: true);
        PlayAreaKit.Pin(reverse.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -slot), new Vector2(width, slot));
        reverse.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        Text caption = kit.Label("Caption", back.rectTransform, "GEAR", 11, TextAnchor.MiddleCenter, PlayAreaKit.muted, bold: true);
        PlayAreaKit.Pin(caption.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 16));
        caption.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        gearHint = KeyHint(kit, back.rectTransform, "Gear Key Hint", "G");
    }

    /// <summary>
    /// A button to hold for getting a flipped or stuck taxi back onto the road: it holds the virtual
    /// button <see cref="RecoverButtonName"/>, as the R key does.
    /// </summary>
    private static RectTransform Recover(PlayAreaKit kit, RectTransform parent, out GameObject keyHint)
    {
        Image back = kit.Panel("Recover Button", parent, PlayAreaKit.hudPanel, kit.smallPanel);
        back.raycastTarget = true;
        // Right of the gear button, with room between them for the gear's key cap.
        PlayAreaKit.Pin(back.rectTransform, new Vector2(0, 0), new Vector2(230, 280), new Vector2(96, 58));
        var hold = back.gameObject.AddComponent<VehicleHoldButton>();
        hold.buttonName = RecoverButtonName;
        hold.targetGraphic = back;
        // Fills along the button's foot while the button or R is held.
        Image progress = FillBar(kit, "Progress", back.rectTransform, 0f, PlayAreaKit.accent);
        PlayAreaKit.Place(progress.rectTransform, 0, 0, 1, 0, 6, 4, 6, -9);
        progress.enabled = false;
        back.gameObject.AddComponent<RecoveryHoldDisplay>().fill = progress;
        Text caption = kit.Label("Caption", back.rectTransform, "HOLD TO\nRESET", 13, TextAnchor.MiddleCenter, PlayAreaKit.text, bold: true);
        PlayAreaKit.Place(caption.rectTransform, 0, 0, 1, 1, 4, 4, 4, 4);
        keyHint = KeyHint(kit, back.rectTransform, "Recover Key Hint", "R");
        return back.rectTransform;
    }

    /// <summary>
    /// A key cap on the top left corner of an on-screen button, naming the key that does the same.
    /// It reaches no more than 11 px past the button, so it follows the button wherever the layout
    /// puts it (at either screen edge too) without running into its neighbours, and it takes no taps.
    /// </summary>
    private static GameObject KeyHint(PlayAreaKit kit, RectTransform button, string name, string key)
    {
        Image cap = kit.Panel(name, button, PlayAreaKit.accent, kit.smallPanel);
        RectTransform rt = cap.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(4f, -4f);
        rt.sizeDelta = new Vector2(30f, 28f);
        Text label = kit.Label("Key", rt, key, 18, TextAnchor.MiddleCenter, PlayAreaKit.inset, bold: true);
        label.raycastTarget = false;
        PlayAreaKit.Place(label.rectTransform, 0, 0, 1, 1);
        return cap.gameObject;
    }

    /// <summary>The low-fuel warning over the dashboard, hidden until the tank runs low.</summary>
    private void LowFuel(PlayAreaKit kit)
    {
        lowFuelPill = kit.Panel("Low Fuel", dashboard, PlayAreaKit.red, kit.smallPanel);
        RectTransform rt = lowFuelPill.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0f, 6f);
        rt.sizeDelta = new Vector2(340f, 34f);
        Text label = kit.Label("Text", rt, LowFuelText, 16, TextAnchor.MiddleCenter, PlayAreaKit.text, bold: true);
        label.raycastTarget = false;
        PlayAreaKit.Place(label.rectTransform, 0, 0, 1, 1, 8, 0, 8, 0);
        lowFuel = lowFuelPill.gameObject;
        lowFuel.SetActive(false);
    }

    private void Messages(PlayAreaKit kit, RectTransform menu)
    {
        messages = new Animation[MessageTexts.Length];
        for (int i = 0; i < MessageTexts.Length; i++)
        {
            RectTransform holder = kit.Node("Msg " + i, menu);
            PlayAreaKit.Pin(holder, new Vector2(0.5f, 0.5f), new Vector2(0, RoadMessageClips.RestY), new Vector2(460, 72));
            holder.pivot = new Vector2(0.5f, 0.5f);
            holder.localScale = Vector3.Zero;
            Image pill = kit.Panel("Pill", holder, PlayAreaKit.hudPanel with { a = 0f });
            PlayAreaKit.Place(pill.rectTransform, 0, 0, 1, 1);
            Text label = kit.Label("Text", holder, MessageTexts[i], 40, TextAnchor.MiddleCenter, _messageColors[i] with { a = 0f }, bold: true);
            PlayAreaKit.Place(label.rectTransform, 0, 0, 1, 1, 10, 4, 10, 4);

            var animation = holder.gameObject.AddComponent<Animation>();
            animation.playAutomatically = false;
            animation.clip = RoadMessageClips.pop;
            messages[i] = animation;
        }
    }

    /// <summary>The frame (shown only while a boarding or drop sequence runs) and the "LoadBar" fill inside it.</summary>
    private void LoadBar(PlayAreaKit kit, RectTransform root)
    {
        Image frame = kit.Panel("LoadBar Frame", root, PlayAreaKit.hudPanel, kit.smallPanel);
        PlayAreaKit.Pin(frame.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(460, 74));
        Text caption = kit.Label("Caption", frame.rectTransform, LoadBarFrame.BoardingCaption, 16, TextAnchor.MiddleCenter, PlayAreaKit.text, bold: true);
        frame.gameObject.AddComponent<LoadBarFrame>().caption = caption;
        PlayAreaKit.Place(caption.rectTransform, 0, 0.55f, 1, 1, 10, 0, 10, 4);
        Image track = kit.Panel("Track", frame.rectTransform, PlayAreaKit.inset, kit.smallPanel);
        PlayAreaKit.Place(track.rectTransform, 0, 0, 1, 0.55f, 14, 10, 14, 0);
        loadBar = FillBar(kit, "LoadBar", frame.rectTransform, 0f, PlayAreaKit.accent);
        PlayAreaKit.Place(loadBar.rectTransform, 0, 0, 1, 0.55f, 16, 12, 16, 2);
    }

    /// <summary>A bar filled from the left to <paramref name="fill"/>, for display only (taps go through).</summary>
    private static Image FillBar(PlayAreaKit kit, string name, RectTransform parent, float fill, Color color)
    {
        Image bar = kit.Node(name, parent).gameObject.AddComponent<Image>();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = fill;
        bar.color = color;
        bar.raycastTarget = false;
        return bar;
    }
}
