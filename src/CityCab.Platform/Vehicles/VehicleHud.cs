/*
 * Assembles the car's gauges and touch controls as a tree of UI objects and hands each finished
 * piece to the component that will run it. Build works from the top down, since a child needs its
 * parent's RectTransform: canvas first, then the dashboard, then the controls. Node places every
 * object below the canvas; Disc, Bar, Needle and Label add a graphic to such a node, and Pedal
 * builds on Disc and Label. Nothing here runs per frame: afterwards VehicleDashboard turns the
 * needles and rewrites the texts, while each VehicleHoldButton presses the virtual button it was
 * named for. The class keeps no state but its colours.
 */
using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using CityCab.Engine.UI;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// Builds the driving screen in code: a canvas with the dashboard (speedometer with needle and
/// reading, gear, fuel gauge, engine button) and the on-screen controls (pedals on the right,
/// arrows and the steering wheel on the left). Scenes call it once; the returned components
/// are wired to each other and to nothing else.
/// </summary>
public static class VehicleHud
{
    /// <summary>
    /// The alpha below 1 lets the road show through; the gear disc, both arrows and the tilt hint
    /// share this colour.
    /// </summary>
    private static readonly Color _panel = new(0.08f, 0.09f, 0.11f, 0.72f);
    private static readonly Color _dial = new(0.13f, 0.14f, 0.17f, 0.9f);
    private static readonly Color _accent = Color.FromBytes(250, 196, 30);
    private static readonly Color _textColor = new(0.95f, 0.95f, 0.95f);

    /// <summary>Builds the screen under a new canvas and returns the dashboard and the controls. Build time; allocates.</summary>
    public static (VehicleDashboard dashboard, VehicleMobileButtons controls) Build(EngineHost host, IVehicleSceneController? sceneController)
    {
        var canvas = UiObject.Create<Canvas>(host, "Driving Screen");
        // Positions and sizes below are in units of this 1280 by 720 reference, with width and
        // height weighing equally in the scale. A 1920 by 1080 screen is 1.5 times the reference
        // both ways, so a 120-unit pedal covers 180 pixels.
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        RectTransform root = canvas.rectTransform;

        // Dashboard, bottom centre.
        RectTransform dashRoot = Node(host, "Dashboard", root, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420, 200));
        var dashboard = dashRoot.gameObject.AddComponent<VehicleDashboard>();
        // While this is null the dashboard never turns the fuel needle, which then rests at its
        // art angle of 140 degrees, pointing to the lower left.
        dashboard.sceneController = sceneController;

        Image speedo = Disc(host, "Speedometer", dashRoot, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(190, 190), _dial);
        // No art turn, so the dashboard's angle is the angle seen: with its default scale, 120
        // degrees (lower left) at 0 km/h, straight up at 80 and -120 (lower right) at 160.
        dashboard.speedNeedle = Needle(host, "Speed Needle", speedo.rectTransform, 80f, 5f, _accent, 0f);
        // The "0" only stands until the first refresh: the dashboard starts with no remembered
        // reading, so it writes the text even for a standing car.
        dashboard.speedText = Label(host, "Speed", speedo.rectTransform, new Vector2(0, -18), new Vector2(120, 40), "0", 30);
        Label(host, "Unit", speedo.rectTransform, new Vector2(0, -42), new Vector2(120, 20), "km/h", 13);
        // The gear sits low on the dial, in the part of it that the needle never sweeps.
        Image gearBox = Disc(host, "Gear", speedo.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(36, 36), _panel);
        dashboard.gearText = Label(host, "Gear Text", gearBox.rectTransform, Vector2.Zero, new Vector2(36, 36), "1", 22);
        dashboard.gearText.color = _accent;

