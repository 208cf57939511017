namespace CityCab.Platform.Ads;

/// <summary>Why a show failed: a provider code and a description fit for a log line.</summary>
public sealed record AdError(int Code, string Description)
{
    /// <summary>No video is ready to show.</summary>
    public const int NoAdsToShow = 509;

    /// <summary>A video is already showing.</summary>
    public const int AlreadyShowing = 526;
}
