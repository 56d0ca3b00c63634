using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// A firearm in the hands: a magazine, spare ammunition, a HUD counter and the machine
/// "Idle" / "Fire" / "Reload", driven by the shoot and reload buttons and by the end reports
/// of the fire and reload animations.
/// </summary>
public class Weapon : Item
{
    public ControlsKit? playerInput;
    public Animator? anim;
    /// <summary>The view: shots leave from here along its forward.</summary>
    public Transform? cam;
    public AudioSource? audioSource;
    public AudioClip? sndFire;
    public float scareRadius = 50f;
    /// <summary>Spare ammunition outside the magazine.</summary>
    public int ammo = 40;
    public int ammoMax = 40;
    public int magazineMax = 8;
    public int magazine;
    protected float damage = 15f;
    public TextCounter? counter;
    /// <summary>Told of each shot that lands on a creature's hit box, after the damage (the HUD's hit marker).</summary>
    [NotCopied] public Action<CreatureHitBox>? hitLanded;
    protected bool reloadWasInterrupted;
    private readonly StateMachine sm;
    private float shootRange = 100f;
    private int shootableMask;
    private Ray shootRay;
    private RaycastHit shootHit;
    private bool currAnimIsEnded;
    private bool machineBuilt;

    public Weapon() => sm = new StateMachine(this);

    protected override void Start()
    {
        shootableMask = LayerMask.GetMask("Shootable") | LayerMask.GetMask("Terrain");
        if (!anim.Exists()) Log.Warning("weapon has no animator");
        PrepareStates();
        machineBuilt = true;
        sm.SwitchStateTo(sm.GetStateById("Idle"));
        ShowMagazine();
    }

    private bool statesMade;

    /// <summary>
    /// Makes the machine's states, and the hands' key for the end of an animation, now instead of
    /// at the weapon's start: the scene calls it when it is built, so a weapon first taken in hand
    /// mid-hunt (the launcher) makes nothing then. The weapon still enters "Idle" at its start.
    /// </summary>
    public void PrepareStates()
    {
        if (statesMade) return;
        statesMade = true;
        // The hands' animation reports the end of a shot or a reload through this key.
        if (anim.Exists()) anim.Object.AddComponent<SimpleDelegation>().Add("ConfirmCurrAnimIsEnded", ConfirmCurrAnimIsEnded);
        var idle = new StateMachine.State("Idle") { OnEnter = Idle_OnEnter, Update = Idle_Update, OnExit = Idle_OnExit };
        // The shoot link comes first: with both buttons in one frame the weapon fires.
        idle.AddLink("Fire", ShootIsPreesdAndWeaponLoaded);
        idle.AddLink("Reload", MagazineIsEmptyButYouHaveAmmo);
        idle.AddLink("Reload", ReloadPressed_MagazineNotFull_YouHaveAmmo);
        sm.AddState(idle);

        var fire = new StateMachine.State("Fire") { OnEnter = Fire_OnEnter, Update = Fire_Update, OnExit = Fire_OnExit };
        fire.AddLink("Idle", CurrAnimIsEnded);
        sm.AddState(fire);

        var reload = new StateMachine.State("Reload") { OnEnter = Reload_OnEnter, Update = Reload_Update, OnExit = Reload_OnExit };
        reload.AddLink("Idle", CurrAnimIsEnded);
        sm.AddState(reload);
    }

    /// <summary>Runs only while the weapon's object is active, that is while it is in the hands.</summary>
    protected override void Update() => sm.Update();

    /// <summary>An interrupted reload starts over, and its cartridges move in as it is left again.</summary>
    public override void Equip()
    {
        // The first equip comes before the weapon's start has built its states (the object is
        // only now active); the start itself enters "Idle", so there is nothing to switch yet.
        if (!machineBuilt)
        {
            base.Equip();
            return;
        }
        if (reloadWasInterrupted)
        {
            reloadWasInterrupted = false;
            sm.SwitchStateTo(sm.GetStateById("Reload"));
        }
        else
        {
            sm.SwitchStateTo(sm.GetStateById("Idle"));
        }
        base.Equip();
    }

    /// <summary>The machine keeps its state while the weapon is away and is not stepped.</summary>
    public override void UnEquip()
    {
        if (sm.GetCurrState()?.id == "Reload") reloadWasInterrupted = true;
        Object.SetActive(false);
        base.UnEquip();
    }

    public override void UpdateCounter() => ShowMagazine();

    /// <summary>Fills the spare ammunition; the number of cartridges added.</summary>
    public int TakeAmmoAll()
    {
        var old = ammo;
        ammo = ammoMax;
        ShowMagazine();
        return ammoMax - old;
    }

    public bool ShootIsPreesdAndWeaponLoaded() => playerInput != null && playerInput.ShootHeld && magazine > 0;

    public bool MagazineIsEmptyButYouHaveAmmo() => magazine <= 0 && ammo > 0;

    public bool ReloadPressed_MagazineNotFull_YouHaveAmmo() =>
        playerInput != null && playerInput.ReloadReleasedThisFrame && magazine < magazineMax && ammo > 0;

    public bool CurrAnimIsEnded() => currAnimIsEnded;

    public bool MagazineLoaded() => currAnimIsEnded;

    /// <summary>The fire and reload animations report their end under "ConfirmCurrAnimIsEnded".</summary>
    public void ConfirmCurrAnimIsEnded() => currAnimIsEnded = true;

    /// <summary>The hit-scan shot: the first shootable or terrain collider within range.</summary>
    public virtual void MakeShoot()
    {
        PlayFireSound();
        if (cam.Exists())
        {
            shootRay = new Ray(cam.Position, cam.Forward);
            if (Runtime.Physics.Raycast(shootRay, out shootHit, shootRange, shootableMask))
            {
                var box = shootHit.Collider!.Object.GetComponent<CreatureHitBox>();
                if (box.Exists())
                {
                    box.TakeDamage(damage, Transform);
                    hitLanded?.Invoke(box);
                }
            }
        }
        else
        {
            Log.Warning("weapon has no view to shoot from");
        }
        magazine -= 1;
    }

    public void ScareCreatures()
    {
    }

    public virtual void Idle_OnEnter() => Trigger("Idle");

    public virtual void Idle_Update()
    {
    }

    public virtual void Idle_OnExit()
    {
    }

    public virtual void Fire_OnEnter()
    {
        Trigger("Fire");
        currAnimIsEnded = false;
        MakeShoot();
        ShowMagazine();
    }

    public virtual void Fire_Update()
    {
    }

    public virtual void Fire_OnExit()
    {
    }

    public virtual void Reload_OnEnter()
    {
        Trigger("Reload");
        currAnimIsEnded = false;
        if (counter.Exists()) counter.SetReloading(ammo);
    }

    public virtual void Reload_Update()
    {
    }

    /// <summary>The cartridges move in as the reload is left, not as it starts.</summary>
    public virtual void Reload_OnExit()
    {
        var n = Math.Min(magazineMax - magazine, ammo);
        magazine += n;
        ammo -= n;
        ShowMagazine();
    }

    /// <summary>The state the machine is in; null before the weapon has started.</summary>
    public string? CurrentStateId => sm.GetCurrState()?.id;

    protected void PlayFireSound()
    {
        if (!audioSource.Exists()) return;
        audioSource.clip = sndFire;
        audioSource.Play();
    }

    private void Trigger(string name)
    {
        if (anim.Exists()) anim.SetTrigger(name);
    }

    private void ShowMagazine()
    {
        if (counter.Exists()) counter.SetValue(magazine, ammo);
    }


}
