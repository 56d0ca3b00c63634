using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// The player as the gameplay scene holds it: the body walked by the controls kit, the head with
/// the world camera, the flashlight and the hands (rifle, flare launcher), the falling head box,
/// the inventory with its items, and the player's voice. The screens come from <see cref="HudAssembly"/>.
/// </summary>
internal static class PlayerAssembly
{
    /// <summary>Shown when the medkit key is pressed at full health, which uses nothing.</summary>
    public const string MedkitFullMessage = "Your health is full: a medkit would do nothing now.";

    public const string PlayerName = "Player";
    public const float EyeHeight = 1.7f;

    public static Player Build(Runtime rt, SoundLibrary sounds, Vector3 at, float yaw, Hud hud, Templates templates)
    {
        var kit = rt.GetSystem<ControlsKit>();
        var body = new SceneObject(rt, PlayerName, null) { Tag = "Player", Layer = LayerMask.Player };
        body.SetActive(false);
        body.Transform.SetPositionAndRotation(at + new Vector3(0, 0.05f, 0), QuaternionMath.Euler(0, yaw, 0));
        var cc = body.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 0.9f, 0);
        cc.radius = 0.4f;
        cc.height = 1.8f;
        var head = new SceneObject(rt, "Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        var walker = body.AddComponent<FirstPersonController>();
        walker.head = head.Transform;
        walker.walkSpeed = 3f;
        walker.runSpeed = 6f;
        // Looking and walking stop while another screen (viewer, map, game over) covers the in-game one.
        walker.inputScreen = hud.InGame;

        var camObj = new SceneObject(rt, "MainCamera", head.Transform) { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 300f;
        camObj.AddComponent<AudioListener>();
        // Far from the eyes, creatures pose their bones at a lower rate.
        rt.GetSystem<AnimatorSystem>().LodViewer = camObj.Transform;
        rt.GetSystem<PhysicsWorld>().LodViewer = camObj.Transform;
        var cull = camObj.AddComponent<LayerCullDistances>();
        cull.layerDistances = [new LayerCullDistances.Dist { name = "CastShadows", distance = 90f }];

        var flashlight = new SceneObject(rt, "Flashlight", camObj.Transform);
        flashlight.Transform.LocalPosition = new Vector3(0.2f, -0.25f, 0.1f);
        var spot = flashlight.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.color = new Color(1f, 0.95f, 0.85f);
        spot.intensity = 2.2f;
        spot.range = 40f;
        spot.spotAngle = 38f;

        var heals = body.AddComponent<Heals>();
        heals.hpMax = 100f;
        heals.hp = 100f;
        heals.bar = hud.HealthBar;
        body.AddComponent<CreatureHitBox>();

        var voiceObj = new SceneObject(rt, "Voice", head.Transform);
        var voiceSource = voiceObj.AddComponent<AudioSource>();
        // The scared breathing has its own source, so it can run under the voice.
        var scared = new SceneObject(rt, "ScaredBreath", head.Transform).AddComponent<AudioSource>();
        scared.clip = sounds.Group("injuredBreaze")[0];
        var voice = voiceObj.AddComponent<PlaySound>();
        voice.source = voiceSource;
        voice.randSounds = new[] { "takeHit", "injuredBreaze", "die" }
            .Select(n => new PlaySound.RandClipInfo { name = n, clips = sounds.Group(n).Cast<AudioClip?>().ToArray() }).ToArray();

        // The head that drops when the player dies: a small ball the cameras ride on.
        var headBox = new SceneObject(rt, "HeadBox", null);
        headBox.SetActive(false);
        headBox.AddComponent<SphereCollider>().radius = 0.15f;
        var headBody = headBox.AddComponent<Rigidbody>();
        headBody.mass = 4f;
        headBody.drag = 0.5f;

        var rifle = Weapon<Rifle>(rt, "Rifle", camObj, kit, ItemModels.CreateRifleHands(rt), sounds.Group("rifle.shot")[0], hud.RifleCounter);
        rifle.magazine = 8;
        var flash = rifle.Object.GetComponentsInChildren<ModelAnchor>(true).First(a => a.Name == "Muzzle").Transform.Find("MuzzleFlash")!.Object;
        flash.AddComponent<EffectLifetime>();
        // One per shot: a finished flash comes back as the next shot's copy.
        flash.ReuseCopies = true;
        flash.PrepareCopies();
        rifle.shootParticle = flash;
        rifle.hitLanded = hud.HitMarker.Show;

        var launcher = Weapon<SignalLauncher>(rt, "FlareLauncher", camObj, kit, ItemModels.CreateLauncherHands(rt), sounds.Group("flare.shot")[0], hud.LauncherCounter);
        launcher.magazine = 1;
        launcher.magazineMax = 1;
        launcher.ammo = 4;
        launcher.ammoMax = 6;
        var muzzle = launcher.Object.GetComponentsInChildren<ModelAnchor>(true).First(a => a.Name == "Muzzle").Transform;
        launcher.rocketTemplate = DeviceTemplates.Flare(rt, sounds, muzzle);

        // Used from its button, never held: it stays out of the inventory's slots and keeps running.
        var medObj = new SceneObject(rt, "MedKit", body.Transform);
        var medkit = medObj.AddComponent<MedKitUsing>();
        medkit.playerInput = kit;
        medkit.bar = hud.MedkitBar;
        medkit.counter = hud.MedkitCounter;
        medkit.btnImg = hud.MedkitIcon;
        medkit.count = 1;
        medkit.countMax = 3;
        medkit.reward = hud.MedkitOffer;
        hud.MedkitButton.onClick.AddListener(medkit.StartUsingMedKit);
        if (hud.MedkitOffer.Exists()) hud.MedkitOffer.medKitUsing = medkit;

        var ray = DeviceAssembly.Ray(camObj, hud);
        var devices = DeviceAssembly.Installers(rt, kit, camObj, body.Transform, hud, ray, templates);

        var inventoryObj = new SceneObject(rt, "Items", body.Transform);
        var inventory = inventoryObj.AddComponent<ItemController>();
        // The slots of the item buttons first; the medkit is used from its own button.
        inventory.items = [rifle, launcher, .. devices, medkit];
        DeviceAssembly.OfferAll(ray, hud, inventory);
        inventory.messageAnim = hud.Message;
        hud.Canvas.AddComponent<ChargeWarning>().inventory = inventory;
        for (var i = 0; i < hud.ItemButtons.Length && i < inventory.items.Length; i++)
        {
            var slot = i;
            var button = hud.ItemButtons[i];
            button.onClick.AddListener(() => inventory.SwitchItemTo(slot));
            // A bar along the bottom of the button of the item in the hands.
            var mark = UiKit.Rect(rt, "Equipped", button.Transform, new Vector2(0.5f, 0f), new Vector2(button.Object.GetComponent<UIRect>()!.Width - 12, 4), new Vector2(0, 4));
            UiKit.Image(mark, new Color(0.9f, 0.75f, 0.3f)).raycastTarget = false;
            mark.SetActive(false);
            var lamp = button.Object.AddComponent<EquippedItemMark>();
            lamp.item = inventory.items[i];
            lamp.mark = mark;
        }

        var player = body.AddComponent<Player>();
        // At full health the press does nothing; say so, or the key seems broken.
        hud.MedkitButton.onClick.AddListener(() =>
        {
            var heals = player.GetComponent<Heals>();
            if (medkit.count > 0 && !medkit.IsNowUsing && heals.Exists() && heals.hp >= heals.hpMax)
                inventory.ShowMessage(MedkitFullMessage);
        });
        player.headObj = head;
        player.mainCam = camObj;
        player.headBox = headBox;
        player.inGameUI = hud.InGame;
        player.gameOverUI = hud.GameOver;
        player.victoryUI = hud.Victory;
        player.disableObj = body;
        player.voiceSounds = voice;
        player.scaredBreaze = scared;
        player.damageArrow = hud.DamageArrow;
        player.resetInputs = new Player.ResetInputs { movJoy = kit.MoveJoystick, lookPad = kit.LookPad, shoot = kit.Shoot, reload = kit.Reload };
        player.mainMenuScene = SceneNames.MainMenu;
        medkit.creature = player;

        hud.Wire(rt, player, flashlight, cam, medkit);
        rifle.PrepareStates();
        launcher.PrepareStates();
        // Flares for a full magazine and every spare at once, and a shot's flashes, wait ready.
        launcher.rocketTemplate!.MakeCopiesAhead(launcher.magazineMax + launcher.ammoMax);
        flash.MakeCopiesAhead(2);
        // The counters' texts are made now, not by the hunt's first shots and pick-ups.
        hud.RifleCounter.Prepare(rifle.magazineMax, rifle.ammoMax);
        hud.LauncherCounter.Prepare(launcher.magazineMax, launcher.ammoMax);
        hud.MedkitCounter.Prepare(medkit.countMax, medkit.countMax);
        foreach (var d in devices)
            if (d.counter.Exists()) d.counter.Prepare(d.ammountMax, d.ammountMax);
        body.SetActive(true);
        return player;
    }

    private static T Weapon<T>(Runtime rt, string name, SceneObject camObj, ControlsKit kit, SceneObject hands, AudioClip shot, TextCounter counter) where T : Weapon, new()
    {
        var o = new SceneObject(rt, name, camObj.Transform);
        o.SetActive(false);
        hands.Transform.SetParent(o.Transform, false);
        var source = o.AddComponent<AudioSource>();
        var w = o.AddComponent<T>();
        w.playerInput = kit;
        w.anim = hands.GetComponent<Animator>();
        w.cam = camObj.Transform;
        w.audioSource = source;
        w.sndFire = shot;
        w.counter = counter;
        return w;
    }
}
