using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The flare launcher: each shot sets a copy of the flare template loose in the world.</summary>
public class SignalLauncher : Weapon
{
    /// <summary>An inactive live flare at the muzzle; its copies fly and act by themselves.</summary>
    public SceneObject? rocketTemplate;

    protected override void Start() => base.Start();

    protected override void Update() => base.Update();

    /// <summary>No shot ray: the flare does the rest.</summary>
    public override void MakeShoot()
    {
        PlayFireSound();
        if (rocketTemplate.Exists())
        {
            var t = rocketTemplate.Transform;
            var flare = Instantiate(rocketTemplate, t.Position, t.Rotation);
            flare.SetActive(true);
        }
        else
        {
            Log.Warning("launcher has no flare");
        }
        magazine -= 1;
    }

    public override void Equip()
    {
        Object.SetActive(true);
        base.Equip();
    }

    public override void UnEquip()
    {
        Object.SetActive(false);
        base.UnEquip();
    }
}
