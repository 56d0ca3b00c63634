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
        var ambience = env.Object.AddComponent<AudioSource>();
        ambience.clip = sounds.Group("ambience.night")[0];
        ambience.loop = true;
        ambience.volume = 0.5f;
        ambience.playOnAwake = true;

        var seed = settings.mapSeed ?? rt.Random.Range(1, int.MaxValue);
        var map = ForestMapGenerator.Generate(seed, settings.map);
        var forest = ForestMapBuilder.Build(rt, map);
        // The leap sample is looked up by its unique name, which it registers as it wakes.
        var sample = forest.Transform.Find(VegetationModels.JumpSampleName)!.Object;
        sample.SetActive(false);
        sample.AddComponent<Unical>().unical = VegetationModels.JumpSampleName;
        sample.SetActive(true);

        var templates = DeviceTemplates.Build(rt);
        var hud = HudAssembly.Build(rt, sounds, map);
        var player = PlayerAssembly.Build(rt, sounds, map.PlayerStart, FacingYaw(map), hud, templates);
        DeviceAssembly.Supplies(rt, map);

        var creatures = new SceneObject(rt, "Creatures", null);
        var spawns = forest.Transform.Find("SpawnPoints")!;
        var spawnPoints = Enumerable.Range(0, spawns.ChildCount).Select(spawns.GetChild).ToList();
        var lair = spawnPoints.Count > 0 ? spawnPoints[0].Position : map.TravelPoints[^1];
        var monster = settings.monster ?? GamePlaySettings.MonsterFor(Difficult.Instance.selectedLevelNum);
        if (monster == GamePlaySettings.Bigfoot) CreatureAssembly.Bigfoot(rt, sounds, lair, player.Transform, spawnPoints, creatures.Transform);
        else CreatureAssembly.Rake(rt, sounds, lair, player.Transform, spawnPoints, creatures.Transform);
        var places = AnimalPlaces(map, settings.deerCount + settings.boarCount);
        for (var i = 0; i < places.Count; i++)
        {
            var yaw = rt.Random.Range(0f, 360f);
            if (i < settings.deerCount)
            {
                var deer = CreatureAssembly.Deer(rt, places[i], yaw, player.Transform, creatures.Transform);
                DeviceAssembly.Carcass(deer, deer.meatNodes);
            }
            else
            {
                var boar = CreatureAssembly.Boar(rt, places[i], yaw, player.Transform, creatures.Transform);
                DeviceAssembly.Carcass(boar, boar.meatNodes);
            }
        }
    }

    /// <summary>Facing away from the camp, into the forest.</summary>
    private static float FacingYaw(ForestMap map)
    {
        var away = (map.PlayerStart - map.CampCenter) with { Y = 0f };
        return away.LengthSquared() > 1f ? QuaternionMath.ToEuler(QuaternionMath.LookRotation(away)).Y : map.PlayerStartYaw;
    }

    /// <summary>Travel points at least 40 m from the player's start, spread over the list.</summary>
    private static List<Vector3> AnimalPlaces(ForestMap map, int count)
    {
        var far = map.TravelPoints.Where(p => Vector3.Distance(p, map.PlayerStart) > 40f).ToList();
        if (far.Count == 0) far = map.TravelPoints.ToList();
        var list = new List<Vector3>();
        for (var i = 0; i < count && far.Count > 0; i++) list.Add(map.Ground(far[i * 7 % far.Count].X + i, far[i * 7 % far.Count].Z));
        return list;
    }
}
