namespace CityCab.Platform.MiniMap;

/// <summary>How a mini-map icon is drawn.</summary>
public enum MiniMapIconShape
{
    /// <summary>A square standing on its corner (turned with its object when told to).</summary>
    Square,

    /// <summary>An arrowhead pointing along its object's heading, outlined dark so it reads on any ground.</summary>
    Arrow,
}
