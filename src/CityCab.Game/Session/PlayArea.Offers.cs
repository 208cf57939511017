using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Game.Analytics;
using CityCab.Platform.Vehicles;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Session;

public sealed partial class PlayArea
{
    /// <summary>Message when a fuel offer meets a full enough tank.</summary>
    public const string FuelFullMessage = "Your Fuel is Full !";

    /// <summary>Message when the repair offer meets a whole enough life.</summary>
    public const string LifeFullMessage = "Your Life is Full !";

    /// <summary>Message when an offer costs more than the stored money.</summary>
    public const string NoMoneyMessage = "There is Not Enough Money !";

    /// <summary>Name of the scene that opens the stored target after its delay.</summary>
    public const string LoadingScene = "Loading";

    /// <summary>The menu scene.</summary>
    public const string MenuScene = "Splash";

    /// <summary>The game scene.</summary>
    public const string GameScene = "PlayArea";

    // Set once leaving is requested: the scene ends this frame and no later tap may undo the reset.
    private bool _leaving;

    /// <summary>True once the scene has asked to be left; the menus and offers ignore taps from then on.</summary>
    public bool leaving => _leaving;

    /// <summary>Fuel station, small fill: 20 money for 75 s of fuel unless the tank holds 300 or more.</summary>
    public void Fuel_20_Click() => BuyFuel(FuelStationsAlert, 300f, 20, 75f, "Fuel_20");

    /// <summary>Fuel-over panel, small fill: 20 money for 75 s of fuel unless the tank holds 300 or more.</summary>
    public void Fuel_20_Over_Click() => BuyFuel(FuelOverAlert, 300f, 20, 75f, "Fuel_20");

    /// <summary>Fuel station, large fill: 40 money for 150 s of fuel unless the tank holds 270 or more.</summary>
    public void Fuel_40_Click() => BuyFuel(FuelStationsAlert, 270f, 40, 150f, "Fuel_40");

    /// <summary>The price of a repair.</summary>
    public const int RepairPrice = 60;

