namespace CityCab.Engine.Rendering;

/// <summary>
/// How a surface is shaded: a base colour, an optional texture multiplied with it, and whether
/// the directional light affects it. Materials are shared by reference; renderers with the same
/// mesh and material are drawn as one instanced batch.
/// </summary>
public sealed class Material
{
    public Material(Color color, string name = "")
    {
        this.color = color;
        this.name = name;
    }

    public string name { get; set; }
    public Color color { get; set; }
    public Texture2D? mainTexture { get; set; }

    /// <summary>When true the surface ignores lighting (signs, sky, emissive bits).</summary>
    public bool unlit { get; set; }
}
