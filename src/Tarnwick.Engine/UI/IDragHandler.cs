namespace Tarnwick.Engine;

/// <summary>Gets every pointer movement while a press that landed here is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}
