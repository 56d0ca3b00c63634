using System.Collections;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// A pulsing banner button: its rectangle's size (<see cref="UIRect.sizeDelta"/>) runs to
/// three sizes in turn, fast, slower, slowest, and repeats after a pause when looping. The
/// size steps use real frame time so a paused game still pulses; the pause uses game time.
/// </summary>
public class LikeScaler : Component
{
    private UIRect? mytrans;
    public Vector2 firstState;
    public Vector2 secondState;
    public Vector2 finalState;
    /// <summary>Size units per second, before each phase's factor.</summary>
    public float speed;
    public bool loop;
    /// <summary>Seconds of game time between pulses.</summary>
    public float loopDelay;

    protected override void Start()
    {
        mytrans = GetComponent<UIRect>();
        if (mytrans == null)
        {
            Log.Warning("LikeScaler on '" + Name + "' has no UI rectangle");
            return;
        }
        StartCoroutine(Phase(1));
    }

    /// <summary>Opens the other game's store page; a setting of the build.</summary>
    public void Banner() => Runtime.Net.OpenURL(StoreLinks.Banner);

    // Each phase, once at its size, starts the next one, whose first step runs at once. The
    // target is read on every step, so a size changed by the scene mid-phase is followed.
    private IEnumerator Phase(int number)
    {
        var factor = number switch { 1 => 7f, 2 => 4f, _ => 2f };
        while (mytrans.Exists() && mytrans.sizeDelta != Target(number))
        {
            mytrans.sizeDelta = MoveTowards(mytrans.sizeDelta, Target(number), speed * factor * Time.UnscaledDeltaTime);
            yield return null;
        }
        if (!mytrans.Exists()) yield break;
        if (number < 3)
        {
            StartCoroutine(Phase(number + 1));
            yield break;
        }
        if (!loop) yield break;
        yield return new WaitForSeconds(loopDelay);
        StartCoroutine(Phase(1));
    }

    private Vector2 Target(int number) => number switch { 1 => firstState, 2 => secondState, _ => finalState };

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var d = target - current;
        var sq = d.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }
}
