namespace Tarnwick.Engine;

/// <summary>
/// Implemented by components on an animator's object: each clip event key is passed to every
/// one of them, in component order, during the animator stage.
/// </summary>
public interface IAnimationKeyReceiver
{
    void OnAnimationKey(string key);
}
