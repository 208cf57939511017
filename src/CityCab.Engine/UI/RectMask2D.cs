namespace CityCab.Engine.UI;

/// <summary>
/// Clips everything below its element to the element's rectangle (on screen, the rectangle's
/// bounds when it is turned): drawing is cut at the edges and the pointer hits nothing outside.
/// A scroll view's viewport carries one. Nested masks clip to their overlap.
/// </summary>
public sealed class RectMask2D : UIBehaviour
{
}
