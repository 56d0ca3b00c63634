using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// The hunt: the generated forest at night with its navigation helpers and the leap sample, the
/// fog and draw-distance settings, the player with the flashlight, the rifle, the flare launcher
/// and the medkit, the screens, the monster of the selected level, deer and wild boars, the
/// device templates and the advert set-up.
/// </summary>
public static class GamePlayScene
{
    public const string Name = SceneNames.GamePlay;

    // One synthesised library for the whole run: the clips are the same on every load.
    private static readonly Lazy<SoundLibrary> Sounds = new(() => new SoundLibrary());

    public static void Build(Runtime rt, Scene scene) => Build(rt, new GamePlaySettings());

    public static Action<Runtime, Scene> Builder(GamePlaySettings settings) => (rt, _) => Build(rt, settings);

    public static void Build(Runtime rt, GamePlaySettings settings)
    {
        // The hunt's clock (the trail cameras' stamp) starts with the scene.
        rt.GetSystem<TrailPhotos>();
        var sounds = Sounds.Value;
        var rs = rt.RenderSettings;
        rs.fog = true;
        rs.fogStartDistance = 45f;
        rs.fogEndDistance = 45f;
        rs.fogColor = new Color(0.035f, 0.045f, 0.06f);
        rs.ambientLight = new Color(0.1f, 0.11f, 0.14f);
        rs.moonColor = new Color(0.16f, 0.18f, 0.25f);

        var env = new SceneObject(rt, "Environment", null).AddComponent<EnvirometSettings>();
        env.fogNormalStart = 45f;
        env.fogNormalEnd = 45f;
        env.fogFarStart = 70f;
        env.fogFarEnd = 80f;
        env.fogDestStart = 45f;
        env.fogDestEnd = 45f;
        env.Object.AddComponent<AdverController>();
        Ambience(rt, env.Object, sounds);

        var seed = settings.mapSeed ?? rt.Random.Range(1, int.MaxValue);
        var map = ForestMapGenerator.Generate(seed, settings.map);
        var forest = ForestMapBuilder.Build(rt, map);
        // The leap sample is looked up by its unique name, which it registers as it wakes.
        var sample = forest.Transform.Find(VegetationModels.JumpSampleName)!.Object;
        sample.SetActive(false);
        sample.AddComponent<Unical>().unical = VegetationModels.JumpSampleName;
        sample.SetActive(true);

        Campfire(rt, sounds, map);
        var templates = DeviceTemplates.Build(rt);
        var hud = HudAssembly.Build(rt, sounds, map);
        var player = PlayerAssembly.Build(rt, sounds, map.PlayerStart, FacingYaw(map), hud, templates);
        DeviceAssembly.Supplies(rt, map);

        var creatures = new SceneObject(rt, "Creatures", null);
        var spawns = forest.Transform.Find("SpawnPoints")!;
        var spawnPoints = Enumerable.Range(0, spawns.ChildCount).Select(spawns.GetChild).ToList();
        var lair = spawnPoints.Count > 0 ? spawnPoints[0].Position : map.TravelPoints[^1];
        var monster = settings.monster ?? GamePlaySettings.MonsterFor(Difficult.In(rt).selectedLevelNum);
        if (monster == GamePlaySettings.Bigfoot) CreatureAssembly.Bigfoot(rt, sounds, lair, player.Transform, spawnPoints, creatures.Transform);
        else CreatureAssembly.Rake(rt, sounds, lair, player.Transform, spawnPoints, creatures.Transform);
        var nav = rt.GetSystem<NavigationSystem>().NavMesh;
        foreach (var animal in HerdPlacement.Place(map, nav, settings.deerCount, settings.boarCount, map.Seed))
        {
            var yaw = rt.Random.Range(0f, 360f);
            if (animal.IsDeer)
            {
                var deer = CreatureAssembly.Deer(rt, animal.Position, yaw, player.Transform, creatures.Transform, sounds);
                DeviceAssembly.Carcass(deer, deer.meatNodes);
            }
            else
            {
                var boar = CreatureAssembly.Boar(rt, animal.Position, yaw, player.Transform, creatures.Transform, sounds);
                DeviceAssembly.Carcass(boar, boar.meatNodes);
            }
        }
        // The first bodies (a flare, a carcass) come mid-hunt: the physics world is made now.
        rt.Physics.PrepareDynamics();
        // The monster's attacks, a death, the launcher's hands: clips first played mid-hunt find their room made.
        foreach (var animator in rt.FindObjectsOfType<Animator>(includeInactive: true)) animator.PrepareClips();
    }

    /// <summary>The night in layers: wind in the crowns and insects all around, an owl calling from afar.</summary>
    private static void Ambience(Runtime rt, SceneObject env, SoundLibrary sounds)
    {
        // Built asleep: a source plays on awake only if its clip is set when it wakes.
        var root = new SceneObject(rt, "Ambience", env.Transform);
        root.SetActive(false);
        void Loop(string name, float volume)
        {
            var layer = new SceneObject(rt, name, root.Transform).AddComponent<AudioSource>();
            layer.clip = sounds.Group(name)[0];
            layer.loop = true;
            layer.volume = volume;
            layer.group = AudioGroup.Ambience;
            layer.playOnAwake = true;
        }
        Loop("ambience.wind", 0.3f);
        Loop("ambience.insects", 0.25f);
        var owl = new SceneObject(rt, "Owl", root.Transform).AddComponent<AudioSource>();
        owl.spatialBlend = 1f;
        owl.minDistance = 8f;
        owl.maxDistance = 400f;
        owl.group = AudioGroup.Ambience;
        var calls = owl.Object.AddComponent<NightCalls>();
        calls.source = owl;
        calls.clips = sounds.Group("ambience.owl").Cast<AudioClip?>().ToArray();
        root.SetActive(true);
    }

    /// <summary>The campfire crackles at the camp and is heard only near it.</summary>
    private static void Campfire(Runtime rt, SoundLibrary sounds, ForestMap map)
    {
        var fire = new SceneObject(rt, "CampfireSound", null);
        fire.SetActive(false);
        fire.Transform.Position = map.Ground(map.CampCenter.X, map.CampCenter.Z) + new Vector3(0, 0.5f, 0);
        var source = fire.AddComponent<AudioSource>();
        source.clip = sounds.Group("campfire")[0];
        source.loop = true;
        source.spatialBlend = 1f;
        source.minDistance = 2f;
        source.maxDistance = 45f;
        source.volume = 0.8f;
        source.group = AudioGroup.Ambience;
        source.playOnAwake = true;
        fire.SetActive(true);
    }

    /// <summary>Facing away from the camp, into the forest.</summary>
    private static float FacingYaw(ForestMap map)
    {
        var away = (map.PlayerStart - map.CampCenter) with { Y = 0f };
        return away.LengthSquared() > 1f ? QuaternionMath.ToEuler(QuaternionMath.LookRotation(away)).Y : map.PlayerStartYaw;
    }
}
