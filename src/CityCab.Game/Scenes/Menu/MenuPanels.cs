/*
 * Assembles the menu's object tree in one pass and returns a holder whose properties point at the
 * parts other code needs later. Build is the only way in: it creates four screens under one
 * animated container, fills each of them, then adds the top bar, the poster and two prompts
 * directly under the root. Screens, shop and poster are hidden by position or zero scale and carry
 * a PanelPresence, while the two prompts are hidden by being inactive. Apart from the desktop
 * options, taps are bound by method name to the Splash passed in.
 */
using CityCab.Engine.Text;
using System.Numerics;
using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;
using CityCab.Game.Content.Menu;
using CityCab.Game.Content.Ui;
using CityCab.Game.FrontEnd;

namespace CityCab.Game.Scenes.Menu;

/// <summary>
/// The menu's interface, built on the canvas and bound to the controller as it is built: the top
/// bar (back, header, money), the four sliding screens, the shop over the garage, the marketing
/// poster, the rate-us prompt and the message box. Positions are canvas units of the 1280 x 720
/// reference; buttons size themselves from the 1032 x 600 layout. Build time only.
/// </summary>
internal sealed class MenuPanels
{
    /// <summary>
    /// Anchor points, with 0 at the left or bottom and 1 at the right or top. MenuKit.Pin uses the
    /// same point as pivot, so offsets from the top or right edge must be negative to move inward:
    /// (-24, -22) at _topRight leaves a margin of 24 and 22.
    /// </summary>
    private static readonly Vector2 _topLeft = new(0, 1);
    private static readonly Vector2 _top = new(0.5f, 1);
    private static readonly Vector2 _topRight = new(1, 1);
    private static readonly Vector2 _left = new(0, 0.5f);
    private static readonly Vector2 _centre = new(0.5f, 0.5f);
    private static readonly Vector2 _right = new(1, 0.5f);
    private static readonly Vector2 _bottomLeft = new(0, 0);
    private static readonly Vector2 _bottom = new(0.5f, 0);

    private readonly MenuKit _kit;
    private readonly Splash _menu;

    private MenuPanels(MenuKit kit, Splash menu)
    {
        _kit = kit;
        _menu = menu;
    }

    /// <summary>
    /// These properties are null until the matching Build method has run, despite their
    /// non-nullable types, so a Build method may only read what an earlier step has set.
    /// </summary>
    public Animation panelsAnim { get; private set; } = null!;
    public RectTransform main { get; private set; } = null!;
    public RectTransform garage { get; private set; } = null!;
    public RectTransform map { get; private set; } = null!;
    public RectTransform settings { get; private set; } = null!;
    public RectTransform shop { get; private set; } = null!;
    public RectTransform poster { get; private set; } = null!;
    public Animation shopAnim { get; private set; } = null!;
    public Animation posterAnim { get; private set; } = null!;
    public RawImage posterImage { get; private set; } = null!;
    public GameObject messageAlert { get; private set; } = null!;
    public GameObject rateUsAlert { get; private set; } = null!;
    public Text msgText { get; private set; } = null!;
    public Text money { get; private set; } = null!;
    public RawImage header { get; private set; } = null!;
    public RawImage exit { get; private set; } = null!;
    public RawImage moreGame { get; private set; } = null!;
    public RawImage back { get; private set; } = null!;
    public RawImage buy { get; private set; } = null!;
    public RawImage select { get; private set; } = null!;
    /// <summary>
    /// An entry's index is also the number its button passes to ControllerClick, so the order is
    /// part of the contract with the controller.
    /// </summary>
    public RawImage[] controllers { get; private set; } = [];
    /// <summary>
    /// Holds the frames drawn around the quality buttons, not the buttons themselves; the index
    /// matches the number passed to QualityClick.
    /// </summary>
    public RawImage[] quality { get; private set; } = [];
    public Text km { get; private set; } = null!;
    public Text torque { get; private set; } = null!;
    public Text weight { get; private set; } = null!;
    public Text taxiName { get; private set; } = null!;
    public Text price { get; private set; } = null!;
    public GameObject freeCoin { get; private set; } = null!;
    public GameObject priceFreeMode { get; private set; } = null!;
    public GameObject posterObj { get; private set; } = null!;
    public RawImage posterImg { get; private set; } = null!;
    public Button messageOk { get; private set; } = null!;
    public Button rateNotNow { get; private set; } = null!;
    public Button posterClose { get; private set; } = null!;
    public Button shopClose { get; private set; } = null!;
    public Button settingsBack { get; private set; } = null!;

