namespace CityCab.Engine.UI;

/// <summary>Hears a press that may turn into a drag of this element (a scroll view stops gliding here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
