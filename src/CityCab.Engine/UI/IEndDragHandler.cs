namespace CityCab.Engine.UI;

/// <summary>Hears the end of a drag (the release).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
