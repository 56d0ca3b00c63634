namespace Tarnwick.Engine;

/// <summary>The mixer's groups; each has its own volume in the settings.</summary>
public enum AudioGroup
{
    Effects,
    Ambience,
    Monster,
    Interface,
}
