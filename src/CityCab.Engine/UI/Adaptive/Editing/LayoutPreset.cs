using CityCab.Engine.Input;

namespace CityCab.Engine.UI.Adaptive.Editing;

/// <summary>
/// A screen class the layout editor previews: a window size and a density override taken
/// together, so that a desktop monitor can show each of the four classes.
/// </summary>
public readonly record struct LayoutPreset(string name, KeyCode key, int width, int height, float dpi);
