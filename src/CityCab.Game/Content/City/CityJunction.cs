using System.Numerics;

namespace CityCab.Game.Content.City;

/// <summary>A point where roads meet: its roads, the space traffic keeps clear and its lane-graph junction.</summary>
public sealed class CityJunction
{
    public CityJunction(Vector3 position) => this.position = position;

    public Vector3 position { get; }
    public List<int> roads { get; } = [];

    /// <summary>How far from the centre lanes stop (the stop line); 0 for a bend or a dead end.</summary>
    public float clearance { get; set; }

    /// <summary>Index in the lane graph's junctions, or -1 where lanes simply join.</summary>
    public int graphJunction { get; set; } = -1;

    /// <summary>True when traffic lights control it.</summary>
    public bool signalised { get; set; }
}