    public static MenuPanels Build(MenuKit kit, RectTransform root, Splash menu)
    {
        // The constructor only stores its arguments; the steps below fill in the instance, and
        // their order matters where one reads what another has set.
        var ui = new MenuPanels(kit, menu);
        RectTransform panels = kit.Fill("Panels", root);
        ui.panelsAnim = panels.gameObject.AddComponent<Animation>();
        // Without this a transition could start by itself as the scene opens; panels should move
        // only when a clip is asked for.
        ui.panelsAnim.playAutomatically = false;
        foreach (AnimationClip clip in MenuClips.Panels())
        {
            ui.panelsAnim.AddClip(clip);
        }
        // The clips find their targets by path below the Panels object, so each screen must be its
        // direct child and carry the MenuClips constant as its name. All four exist before any is
        // filled, because the Build methods parent their parts to these properties.
        ui.main = ui.Screen(MenuClips.Main, panels);
        ui.garage = ui.Screen(MenuClips.Garage, panels);
        ui.map = ui.Screen(MenuClips.Map, panels);
        ui.settings = ui.Screen(MenuClips.Settings, panels);
        ui.BuildMain();
        ui.BuildGarage();
        ui.BuildMap();
        ui.BuildSettings();
        // Puts main at x = 0, garage and map at x = 3200 and settings at y = -1400, the same
        // values the clips use for the main screen, so the first transition starts without a jump.
        MenuClips.PlaceForMain(ui.main, ui.garage, ui.map, ui.settings);
        // This and the next three go under the root rather than under Panels, so the sliding clips
        // do not carry them along.
        ui.BuildTopBar(root);
        ui.BuildPoster(root);
        ui.BuildRateUs(root);
        ui.BuildMessage(root);
        return ui;
    }

    private RectTransform Screen(string name, RectTransform parent)
    {
        RectTransform screen = _kit.Fill(name, parent);
        // The presence is added here, before the screen is filled, because Navigate looks for it
        // on the panel and hands it the navigation group.
        var presence = screen.gameObject.AddComponent<PanelPresence>();
        presence.screen = _kit.screenRect;
        return screen;
    }

    /// <summary>Gives a container its place per screen class from the menu's layout file (portrait or landscape).</summary>
    private static RectTransform Switched(RectTransform container)
    {
        // Returns the same container, so a caller can create, place and switch it in a single
        // expression.
        container.gameObject.AddComponent<RectTransformSwitcher>().statesSet = StatesSet.PortraitLandscape;
        return container;
    }

    /// <summary>
    /// Gives a panel its key and pad navigation, starting on the given button, and links the group
    /// to the panel's PanelPresence. The presence has to be on the panel already; if it is missing,
    /// the group is still made but stays unlinked.
    /// </summary>
    private void Navigate(RectTransform panel, Button? first)
    {
        NavigationGroup group = MenuKit.Navigation(panel.gameObject, first);
        if (panel.GetComponent<PanelPresence>() is { } presence)
        {
            presence.group = group;
        }
    }

