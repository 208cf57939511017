namespace CityCab.Engine.UI;

/// <summary>
/// Something that sets rectangles in the layout pass: a layout group sets its children's, a
/// fitter its own (<see cref="ILayoutSelfController"/>). Parents before children; widths first,
/// then heights.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
