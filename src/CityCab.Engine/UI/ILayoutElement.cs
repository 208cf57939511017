namespace CityCab.Engine.UI;

/// <summary>
/// Something that tells a parent layout how big it wants to be. A negative value means "no
/// opinion"; among the enabled elements on one object the highest <see cref="layoutPriority"/>
/// with an opinion wins, and equal priorities take the largest value. Implement it on a
/// <see cref="UIBehaviour"/> so that enabling it relayouts.
/// The Calculate methods run in the layout pass: horizontal first (children before parents),
/// then vertical once widths are set.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}
