using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// Warns on the message line, once a hunt, when a monster first comes for the player: sent by
/// the first play's timed attack, or in its first charge. It only watches the monsters' states;
/// when and how they attack is theirs.
/// </summary>
public sealed class ChargeWarning : Component
{
    public const string Message = "It is coming for you! Turn round and shoot when it charges.";

    /// <summary>The states in which a monster is on its way to the player.</summary>
    private static readonly string[] ComingStates = ["fastFindTarget", "runToTarget"];

    public ItemController? inventory;
    private readonly List<Monster> monsters = new();

    /// <summary>The warning has been given in this hunt.</summary>
    public bool Warned { get; private set; }

    protected override void Start() => Runtime.FindObjectsOfType(monsters);

    protected override void LateUpdate()
    {
        if (Warned) return;
        foreach (var m in monsters)
        {
            if (!m.Exists() || !m.IsAlive() || Array.IndexOf(ComingStates, m.CurrentStateId) < 0) continue;
            Warned = true;
            if (inventory.Exists()) inventory.ShowMessage(Message);
            return;
        }
    }
}
