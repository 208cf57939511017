using CityCab.Game.Analytics;
using CityCab.Game.Services;

namespace CityCab.Game.Session;

public sealed partial class PlayArea
{
    /// <summary>The emergency fill: a fifth of the tank.</summary>
    public const float EmergencyFuel = FullTank / 5f;

    /// <summary>What the message box says when the emergency fill is given.</summary>
    public const string EmergencyFuelMessage =
        "Out of fuel, with no money for a refill and no video to watch. Here is a free emergency fill (a fifth of the tank), once per game.";

    // The cheapest refill the fuel-over panel sells.
    private const int FuelOverPrice = 20;

    private bool _emergencyFuelGiven;
    private bool _emergencyFuelShown;

    /// <summary>True once this game has had its emergency fill.</summary>
    public bool emergencyFuelGiven => _emergencyFuelGiven;

    /// <summary>
    /// A player who is broke and offline would see every game end at once, since fuel carries over
    /// between games: when the tank runs dry and neither the fuel-over panel's paid refill nor its
    /// video can be had, the game gives a fifth of the tank instead, once per game, and says so in
    /// the message box. Driving resumes when the message is closed. False (nothing given) whenever
    /// the panel has something the player can take, or this game's fill has been given already.
    /// </summary>
    private bool TryEmergencyFuel()
    {
        if (_emergencyFuelGiven || wallet.Covers(FuelOverPrice) || VideoPossible())
        {
            return false;
        }
        _emergencyFuelGiven = true;
        _emergencyFuelShown = true;
        TimerCounter = EmergencyFuel;
        ShowMessage(EmergencyFuelMessage);
        return true;
    }

    // A video needs a network and a video the ad service can show now.
    private bool VideoPossible() =>
        InternetReachability.Of(Host) != NetworkReachability.NotReachable &&
        GoogleMobileAdsDemoScript.Instance is { } services && services.CanShowRewardedVideo();

    // Closing the emergency fill's message is what sends the taxi on its way again.
    private void EndEmergencyFuelMessage()
    {
        if (!_emergencyFuelShown)
        {
            return;
        }
        _emergencyFuelShown = false;
        ResumeDriving();
        ReleaseOnScreenControls();
    }
}
