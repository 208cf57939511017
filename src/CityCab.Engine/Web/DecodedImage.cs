namespace CityCab.Engine.Web;

/// <summary>Pixels of a decoded image: RGBA8, tightly packed, top row first.</summary>
public readonly record struct DecodedImage(int width, int height, byte[] rgba);
