using System.Globalization;
using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.Preferences;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// The menu scene's controller: the main screen, the settings panel, the garage and the mode map,
/// the shop panel, the message box, the rate-us prompt, the posters and the free-coin offer. The
/// scene assigns every field. Screens are panels moved by the clips of <see cref="SplashAnim"/>;
/// the header picture tells which one is up. This part holds the fields, the start and the
/// per-frame money label; the handlers are split by screen into the other parts of the class.
/// Main thread only.
/// </summary>
public sealed partial class Splash : Behaviour
{
    /// <summary>Name of the sound object that lives for the run.</summary>
    public const string SoundObjectName = "forSound";

    private static Splash? _instance;

    // Room for "$ " and any 32-bit number.
    private readonly char[] _money = new char[16];
    private PreferenceStore? _store;

#pragma warning disable IDE1006 // named as the game describes them
    public Animation? bg;
    public RawImage? posterImage;
    public Animation? SplashAnim;
    public Animation? ShopAnim;

    /// <summary>The message box, shown for refusals and notices.</summary>
    public GameObject? MessageAlert;

    /// <summary>The rate-us prompt.</summary>
    public GameObject? RateUsAlert;

    /// <summary>The message box's text.</summary>
    public Text? MsgTxt;

    public Text? MoneyText;
    public RawImage? HeaderImg;

    /// <summary>[0] main screen, [1] garage, [2] mode map.</summary>
    public Texture2D[] HeaderTex = [];

    public RawImage? Exit;
    public RawImage? MoreGame;
    public RawImage? Back;
    public RawImage? Buy;
    public RawImage? Select;
    public RawImage[] Controllers = [];
    public RawImage[] Quality = [];
    public Text? KMTxt;
    public Text? TorqueTxt;
    public Text? WightTxt;
    public GameObject[] Taxi = [];
    public Text? Price_Taxi;
    private int Current_Taxi;
    public string[] KM = [];
    public string[] Torque = [];
    public string[] Weight = [];
    public GameObject? FreeCoin;
    public GameObject? PriceFreeMode;
    private int Date;
    private Animation? Anim;
    public GameObject? posterObj;
    public RawImage? posterImg;
    public string posterURL = "";
#pragma warning restore IDE1006

    /// <summary>The live menu controller, or null once the menu scene has been unloaded.</summary>
    public static Splash? instance => Alive(_instance);

    /// <summary>Index of the taxi on show in the garage.</summary>
    public int currentTaxi => Current_Taxi;

    /// <summary>Today's day of the month, as taken at the menu's start.</summary>
    public int date => Date;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>The menu's start, in the fixed order the offers and the garage rely on.</summary>
    protected override void Start()
    {
        _store = Host.GetService<PreferenceStore>();
        if (_store is null)
        {
            Log.LogError("No preference store is registered; the menu shows defaults and keeps nothing");
        }
        Anim = GetComponent<Animation>();
        Time.timeScale = 1f;
        Show(Exit, true);
        Show(MoreGame, true);
        Show(Back, false);
        Date = Clock.Now.Day;
        if (GetInt(SavedState.CurrentDate) != Date)
        {
            SetInt(SavedState.CurrentDate, Date);
            SetInt(SavedState.Counter, 5);
        }
        ShowFreeCoin();
        ShowQualityHighlight(GetInt(SavedState.Quality));
        ShowControllerHighlight(GetInt(SavedState.Controller));
        Current_Taxi = 0;
        ShowTaxi();
        PriceFreeMode?.SetActive(GetInt(SavedState.FreeMode) != 1);
        Music1();
        Invoke(nameof(RateUSOpen), 0.5f);
        posterObj?.SetActive(false);
        AfterStart();
    }

    /// <summary>The money label follows the stored money within a frame. Allocates nothing.</summary>
    protected override void Update()
    {
        if (Alive(MoneyText) is not { } label)
        {
            return;
        }
        Span<char> buffer = _money;
        buffer[0] = '$';
        buffer[1] = ' ';
        GetInt(SavedState.TotalMoney).TryFormat(buffer[2..], out int written, default, CultureInfo.InvariantCulture);
        label.SetText(buffer[..(2 + written)]);
    }

    /// <summary>Starts the menu's music on the sound object, when there is one.</summary>
    public void Music1() => FindGameObject(SoundObjectName)?.GetComponent<BGSound>()?.Play_BG_Sound();

    /// <summary>Plays the button click on the sound object, when there is one.</summary>
    public void BTPlay() => FindGameObject(SoundObjectName)?.GetComponent<BGSound>()?.BT_Sound_Effect();

    private int GetInt(string key) => _store?.GetInt(key) ?? 0;

    private void SetInt(string key, int value) => _store?.SetInt(key, value);

    private void SetString(string key, string value) => _store?.SetString(key, value);

    /// <summary>
    /// Shows or hides an image the way the menu means it: neither drawn nor tappable nor reachable
    /// by keys when hidden. The image's own captions and its button follow it.
    /// </summary>
    internal static void Show(Graphic? image, bool shown)
    {
        if (!IsAlive(image))
        {
            return;
        }
        image!.enabled = shown;
        if (image.GetComponent<Button>() is { } button)
        {
            button.enabled = shown;
        }
        Transform t = image.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).gameObject.GetComponent<Graphic>() is { } caption)
            {
                caption.enabled = shown;
            }
        }
    }

    /// <summary>True while <paramref name="image"/> is shown (enabled on an active object).</summary>
    internal static bool Shown(Graphic? image) => IsAlive(image) && image!.isActiveAndEnabled;

    /// <summary>Forgets the published controller (tests only).</summary>
    internal static void ResetForTests() => _instance = null;
}
