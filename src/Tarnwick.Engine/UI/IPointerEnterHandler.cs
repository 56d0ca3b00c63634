namespace Tarnwick.Engine;

/// <summary>Gets pointer enter events that land on this object's graphics or its children's.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}
