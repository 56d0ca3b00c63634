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

    public Material Clone(string? name = null) => new Material(name ?? Name).CopyFrom(this);

    /// <summary>Takes every setting of <paramref name="other"/> (its name aside); returns this material.</summary>
    public Material CopyFrom(Material other)
    {
        color = other.color;
        texture = other.texture;
        renderTexture = other.renderTexture;
        emission = other.emission;
        mode = other.mode;
        noFog = other.noFog;
        eyeShine = other.eyeShine;
        return this;
    }
}