    /// <summary>Repair panel: 60 money for a whole life unless the life is at 0.9 or more.</summary>
    public void Repair_60_Click()
    {
        if (!Shown(CarRepairAlert))
        {
            return;
        }
        BTPlay();
        float life = LifeBar?.fillAmount ?? 1f;
        if (life >= 0.9f)
        {
            ShowMessage(LifeFullMessage);
            return;
        }
        if (!wallet.Covers(RepairPrice))
        {
            ShowMessage(NoMoneyMessage);
            return;
        }
        // A write that did not stick sells nothing; the store has logged it and the app tells the player.
        if (!wallet.Spend(RepairPrice))
        {
            return;
        }
        ResumeDriving();
        CarRepairAlert?.SetActive(false);
        RefreshMoney();
        if (LifeBar is { } bar)
        {
            bar.fillAmount = 1f;
        }
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRepair, "Repair_60", true);
    }

    /// <summary>Declines fuel: on an empty tank back to the menu, otherwise driving resumes and the station panel closes.</summary>
    public void FuelCancleClick()
    {
        if (!Shown(FuelStationsAlert) && !Shown(FuelOverAlert))
        {
            return;
        }
        BTPlay();
        if (TimerCounter <= 0f)
        {
            LeaveScene(MenuScene);
            AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRefuel, "Restart", true);
            return;
        }
        ResumeDriving();
        FuelStationsAlert?.SetActive(false);
    }

    /// <summary>Declines the repair: a worn-out taxi (life below 0.1) starts a new session, otherwise driving resumes and the panel closes.</summary>
    public void RepairCancleClick()
    {
        if (!Shown(CarRepairAlert))
        {
            return;
        }
        BTPlay();
        if ((LifeBar?.fillAmount ?? 1f) < 0.1f)
        {
            LeaveScene(GameScene);
            AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRepair, "Restart", true);
            return;
        }
        ResumeDriving();
        CarRepairAlert?.SetActive(false);
    }

    /// <summary>
    /// True when declining the offer on <paramref name="offer"/> (the fuel or the repair station's)
    /// only closes it: with an empty tank or a worn-out taxi, declining ends the game instead.
    /// </summary>
    public bool DecliningKeepsPlaying(GameObject? offer) =>
        offer == FuelStationsAlert ? TimerCounter > 0f
        : offer == CarRepairAlert && (LifeBar?.fillAmount ?? 1f) >= 0.1f;

    /// <summary>Closes the message box; no button sound. After the emergency fill's message, driving resumes.</summary>
    public void CancleClick()
    {
        MessageAlert?.SetActive(false);
        EndEmergencyFuelMessage();
    }

    /// <summary>The rewarded video's fuel: sets the tank to <see cref="VideoFuel"/> and resumes driving. Ignored unless the fuel-over panel is shown.</summary>
    public void VideoRefuelSuccess()
    {
        if (!Shown(FuelOverAlert))
        {
            return;
        }
        GameOver = false;
        if (Alive(PlayerScrpt) is { } taxi)
        {
            taxi.canControl = true;
        }
        FuelOverAlert?.SetActive(false);
        TimerCounter = VideoFuel;
        ReleaseOnScreenControls();
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRefuel, "RewardVideoSuccess", true);
    }

    /// <summary>The rewarded video's repair: resumes driving with a whole life. Ignored unless the repair panel is shown.</summary>
    public void VideoRepairSuccess()
    {
        if (!Shown(CarRepairAlert))
        {
            return;
        }
        ResumeDriving();
        CarRepairAlert?.SetActive(false);
        if (LifeBar is { } life)
        {
            life.fillAmount = 1f;
        }
        ReleaseOnScreenControls();
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRepair, "RepairVideoSuccess", true);
    }

    /// <summary>
    /// Leaves the game scene for <paramref name="target"/>: volume and time scale back to 1, the audio
    /// listener handed back to the menu's sound object, "SceneName" stored, and the loading scene
    /// asked for. Where this build has no loading scene the target opens directly, and where it has no
    /// such target either (the menu, before it exists) the app's first scene opens. Every later tap
    /// of this scene is ignored.
    /// </summary>
    public void LeaveScene(string target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Host.audio.volume = 1f;
        Time.timeScale = 1f;
        if (FindGameObject(SoundObjectName) is { } sound)
        {
            if (FindObjectOfType<VehicleCamera>() is { } camera)
            {
                Destroy(camera.GetComponent<AudioListener>());
            }
            if (sound.GetComponent<AudioListener>() is null)
            {
                sound.AddComponent<AudioListener>();
            }
        }
        SetString(SavedState.SceneName, target);
        if (SceneManager.IsRegistered(LoadingScene))
        {
            SceneManager.LoadScene(LoadingScene);
        }
        else if (SceneManager.IsRegistered(target))
        {
            Log.LogInformation("No loading scene in this build; opening {Scene} directly", target);
            SceneManager.LoadScene(target);
        }
        else
        {
            // Without this the taps that follow are ignored and the player is stuck on the panel.
            Log.LogInformation("No {Scene} scene in this build; opening the first scene instead", target);
            SceneManager.LoadScene(Scenes.GameScenes.FirstScene);
        }
        _leaving = true;
    }

    private void BuyFuel(GameObject? panel, float fullLevel, int price, float amount, string value)
    {
        if (!Shown(panel))
        {
            return;
        }
        BTPlay();
        if (TimerCounter >= fullLevel)
        {
            ShowMessage(FuelFullMessage);
            return;
        }
        if (!wallet.Covers(price))
        {
            ShowMessage(NoMoneyMessage);
            return;
        }
        if (!wallet.Spend(price))
        {
            return;
        }
        ResumeDriving();
        TimerCounter = TimerCounter + amount >= FullTank ? FullTank : TimerCounter + amount;
        panel?.SetActive(false);
        RefreshMoney();
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRefuel, value, true);
    }

    /// <summary>Shows <paramref name="text"/> in the message box.</summary>
    public void ShowMessage(string text)
    {
        SetText(MsgTxt, text);
        MessageAlert?.SetActive(true);
    }

    // An offer answers only while its panel is up and the scene is not on its way out.
    private bool Shown(GameObject? panel) => !_leaving && panel is { activeInHierarchy: true, destroyed: false };

    /// <summary>Lifts the halt: the taxi takes input again from rest, with gas and brake let go.</summary>
    private void ResumeDriving()
    {
        GameOver = false;
        if (Alive(PlayerScrpt) is { } taxi)
        {
            taxi.gasInput = 0f;
            taxi.brakeInput = 0f;
            taxi.canControl = true;
        }
    }

    private void ReleaseOnScreenControls()
    {
        if (FindObjectOfType<VehicleMobileButtons>() is { } controls)
        {
            controls.ReleaseAll();
        }
    }

    private void SetString(string key, string value) => Store?.SetString(key, value);
}
