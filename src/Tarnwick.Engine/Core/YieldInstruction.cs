namespace Tarnwick.Engine;

/// <summary>Base of the objects a coroutine may yield; yielding null waits for the next frame.</summary>
public abstract class YieldInstruction
{
}
