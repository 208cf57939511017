namespace CityCab.Engine.UI;

/// <summary>Hears each pointer move of a drag.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
