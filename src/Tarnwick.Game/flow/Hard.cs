/*
 * Fills the inherited difficulty fields in its constructor, so an instance carries them as soon as
 * it is built.
 */
namespace Tarnwick.Game;

public class Hard : DifficultLevel
{
    public Hard()
    {
        name = "HARD";
        lvl = 2;
        // Normal has 1 for both damage values; here the first rises by half and the second drops
        // by a quarter.
        monsterMakeDamage = 1.5f;
        monsterTakeDamage = 0.75f;
        monsterNoticeTrap = 0f;
        winnigText = "You're a damn good hunter! You managed to track down and catch an incredibly strong and ferocious beast. With the strength of which could only be strengthened by your perseverance and the will to win.\n\n" +
                     "You win with hard settings. Try a higher level of difficulty.";
    }
}
