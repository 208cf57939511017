using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Platform.MiniMap;
using CityCab.Platform.Pooling;
using CityCab.Platform.Vehicles;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Session;

public sealed partial class PlayArea
{
    /// <summary>Seconds of game time between the controller being enabled and placement.</summary>
    public const float PlacementDelay = 0.05f;

    /// <summary>The last level of the table; after it the levels go round from <see cref="RepeatLevel"/>.</summary>
    public const int LastLevel = 20;

    /// <summary>The level that follows <see cref="LastLevel"/> (and any stored level above it).</summary>
    public const int RepeatLevel = 4;

    /// <summary>One row of the level table: the taxi's and the passenger's start pose (Euler degrees).</summary>
    public readonly record struct LevelPose(Vector3 taxiPosition, Vector3 taxiRotation, Vector3 passengerPosition, Vector3 passengerRotation);

    /// <summary>The 21 levels' start poses, indexed by the stored level.</summary>
    public static readonly IReadOnlyList<LevelPose> Levels =
    [
        new(new(53.86f, -49.88f, -67.37f), new(0f, 0f, 0f), new(-3.94f, -55.48f, -9.09f), new(0f, 270f, 0f)),
        new(new(79.113f, -50.05f, 38.45f), new(0f, 90f, 0f), new(167.96f, -50.56f, -9.08f), new(0f, 140f, 0f)),
        new(new(-15.13f, -54.99f, 90f), new(0f, 180f, 0f), new(1.4f, -55.1f, -27.15f), new(0f, 0f, 6f)),
        new(new(-58.64f, -54.91f, 90f), new(0f, 0f, 0f), new(18.16f, -55.1f, 143.85f), new(0f, 0f, 0f)),
        new(new(-144.4f, -54.92f, -38f), new(0f, 0f, 0f), new(-116.09f, -55.52f, 3.53f), new(0f, 0f, 0f)),
        new(new(-230.29f, -54.91f, 88f), new(0f, 0f, 0f), new(-193.49f, -49.33f, 209.22f), new(-5.005f, 0f, 2.519f)),
        new(new(203.28f, -50.09f, 81.43f), new(0f, 180f, 0f), new(146.5f, -50.56f, 43.49f), new(0f, 180f, 0f)),
        new(new(144.7f, -49.97f, -111.7f), new(0f, 180f, 0f), new(0.64f, -55.6f, -142.69f), new(0f, 180f, 1.2f)),
        new(new(-0.81f, -69.97f, -17.56f), new(0f, 180f, 0f), new(-74.13f, -51.18f, -206.77f), new(0f, 180f, 4.6f)),
        new(new(-117.6f, -54.91f, 6.58f), new(0f, 90f, 0f), new(-42.87f, -55.52f, 33.84f), new(0.376f, -4.594f, 0f)),
        new(new(207.25f, -50.01f, -107.5f), new(0f, 0f, 0f), new(175.8f, -50.67f, 108.38f), new(0f, 180f, 0f)),
        new(new(148.86f, -49.97f, -174.9f), new(0f, 180f, 0f), new(56.85f, -50.63f, -71.2f), new(0f, 270f, 0f)),
        new(new(77.8f, -50.05f, -82.92f), new(0f, 270f, 0f), new(45.6f, -55.2f, -206.45f), new(0f, 180f, 0f)),
        new(new(-185.4f, -54.93f, 148.39f), new(0f, 90f, 0f), new(-18.17f, -55.52f, -67.14f), new(0f, 90f, 0f)),
        new(new(-8.32f, -54.98f, 80.32f), new(0f, 0f, 0f), new(-141.42f, -55.52f, -30.5f), new(0f, 270f, 0f)),
        new(new(77.8f, -50.03f, -82.92f), new(0f, 270f, 0f), new(45.6f, -55.2f, -206.45f), new(0f, 180f, 0f)),
        new(new(117.1f, -50.44f, 101.29f), new(0f, 90f, 0f), new(56.85f, -50.63f, -71.2f), new(0f, 270f, 0f)),
        new(new(139.4f, -33.51f, 195.12f), new(0f, 270f, 0f), new(72f, -50.64f, -80.15f), new(0f, 180f, 0f)),
        new(new(-173.7f, -54.92f, 10.22f), new(0f, 270f, 0f), new(3.4f, -55.39f, 143.88f), new(0f, 0f, 0f)),
        new(new(68.8f, -50.03f, 41.5f), new(0f, 270f, 0f), new(26.08f, -39.83f, 207.65f), new(0f, 0f, 0f)),
        new(new(-121.92f, -54.98f, -56.38f), new(0f, 90f, 0f), new(112.2f, -50.78f, 98.43f), new(1.948f, 0f, 0f)),
    ];

