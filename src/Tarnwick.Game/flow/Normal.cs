/*
 * Fills the inherited fields in its constructor, with both damage values at 1, from which Hard and
 * Hell depart in opposite directions.
 */
namespace Tarnwick.Game;

public class Normal : DifficultLevel
{
    public Normal()
    {
        name = "NORMAL";
        lvl = 1;
        monsterMakeDamage = 1f;
        monsterTakeDamage = 1f;
        monsterNoticeTrap = 0f;
        winnigText = "Congratulations! The monster fell. The truth will be revealed. Years of searching, finally, were crowned with success.\n\n" +
                     "Try a harder difficult level.";
    }
}
