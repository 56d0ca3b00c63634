namespace Tarnwick.Engine;

/// <summary>Hands an already validated link to whatever opens links on this machine.</summary>
public interface ILinkHandler
{
    void Open(string url);
}
