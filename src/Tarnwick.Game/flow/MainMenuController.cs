using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Runs the main menu: one page shown at a time, the page another scene asked for, the rating
/// prompt after the start, and Play.
/// </summary>
public class MainMenuController : Component
{
    /// <summary>Preference naming the menu page to open on the next visit; cleared once read.</summary>
    public const string GotoMenuItemKey = "GotoMenuItem";

    /// <summary>A menu page: shown by activating its root, hidden by deactivating it.</summary>
    [Serializable]
    public class MenuItem
    {
        public string name = "";
        public SceneObject? gameObj;
    }

    public string currItemName = "";
    public MenuItem[] items = [];
    public RateUs? rateUs;
    public string GamePlayScene = SceneNames.GamePlay;
    private bool isBusy;
    private MenuItem? curr;

    /// <summary>The page shown now; none when the asked-for name matched no page.</summary>
    public MenuItem? Current => curr;

    protected override void Start()
    {
        Log.Debug("MainMenu.Start()");
        // The rating check runs after this start step, once the pages are in place.
        Invoke(nameof(ShowRateUs_Later), 0f);
        foreach (var item in items) SetShown(item, false);

        var asked = Prefs.GetString(GotoMenuItemKey, "");
        string name;
        if (!string.IsNullOrEmpty(asked))
        {
            Log.Debug("GotoMenuItem" + asked);
            Prefs.SetString(GotoMenuItemKey, "");
            name = asked;
        }
        else
        {
            Log.Debug("GetItem(currItemName)");
            name = currItemName;
        }
        curr = GetItem(name);
        SetShown(curr, true);
    }

    private MenuItem? GetItem(string name)
    {
        foreach (var item in items)
            if (item != null && item.name == name) return item;
        return null;
    }

    public void OnClickMenuItem(string name)
    {
        foreach (var item in items)
        {
            if (item == null || item.name != name) continue;
            // Hiding first means a click on the page already shown re-runs its OnEnable steps.
            SetShown(curr, false);
            curr = item;
            SetShown(curr, true);
        }
    }

    public void OnClickPlay()
    {
        if (isBusy) return;
        // One press starts one load; later presses while the scene loads do nothing.
        isBusy = true;
        if (rateUs.Exists()) rateUs.SetWasGamePlay(true);
        else Log.Warning("MainMenuController: rateUs is not set");
        Player.ForgetRessurections(Runtime);
        OnClickMenuItem("Loading");
        Invoke(nameof(LoadGamePlayScene), 0.25f);
    }

    private void LoadGamePlayScene() => Runtime.LoadScene(GamePlayScene);

    private void ShowRateUs_Later()
    {
        if (rateUs.Exists()) rateUs.Process();
        else Log.Warning("MainMenuController: rateUs is not set");
    }

    /// <summary>The next game plays the monsters' first-game events again.</summary>
    public void ResetWatchBF() => Prefs.SetInt(Monster.WatchBFKey, 0);

    private static void SetShown(MenuItem? item, bool shown)
    {
        if (item != null && item.gameObj.Exists()) item.gameObj.SetActive(shown);
    }
}
