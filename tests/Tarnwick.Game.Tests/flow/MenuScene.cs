using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A hand-built main menu registered as "MainMenu" on a test world: the pages "Main", "Levels"
/// (with the HARD level button), "Settings" and "Loading", a rating prompt whose animations fire
/// "OnShow" and "OnHide" at their ends, and a "GamePlay" scene that counts its loads.
/// </summary>
public sealed class MenuScene
{
    private readonly TestWorld world;

    public MenuScene(TestWorld world, string currItemName = "Main")
    {
        this.world = world;
        CurrItemName = currItemName;
        world.Runtime.RegisterScene(SceneNames.MainMenu, _ => Build());
        world.Runtime.RegisterScene(SceneNames.GamePlay, _ => GamePlayLoads++);
    }

    public string CurrItemName { get; set; }

    public int GamePlayLoads { get; private set; }

    public MainMenuController Menu { get; private set; } = null!;

    public RateUs Prompt { get; private set; } = null!;

    public SceneObject Blocker { get; private set; } = null!;

    public DifficultButtonScript HardButton { get; private set; } = null!;

    public SceneObject Page(string name) => Menu.items.Single(i => i.name == name).gameObj!;

    /// <summary>Names of the pages now active, in item order.</summary>
    public string[] ShownPages() => Menu.items.Where(i => i.gameObj!.ActiveSelf).Select(i => i.name).ToArray();

    public int Tables => Prompt.anim!.Object.GetComponents<SimpleDelegation>().Length;

    /// <summary>Loads the menu and runs its first frame (start and the rating check).</summary>
    public MainMenuController Load()
    {
        world.Runtime.LoadScene(SceneNames.MainMenu);
        world.Step();
        return Menu;
    }

    public static AnimatorController PromptController()
    {
        var c = new AnimatorController("rate us");
        c.AddTrigger("Show");
        c.AddTrigger("Hide");
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var shown = c.AddState("Shown", new AnimationClip("show", 0.5f).AddEvent(1f, "OnShow"));
        var hiding = c.AddState("Hiding", new AnimationClip("hide", 0.5f).AddEvent(1f, "OnHide"));
        idle.AddTransition(shown).AddCondition(AnimatorConditionMode.If, "Show");
        shown.AddTransition(hiding).AddCondition(AnimatorConditionMode.If, "Hide");
        hiding.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    private void Build()
    {
        var root = world.CreateInactive("MainMenu");
        Menu = root.AddComponent<MainMenuController>();
        Menu.currItemName = CurrItemName;
        var pages = new List<MainMenuController.MenuItem>();
        foreach (var name in new[] { "Main", "Levels", "Settings", "Loading" })
            pages.Add(new MainMenuController.MenuItem { name = name, gameObj = world.Create("page" + name, root) });

        var btn = world.CreateInactive("btnHard", pages[1].gameObj);
        HardButton = btn.AddComponent<DifficultButtonScript>();
        HardButton.level = 2;
        HardButton.unlockAfter = 1;
        HardButton.lockObj = world.Create("lock", btn);
        btn.SetActive(true);

        var promptObj = world.CreateInactive("RateUs", root);
        Prompt = promptObj.AddComponent<RateUs>();
        Prompt.anim = promptObj.AddComponent<Animator>();
        Prompt.anim.controller = PromptController();
        Blocker = world.Create("blocker", root);
        Prompt.blocker = Blocker;

        Menu.items = pages.ToArray();
        Menu.rateUs = Prompt;
        root.SetActive(true);
    }
}
