using CityCab.Game.Analytics;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Session;

public sealed partial class PlayArea
{
    /// <summary>The rewarded video's fuel: sets the tank to <see cref="VideoFuel"/> and resumes driving.</summary>
    public void VideoRefuelSuccess()
    {
        GameOver = false;
        if (PlayerScrpt is { } taxi)
        {
            taxi.canControl = true;
        }
        FuelOverAlert?.SetActive(false);
        TimerCounter = VideoFuel;
        ReleaseOnScreenControls();
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRefuel, "RewardVideoSuccess", true);
    }

    /// <summary>The rewarded video's repair: resumes driving with a whole life.</summary>
    public void VideoRepairSuccess()
    {
        ResumeDriving();
        CarRepairAlert?.SetActive(false);
        if (LifeBar is { } life)
        {
            life.fillAmount = 1f;
        }
        ReleaseOnScreenControls();
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRepair, "RepairVideoSuccess", true);
    }

    /// <summary>Lifts the halt: the taxi takes input again from rest, with gas and brake let go.</summary>
    private void ResumeDriving()
    {
        GameOver = false;
        if (PlayerScrpt is { } taxi)
        {
            taxi.gasInput = 0f;
            taxi.brakeInput = 0f;
            taxi.canControl = true;
        }
    }

    private void ReleaseOnScreenControls()
    {
        if (Host.FindObjectOfType<VehicleMobileButtons>() is { } controls)
        {
            controls.ReleaseAll();
        }
    }
}
