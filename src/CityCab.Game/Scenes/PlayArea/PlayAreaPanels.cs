using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Text;
using CityCab.Engine.UI;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// The game screen's panels, each a dimmed full-window dialog with a card in the middle: pause
/// (resume, restart, menu, graphics quality, the mini-map's way up, driving controls), out of fuel, the win, the fuel
/// station, the repair offer, the message box and the rate prompt. Later siblings draw on top, so
/// the message box and the rate prompt come last: a refusal shows over the offer that caused it.
/// The pause panel comes after the offers, so pausing at a station shows it over the offer.
/// Prices are on the buttons. Each panel takes the arrow keys, Tab, Enter and the pad while it is
/// the topmost shown, starting on its main button: resume, the purchase, the next fare, OK, rate.
/// Build time only; what the scene wires is kept in the fields.
/// </summary>
internal sealed class PlayAreaPanels
{
    /// <summary>The quality options' captions, index = the option number.</summary>
    public static readonly string[] QualityNames = ["LOW", "MEDIUM", "HIGH"];

    /// <summary>The driving controls' captions, index = the controller number.</summary>
    public static readonly string[] ControllerNames = ["WHEEL", "ARROWS", "TILT"];

    /// <summary>The mini-map's ways up, index 0 north up, 1 heading up.</summary>
    public static readonly string[] MapNames = ["NORTH", "HEADING"];

    /// <summary>The win card: title, four figures and the buttons.</summary>
    public static readonly Vector2 WinCardSize = new(560, 440);

    /// <summary>The rate prompt's card, which comes up beside the win card (see <see cref="WinRateLayout"/>).</summary>
    public static readonly Vector2 RateCardSize = new(500, 300);

    public GameObject pauseMenu = null!;
    public GameObject fuelOverAlert = null!;
    public GameObject missionAlert = null!;
    public GameObject fuelStationsAlert = null!;
    public GameObject carRepairAlert = null!;
    public GameObject messageAlert = null!;
    public GameObject rateUsAlert = null!;

    public Text msgText = null!;
    public Text kmText = null!;
    public Text timerText = null!;
    public Text payText = null!;
    public Text balanceText = null!;
    public RawImage[] quality = [];
    public RawImage[] controllers = [];
    public RawImage[] mapHighlights = [];

    public Button resume = null!;
    public Button restart = null!;
    public Button home = null!;
    public Button[] qualityButtons = [];
    public Button[] controllerButtons = [];
    public Button[] mapButtons = [];
    public Button fuelOverBuy = null!;
    public Button fuelOverVideo = null!;
    public Button fuelOverCancel = null!;
    public Button winHome = null!;
    public Button winNext = null!;
    public Button fuel20 = null!;
    public Button fuel40 = null!;
    public Button fuelCancel = null!;
    public Button repair60 = null!;
    public Button repairVideo = null!;
    public Button repairCancel = null!;
    public Button messageOk = null!;
    public Button rate = null!;
    public Button notNow = null!;

    public static PlayAreaPanels Build(PlayAreaKit kit, RectTransform root)
    {
        var p = new PlayAreaPanels();
        p.FuelOver(kit, root);
        p.FuelStation(kit, root);
        p.Repair(kit, root);
        p.Mission(kit, root);
        p.Pause(kit, root);
        p.RateUs(kit, root);
        p.Message(kit, root);
        return p;
    }

    /// <summary>Every panel, in build order.</summary>
    public IEnumerable<GameObject> all => [fuelOverAlert, fuelStationsAlert, carRepairAlert, missionAlert, pauseMenu, rateUsAlert, messageAlert];

    private void Pause(PlayAreaKit kit, RectTransform root)
    {
        pauseMenu = kit.Dialog("PauseMenu", root, "PAUSED", PlayAreaKit.blue, new Vector2(680, 470), out RectTransform body);
        RectTransform main = kit.ButtonRow("Actions", body, 64, bottom: 302);
        resume = kit.Button("Resume", main, "RESUME", PlayAreaKit.green, size: 24);
        RectTransform second = kit.ButtonRow("More", body, 54, bottom: 236);
        restart = kit.Button("Restart", second, "RESTART", PlayAreaKit.grey);
        home = kit.Button("Home", second, "MENU", PlayAreaKit.grey);

        // Graphics and the map share a line, so the card still fits a short window.
        (qualityButtons, quality) = OptionRow(kit, body, "Graphics", "GRAPHICS", QualityNames, bottom: 120, right: 0.57f);
        (mapButtons, mapHighlights) = OptionRow(kit, body, "Map", "MAP UP", MapNames, bottom: 120, left: 0.6f);
        (controllerButtons, controllers) = OptionRow(kit, body, "Controls", "STEERING", ControllerNames, bottom: 4);
        PlayAreaKit.Navigation(pauseMenu, resume);
    }

