using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// What the deer and the wild boar share: they differ only in their speeds, so the neighbour
/// search, the carcass switch and the link table live here once.
/// </summary>
internal static class AnimalFlight
{
    /// <summary>
    /// The nearest other registered creature strictly closer than <paramref name="range"/>, by
    /// straight-line distance; of equally near ones the earlier registered wins. Carcasses count.
    /// </summary>
    public static SceneObject? NearestCreature(Creature self, float range)
    {
        // The grid holds every registered creature at its current place; anything strictly
        // within range lies in the cells the square of the range touches.
        var (all, grid) = self.Neighbours;
        if (grid.Count != all.Count || !(range < 1e6f)) return NearestByList(self, range);
        var pos = self.Transform.Position;
        var near = nearScratch ??= new List<Creature>();
        near.Clear();
        grid.Query(pos, range, near);
        var bound = range;
        Creature? best = null;
        for (var i = 0; i < near.Count; i++)
        {
            var c = near[i];
            if (ReferenceEquals(c, self) || !c.Exists()) continue;
            var d = System.Numerics.Vector3.Distance(c.Transform.Position, pos);
            // Equally near: the earlier in the list of all creatures wins, as a walk of the list would have it.
            if (d < bound || (d == bound && best != null && c.startOrder < best.startOrder))
            {
                best = c;
                bound = d;
            }
        }
        near.Clear();
        return best?.Object;
    }

    [ThreadStatic] private static List<Creature>? nearScratch;

    /// <summary>The same search by a walk of the whole list.</summary>
    internal static SceneObject? NearestByList(Creature self, float range)
    {
        var pos = self.Transform.Position;
        var bound = range;
        Creature? best = null;
        foreach (var c in Creature.AllIn(self.Runtime))
        {
            if (ReferenceEquals(c, self) || !c.Exists()) continue;
            var d = System.Numerics.Vector3.Distance(c.Transform.Position, pos);
            if (d < bound)
            {
                best = c;
                bound = d;
            }
        }
        return best?.Object;
    }

    /// <summary>A carcass offers its meat to the pick-up ray and no longer takes shots, and the living body the reverse.</summary>
    public static void SetCarcass(Collider?[]? meatNodes, Collider?[]? hitBoxes, bool carcass)
    {
        if (meatNodes != null)
            foreach (var m in meatNodes)
                if (m.Exists()) m.Enabled = carcass;
        if (hitBoxes != null)
            foreach (var h in hitBoxes)
                if (h.Exists()) h.Enabled = !carcass;
    }

    /// <summary>Pause, wander, and flee from whatever comes near; links are tried in the order added.</summary>
    public static void AddLinks(StateMachine machine,
        StateMachine.CheckLinkFunc idleToWalk,
        StateMachine.CheckLinkFunc walkToIdle,
        StateMachine.CheckLinkFunc noticeAndFlee,
        StateMachine.CheckLinkFunc fleeToWalk,
        StateMachine.CheckLinkFunc fleeAgain)
    {
        var idle = machine.GetStateById("idlePatrolling")!;
        idle.AddLink("walkPatrolling", idleToWalk);
        idle.AddLink("runAwayFromTarget", noticeAndFlee);

        var walk = machine.GetStateById("walkPatrolling")!;
        walk.AddLink("idlePatrolling", walkToIdle);
        walk.AddLink("runAwayFromTarget", noticeAndFlee);

        var flee = machine.GetStateById("runAwayFromTarget")!;
        flee.AddLink("walkPatrolling", fleeToWalk);
        flee.AddLink("runAwayFromTarget", fleeAgain);
    }
}
