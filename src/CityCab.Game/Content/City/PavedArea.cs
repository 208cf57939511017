namespace CityCab.Game.Content.City;

/// <summary>A raised paved rectangle (terrace, plaza, promenade) whose top lies at <see cref="top"/>.</summary>
public readonly record struct PavedArea(string name, float minX, float maxX, float minZ, float maxZ, float top, float bottom)
{
    public bool Contains(float x, float z) => x >= minX && x <= maxX && z >= minZ && z <= maxZ;
}
