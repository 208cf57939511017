using System.Numerics;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Content.City;

/// <summary>
/// The city's tree crowns as spheres for the follow camera, which has no collider to find them by.
/// Built once from the crowns' centres and radii into a grid of 16 m cells on the ground plane;
/// a cast tests only the crowns of the cells its segment crosses. Main thread; casts allocate nothing.
/// </summary>
public sealed class FoliageObstacles : IVehicleCameraObstacles
{
    private const float Cell = 16f;
    private readonly Vector4[] _spheres;
    private readonly int[] _cellStart;
    private readonly float _minX;
    private readonly float _minZ;
    private readonly int _columns;
    private readonly int _rows;
    private readonly float _maxRadius;

    /// <summary>Builds the grid from crowns given as (centre x, y, z, radius). Build time; allocates.</summary>
    public FoliageObstacles(IReadOnlyList<Vector4> crowns)
    {
        ArgumentNullException.ThrowIfNull(crowns);
        if (crowns.Count == 0)
        {
            _spheres = [];
            _cellStart = [0, 0];
            _columns = _rows = 1;
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < crowns.Count; i++)
        {
            Vector4 c = crowns[i];
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z);
            maxZ = MathF.Max(maxZ, c.Z);
            _maxRadius = MathF.Max(_maxRadius, c.W);
        }
        _minX = minX;
        _minZ = minZ;
        _columns = (int)((maxX - minX) / Cell) + 1;
        _rows = (int)((maxZ - minZ) / Cell) + 1;

        // Counting sort of the crowns by cell: _cellStart[k] .. _cellStart[k + 1] are cell k's.
        var counts = new int[(_columns * _rows) + 1];
        for (int i = 0; i < crowns.Count; i++)
        {
            counts[CellOf(crowns[i]) + 1]++;
        }
        for (int k = 1; k < counts.Length; k++)
        {
            counts[k] += counts[k - 1];
        }
        _cellStart = (int[])counts.Clone();
        _spheres = new Vector4[crowns.Count];
        for (int i = 0; i < crowns.Count; i++)
        {
            _spheres[counts[CellOf(crowns[i])]++] = crowns[i];
        }
    }

    /// <summary>How many crowns the grid holds.</summary>
    public int count => _spheres.Length;

    /// <inheritdoc/>
    public bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = 0f;
        if (_spheres.Length == 0 || !(maxDistance > 0f))
        {
            return false;
        }
        Vector3 end = origin + (direction * maxDistance);
        int c0 = Column(MathF.Min(origin.X, end.X) - _maxRadius), c1 = Column(MathF.Max(origin.X, end.X) + _maxRadius);
        int r0 = Row(MathF.Min(origin.Z, end.Z) - _maxRadius), r1 = Row(MathF.Max(origin.Z, end.Z) + _maxRadius);
        float nearest = maxDistance;
        bool found = false;
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int k = (r * _columns) + c;
                for (int i = _cellStart[k]; i < _cellStart[k + 1]; i++)
                {
                    if (RaySphere(origin, direction, _spheres[i], out float t) && t < nearest)
                    {
                        nearest = t;
                        found = true;
                    }
                }
            }
        }
        distance = nearest;
        return found;
    }

    // Where the ray enters the sphere; a ray that starts inside one does not hit it (as with colliders).
    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector4 sphere, out float t)
    {
        var centre = new Vector3(sphere.X, sphere.Y, sphere.Z);
        Vector3 m = origin - centre;
        float c = m.LengthSquared() - (sphere.W * sphere.W);
        float b = Vector3.Dot(m, direction);
        t = 0f;
        if (c <= 0f || b > 0f)
        {
            return false;
        }
        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }
        t = -b - MathF.Sqrt(disc);
        return true;
    }

    private int CellOf(Vector4 c) => (Row(c.Z) * _columns) + Column(c.X);

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _minX) / Cell), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _minZ) / Cell), 0, _rows - 1);
}
