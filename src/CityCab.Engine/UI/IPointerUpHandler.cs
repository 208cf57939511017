namespace CityCab.Engine.UI;

/// <summary>Hears the release of a press that went down on the element, wherever the pointer is then (or when a drag takes the press over).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
