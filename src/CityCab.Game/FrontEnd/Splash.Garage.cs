using System.Globalization;
using CityCab.Game.Analytics;
using CityCab.Game.Session;

namespace CityCab.Game.FrontEnd;

public sealed partial class Splash
{
    /// <summary>The price of free mode, in dollars.</summary>
    public const int FreeModePrice = 4000;

    /// <summary>The refusal when the money does not cover a purchase.</summary>
    public const string NotEnoughMoneyMessage = "There is Not Enough Money !";

    /// <summary>The game scene's name.</summary>
    public const string GameScene = "PlayArea";

    /// <summary>The loading scene's name.</summary>
    public const string LoadingScene = "Loading";

    public void LeftClick()
    {
        BTPlay();
        Current_Taxi--;
        ShowTaxi();
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapGarage, "Left", true);
    }

    public void RightClick()
    {
        BTPlay();
        Current_Taxi++;
        ShowTaxi();
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapGarage, "Right", true);
    }

    /// <summary>Buys the taxi on show when the money covers its price; otherwise says so.</summary>
    public void BuyClick()
    {
        BTPlay();
        if (Taxi.Length == 0)
        {
            return;
        }
        int price = GetInt(SavedState.TaxiPriceKey(Current_Taxi));
        int money = GetInt(SavedState.TotalMoney);
        if (money < price)
        {
            ShowMessage(NotEnoughMoneyMessage);
            return;
        }
        SetInt(SavedState.TotalMoney, money - price);
        SetInt(SavedState.TaxiKey(Current_Taxi), 1);
        Show(Buy, false);
        Show(Select, true);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.TaxiBuy, Current_Taxi.ToString(CultureInfo.InvariantCulture), true);
    }

    /// <summary>Garage to mode map, with the taxi on show as the one to play.</summary>
    public void GarageSelect()
    {
        BTPlay();
        SetHeader(2);
        PriceFreeMode?.SetActive(GetInt(SavedState.FreeMode) != 1);
        SplashAnim?.CrossFade("MapOpen");
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapGarage, "Select", true);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.TaxiSelected, GetInt(SavedState.UserTaxi).ToString(CultureInfo.InvariantCulture), true);
    }

    public void GarageShop()
    {
        BTPlay();
        ShopAnim?.CrossFade("ShopOpen");
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapGarage, "Shop", true);
    }

    public void GarageShopBack()
    {
        BTPlay();
        ShopAnim?.CrossFade("ShopClose");
    }

    /// <summary>
    /// A mode button: <paramref name="No"/> 1 free mode (bought on the first tap, started on the
    /// next), anything else career mode. The mode is stored first, whatever follows.
    /// </summary>
#pragma warning disable IDE1006 // named as the game describes it
    public void ModeClick(int No)
#pragma warning restore IDE1006
    {
        BTPlay();
        SetInt(SavedState.Mode, No);
        if (No == 1)
        {
            if (GetInt(SavedState.FreeMode) != 1)
            {
                int money = GetInt(SavedState.TotalMoney);
                if (money < FreeModePrice)
                {
                    ShowMessage(NotEnoughMoneyMessage);
                    return;
                }
                SetInt(SavedState.TotalMoney, money - FreeModePrice);
                SetInt(SavedState.FreeMode, 1);
                PriceFreeMode?.SetActive(false);
                AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.FreeModeBuy, true);
                return;
            }
            AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.GamePlayMode, "FreeMode", true);
        }
        else
        {
            AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.GamePlayMode, "CareerMode", true);
        }
        SetString(SavedState.SceneName, GameScene);
        SceneManager.LoadScene(LoadingScene);
    }

    /// <summary>Shows taxi <see cref="Current_Taxi"/> (wrapped into the list): its model, price or ownership, and its figures.</summary>
    private void ShowTaxi()
    {
        int last = Taxi.Length - 1;
        if (last < 0)
        {
            return;
        }
        if (Current_Taxi > last)
        {
            Current_Taxi = 0;
        }
        else if (Current_Taxi < 0)
        {
            Current_Taxi = last;
        }
        foreach (var model in Taxi)
        {
            model?.SetActive(false);
        }
        Taxi[Current_Taxi]?.SetActive(true);
        if (GetInt(SavedState.TaxiKey(Current_Taxi)) == 1)
        {
            Show(Buy, false);
            Show(Select, true);
            SetLabel(Price_Taxi, "Purchased");
        }
        else
        {
            Show(Buy, true);
            Show(Select, false);
            SetLabel(Price_Taxi, "$ " + GetInt(SavedState.TaxiPriceKey(Current_Taxi)).ToString(CultureInfo.InvariantCulture));
        }
        SetInt(SavedState.UserTaxi, Current_Taxi);
        SetLabel(KMTxt, Entry(KM));
        SetLabel(TorqueTxt, Entry(Torque));
        SetLabel(WightTxt, Entry(Weight));
    }

    private string Entry(string[] texts) => Current_Taxi < texts.Length ? texts[Current_Taxi] : "";

    private static void SetLabel(Engine.UI.Text? label, string value)
    {
        if (Alive(label) is { } shown)
        {
            shown.enabled = true;
            shown.text = value;
        }
    }

    /// <summary>Shows <paramref name="message"/> in the message box (tests).</summary>
    internal void ShowMessageForTests(string message) => ShowMessage(message);

    private void ShowMessage(string message)
    {
        SetLabel(MsgTxt, message);
        MessageAlert?.SetActive(true);
    }
}
