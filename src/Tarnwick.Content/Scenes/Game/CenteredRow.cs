using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Lays the active children of a row out side by side, centred as a group: a screen whose
/// buttons come and go (the game-over screen's) keeps what is shown in the middle.
/// </summary>
internal sealed class CenteredRow : Component
{
    public float spacing = 40f;

    private readonly List<UIRect> shown = new();

    protected override void LateUpdate()
    {
        shown.Clear();
        // Indexed: a foreach over the read-only list boxes its enumerator every frame.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Object.ActiveSelf) continue;
            var r = child.Object.GetComponent<UIRect>();
            if (r != null) shown.Add(r);
        }
        var total = -spacing;
        foreach (var r in shown) total += r.sizeDelta.X + spacing;
        var x = -total / 2f;
        foreach (var r in shown)
        {
            var centre = x + r.sizeDelta.X / 2f;
            if (r.anchoredPosition.X != centre) r.anchoredPosition = new Vector2(centre, r.anchoredPosition.Y);
            x += r.sizeDelta.X + spacing;
        }
    }
}
