using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The runtime's evidence store; none (and no photos kept) until the program or a test opens one.</summary>
public sealed class Evidence : RuntimeSystem
{
    public EvidenceStore? Store { get; private set; }

    public EvidenceStore Open(string folder) => Store = new EvidenceStore(folder, Runtime.Log);

    /// <summary>Shares a store opened for another runtime (the program keeps one for the whole run).</summary>
    public void Use(EvidenceStore store) => Store = store;

    public override void Dispose() => Store?.Flush();
}
