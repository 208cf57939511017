using System.Numerics;

namespace CityCab.Game.Content.City;

/// <summary>
/// Where the levels put the taxi and the passenger. The city builder keeps buildings, trees and
/// poles clear of these spots so that every start can drive off and every passenger can be reached.
/// </summary>
public static class LevelSpots
{
    /// <summary>Taxi start positions, by level.</summary>
    public static readonly Vector3[] taxiStarts =
    [
        new(53.86f, -49.88f, -67.37f), new(79.113f, -50.05f, 38.45f), new(-15.13f, -54.99f, 90f),
        new(-58.64f, -54.91f, 90f), new(-144.4f, -54.92f, -38f), new(-230.29f, -54.91f, 88f),
        new(203.28f, -50.09f, 81.43f), new(144.7f, -49.97f, -111.7f), new(-0.81f, -69.97f, -17.56f),
        new(-117.6f, -54.91f, 6.58f), new(207.25f, -50.01f, -107.5f), new(148.86f, -49.97f, -174.9f),
        new(77.8f, -50.05f, -82.92f), new(-185.4f, -54.93f, 148.39f), new(-8.32f, -54.98f, 80.32f),
        new(77.8f, -50.03f, -82.92f), new(117.1f, -50.44f, 101.29f), new(139.4f, -33.51f, 195.12f),
        new(-173.7f, -54.92f, 10.22f), new(68.8f, -50.03f, 41.5f), new(-121.92f, -54.98f, -56.38f),
    ];

    /// <summary>Passenger feet positions, by level.</summary>
    public static readonly Vector3[] passengers =
    [
        new(-3.94f, -55.48f, -9.09f), new(167.96f, -50.56f, -9.08f), new(1.4f, -55.1f, -27.15f),
        new(18.16f, -55.1f, 143.85f), new(-116.09f, -55.52f, 3.53f), new(-193.49f, -49.33f, 209.22f),
        new(146.5f, -50.56f, 43.49f), new(0.64f, -55.6f, -142.69f), new(-74.13f, -51.18f, -206.77f),
        new(-42.87f, -55.52f, 33.84f), new(175.8f, -50.67f, 108.38f), new(56.85f, -50.63f, -71.2f),
        new(45.6f, -55.2f, -206.45f), new(-18.17f, -55.52f, -67.14f), new(-141.42f, -55.52f, -30.5f),
        new(45.6f, -55.2f, -206.45f), new(56.85f, -50.63f, -71.2f), new(72f, -50.64f, -80.15f),
        new(3.4f, -55.39f, 143.88f), new(26.08f, -39.83f, 207.65f), new(112.2f, -50.78f, 98.43f),
    ];
}
