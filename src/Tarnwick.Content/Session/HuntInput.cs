using System.Numerics;

namespace Tarnwick.Content;

/// <summary>
/// One frame of the player's input, as the program hands it to the game: the move stick (x right,
/// y forward, length at most 1), the look delta (x right, y up), the held buttons, and the on-screen
/// buttons pressed in this frame by their object names (as the hotkeys press them).
/// </summary>
public record struct HuntInput(Vector2 Move = default, Vector2 Look = default, bool Shoot = false, bool Run = false, bool Reload = false,
    string[]? Press = null)
{
    /// <summary>Nothing touched.</summary>
    public static HuntInput Idle => default;
}
