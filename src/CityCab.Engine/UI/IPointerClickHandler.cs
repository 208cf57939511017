namespace CityCab.Engine.UI;

/// <summary>Hears a tap: a press and its release over the same element, without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
