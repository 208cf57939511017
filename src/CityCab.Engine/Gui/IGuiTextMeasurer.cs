using System.Numerics;

namespace CityCab.Engine.Gui;

/// <summary>
/// Measures label text the way the backend draws it, so that GUI code can centre and box its
/// labels. The window backend installs one on <see cref="ImmediateGui.textMeasurer"/>. Main thread.
/// </summary>
public interface IGuiTextMeasurer
{
    /// <summary>The widest line and the height of all lines of <paramref name="text"/> at <paramref name="fontSize"/> pixels; allocates nothing.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}
