/*
 * Builds one material for each surface colour when the class is initialised and keeps it in a
 * static readonly field, so code that reads the same field gets the same instance and a colour
 * edited here changes wherever that field is used.
 */
using CityCab.Engine.Rendering;

namespace CityCab.Game.Content;

/// <summary>The shared materials of the city. Shared instances keep renderers in few batches.</summary>
public static class CityPalette
{
    public static readonly Material asphalt = new(Color.FromBytes(58, 60, 66), "Asphalt");
    public static readonly Material sidewalk = new(Color.FromBytes(168, 166, 160), "Sidewalk");
    public static readonly Material marking = new(Color.FromBytes(236, 228, 200), "Marking");
    public static readonly Material concrete = new(Color.FromBytes(196, 192, 184), "Concrete");
    public static readonly Material brick = new(Color.FromBytes(170, 92, 70), "Brick");
    /// <summary>
    /// The material's own name is "Sandstone", not the field's name, so a search by one does not
    /// find the other; the same goes for "RetainingWall" below.
    /// </summary>
    public static readonly Material sand = new(Color.FromBytes(222, 196, 150), "Sandstone");
    public static readonly Material glass = new(Color.FromBytes(110, 150, 180), "Glass");
    public static readonly Material slate = new(Color.FromBytes(112, 118, 132), "Slate");
    public static readonly Material roof = new(Color.FromBytes(84, 84, 90), "Roof");
    public static readonly Material grass = new(Color.FromBytes(92, 150, 72), "Grass");
    public static readonly Material leaves = new(Color.FromBytes(60, 120, 58), "Leaves");
    public static readonly Material taxi = new(Color.FromBytes(250, 196, 30), "Taxi");
    public static readonly Material carRed = new(Color.FromBytes(196, 48, 44), "CarRed");
    public static readonly Material windows = new(Color.FromBytes(40, 52, 66), "Windows");
    public static readonly Material lot = new(Color.FromBytes(122, 128, 104), "Lot");
    /// <summary>
    /// Exactly 38 brighter than the sidewalk in each channel (206 against 168 in red), which keeps
    /// the same tint but lets the edge stand out.
    /// </summary>
    public static readonly Material kerb = new(Color.FromBytes(206, 204, 198), "Kerb");
    public static readonly Material retaining = new(Color.FromBytes(150, 144, 134), "RetainingWall");
    public static readonly Material metal = new(Color.FromBytes(62, 66, 72), "Metal");
    public static readonly Material trunk = new(Color.FromBytes(104, 76, 52), "Trunk");
    /// <summary>
    /// Lighter than the other leaves in all three channels, so crowns using both show two tones.
    /// </summary>
    public static readonly Material leavesLight = new(Color.FromBytes(96, 152, 66), "LeavesLight");
    /// <summary>
    /// Unlit, so the scene's lighting does not darken it; the other materials here leave that
    /// setting at its default.
    /// </summary>
    public static readonly Material lampGlow = new(Color.FromBytes(255, 236, 180), "LampGlow") { unlit = true };
    public static readonly Material canopy = new(Color.FromBytes(236, 236, 232), "Canopy");
    public static readonly Material fuelRed = new(Color.FromBytes(210, 40, 36), "FuelRed");
    public static readonly Material repairBlue = new(Color.FromBytes(40, 96, 190), "RepairBlue");
    /// <summary>
    /// Close to the taxi's yellow but a separate instance, so either can be recoloured alone.
    /// </summary>
    public static readonly Material rankYellow = new(Color.FromBytes(246, 200, 40), "RankYellow");
    public static readonly Material plaster = new(Color.FromBytes(232, 222, 204), "Plaster");
    public static readonly Material teal = new(Color.FromBytes(96, 160, 160), "Teal");
    public static readonly Material awning = new(Color.FromBytes(190, 70, 60), "Awning");
    /// <summary>
    /// A plain colour, not a material, so it cannot be assigned to a renderer as the fields above
    /// can.
    /// </summary>
    public static readonly Color sky = Color.FromBytes(150, 190, 228);
}
