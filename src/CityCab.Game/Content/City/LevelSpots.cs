using System.Numerics;
using CityCab.Game.Session;

namespace CityCab.Game.Content.City;

/// <summary>
/// Where the levels put the taxi and the passenger, read from the game controller's level table.
/// The city builder keeps buildings, trees and poles clear of these spots so that every start can
/// drive off and every passenger can be reached.
/// </summary>
public static class LevelSpots
{
    /// <summary>Taxi start positions, by level.</summary>
    public static readonly Vector3[] taxiStarts = [.. PlayArea.Levels.Select(static l => l.taxiPosition)];

    /// <summary>Passenger feet positions, by level.</summary>
    public static readonly Vector3[] passengers = [.. PlayArea.Levels.Select(static l => l.passengerPosition)];
}
