namespace Tarnwick.Engine;

/// <summary>Gets pointer up events that land on this object's graphics or its children's.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}
