using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The hit-scan rifle, with a fresh muzzle flash per shot.</summary>
public class Rifle : Weapon
{
    /// <summary>The muzzle-flash template; the copies are left to remove themselves.</summary>
    public SceneObject? shootParticle;

    protected override void Start() => base.Start();

    protected override void Update() => base.Update();

    public override void MakeShoot()
    {
        if (shootParticle.Exists())
        {
            var flash = Instantiate(shootParticle, shootParticle.Transform.Parent);
            flash.SetActive(true);
        }
        base.MakeShoot();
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
