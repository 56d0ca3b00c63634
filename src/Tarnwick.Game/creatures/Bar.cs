using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A horizontal bar: the filled strip is sized to the value times the background's width.</summary>
public class Bar : Component
{
    public UIRect? rtFull;
    public UIRect? rtFilled;
    public bool invisibleWhenFull;
    protected Image? imgFull;
    protected Image? imgFilled;

    /// <summary>Not clamped; a full bar may hide itself.</summary>
    public void SetValue(float value)
    {
        Object.SetActive(!(value == 1f && invisibleWhenFull));
        if (!rtFull.Exists() || !rtFilled.Exists()) return;
        rtFilled.SetSizeWithCurrentAnchors(RectAxis.Horizontal, rtFull.Width * value);
    }

    public void SetBarAlpha(float a)
    {
        SetImgData();
        if (imgFull.Exists()) imgFull.color = imgFull.color with { a = a };
        if (imgFilled.Exists()) imgFilled.color = imgFilled.color with { a = a };
    }

    public void SetImgData()
    {
        if (imgFull.Exists() && imgFilled.Exists()) return;
        imgFull = rtFull.Exists() ? rtFull.GetComponent<Image>() : null;
        imgFilled = rtFilled.Exists() ? rtFilled.GetComponent<Image>() : null;
    }
}
