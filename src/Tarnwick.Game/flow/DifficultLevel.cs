namespace Tarnwick.Game;

/// <summary>One difficulty level: the monster's multipliers, a display name and the victory text.</summary>
public class DifficultLevel
{
    public string name = "";
    public int lvl;
    public float monsterMakeDamage;
    public float monsterTakeDamage;
    public float monsterNoticeTrap;
    public string winnigText = "";
}
