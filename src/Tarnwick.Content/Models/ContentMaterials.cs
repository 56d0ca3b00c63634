using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Materials of the generated models. Colour comes from the vertices, so most share a white lit material.</summary>
public static class ContentMaterials
{
    /// <summary>A new white lit material that shows the vertex colours.</summary>
    public static Material VertexLit(string name = "vertexLit") => new(name, Color.White);

    /// <summary>A glowing material (eyes, embers, screens, windows).</summary>
    public static Material Glow(string name, Color color, float strength = 1f) =>
        new(name, color) { emission = color * strength };

    /// <summary>Sets how strongly the material throws the torch back (eyes), for chaining.</summary>
    public static Material WithEyeShine(this Material m, float shine)
    {
        m.eyeShine = shine;
        return m;
    }

    public static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    /// <summary>A colour made lighter or darker by a factor, alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);
}
