using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The runtime's evidence store; none (and no photos kept) until the program or a test opens one.</summary>
public sealed class Evidence : RuntimeSystem
{
    public EvidenceStore? Store { get; private set; }

    public EvidenceStore Open(string folder) => Store = new EvidenceStore(folder, Runtime.Log);

    public override void Dispose() => Store?.Flush();
}