    private void BuildTopBar(RectTransform root)
    {
        RectTransform bar = _kit.Fill("Top Bar", root);
        back = _kit.Button("Back", bar, "BACK", MenuKit.slate, MenuKit.darkSlate, _topLeft, new Vector2(24, -22), new Vector2(120, 48), 22);
        MenuKit.Bind(back, _menu, nameof(Splash.BackClick));

        // Both sides are scaled by the same 0.62, so the header picture keeps its proportions.
        RectTransform headerRect = Switched(MenuKit.Pin(_kit.Node("Header", bar), _top, new Vector2(0, -8),
            new Vector2(HeaderPictures.Width * 0.62f, HeaderPictures.Height * 0.62f)));
        header = headerRect.gameObject.AddComponent<RawImage>();
        header.texture = HeaderPictures.all[0];
        header.raycastTarget = false;

        // Card returns the pill's picture, and the label is stretched over it with margins of 10
        // at the sides and 4 above and below. The "$ 0" is only the starting text; later amounts
        // are written through the money property.
        RawImage pill = _kit.Card("Money", bar, _topRight, new Vector2(-24, -22), new Vector2(210, 56));
        money = _kit.Label("Money Text", pill.rectTransform, "$ 0", 28, TextAnchor.MiddleCenter, MenuKit.yellow, bold: true);
        UiParts.Place(money.rectTransform, 0, 0, 1, 1, 10, 4, 10, 4);
    }

    private void BuildMain()
    {
        // The buttons size themselves (BTScale), so the column they stand in is what moves per screen class.
        RectTransform column = Switched(_kit.Fill("Main Buttons", main));
        // The pivot is the middle of the right edge, so 130, 30, -52 and -134 are the heights of
        // the button centres relative to the screen's middle. PLAY is the larger one and the three
        // below it are 82 apart.
        RawImage play = _kit.Button("Start", column, "PLAY", MenuKit.green, MenuKit.darkGreen, _right, new Vector2(-56, 130), new Vector2(270, 80), 36);
        Button playButton = MenuKit.Bind(play, _menu, nameof(Splash.StartClick));
        RawImage setting = _kit.Button("Settings Button", column, "SETTINGS", MenuKit.blue, MenuKit.darkBlue, _right, new Vector2(-56, 30), new Vector2(270, 60), 26);
        MenuKit.Bind(setting, _menu, nameof(Splash.SettingClick));
        // This button and EXIT are kept in properties, unlike PLAY and SETTINGS, so that code
        // holding the panels can reach them.
        moreGame = _kit.Button("More Games", column, "MORE GAMES", MenuKit.slate, MenuKit.darkSlate, _right, new Vector2(-56, -52), new Vector2(270, 60), 26);
        MenuKit.Bind(moreGame, _menu, nameof(Splash.MoreGameClick));
        exit = _kit.Button("Exit", column, "EXIT", MenuKit.red, MenuKit.darkRed, _right, new Vector2(-56, -134), new Vector2(270, 60), 26);
        MenuKit.Bind(exit, _menu, nameof(Splash.ExitClick));

        // Parented to the screen itself and not to the column, so it stays in the bottom left
        // corner when the column is moved for another screen class.
        RawImage coins = _kit.Button("Free Coins", main, "FREE COINS", MenuKit.yellow, MenuKit.orange, _bottomLeft, new Vector2(28, 28),
            new Vector2(270, 84), 28, MenuKit.ink, "Watch a video: + $ 500");
        MenuKit.Bind(coins, _menu, nameof(Splash.WatchVideo));
        // The whole object is exposed rather than its picture, so switching it off also removes
        // the caption and the detail line.
        freeCoin = coins.gameObject;

        // The 240 x 135 area is 16:9. It has no BTScale, so unlike the other buttons here it keeps
        // this size in canvas units.
        RectTransform promo = MenuKit.Pin(_kit.Node("More Game Poster", main), _bottomLeft, new Vector2(360, 28), new Vector2(240, 135));
        // No texture is set here; it has to be assigned through posterImg. posterObj is the same
        // object, for showing or hiding it as a whole.
        posterImg = promo.gameObject.AddComponent<RawImage>();
        posterImg.color = Color.white;
        RawButton(posterImg).onClick.AddPersistentListener(_menu, nameof(Splash.MorePosterClick));
        posterObj = promo.gameObject;

        Text hint = _kit.Label("Keys Hint", main, "Arrows / D-pad: move    Enter / A: choose    Esc / B: back", 16, TextAnchor.MiddleCenter, MenuKit.muted);
        MenuKit.Pin(hint.rectTransform, _bottom, new Vector2(0, 6), new Vector2(700, 24));
        Navigate(main, playButton);
    }

