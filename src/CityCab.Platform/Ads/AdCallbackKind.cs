namespace CityCab.Platform.Ads;

/// <summary>The eight rewarded-video callbacks, as they wait for delivery.</summary>
internal enum AdCallbackKind
{
    Opened,
    Closed,
    AvailabilityChanged,
    Started,
    Ended,
    Rewarded,
    ShowFailed,
    Clicked,
}
