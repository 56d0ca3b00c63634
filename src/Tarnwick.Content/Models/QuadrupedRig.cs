/*
 * Each path extends its parent's constant, so renaming one bone carries down to those below it;
 * the front legs hang from the chest and the back legs from the hips.
 */
namespace Tarnwick.Content;

/// <summary>Bone paths of the four-legged animals (the deer and the wild boar), shared by their models and clips.</summary>
public static class QuadrupedRig
{
    public const string Hips = "Hips";
    public const string Spine = Hips + "/Spine";
    public const string Chest = Spine + "/Chest";
    public const string Neck = Chest + "/Neck";
    public const string Head = Neck + "/Head";
    public const string Tail = Hips + "/Tail";
    public const string LegFL = Chest + "/Leg_FL";
    public const string ShinFL = LegFL + "/Shin_FL";
    public const string LegFR = Chest + "/Leg_FR";
    public const string ShinFR = LegFR + "/Shin_FR";
    public const string LegBL = Hips + "/Leg_BL";
    public const string ShinBL = LegBL + "/Shin_BL";
    public const string LegBR = Hips + "/Leg_BR";
    public const string ShinBR = LegBR + "/Shin_BR";

    /// <summary>
    /// Parents stand before their children, the order RigBuilder.Bone needs when a rig is built by
    /// walking this list.
    /// </summary>
    public static readonly string[] All = [Hips, Spine, Chest, Neck, Head, Tail, LegFL, ShinFL, LegFR, ShinFR, LegBL, ShinBL, LegBR, ShinBR];
}
