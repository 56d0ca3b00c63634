namespace Tarnwick.Engine;

/// <summary>Gets pointer click events that land on this object's graphics or its children's.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
