using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Keeps the player's arrow on the map picture where the player stands, turned the way the player faces.</summary>
public sealed class MapPlayerMarker : Component
{
    public Transform? player;
    public HeightField? terrain;
    /// <summary>The map picture the marker moves over.</summary>
    public UIRect? picture;

    protected override void LateUpdate()
    {
        if (!player.Exists() || terrain == null || !picture.Exists()) return;
        var rect = Object.GetComponent<UIRect>();
        if (!rect.Exists()) return;
        var n = MapPicture.Normalised(terrain, player.Position);
        rect.anchoredPosition = new System.Numerics.Vector2((n.X - 0.5f) * picture.Width, (n.Y - 0.5f) * picture.Height);
        // Clockwise on the screen as the player turns clockwise from north.
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, -player.EulerAngles.Y);
    }
}
