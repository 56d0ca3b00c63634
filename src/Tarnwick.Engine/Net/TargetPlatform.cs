namespace Tarnwick.Engine;

/// <summary>The platform a downloaded asset was made for.</summary>
public enum TargetPlatform
{
    Desktop,
    Android,
    Ios,
    Web,
}
