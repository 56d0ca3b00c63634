using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The banner description kept in each advertised game's archive.</summary>
public class BanerStructure
{
    public string Identifier = "";
    public TargetPlatform platform;
    public Sprite[] sprites = [];
}
