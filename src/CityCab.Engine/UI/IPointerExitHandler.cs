namespace CityCab.Engine.UI;

/// <summary>Hears the pointer leaving this element and everything below it.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
