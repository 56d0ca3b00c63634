namespace Tarnwick.Engine;

/// <summary>The ears of the scene (on the player's camera). The first active one is used; without one, the main camera.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Runtime.GetSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisable() => Runtime.FindSystem<AudioSystem>()?.RemoveListener(this);
}
