using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// String-keyed state machine that drives creatures, weapons and the jump agent. Owners build
/// the states once, pick the first one with <see cref="SwitchStateTo"/> and call
/// <see cref="Update"/> once per frame. Its log lines go to the owner's runtime, stamped with that
/// runtime's game time.
/// </summary>
public class StateMachine
{
    /// <summary>A callback slot: several callbacks may be attached; they run in attach order.</summary>
    public delegate void OnEvent();

    /// <summary>A link condition. Conditions may have side effects, so they are called only as far as the first true one.</summary>
    public delegate bool CheckLinkFunc();

    public class Link
    {
        public string id;
        public CheckLinkFunc? verifyDelegate;

        public Link(string id_, CheckLinkFunc? f)
        {
            id = id_;
            verifyDelegate = f;
        }
    }

    public class State
    {
        public string id = "";
        private readonly List<Link> links = new();
        public OnEvent? OnEnter;
        public OnEvent? Update;
        public OnEvent? OnExit;

        public State(string id_)
        {
            id = id_;
        }

        /// <summary>True and the target of the first link whose condition holds; later conditions are not called.</summary>
        public virtual bool VerifyLinksConditions(out string id)
        {
            for (var i = 0; i < links.Count; i++)
            {
                var f = links[i].verifyDelegate;
                if (f == null) continue;
                if (f())
                {
                    id = links[i].id;
                    return true;
                }
            }
            id = "";
            return false;
        }

        public virtual void AddLink(Link link) => links.Add(link);

        public virtual void AddLink(string id, CheckLinkFunc? func) => AddLink(new Link(id, func));
    }

    public string logName = "";
    public bool isLoggingEnabled;
    private readonly Component? owner;
    private readonly Runtime? runtime;
    private State? current;
    private readonly SortedDictionary<string, State> states = new(StringComparer.Ordinal);

    /// <summary>A machine of its own: it works without a runtime until it has a line to log, and then throws.</summary>
    public StateMachine() { }

    /// <summary>A machine that logs to <paramref name="owner"/>'s runtime (read when a line is written, so it may be made before the component is attached).</summary>
    public StateMachine(Component owner) => this.owner = owner ?? throw new ArgumentNullException(nameof(owner));

    /// <summary>A machine that logs to <paramref name="runtime"/>.</summary>
    public StateMachine(Runtime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>The runtime the machine logs to.</summary>
    /// <exception cref="InvalidOperationException">The machine was made without an owner or a runtime.</exception>
    private Runtime Runtime => runtime ?? owner?.Runtime ?? throw new InvalidOperationException(
        $"State machine '{logName}' has no runtime to log to: make it with its owning component or a runtime.");

    /// <summary>Stores the state under its id. A duplicate id is a building error and is refused.</summary>
    public void AddState(State state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!states.TryAdd(state.id, state))
            throw new ArgumentException($"{logName} state machine already has a state with id '{state.id}'", nameof(state));
    }

    public State? GetStateById(string id)
    {
        if (states.TryGetValue(id, out var s)) return s;
        Runtime.Log.Debug(logName + " SateMahine cant find state with id '" + id + "'");
        return null;
    }

    public State? GetCurrState() => current;

    /// <summary>
    /// Exit of the old state, then enter of the new one; <see cref="GetCurrState"/> keeps
    /// returning the old state until the new state's enter callbacks have returned.
    /// </summary>
    public void SwitchStateTo(State? next)
    {
        // The line is built only when some log keeps it.
        if (isLoggingEnabled && Runtime is var rt && rt.Log.DebugEnabled)
        {
            rt.Log.Debug(logName + " switch state '" + (current?.id ?? "null") + "' -- '" + (next?.id ?? "null") +
                         "'  time:" + rt.Time.Now.ToString(CultureInfo.InvariantCulture));
        }
        current?.OnExit?.Invoke();
        next?.OnEnter?.Invoke();
        current = next;
    }

    /// <summary>One step: the current state's update, then at most one link-driven switch.</summary>
    public void Update()
    {
        if (current == null) return;
        current.Update?.Invoke();
        // The update callback may have switched the machine.
        var s = current;
        if (s == null) return;
        if (!s.VerifyLinksConditions(out var id)) return;
        var target = GetStateById(id);
        if (target != null) SwitchStateTo(target);
    }
}
