namespace CityCab.Platform.MiniMap;

/// <summary>What a mini-map icon marks; decides nothing by itself but lets callers find one kind.</summary>
public enum MiniMapIconKind
{
    Other,
    Player,
    Passenger,
    DropPlace,
    FuelStation,
    RepairStation,
}