        Image fuel = Disc(host, "Fuel Gauge", dashRoot, new Vector2(0.5f, 0.5f), new Vector2(150, -20), new Vector2(110, 110), _dial);
        // The needle's art points so that the required turn puts empty upper left and full upper right.
        dashboard.fuelNeedle = Needle(host, "Fuel Needle", fuel.rectTransform, 42f, 4f, new Color(0.9f, 0.3f, 0.25f), 140f);
        // The dashboard turns the pivot to -(fuel / 3 + 80), to which the art adds 140. Fuel 0
        // gives -80 + 140 = 60 degrees left of upright, by the E; 180 gives upright; 360 gives 60
        // degrees right, by the F. Change the art turn, the formula or these two labels only
        // together.
        Label(host, "E", fuel.rectTransform, new Vector2(-30, 14), new Vector2(20, 20), "E", 14);
        Label(host, "F", fuel.rectTransform, new Vector2(30, 14), new Vector2(20, 20), "F", 14);
        Label(host, "Fuel", fuel.rectTransform, new Vector2(0, -26), new Vector2(60, 20), "FUEL", 12);

        Image engine = Disc(host, "Engine Button", dashRoot, new Vector2(0.5f, 0.5f), new Vector2(-150, -20), new Vector2(90, 90), VehicleDashboard.engineOnColor);
        dashboard.engineImage = engine;
        dashboard.engineText = Label(host, "Engine Label", engine.rectTransform, Vector2.Zero, new Vector2(80, 50), VehicleDashboard.EngineOnText, 14);
        var engineButton = engine.gameObject.AddComponent<Button>();
        engineButton.targetGraphic = engine;
        // The click is bound by method name, so EngineStartClick must keep a form the listener can
        // call; nameof makes a rename follow through here.
        engineButton.onClick.AddPersistentListener(dashboard, nameof(VehicleDashboard.EngineStartClick));
        dashboard.engineButton = engineButton;

        // High enough above the dashboard to leave room for a warning strip along its top edge.
        RectTransform hint = Node(host, "Engine Hint", dashRoot, new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(440, 40));
        var hintBack = hint.gameObject.AddComponent<Image>();
        hintBack.color = new Color(0.08f, 0.09f, 0.11f, 0.85f);
        hintBack.raycastTarget = false;
        Text hintText = Label(host, "Engine Hint Text", hint, Vector2.Zero, new Vector2(430, 40), VehicleDashboard.EngineOffHint, 18);
        hintText.color = _accent;
        // The dashboard component sits on the parent, not on the hint, so it keeps updating while
        // the hint is inactive and can bring it back.
        dashboard.engineHint = hint.gameObject;
        dashboard.engineHintText = hintText;
        hint.gameObject.SetActive(false);

        // Controls.
        var controls = canvas.gameObject.AddComponent<VehicleMobileButtons>();
        // Offsets run from the lower right corner, hence the negative x. Gas covers 30 to 150
        // units from the edge and the brake 170 to 290, a gap of 20; the arrows mirror this from
        // the left edge.
        controls.gasButton = Pedal(host, "Gas", root, new Vector2(1f, 0f), new Vector2(-90, 130), new Vector2(120, 180), VehicleInputNames.Gas, new Color(0.2f, 0.62f, 0.3f, 0.85f), "GAS");
        controls.brakeButton = Pedal(host, "Brake", root, new Vector2(1f, 0f), new Vector2(-230, 100), new Vector2(120, 120), VehicleInputNames.Brake, new Color(0.75f, 0.2f, 0.18f, 0.85f), "BRAKE");
        controls.leftButton = Pedal(host, "Left", root, new Vector2(0f, 0f), new Vector2(90, 100), new Vector2(120, 120), VehicleInputNames.SteerLeft, _panel, "<");
        controls.rightButton = Pedal(host, "Right", root, new Vector2(0f, 0f), new Vector2(230, 100), new Vector2(120, 120), VehicleInputNames.SteerRight, _panel, ">");