    private void BuildGarage()
    {
        RawImage left = _kit.Button("Left", garage, "<", MenuKit.slate, MenuKit.darkSlate, _left, new Vector2(28, 0), new Vector2(80, 100), 44);
        MenuKit.Bind(left, _menu, nameof(Splash.LeftClick));
        RawImage right = _kit.Button("Right", garage, ">", MenuKit.slate, MenuKit.darkSlate, _right, new Vector2(-28, 0), new Vector2(80, 100), 44);
        MenuKit.Bind(right, _menu, nameof(Splash.RightClick));

        // The card is 196 high: the name takes 12 to 52 from the top, and the rows start at 64,
        // 106 and 148. The last row is 34 high and ends at 182, so a fourth would need a taller
        // card.
        RawImage stats = _kit.Card("Stats", garage, _topLeft, new Vector2(28, -104), new Vector2(300, 196));
        Switched(stats.rectTransform);
        taxiName = _kit.Label("Taxi Name", stats.rectTransform, "", 28, TextAnchor.MiddleLeft, MenuKit.yellow, bold: true);
        MenuKit.Pin(taxiName.rectTransform, _topLeft, new Vector2(20, -12), new Vector2(260, 40));
        km = StatRow(stats.rectTransform, "TOP SPEED", -64);
        torque = StatRow(stats.rectTransform, "TORQUE", -106);
        weight = StatRow(stats.rectTransform, "WEIGHT", -148);

        // The card's lower edge is 88 units above that of the BUY and SELECT buttons, which leaves
        // them room to scale up. Making the buttons taller means moving this card as well.
        RawImage priceCard = _kit.Card("Price Card", garage, _bottom, new Vector2(0, 118), new Vector2(300, 52));
        price = _kit.Label("Price_Taxi", priceCard.rectTransform, "", 28, TextAnchor.MiddleCenter, MenuKit.yellow, bold: true);
        UiParts.Place(price.rectTransform, 0, 0, 1, 1, 8, 2, 8, 2);

        buy = _kit.Button("Buy", garage, "BUY", MenuKit.yellow, MenuKit.orange, _bottom, new Vector2(0, 30), new Vector2(230, 66), 32, MenuKit.ink);
        MenuKit.Bind(buy, _menu, nameof(Splash.BuyClick));
        // SELECT has exactly the position and size of BUY, so the two cover each other when both
        // are shown. Both are exposed so that one can be shown in place of the other.
        select = _kit.Button("Select", garage, "SELECT", MenuKit.green, MenuKit.darkGreen, _bottom, new Vector2(0, 30), new Vector2(230, 66), 32);
        Button selectButton = MenuKit.Bind(select, _menu, nameof(Splash.GarageSelect));
        RawImage shopButton = _kit.Button("Shop", garage, "SHOP", MenuKit.blue, MenuKit.darkBlue, _topRight, new Vector2(-28, -100), new Vector2(150, 50), 24);
        MenuKit.Bind(shopButton, _menu, nameof(Splash.GarageShop));
        // Keys and pad start on SELECT. The shop built next gets a navigation group of its own.
        Navigate(garage, selectButton);
        BuildShop();
    }

