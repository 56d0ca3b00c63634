/*
 * Turns a generated model into a working creature, in the same steps for two monsters and two
 * animals. Each public method creates the model, switches it off, collects its anchors, adds body,
 * sounds and the shared creature parts, fills in the fields and only then switches it on. Creature
 * holds the part common to all: health, navigation, animation driver, hit boxes and visible
 * points. It must run before HitBoxes and MeatNodes, which read the colliders it makes sure of.
 * Monsters also get voices, paws and spawn points, while animals get meat nodes and a call.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// Puts the game's creature components on the generated models: colliders and hit boxes on the
/// models' anchors, visible points, paws, meat nodes, the navigation agent, the locomotion
/// driver, health and voices, all hunting the same player.
/// </summary>
internal static class CreatureAssembly
{
    /// <summary>Cues of the creatures' steps, for the captions.</summary>
    public const string MonsterStepsCue = "monsterSteps", AnimalStepsCue = "animalSteps";

    /// <summary>
    /// Rake has 150 health, walks at 2.5 and runs at 16. The model stays inactive until the end, so
    /// its components do not start working with fields still unset.
    /// </summary>
    public static MonsterRake Rake(Runtime rt, SoundLibrary sounds, Vector3 at, Transform player, IReadOnlyList<Transform> spawnPoints, Transform parent)
    {
        var model = RakeModel.Create(rt, parent);
        model.SetActive(false);
        model.Transform.Position = at;
        var anchors = Anchors(model);
        Body(model, 0.35f, 1.8f);
        var voice = model.AddComponent<AudioSource>();
        voice.spatialBlend = 1f;
        // A scream is loud at its source: full within a few metres, so it carries through the wind.
        voice.minDistance = 5f;
        voice.group = AudioGroup.Monster;
        // Comes before the paws and the creature, which both keep a reference to this one player
        // of sounds.
        var monsterSounds = Voices(model, voice, sounds, "rake");
        foreach (var paw in anchors.Where(a => a.kind == AnchorKind.Paw))
            paw.Object.AddComponent<MonsterPaw>().sound = monsterSounds;
        var anim = model.GetComponent<Animator>()!;
        var jumper = model.AddComponent<JumpAgent>();
        jumper.anim = anim;
        // The jumper starts switched off; whatever makes the creature jump has to enable it.
        jumper.Enabled = false;
        var rake = Creature<MonsterRake>(model, anchors, anim, player, 150f, 2.5f, 16f);
        rake.monsterSounds = monsterSounds;
        // The near growl uses the same source as the calls here, whereas Bigfoot has one for each.
        rake.voiceSource = voice;
        // Takes the first clip, so the group must not be empty.
        rake.nearGnarling = sounds.Group("rake.trollScream")[0];
        // ToList gives each monster a list of its own, though the transforms in it are shared; the
        // cast only changes the element type to nullable.
        rake.spawnPoints = spawnPoints.Select(t => (Transform?)t).ToList();
        // The 16 repeats the run speed given to Creature above; change both together.
        MonsterSteps(model, sounds, 1.8f, 4.5f, 16f);
        model.SetActive(true);
        return rake;
    }

    /// <summary>
    /// Same order of steps as Rake, but a tougher and slower monster: 250 health, walking at 2 and
    /// running at 10. Its calls carry up to 400, far beyond the 30 of its growl.
    /// </summary>
    public static MonsterBigFoot Bigfoot(Runtime rt, SoundLibrary sounds, Vector3 at, Transform player, IReadOnlyList<Transform> spawnPoints, Transform parent)
    {
        var model = BigfootModel.Create(rt, parent);
        model.SetActive(false);
        model.Transform.Position = at;
        var anchors = Anchors(model);
        Body(model, 0.5f, 2.4f);
        var calls = model.AddComponent<AudioSource>();
        calls.spatialBlend = 1f;
        calls.maxDistance = 400f;
        calls.minDistance = 5f;
        calls.group = AudioGroup.Monster;
        var farSounds = Voices(model, calls, sounds, "bigfoot");
        // The growl near the player has a source of its own, so it never cuts a call short.
        var growl = model.AddComponent<AudioSource>();
        growl.spatialBlend = 1f;
        growl.maxDistance = 30f;
        growl.group = AudioGroup.Monster;
        foreach (var paw in anchors.Where(a => a.kind == AnchorKind.Paw))
            paw.Object.AddComponent<MonsterPaw>().sound = farSounds;
        var bigfoot = Creature<MonsterBigFoot>(model, anchors, model.GetComponent<Animator>()!, player, 250f, 2f, 10f);
        bigfoot.monsterFarSounds = farSounds;
        bigfoot.voiceSource = growl;
        bigfoot.nearGnarling = sounds.Group("bigfoot.growl")[0];
        bigfoot.spawnPoints = spawnPoints.Select(t => (Transform?)t).ToList();
        MonsterSteps(model, sounds, 1.6f, 3.5f, 10f);
        model.SetActive(true);
        return bigfoot;
    }

    /// <summary>
    /// An animal has no voice player, paws or spawn points; its call goes through CreatureSteps.
    /// The yaw is in degrees about the vertical.
    /// </summary>
    public static Deer Deer(Runtime rt, Vector3 at, float yaw, Transform player, Transform parent, SoundLibrary sounds)
    {
        var model = AnimalModels.CreateDeer(rt, parent);
        model.SetActive(false);
        model.Transform.SetPositionAndRotation(at, QuaternionMath.Euler(0, yaw, 0));
        var anchors = Anchors(model);
        Body(model, 0.4f, 1.5f);
        var deer = Creature<Deer>(model, anchors, model.GetComponent<Animator>()!, player, 60f, 2f, 9f);
        // Only after Creature, which adds any missing anchor colliders; read earlier, the entries
        // could be null.
        deer.hitBoxes = HitBoxes(anchors);
        deer.meatNodes = MeatNodes(anchors);
        AnimalSounds(model, sounds, "deer.call", 1.2f, 3.5f, 16f);
        model.SetActive(true);
        return deer;
    }

    /// <summary>
    /// Built as the deer is, with a smaller body (1 high instead of 1.5), more health (80 instead
    /// of 60) and slightly lower running speed (8 instead of 9).
    /// </summary>
    public static WildBoar Boar(Runtime rt, Vector3 at, float yaw, Transform player, Transform parent, SoundLibrary sounds)
    {
        var model = AnimalModels.CreateBoar(rt, parent);
        model.SetActive(false);
        model.Transform.SetPositionAndRotation(at, QuaternionMath.Euler(0, yaw, 0));
        var anchors = Anchors(model);
        Body(model, 0.35f, 1f);
        var boar = Creature<WildBoar>(model, anchors, model.GetComponent<Animator>()!, player, 80f, 2f, 8f);
        boar.hitBoxes = HitBoxes(anchors);
        boar.meatNodes = MeatNodes(anchors);
        AnimalSounds(model, sounds, "boar.grunt", 0.8f, 2.2f, 10f);
        model.SetActive(true);
        return boar;
    }

    /// <summary>The feet: a source of their own, so steps never cut a call short.</summary>
    private static AudioSource Feet(SceneObject model, float maxDistance, AudioGroup group)
    {
        // A child object at the model's origin, so the sound moves with the creature while its
        // source stays apart from those on the model itself.
        var feet = new SceneObject(model.Runtime, "Feet", model.Transform).AddComponent<AudioSource>();
        feet.spatialBlend = 1f;
        feet.maxDistance = maxDistance;
        feet.group = group;
        return feet;
    }

    /// <summary>A monster's tread and the twigs it breaks, heard within 30 m.</summary>
    private static void MonsterSteps(SceneObject model, SoundLibrary sounds, float walkStride, float runStride, float runSpeed)
    {
        var steps = model.AddComponent<CreatureSteps>();
        // The source reaches 40, a little more than the hearing range of 30 set below.
        steps.source = Feet(model, 40f, AudioGroup.Monster);
        steps.steps = sounds.Group("monster.step").Cast<AudioClip?>().ToArray();
        steps.twigs = sounds.Group("twig").Cast<AudioClip?>().ToArray();
        steps.walkStride = walkStride;
        steps.runStride = runStride;
        steps.runSpeed = runSpeed;
        steps.hearingRange = 30f;
        steps.stepCue = MonsterStepsCue;
    }

    /// <summary>An animal's steps, and its call now and then and when it bolts.</summary>
    private static void AnimalSounds(SceneObject model, SoundLibrary sounds, string call, float walkStride, float runStride, float runSpeed)
    {
        var steps = model.AddComponent<CreatureSteps>();
        steps.source = Feet(model, 90f, AudioGroup.Effects);
        steps.steps = sounds.Group("hoof").Cast<AudioClip?>().ToArray();
        steps.twigs = sounds.Group("twig").Cast<AudioClip?>().ToArray();
        // The caller names the group, such as deer.call or boar.grunt; hoof and twig sounds are
        // common to both animals.
        steps.calls = sounds.Group(call).Cast<AudioClip?>().ToArray();
        steps.walkStride = walkStride;
        steps.runStride = runStride;
        steps.runSpeed = runSpeed;
        steps.hearingRange = 30f;
        steps.twigChance = 0.08f;
        steps.stepVolume = 0.6f;
        steps.stepCue = AnimalStepsCue;
    }

    /// <summary>
    /// The argument includes inactive objects, which is needed because the model is switched off
    /// when this runs.
    /// </summary>
    private static List<ModelAnchor> Anchors(SceneObject model) => model.GetComponentsInChildren<ModelAnchor>(true).ToList();

    /// <summary>
    /// The body's own collider, which traps feel. It sits out of every ray's way (shots look for
    /// the hit boxes, sight rays for the visible points inside it).
    /// </summary>
    private static void Body(SceneObject model, float radius, float height)
    {
        // Only the model's root object changes layer here; the anchors below it keep theirs, so
        // rays can still look for them.
        model.Layer = LayerMask.IgnoreRaycast;
        var capsule = model.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        // Raising the centre by half the height stands the capsule on the model's origin: for
        // Rake, 1.8 high with its centre at 0.9 spans 0 to 1.8.
        capsule.center = new Vector3(0, height / 2f, 0);
    }

    /// <summary>
    /// Adds what all creatures share and returns the new T for the caller to finish. The model must
    /// still be inactive, and anchors must come from that same model.
    /// </summary>
    private static T Creature<T>(SceneObject model, List<ModelAnchor> anchors, Animator anim, Transform player, float hp, float walk, float run) where T : Creature, new()
    {
        var heals = model.AddComponent<Heals>();
        heals.hpMax = hp;
        // Starts at full health; the maximum and the current value are separate fields and both
        // need setting.
        heals.hp = hp;
        var agent = model.AddComponent<NavMeshAgent>();
        agent.speed = walk;
        // One navigation radius for all creatures, equal to the widest body, Bigfoot's 0.5.
        agent.radius = 0.5f;
        agent.angularSpeed = 360f;
        agent.acceleration = 20f;
        var driver = model.AddComponent<AgentAnimDriver>();
        driver.anim = anim;
        driver.movingBlendParam = CreatureAnimations.SpeedParameter;
        driver.walk.movingBlend = CreatureAnimations.WalkBlend;
        driver.run.movingBlend = CreatureAnimations.RunBlend;
        foreach (var a in anchors)
        {
            // The rig builder gave each anchor its collider already.
            if (a.Object.GetComponent<Collider>() == null) ColliderFactory.AddAnchorCollider(a);
            // Hit boxes carry the value set on their anchor, so damage by body part is decided in
            // the model, not here.
            if (a.kind == AnchorKind.HitBox) a.Object.AddComponent<CreatureHitBox>().hitValue = a.hitValue;
        }
        var visible = model.AddComponent<CreatureVisible>();
        visible.visiblePoints = anchors.Where(a => a.kind == AnchorKind.VisiblePoint).Select(a => a.Transform).ToArray();
        // The creature itself goes on last, when health, agent, driver and visible points are
        // already beside it.
        var creature = model.AddComponent<T>();
        creature.anim = anim;
        creature.target = player;
        creature.walkSpeed = walk;
        creature.runSpeed = run;
        creature.renderers = model.GetComponentsInChildren<MeshRenderer>(true).ToList();
        return creature;
    }

    /// <summary>
    /// Keeps the anchors' order. An anchor whose collider is not a box gives a null entry, hence
    /// the nullable element type.
    /// </summary>
    private static Collider?[] HitBoxes(List<ModelAnchor> anchors) =>
        anchors.Where(a => a.kind == AnchorKind.HitBox).Select(a => (Collider?)a.Object.GetComponent<BoxCollider>()).ToArray();

    private static Collider?[] MeatNodes(List<ModelAnchor> anchors) =>
        anchors.Where(a => a.kind == AnchorKind.MeatNode).Select(a => (Collider?)a.Object.GetComponent<BoxCollider>()).ToArray();

    /// <summary>The monster's calls, one group per call, plus the paws' blows.</summary>
    private static PlaySound Voices(SceneObject model, AudioSource source, SoundLibrary sounds, string monster)
    {
        // Each call becomes an entry under its own name with clips chosen for this monster. The
        // blow is added at the end as "punch" from a group both monsters share, so the list is one
        // longer than MonsterCalls.
        var play = model.AddComponent<PlaySound>();
        play.source = source;
        play.randSounds = SoundLibrary.MonsterCalls
            .Select(call => new PlaySound.RandClipInfo { name = call, clips = sounds.MonsterGroup(monster, call).Cast<AudioClip?>().ToArray() })
            .Append(new PlaySound.RandClipInfo { name = "punch", clips = sounds.Group("punch").Cast<AudioClip?>().ToArray() })
            .ToArray();
        return play;
    }
}
