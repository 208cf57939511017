namespace CityCab.Platform.Ads;

/// <summary>One callback waiting for the main thread, with the one argument its kind carries.</summary>
internal readonly record struct AdCallback(AdCallbackKind kind, bool available = false, AdPlacement? placement = null, AdError? error = null);
