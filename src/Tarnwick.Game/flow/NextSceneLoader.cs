using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Moves on to another scene a while after its own scene starts; <see cref="Advance"/> can
/// also be bound to a control to go on at once.
/// </summary>
public class NextSceneLoader : Component
{
    public string sceneName = SceneNames.MainMenu;
    /// <summary>Seconds of game time before moving on.</summary>
    public float delay;

    protected override void Start() => Invoke(nameof(Advance), delay);

    public void Advance()
    {
        CancelInvoke(nameof(Advance));
        Runtime.LoadScene(sceneName);
    }
}
