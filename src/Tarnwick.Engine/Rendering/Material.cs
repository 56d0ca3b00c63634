namespace Tarnwick.Engine;

/// <summary>How a mesh looks: a base colour (times the vertex colours), a texture, an emission.</summary>
public sealed class Material
{
    public Material(string name = "material") { Name = name; }

    public Material(string name, Color color, MaterialMode mode = MaterialMode.Lit)
    {
        Name = name;
        this.color = color;
        this.mode = mode;
    }

    public string Name { get; set; }
    public Color color = Color.White;
    public Texture2D? texture;
    public RenderTexture? renderTexture;
    /// <summary>Added after lighting; makes eyes, flares and screens glow in the dark.</summary>
    public Color emission = Color.Black;
    public MaterialMode mode = MaterialMode.Lit;
    /// <summary>Fog ignored (the sky, the viewer's screen).</summary>
    public bool noFog;
    /// <summary>Render-only: how strongly the surface throws the player's torch back (eyes); 0 for none.</summary>
    public float eyeShine;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        color = color, texture = texture, renderTexture = renderTexture, emission = emission, mode = mode, noFog = noFog, eyeShine = eyeShine,
    };
}
