namespace CityCab.Engine.UI.Adaptive;

/// <summary>The sets of layout states an element can switch among. Stored as its number.</summary>
public enum StatesSet
{
    /// <summary>"Portrait" and "Landscape": by orientation alone.</summary>
    PortraitLandscape = 0,

    /// <summary>"Phone" and "Tablet": by device class alone.</summary>
    PhoneTablet = 1,

    /// <summary>The four combinations of orientation and device class.</summary>
    PortraitLandscapePhoneTablet = 2,
}
