namespace Tarnwick.Engine;

/// <summary>Gets pointer exit events that land on this object's graphics or its children's.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}