    /// <summary>
    /// Adds one line of the stats card: a fixed caption at the left and an empty value at the
    /// right. The value is returned so the caller can keep it; y is negative, counted down from the
    /// card's top.
    /// </summary>
    private Text StatRow(RectTransform card, string caption, float y)
    {
        Text name = _kit.Label(caption, card, caption, 18, TextAnchor.MiddleLeft, MenuKit.muted);
        MenuKit.Pin(name.rectTransform, _topLeft, new Vector2(20, y), new Vector2(130, 34));
        Text value = _kit.Label(caption + " Value", card, "", 24, TextAnchor.MiddleRight, MenuKit.text, bold: true);
        MenuKit.Pin(value.rectTransform, _topRight, new Vector2(-20, y), new Vector2(140, 34));
        return value;
    }

    private void BuildShop()
    {
        // Being a child of the garage, the shop slides away with it when another screen is shown.
        shop = Backdrop("Shop Panel", garage);
        var presence = shop.gameObject.AddComponent<PanelPresence>();
        presence.screen = _kit.screenRect;
        shopAnim = shop.gameObject.AddComponent<Animation>();
        shopAnim.playAutomatically = false;
        // The clips have an empty path, so they scale the object that holds this Animation.
        // Opening goes from 0 to 1.06 at 0.225 s and settles at 1 at 0.3 s.
        shopAnim.AddClip(MenuClips.Pop("ShopOpen", open: true));
        shopAnim.AddClip(MenuClips.Pop("ShopClose", open: false));
        // Starts closed, matching the first key of "ShopOpen". The clips key only x and y, so z
        // has to be 1 from the start.
        shop.localScale = new Vector3(0, 0, 1);

        RawImage card = _kit.Card("Shop Card", shop, _centre, Vector2.Zero, new Vector2(780, 440));
        // Only the card is switched per screen class; the dimmed layer behind it goes on filling
        // the screen.
        Switched(card.rectTransform);
        Text title = _kit.Label("Shop Title", card.rectTransform, "COIN SHOP", 36, TextAnchor.MiddleCenter, MenuKit.yellow, bold: true);
        MenuKit.Pin(title.rectTransform, _top, new Vector2(0, -16), new Vector2(600, 50));
        string[] packs = ["5000 COINS", "20000 COINS", "50000 COINS"];
        Button? first = null;
        // The offset (i - 1) * 240 puts the three packs at -240, 0 and 240 around the card's
        // centre. A fourth pack would land at 480, outside the 780-wide card.
        for (int i = 0; i < packs.Length; i++)
        {
            RawImage pack = _kit.Button("Pack " + (i + 1), card.rectTransform, packs[i], MenuKit.paleTop, MenuKit.paleBottom, _centre,
                new Vector2((i - 1) * 240, 20), new Vector2(180, 120), 24, MenuKit.ink, "Not for sale");
            // The pack's caption is also the text passed to LogEventClicks, so rewording a caption
            // changes what that handler receives.
            Button bound = MenuKit.Bind(pack, _menu, nameof(Splash.LogEventClicks), packs[i]);
            // Keeps the button from the first pass only, so navigation starts on the leftmost
            // pack.
            first ??= bound;
        }
        Text note = _kit.Label("Shop Note", card.rectTransform,
            "CityCab sells nothing for real money. Coins come from fares and free videos.", 20, TextAnchor.MiddleCenter, MenuKit.muted);
        MenuKit.Pin(note.rectTransform, _bottom, new Vector2(0, 92), new Vector2(720, 40));
        RawImage close = _kit.Button("Shop Close", card.rectTransform, "CLOSE", MenuKit.slate, MenuKit.darkSlate, _bottom, new Vector2(0, 20),
            new Vector2(180, 50), 24);
        shopClose = MenuKit.Bind(close, _menu, nameof(Splash.GarageShopBack));
        Navigate(shop, first);
    }

