namespace Tarnwick.Content;

/// <summary>What a named anchor child of a model is for.</summary>
public enum AnchorKind
{
    /// <summary>A box that shots and blows hit; <see cref="ModelAnchor.hitValue"/> scales the damage.</summary>
    HitBox,
    /// <summary>A point viewers try to see.</summary>
    VisiblePoint,
    /// <summary>A paw's sphere trigger that deals the monster's blows.</summary>
    Paw,
    /// <summary>A box on a carcass, enabled once the animal is dead, where meat is taken.</summary>
    MeatNode,
    /// <summary>Where something is held, fired from or looked through (muzzle, camera lens).</summary>
    Socket,
}
