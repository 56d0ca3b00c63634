/*
 * Records lifecycle callbacks as text so that tests can compare the order of calls with a list.
 * Every callback goes through Note, and components that share one journal list show how their
 * calls interleave.
 */
namespace Tarnwick.Engine.Tests.Core;

/// <summary>Writes "label.Callback" to a shared journal for every lifecycle callback.</summary>
public class Recorder : Component
{
    public List<string> journal = new();
    public string label = "r";
    /// <summary>
    /// Runs inside Update, after the "Update" entry, so whatever it notes follows that entry.
    /// </summary>
    public Action<Recorder>? onUpdate;

    protected void Note(string what) => journal.Add($"{label}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("Fixed");

    protected internal override void Update()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("Late");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Public so tests can pass its name to Invoke.
    /// </summary>
    public void Ping() => Note("Ping");

    public void Pong() => Note("Pong");
}
