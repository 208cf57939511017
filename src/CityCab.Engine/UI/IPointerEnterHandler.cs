namespace CityCab.Engine.UI;

/// <summary>Hears the pointer arriving over this element or one below it.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