    private bool _placed;

    /// <summary>The level after <paramref name="level"/>: 20 and above go round to 4, anything else (negative too) moves on by one.</summary>
    public static int NextLevel(int level) => level >= LastLevel ? RepeatLevel : level + 1;

    /// <summary>Schedules placement once, <see cref="PlacementDelay"/> seconds of game time from now; a controller is placed at most once.</summary>
    public void SetTaxi()
    {
        if (_placed || IsInvoking(nameof(SetPos)))
        {
            return;
        }
        Invoke(nameof(SetPos), PlacementDelay);
    }

    /// <summary>
    /// Placement: a random passenger from the scene's pool, the stored level's poses for the taxi
    /// template and the passenger, the level advanced, the chosen taxi created and handed to the
    /// camera, the mini-map and the on-screen controls, and the traffic switched on. Runs once,
    /// on the main thread; costs one deep copy of the taxi and a pool spawn.
    /// </summary>
    public void SetPos()
    {
        if (_placed)
        {
            return;
        }
        _placed = true;

        if (Characters.Length > 0 && FindObjectOfType<ObjectPool>() is { } pool)
        {
            int i = Random.Range(0, Characters.Length);
            if (i >= Characters.Length)
            {
                i = Characters.Length - 1;
            }
            CharacterObj = pool.SpawnOutsidePool(Characters[i].transform, Vector3.Zero, Quaternion.Identity);
        }
        else
        {
            Log.LogError("No passenger can be placed: {Reason}", Characters.Length == 0 ? "no passenger templates" : "no object pool in the scene");
        }

        GameObject? template = TaxiTemplate();
        int level = GetInt(SavedState.Level);
        if (level >= 0 && level <= LastLevel)
        {
            LevelPose pose = Levels[level];
            if (template is not null)
            {
                SetPosition(pose.taxiPosition, pose.taxiRotation, template.transform);
            }
            if (CharacterObj is not null)
            {
                SetPosition(pose.passengerPosition, pose.passengerRotation, CharacterObj);
            }
        }
        SetInt(SavedState.Level, NextLevel(level));

        if (template is null)
        {
            return;
        }
        // Templates wait inactive in the scene; the copy is what drives.
        GameObject taxi = Instantiate(template);
        taxi.SetActive(true);
        PlayerObj = taxi.transform;
        PlayerScrpt = taxi.GetComponent<VehicleController>();
        _taxiDrive = taxi.GetComponent<CarDrive>();

        FindObjectOfType<VehicleCamera>()?.SetPlayerCar(taxi);
        if (FindObjectOfType<MiniMap>() is { } map)
        {
            map.target = taxi.transform;
        }
        TrafficSpawner?.SetActive(true);
        FindObjectOfType<VehicleMobileButtons>()?.ChangeController(GetInt(SavedState.Controller));
    }

    /// <summary>Sets <paramref name="Player"/>'s world position to <paramref name="Pos"/> and its world rotation to the Euler angles <paramref name="Rot"/> (degrees).</summary>
#pragma warning disable IDE1006 // named as the game describes it
    public void SetPosition(Vector3 Pos, Vector3 Rot, Transform Player)
#pragma warning restore IDE1006
    {
        ArgumentNullException.ThrowIfNull(Player);
        Player.SetPositionAndRotation(Pos, EulerAngles.ToQuaternion(Rot));
    }

    /// <summary>Creates a drop place at <see cref="DropPos"/>[0] with the identity rotation, at the top level; each call makes another.</summary>
    public void DropPassenger()
    {
        if (DropPlace is null || DropPos.Length == 0)
        {
            Log.LogError("No drop place can be created: {Reason}", DropPlace is null ? "no drop place template" : "no drop position");
            return;
        }
        GameObject place = Instantiate(DropPlace, DropPos[0], Quaternion.Identity);
        place.SetActive(true);
    }

    private GameObject? TaxiTemplate()
    {
        int index = GetInt(SavedState.UserTaxi);
        if (index >= 0 && index < Taxi.Length && Taxi[index] is { } chosen)
        {
            return chosen;
        }
        // A stored taxi the scene does not hold: drive the first one rather than leave the player on foot.
        Log.LogError("Stored taxi {Index} is not among the scene's {Count} taxis; placing taxi 0", index, Taxi.Length);
        return Taxi.Length > 0 ? Taxi[0] : null;
    }
}
