using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// On the victory screen: the hunt's best kept photo of the monster (the nearest, most centred
/// one) with a line about it; the frame stays hidden when the cameras caught none.
/// </summary>
public class VictoryPhoto : Component
{
    public SceneObject? frame;
    public RawImage? image;
    public Text? caption;

    protected override void OnEnable() => Show();

    public void Show()
    {
        var best = Runtime.FindSystem<TrailPhotos>()?.BestMonster;
        var store = Runtime.FindSystem<Evidence>()?.Store;
        var picture = best != null && store != null ? store.LoadPicture(best.Value.file) : null;
        frame?.SetActive(picture != null);
        if (picture == null || best == null) return;
        var p = best.Value.photo;
        if (image != null) image.texture = picture;
        if (caption != null)
            caption.text = string.Create(CultureInfo.InvariantCulture, $"Best photo: the {p.CreatureKind}, {p.Distance:0} m from camera {p.CameraNumber}");
    }
}
