using CityCab.Engine.UI;
using CityCab.Platform.Vehicles;
using Controller = CityCab.Game.Session.PlayArea;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Every button of the game screen and the handler it is bound to, in one table. Bindings are
/// data (target + method name + argument), so they survive copying and read like the scene file
/// of an editor would. Build time only.
/// </summary>
internal static class PlayAreaButtons
{
    public static void Bind(Controller controller, PlayAreaHud hud, PlayAreaPanels panels, MapHeading map)
    {
        On(hud.pauseButton, controller, nameof(Controller.PauseClick));
        On(hud.gearButton, controller, nameof(Controller.GearClick));

        On(panels.resume, controller, nameof(Controller.ResumeClick));
        On(panels.restart, controller, nameof(Controller.RestartClick));
        On(panels.home, controller, nameof(Controller.HomeClick));
        for (int i = 0; i < panels.qualityButtons.Length; i++)
        {
            panels.qualityButtons[i].onClick.AddPersistentListener(controller, nameof(Controller.QualityClick), i);
        }
        // The steering choice goes straight to the on-screen controls, which close the pause panel and resume.
        for (int i = 0; i < panels.controllerButtons.Length; i++)
        {
            panels.controllerButtons[i].onClick.AddPersistentListener(hud.controls, nameof(VehicleMobileButtons.ChangeController), i);
        }
        for (int i = 0; i < panels.mapButtons.Length; i++)
        {
            panels.mapButtons[i].onClick.AddPersistentListener(map, nameof(MapHeading.MapClick), i);
        }

        On(panels.fuelOverBuy, controller, nameof(Controller.Fuel_20_Over_Click));
        On(panels.fuelOverVideo, controller, nameof(Controller.WatchVideoRefuelClick));
        On(panels.fuelOverCancel, controller, nameof(Controller.FuelCancleClick));

        On(panels.fuel20, controller, nameof(Controller.Fuel_20_Click));
        On(panels.fuel40, controller, nameof(Controller.Fuel_40_Click));
        On(panels.fuelCancel, controller, nameof(Controller.FuelCancleClick));

        On(panels.repair60, controller, nameof(Controller.Repair_60_Click));
        On(panels.repairVideo, controller, nameof(Controller.WatchVideoRePairClick));
        On(panels.repairCancel, controller, nameof(Controller.RepairCancleClick));

        On(panels.winHome, controller, nameof(Controller.HomeClick));
        On(panels.winNext, controller, nameof(Controller.RestartClick));

        On(panels.messageOk, controller, nameof(Controller.CancleClick));
        On(panels.rate, controller, nameof(Controller.RateUsClick));
        On(panels.notNow, controller, nameof(Controller.NotNowClick));
    }

    private static void On(Button button, Controller controller, string method) => button.onClick.AddPersistentListener(controller, method);
}
