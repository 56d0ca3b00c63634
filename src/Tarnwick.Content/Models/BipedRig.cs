/*
 * Names the bones by their full path from the hips, building a child's path from its parent's, so
 * a renamed bone carries through to those below it. BigfootModel spells its arm and leg paths out
 * with the same suffixes, so a rename there has to be made by hand.
 */
namespace Tarnwick.Content;

/// <summary>Bone paths of the two-legged monsters (the Rake and the Bigfoot), shared by their models and clips.</summary>
public static class BipedRig
{
    public const string Hips = "Hips";
    public const string Spine = Hips + "/Spine";
    public const string Chest = Spine + "/Chest";
    public const string Neck = Chest + "/Neck";
    public const string Head = Neck + "/Head";
    public const string Jaw = Head + "/Jaw";
    public const string ArmL = Chest + "/Arm_L";
    public const string ForearmL = ArmL + "/Forearm_L";
    public const string PawL = ForearmL + "/Paw_L";
    public const string ArmR = Chest + "/Arm_R";
    public const string ForearmR = ArmR + "/Forearm_R";
    public const string PawR = ForearmR + "/Paw_R";
    public const string ThighL = Hips + "/Thigh_L";
    public const string ShinL = ThighL + "/Shin_L";
    public const string FootL = ShinL + "/Foot_L";
    public const string ThighR = Hips + "/Thigh_R";
    public const string ShinR = ThighR + "/Shin_R";
    public const string FootR = ShinR + "/Foot_R";

    /// <summary>
    /// Lists parents before their children; a new bone has to be added here too.
    /// </summary>
    public static readonly string[] All = [Hips, Spine, Chest, Neck, Head, Jaw, ArmL, ForearmL, PawL, ArmR, ForearmR, PawR, ThighL, ShinL, FootL, ThighR, ShinR, FootR];
}