    /// <summary>A caption and a row of option buttons, each with a highlight bar (a raw image) under its caption.</summary>
    private static (Button[] buttons, RawImage[] highlights) OptionRow(PlayAreaKit kit, RectTransform body, string name, string caption,
        string[] options, float bottom, float left = 0f, float right = 1f)
    {
        Text heading = kit.Label(name + " Caption", body, caption, 15, TextAnchor.MiddleLeft, PlayAreaKit.muted, bold: true);
        PlayAreaKit.Place(heading.rectTransform, left, 0, right, 0, 4, bottom + 60, 4, -(bottom + 84));
        RectTransform row = kit.ButtonRow(name, body, 56, bottom);
        row.anchorMin = new Vector2(left, row.anchorMin.Y);
        row.anchorMax = new Vector2(right, row.anchorMax.Y);
        var buttons = new Button[options.Length];
        var highlights = new RawImage[options.Length];
        for (int i = 0; i < options.Length; i++)
        {
            buttons[i] = kit.Button(options[i], row, options[i], PlayAreaKit.inset, size: 18);
            RawImage mark = kit.Node("Selected", buttons[i].transform).gameObject.AddComponent<RawImage>();
            PlayAreaKit.Place(mark.rectTransform, 0.2f, 0, 0.8f, 0, 0, 6, 0, -11);
            mark.color = PlayAreaKit.accent;
            mark.raycastTarget = false;
            highlights[i] = mark;
        }
        return (buttons, highlights);
    }

    private void FuelOver(PlayAreaKit kit, RectTransform root)
    {
        fuelOverAlert = kit.Dialog("FuelOverAlert", root, "OUT OF FUEL", PlayAreaKit.red, new Vector2(620, 330), out RectTransform body);
        Body(kit, body, "Your tank is empty. Buy fuel or watch a short video to keep driving.");
        RectTransform row = kit.ButtonRow("Buttons", body, 76);
        fuelOverBuy = kit.Button("Fuel_20_Over", row, "+75 FUEL", PlayAreaKit.green, "$ 20");
        fuelOverVideo = kit.Button("WatchVideoRefuel", row, "WATCH VIDEO", PlayAreaKit.blue, "FREE FUEL");
        fuelOverCancel = kit.Button("FuelCancle", row, "GIVE UP", PlayAreaKit.grey, "TO MENU");
        PlayAreaKit.Navigation(fuelOverAlert, fuelOverBuy);
    }

    private void FuelStation(PlayAreaKit kit, RectTransform root)
    {
        fuelStationsAlert = kit.Dialog("FuelStationsAlert", root, "FUEL STATION", PlayAreaKit.red, new Vector2(620, 330), out RectTransform body);
        Body(kit, body, "Fill up here to keep your cab on the road.");
        RectTransform row = kit.ButtonRow("Buttons", body, 76);
        fuel20 = kit.Button("Fuel_20", row, "+75 FUEL", PlayAreaKit.green, "$ 20");
        fuel40 = kit.Button("Fuel_40", row, "+150 FUEL", PlayAreaKit.green, "$ 40");
        fuelCancel = kit.Button("FuelCancle", row, "NO THANKS", PlayAreaKit.grey);
        PlayAreaKit.Navigation(fuelStationsAlert, fuel20);
    }

    private void Repair(PlayAreaKit kit, RectTransform root)
    {
        carRepairAlert = kit.Dialog("CarRepairAlert", root, "REPAIR SHOP", PlayAreaKit.blue, new Vector2(620, 330), out RectTransform body);
        Body(kit, body, "Crashes have worn your cab down. Repair it to full health and drive on.");
        RectTransform row = kit.ButtonRow("Buttons", body, 76);
        repair60 = kit.Button("Repair_60", row, "REPAIR", PlayAreaKit.green, "$ 60");
        repairVideo = kit.Button("WatchVideoRePair", row, "WATCH VIDEO", PlayAreaKit.blue, "FREE REPAIR");
        repairCancel = kit.Button("RepairCancle", row, "NO THANKS", PlayAreaKit.grey);
        PlayAreaKit.Navigation(carRepairAlert, repair60);
    }

