using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A horizontal value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or
/// dragging along its rectangle (a settings screen's volume or sensitivity). Its graphic takes the
/// pointer; <see cref="FillFraction"/> tells the renderer how much of the track to fill.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;

    private float value;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (loading settings).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>0..1 along the track.</summary>
    public float FillFraction => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        if (v == value) return;
        value = v;
        if (!notify) return;
        try { ValueChanged?.Invoke(v); }
        catch (Exception ex) { Runtime.Log.Write(LogLevel.Error, $"{this}: value change failed: {ex}"); }
    }

    private void Follow(PointerEventData data)
    {
        if (!interactable || !IsActiveAndEnabled || data.Button != PointerButton.Primary) return;
        var r = Object.GetComponent<UIRect>();
        if (r == null) return;
        var rect = r.ScreenRect;
        if (rect.width <= 0f) return;
        var t = Math.Clamp((data.Position.X - rect.x) / rect.width, 0f, 1f);
        Value = minValue + (maxValue - minValue) * t;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData data) => Follow(data);

    void IDragHandler.OnDrag(PointerEventData data) => Follow(data);

    protected internal override void OnCopied(Component source, CopyMap map) => value = ((Slider)source).value;
}