    /// <summary>
    /// Fills the mode screen with two large buttons placed evenly about the centre. Both call
    /// ModeClick and differ only in the number they pass: 0 for career, 1 for free drive.
    /// </summary>
    private void BuildMap()
    {
        RawImage career = _kit.Button("Career Mode", map, "CAREER", MenuKit.yellow, MenuKit.orange, _centre, new Vector2(-220, -10),
            new Vector2(330, 230), 40, MenuKit.ink, "Fares and traffic fines");
        Button careerButton = MenuKit.Bind(career, _menu, nameof(Splash.ModeClick), 0);
        RawImage free = _kit.Button("Free Mode", map, "FREE DRIVE", MenuKit.blue, MenuKit.darkBlue, _centre, new Vector2(220, -10),
            new Vector2(330, 230), 40, MenuKit.text, "No traffic fines");
        MenuKit.Bind(free, _menu, nameof(Splash.ModeClick), 1);
        // Pinned to the button's top right corner and pushed 12 right and 18 up, so it overhangs
        // the edge. As a child of the button it moves and hides with it, and it is exposed so the
        // price can be removed on its own.
        RawImage tag = _kit.Card("PriceFreeMode", free.rectTransform, _topRight, new Vector2(12, 18), new Vector2(150, 48),
            MenuKit.red, MenuKit.darkRed);
        // The figure comes from the controller's own constant, so the tag follows when
        // FreeModePrice changes.
        Text tagText = _kit.Label("Price", tag.rectTransform, "$ " + Splash.FreeModePrice, 26, TextAnchor.MiddleCenter, MenuKit.white, bold: true);
        UiParts.Place(tagText.rectTransform, 0, 0, 1, 1, 6, 2, 6, 2);
        priceFreeMode = tag.gameObject;
        Navigate(map, careerButton);
    }

    private void BuildSettings()
    {
        // The dimming sits on the settings screen itself, so it slides in and out together with
        // the card.
        Image dim = settings.gameObject.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.55f);
        // The 1000-wide card holds two columns: controls and quality from x = 36, the desktop
        // options from x = 520.
        RawImage card = _kit.Card("Settings Card", settings, _centre, new Vector2(0, -20), new Vector2(1000, 560));
        Switched(card.rectTransform);
        RectTransform c = card.rectTransform;
        Text title = _kit.Label("Settings Title", c, "SETTINGS", 34, TextAnchor.MiddleCenter, MenuKit.yellow, bold: true);
        MenuKit.Pin(title.rectTransform, _top, new Vector2(0, -12), new Vector2(500, 48));

        Heading(c, "CONTROLS", new Vector2(36, -70));
        string[] controls = ["WHEEL", "ARROWS", "TILT"];
        controllers = new RawImage[controls.Length];
        Button? first = null;
        // The buttons start at x = 36, 184 and 332. The loop index is used for the array slot and
        // for the handler's argument, which keeps the two in step.
        for (int i = 0; i < controls.Length; i++)
        {
            controllers[i] = _kit.Button(controls[i], c, controls[i], MenuKit.paleTop, MenuKit.paleBottom, _topLeft,
                new Vector2(36 + (i * 148), -112), new Vector2(118, 52), 20, MenuKit.ink);
            Button b = MenuKit.Bind(controllers[i], _menu, nameof(Splash.ControllerClick), i);
            first ??= b;
        }
        // The quality row repeats the layout of the controls row 130 units lower, heading and
        // buttons alike.
        Heading(c, "QUALITY", new Vector2(36, -200));
        string[] levels = ["LOW", "MEDIUM", "HIGH"];
        quality = new RawImage[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            RawImage option = _kit.Button(levels[i], c, levels[i], MenuKit.slate, MenuKit.darkSlate, _topLeft,
                new Vector2(36 + (i * 148), -242), new Vector2(118, 52), 20);
            MenuKit.Bind(option, _menu, nameof(Splash.QualityClick), i);
            // The chosen option's frame, over the button and not tappable.
            RectTransform frame = _kit.Node("Chosen", option.rectTransform);
            // Negative margins let the frame stand out 4 units beyond the button on each side.
            UiParts.Place(frame, 0, 0, 1, 1, -4, -4, -4, -4);
            // The three frames are built alike and none is hidden here, so marking one choice
            // means showing its frame and hiding the others.
            quality[i] = frame.gameObject.AddComponent<RawImage>();
            // Both fill colours are fully transparent, so only the yellow rim is painted.
            // MenuKit.Rounded caches by size and colours, so the three frames share one texture,
            // and changing its pixels would alter them all.
            quality[i].texture = MenuKit.Rounded(160, 76, 16, new Color(0, 0, 0, 0), new Color(0, 0, 0, 0), MenuKit.yellow);
            quality[i].raycastTarget = false;
        }
        Text note = _kit.Label("Controls Note", c, "Keys and a pad always drive as well: arrows or WASD, Space brakes, Esc pauses.", 16,
            TextAnchor.UpperLeft, MenuKit.muted);
        MenuKit.Pin(note.rectTransform, _topLeft, new Vector2(36, -318), new Vector2(440, 60));

