/*
 * Sets the inherited fields at construction, with monsterMakeDamage above Hard's 1.5 and
 * monsterTakeDamage below its 0.75.
 */
namespace Tarnwick.Game;

public class Hell : DifficultLevel
{
    public Hell()
    {
        name = "HELL";
        lvl = 3;
        monsterMakeDamage = 2.6f;
        monsterTakeDamage = 0.5f;
        monsterNoticeTrap = 0f;
        winnigText = "You are the best hunter of these places!";
    }
}
