namespace Tarnwick.Engine;

/// <summary>A started coroutine; yield it to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<System.Collections.IEnumerator> stack = new();
    internal Component owner;
    internal bool done;
    internal WaitKind wait;
    internal double until;
    internal int resumeFrame;
    internal Coroutine? waitingFor;
    internal Func<bool>? condition;

    internal Coroutine(Component owner) => this.owner = owner;

    public bool IsDone => done;
}
