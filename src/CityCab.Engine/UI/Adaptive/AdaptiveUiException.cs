namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Raised by the screen classification for a state set outside the three defined values, and by
/// a switcher asked for a state id it does not hold. A programming or data error, never user input.
/// </summary>
public sealed class AdaptiveUiException(string message) : InvalidOperationException(message);
