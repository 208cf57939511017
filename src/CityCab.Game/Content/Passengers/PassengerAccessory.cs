namespace CityCab.Game.Content.Passengers;

/// <summary>What a passenger figure carries or wears, so the looks differ in outline as well as colour.</summary>
public enum PassengerAccessory
{
    None,
    Hat,
    Backpack,
    Briefcase,
    Bag,
}
