namespace CityCab.Engine.UI;

/// <summary>Hears a press (mouse button or finger down) over the element.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