        // The returned component is not needed here, since it stays on the card and its buttons
        // are already bound to it.
        DesktopOptionsPanel.Build(_kit, c, new Vector2(520, -70));

        RawImage backButton = _kit.Button("Settings Back", c, "BACK", MenuKit.slate, MenuKit.darkSlate, _bottom, new Vector2(0, 22),
            new Vector2(180, 50), 24);
        settingsBack = MenuKit.Bind(backButton, _menu, nameof(Splash.SettingBackClick));
        Navigate(settings, first);
    }

    /// <summary>
    /// Adds a yellow section title at an offset from the card's top left corner; the caption
    /// doubles as the object's name.
    /// </summary>
    private void Heading(RectTransform card, string caption, Vector2 at)
    {
        Text heading = _kit.Label(caption, card, caption, 20, TextAnchor.MiddleLeft, MenuKit.yellow, bold: true);
        MenuKit.Pin(heading.rectTransform, _topLeft, at, new Vector2(420, 30));
    }

    private void BuildPoster(RectTransform root)
    {
        poster = Backdrop("Marketing Poster", root);
        var presence = poster.gameObject.AddComponent<PanelPresence>();
        presence.screen = _kit.screenRect;
        posterAnim = poster.gameObject.AddComponent<Animation>();
        posterAnim.playAutomatically = false;
        // The short names "Open" and "Close" do not clash with the shop's clips, because each
        // Animation holds its own set.
        posterAnim.AddClip(MenuClips.Pop("Open", open: true));
        posterAnim.AddClip(MenuClips.Pop("Close", open: false));
        // Scaled to nothing until "Open" plays; the picture and its close button are children and
        // vanish with the layer.
        poster.localScale = new Vector3(0, 0, 1);

        RectTransform pictureRect = MenuKit.Pin(_kit.Node("Poster Picture", poster), _centre, Vector2.Zero, new Vector2(640, 360));
        // The poster's texture is not set here and has to be assigned through posterImage.
        posterImage = pictureRect.gameObject.AddComponent<RawImage>();
        Button picture = RawButton(posterImage);
        picture.onClick.AddPersistentListener(_menu, nameof(Splash.PosterClick));
        // A child of the picture, pushed 20 units out over its top right corner, so it follows the
        // picture and covers little of it.
        RawImage close = _kit.Button("Poster Close", pictureRect, "X", MenuKit.red, MenuKit.darkRed, _topRight, new Vector2(20, 20),
            new Vector2(50, 50), 26);
        posterClose = MenuKit.Bind(close, _menu, nameof(Splash.ClosePoster));
        Navigate(poster, picture);
    }

    /// <summary>
    /// Builds the rating prompt, which appears at once when its object is activated: it has no
    /// opening clip and no PanelPresence. That is why navigation is set up through MenuKit directly
    /// and not through Navigate.
    /// </summary>
    private void BuildRateUs(RectTransform root)
    {
        RectTransform prompt = Backdrop("RateUsAlert", root);
        RawImage card = _kit.Card("Rate Card", prompt, _centre, Vector2.Zero, new Vector2(560, 270));
        Text title = _kit.Label("Rate Title", card.rectTransform, "ENJOYING CITYCAB?", 32, TextAnchor.MiddleCenter, MenuKit.yellow, bold: true);
        MenuKit.Pin(title.rectTransform, _top, new Vector2(0, -20), new Vector2(500, 46));
        Text body = _kit.Label("Rate Text", card.rectTransform, "Tell others what you think on the store page.", 22, TextAnchor.MiddleCenter, MenuKit.text);
        MenuKit.Pin(body.rectTransform, _top, new Vector2(0, -80), new Vector2(500, 60));
        RawImage yes = _kit.Button("Rate Yes", card.rectTransform, "RATE NOW", MenuKit.green, MenuKit.darkGreen, _bottom, new Vector2(-110, 26),
            new Vector2(180, 56), 24);
        Button yesButton = MenuKit.Bind(yes, _menu, nameof(Splash.RateUsClick));
        RawImage no = _kit.Button("Rate No", card.rectTransform, "NOT NOW", MenuKit.slate, MenuKit.darkSlate, _bottom, new Vector2(110, 26),
            new Vector2(180, 56), 24);
        rateNotNow = MenuKit.Bind(no, _menu, nameof(Splash.NotNowClick));
        MenuKit.Navigation(prompt.gameObject, yesButton);
        rateUsAlert = prompt.gameObject;
        // Hidden by the active flag, unlike shop and poster, so it is opened with SetActive and
        // not by playing a clip.
        rateUsAlert.SetActive(false);
    }

    /// <summary>
    /// Builds one message box for reuse: the text is empty here, so msgText has to be filled
    /// whenever messageAlert is shown with a new message. OK is its only button and therefore also
    /// where navigation starts.
    /// </summary>
    private void BuildMessage(RectTransform root)
    {
        RectTransform box = Backdrop("MessageAlert", root);
        RawImage card = _kit.Card("Message Card", box, _centre, Vector2.Zero, new Vector2(540, 230));
        msgText = _kit.Label("MsgTxt", card.rectTransform, "", 28, TextAnchor.MiddleCenter, MenuKit.text, bold: true);
        MenuKit.Pin(msgText.rectTransform, _top, new Vector2(0, -24), new Vector2(480, 100));
        RawImage ok = _kit.Button("Message OK", card.rectTransform, "OK", MenuKit.yellow, MenuKit.orange, _bottom, new Vector2(0, 24),
            new Vector2(160, 56), 26, MenuKit.ink);
        messageOk = MenuKit.Bind(ok, _menu, nameof(Splash.CancleClick));
        MenuKit.Navigation(box.gameObject, messageOk);
        messageAlert = box.gameObject;
        messageAlert.SetActive(false);
    }

    /// <summary>A picture that is a button of its own: tappable, tinted by its states.</summary>
    private static Button RawButton(RawImage picture)
    {
        // MenuKit turns this on for its own buttons; here the picture is made by hand, so without
        // it the taps would not be caught.
        picture.raycastTarget = true;
        var button = picture.gameObject.AddComponent<Button>();
        // Slightly darker than white, so that highlighting, which uses full white, shows as a
        // brightening.
        button.normalColor = new Color(0.94f, 0.94f, 0.94f);
        button.highlightedColor = Color.white;
        button.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        return button;
    }

    /// <summary>A full-screen dimmed layer that takes the taps meant for what lies under it.</summary>
    private RectTransform Backdrop(string name, RectTransform parent)
    {
        // Fills its parent at scale 1. The shop and the poster scale this very layer, so when
        // closed it covers nothing and lets taps through although it is still active.
        RectTransform layer = _kit.Fill(name, parent);
        Image dim = layer.gameObject.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.6f);
        dim.raycastTarget = true;
        return layer;
    }
}
