namespace Tarnwick.Engine;

/// <summary>Gets pointer down events that land on this object's graphics or its children's.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
