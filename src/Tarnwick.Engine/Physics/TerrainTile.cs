using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tarnwick.Engine;

/// <summary>
/// One square of a terrain in the physics engine's broad phase. It has no engine shape: contacts
/// with bodies over it are made by hand in the broad-phase filter (see <see cref="DynamicsWorld"/>).
/// </summary>
internal sealed class TerrainTile : IDynamicTreeProxy
{
    public TerrainTile(TerrainCollider owner, int i0, int j0, int i1, int j1, JBoundingBox box)
    {
        Owner = owner;
        I0 = i0;
        J0 = j0;
        I1 = i1;
        J1 = j1;
        WorldBoundingBox = box;
    }

    public TerrainCollider Owner { get; }

    /// <summary>Cell range [I0, I1) × [J0, J1) of the height field.</summary>
    public int I0 { get; }
    public int J0 { get; }
    public int I1 { get; }
    public int J1 { get; }

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; }

    /// <summary>Whether the tile is in the broad phase now (tiles go in only where a body can reach them).</summary>
    public bool InTree { get; set; }
}