    private void Mission(PlayAreaKit kit, RectTransform root)
    {
        missionAlert = kit.Dialog("MissionAlert", root, "FARE COMPLETE!", PlayAreaKit.green, WinCardSize, out RectTransform body, switchesLayout: false);
        kmText = StatRow(kit, body, "Distance", "DISTANCE", "00.00", " km", 0);
        timerText = StatRow(kit, body, "Time", "TRIP TIME", "00:00", "", 1);
        payText = StatRow(kit, body, "Fare", "FARE EARNED", "$ 00.00", "", 2);
        payText.color = PlayAreaKit.accent;
        balanceText = StatRow(kit, body, "Balance", "YOUR MONEY", "$ 0", "", 3);
        balanceText.color = PlayAreaKit.accent;
        RectTransform row = kit.ButtonRow("Buttons", body, 64);
        winHome = kit.Button("Home", row, "MENU", PlayAreaKit.grey);
        winNext = kit.Button("Next", row, "NEXT FARE", PlayAreaKit.green, size: 22);
        PlayAreaKit.Navigation(missionAlert, winNext);
    }

    /// <summary>A caption on the left and a big value on the right (with a unit after it, when given), row <paramref name="index"/> from the top.</summary>
    private static Text StatRow(PlayAreaKit kit, RectTransform body, string name, string caption, string value, string unit, int index)
    {
        Image row = kit.Panel(name, body, PlayAreaKit.inset, kit.smallPanel);
        float top = index * 62f;
        PlayAreaKit.Place(row.rectTransform, 0, 1, 1, 1, 0, -(top + 52), 0, top);
        Text c = kit.Label("Caption", row.rectTransform, caption, 17, TextAnchor.MiddleLeft, PlayAreaKit.muted, bold: true);
        PlayAreaKit.Place(c.rectTransform, 0, 0, 0.5f, 1, 18, 0, 0, 0);
        Text v = kit.Label(name + "Txt", row.rectTransform, value, 30, TextAnchor.MiddleRight, PlayAreaKit.text, bold: true);
        PlayAreaKit.Place(v.rectTransform, 0.4f, 0, 1, 1, 0, 0, unit.Length > 0 ? 62 : 18, 0);
        if (unit.Length > 0)
        {
            Text u = kit.Label("Unit", row.rectTransform, unit, 18, TextAnchor.MiddleLeft, PlayAreaKit.muted, bold: true);
            PlayAreaKit.Place(u.rectTransform, 1, 0, 1, 1, -60, 0, 8, 0);
        }
        return v;
    }

    private void Message(PlayAreaKit kit, RectTransform root)
    {
        messageAlert = kit.Dialog("MessageAlert", root, "NOTICE", PlayAreaKit.accent, new Vector2(520, 280), out RectTransform body);
        msgText = Body(kit, body, "");
        msgText.fontSize = 24;
        msgText.resizeTextMaxSize = 24;
        RectTransform row = kit.ButtonRow("Buttons", body, 58);
        row.offsetMin = new Vector2(110, row.offsetMin.Y);
        row.offsetMax = new Vector2(-110, row.offsetMax.Y);
        messageOk = kit.Button("OK", row, "OK", PlayAreaKit.green, size: 22);
        PlayAreaKit.Navigation(messageAlert, messageOk);
    }

    private void RateUs(PlayAreaKit kit, RectTransform root)
    {
        rateUsAlert = kit.Dialog("RateUsAlert", root, "ENJOYING CITYCAB?", PlayAreaKit.accent, RateCardSize, out RectTransform body, switchesLayout: false);
        Body(kit, body, "If you like driving our cab, please rate the game. It only takes a moment!");
        RectTransform row = kit.ButtonRow("Buttons", body, 64);
        notNow = kit.Button("NotNow", row, "NOT NOW", PlayAreaKit.grey);
        rate = kit.Button("Rate", row, "RATE NOW", PlayAreaKit.green, size: 22);
        PlayAreaKit.Navigation(rateUsAlert, rate);
    }

    /// <summary>The card's text between the title and the button row.</summary>
    private static Text Body(PlayAreaKit kit, RectTransform body, string value)
    {
        Text text = kit.Label("Text", body, value, 21, TextAnchor.MiddleCenter, PlayAreaKit.text);
        PlayAreaKit.Place(text.rectTransform, 0, 0, 1, 1, 8, 90, 8, 0);
        text.resizeTextForBestFit = true;
        return text;
    }
}
