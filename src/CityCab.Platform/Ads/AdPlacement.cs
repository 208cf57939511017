namespace CityCab.Platform.Ads;

/// <summary>The placement a rewarded or clicked callback reports: where the video was shown and what it grants.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount);
