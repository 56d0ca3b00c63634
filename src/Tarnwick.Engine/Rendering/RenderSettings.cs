namespace Tarnwick.Engine;

/// <summary>The loaded scene's fog and ambient; a scene load resets them to these defaults.</summary>
public sealed class RenderSettings
{
    public bool fog = true;
    public float fogStartDistance = 10f;
    public float fogEndDistance = 60f;
    public Color fogColor = new(0.02f, 0.03f, 0.05f, 1f);
    public Color ambientLight = new(0.06f, 0.07f, 0.1f, 1f);
    /// <summary>Direction and colour of the moonlight.</summary>
    public System.Numerics.Vector3 moonDirection = System.Numerics.Vector3.Normalize(new(0.3f, -0.8f, 0.5f));
    public Color moonColor = new(0.12f, 0.14f, 0.2f, 1f);
    public bool sky = true;

    public void Reset()
    {
        var d = new RenderSettings();
        fog = d.fog; fogStartDistance = d.fogStartDistance; fogEndDistance = d.fogEndDistance; fogColor = d.fogColor;
        ambientLight = d.ambientLight; moonDirection = d.moonDirection; moonColor = d.moonColor; sky = d.sky;
    }
}
