namespace CityCab.Engine.UI;

/// <summary>Marks a component that hears pointer events from the UI. The UI sends an event to the first enabled handler of its kind at or above the element under the pointer.</summary>
public interface IEventSystemHandler
{
}