        // The wheel spans x 45 to 275, across the arrows' 30 to 290, and the tilt hint below lies
        // over the same corner, so these are alternatives rather than neighbours.
        RectTransform wheelRoot = Node(host, "Steering Wheel", root, new Vector2(0f, 0f), new Vector2(160, 150), new Vector2(230, 230));
        var rim = wheelRoot.gameObject.AddComponent<Image>();
        rim.sprite = VehicleHudSprites.ring;
        rim.color = new Color(0.15f, 0.15f, 0.17f, 0.9f);
        // Hub, spoke and mark are children of the wheel's root and turn with it. They take no
        // pointer hits, which leaves the rim's image to receive the drag.
        Image hub = Disc(host, "Hub", wheelRoot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70), new Color(0.25f, 0.25f, 0.28f, 0.95f));
        hub.raycastTarget = false;
        Image spoke = Bar(host, "Spoke", wheelRoot, new Vector2(200, 14), new Color(0.25f, 0.25f, 0.28f, 0.95f));
        spoke.raycastTarget = false;
        Image mark = Bar(host, "Top Mark", wheelRoot, new Vector2(12, 26), _accent);
        // Bar centres what it makes, so the mark is moved out here: at 100 with a height of 26 it
        // reaches 113, just inside the rim's radius of 115.
        mark.rectTransform.anchoredPosition = new Vector2(0, 100);
        mark.raycastTarget = false;
        controls.steeringWheel = wheelRoot.gameObject.AddComponent<VehicleSteeringWheel>();

        RectTransform tilt = Node(host, "Tilt Hint", root, new Vector2(0f, 0f), new Vector2(170, 110), new Vector2(300, 76));
        var tiltBack = tilt.gameObject.AddComponent<Image>();
        tiltBack.color = _panel;
        tiltBack.raycastTarget = false;
        Label(host, "Tilt Hint Text", tilt, Vector2.Zero, new Vector2(290, 70), "TILT TO STEER\nhold the right mouse button and move\nleft or right, or use a pad's stick", 14);
        controls.tiltHint = tilt.gameObject;
        controls.useSteeringWheel = false;
        return (dashboard, controls);
    }

    private static RectTransform Node(EngineHost host, string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = UiObject.Create(host, name, parent);
        // Equal anchors pin the node to one point of its parent, so sizeDelta is its real size and
        // position is the offset from that point. With anchors apart, the size would be added to
        // the parent's stretch.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static Image Disc(EngineHost host, string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Node(host, name, parent, anchor, position, size).gameObject.AddComponent<Image>();
        // raycastTarget is left alone because the engine button and the pedals need their disc to
        // be hit; purely decorative callers switch it off themselves.
        image.sprite = VehicleHudSprites.disc;
        image.color = color;
        return image;
    }

    private static Image Bar(EngineHost host, string name, RectTransform parent, Vector2 size, Color color)
    {
        var image = Node(host, name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    // A pivot at the dial's centre (what the dashboard turns) carrying a bar that points up from
    // it, pre-turned by artTurn degrees.
    private static RectTransform Needle(EngineHost host, string name, RectTransform dial, float length, float width, Color color, float artTurn)
    {
        RectTransform pivot = Node(host, name, dial, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, 1));
        RectTransform art = Node(host, "Art", pivot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, length));
        // Pivoting the bar at its bottom centre keeps its foot on the dial's centre, so it turns
        // about that end and not about its middle.
        art.pivot = new Vector2(0.5f, 0f);
        // The turn belongs on the art, as the dashboard overwrites the outer pivot's angles at
        // each refresh and would wipe it out there.
        art.localEulerAngles = new Vector3(0, 0, artTurn);
        var image = art.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return pivot;
    }

    private static Text Label(EngineHost host, string name, RectTransform parent, Vector2 position, Vector2 size, string text, int fontSize)
    {
        var label = Node(host, name, parent, new Vector2(0.5f, 0.5f), position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = _textColor;
        // Captions lie over buttons and pedals; without this a press on the words would land on
        // the text rather than on the control.
        label.raycastTarget = false;
        return label;
    }

    private static VehicleHoldButton Pedal(EngineHost host, string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string buttonName, Color color, string caption)
    {
        Image image = Disc(host, name, parent, anchor, position, size, color);
        // Clears the disc sprite, leaving a plain rectangle that fills the whole size.
        image.sprite = null;
        var hold = image.gameObject.AddComponent<VehicleHoldButton>();
        // Must not be null or empty, or the setter throws. It also drops any virtual button
        // already resolved, so the new name is looked up on first use.
        hold.buttonName = buttonName;
        hold.targetGraphic = image;
        Label(host, name + " Label", image.rectTransform, Vector2.Zero, size, caption, 22);
        return hold;
    }
}
