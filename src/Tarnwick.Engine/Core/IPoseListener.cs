namespace Tarnwick.Engine;

/// <summary>Told when a watched transform's world pose changes.</summary>
internal interface IPoseListener
{
    void PoseChanged(Transform transform);
}
