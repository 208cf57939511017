using CityCab.Engine.Rendering;

namespace CityCab.Game.Content.Passengers;

/// <summary>One passenger's clothes, skin and hair colours and the thing they carry.</summary>
public sealed record PassengerLook(string name, Color shirt, Color trousers, Color skin, Color hair, PassengerAccessory accessory);
