using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The person holding the controls, as a living being: hurt sounds, pain breathing, the damage
/// arrow, death with the falling head and the game-over screen, one resurrection per game, the
/// win after the monster's death and the way back to the menu. Moving and looking belong to the
/// controls kit; the state machine the base builds is never stepped for the player.
/// </summary>
public class Player : Creature
{
    /// <summary>The controls released when the player dies or wins.</summary>
    [Serializable]
    public class ResetInputs
    {
        public MoveJoystick? movJoy;
        public LookPad? lookPad;
        public ControlButton? shoot;
        public ControlButton? reload;

        /// <summary>Each control goes back untouched, as if the finger had been lifted.</summary>
        public void Reset()
        {
            movJoy?.Release();
            lookPad?.Release();
            shoot?.Release();
            reload?.Release();
        }
    }

    public string mainMenuScene = SceneNames.MainMenu;
    public SceneObject? headObj;
    public SceneObject? inGameUI;
    public SceneObject? gameOverUI;
    public SceneObject? victoryUI;
    public SceneObject? headBox;
    public SceneObject? mainCam;
    public SceneObject? uiCam;
    public SceneObject? disableObj;
    public PlaySound? voiceSounds;
    public bool invincible;
    public float hpForRessurect = 0.8f;
    public AudioSource? scaredBreaze;
    public DamageArrow? damageArrow;
    public ResetInputs resetInputs = new();
    protected float firstPainBreazeAfter;
    protected float repeatPainBreazeAfter;
    private sealed class Registry
    {
        public int numberOfRessurections;
    }

    /// <summary>Resurrections used in this game (of the current runtime); the main menu starts a new count.</summary>
    public static int numberOfRessurections
    {
        get => Runtime.Ambient.Registry<Registry>().numberOfRessurections;
        set => Runtime.Ambient.Registry<Registry>().numberOfRessurections = value;
    }

    private Registry Own => Runtime.Registry<Registry>();

    /// <summary>A new game in <paramref name="runtime"/>: its resurrection is offered again.</summary>
    public static void ForgetRessurections(Runtime runtime) => runtime.Registry<Registry>().numberOfRessurections = 0;
    protected const int maxRessurections = 1;
    protected float scaredBreazeStart;
    protected float scaredBreazeTime = 3f;
    protected float scaredBreazePreDelay = 3f;

    protected override void Start()
    {
        base.Start();
        Runtime.Screen.sleepTimeout = ScreenSettings.NeverSleep;
        firstPainBreazeAfter = heals!.hpMax * 0.5f;
        repeatPainBreazeAfter = heals.hpMax * 0.25f;
    }

    public override void TakeDamage(float damage, Transform? damager)
    {
        if (invincible) return;
        if (damageArrow.Exists()) damageArrow.ShowDamageArrow(damager);
        base.TakeDamage(damage, damager);
    }

    public override void OnNotLethalStrike(float dmg, Transform? damager)
    {
        base.OnNotLethalStrike(dmg, damager);
        Log.Debug("OnNotLethalStrike");
        Invoke(nameof(LateTakeHit), 0.25f);
        if (heals!.hp < firstPainBreazeAfter) Invoke(nameof(LateInjuredBreaze), 2f);
    }

    public void LateTakeHit()
    {
        if (voiceSounds.Exists()) voiceSounds.PlayRand("takeHit");
    }

    /// <summary>One breath under half health; under a quarter it repeats every 10 s until healed.</summary>
    public void LateInjuredBreaze()
    {
        // Several hits leave several calls pending: the first to run stands for all of them.
        CancelInvoke(nameof(LateInjuredBreaze));
        if (!(heals!.hp < firstPainBreazeAfter)) return;
        if (voiceSounds.Exists()) voiceSounds.PlayRand("injuredBreaze");
        if (heals.hp < repeatPainBreazeAfter) Invoke(nameof(LateInjuredBreaze), 10f);
    }

    /// <summary>The player's own death: no animator trigger, the body stays as it is.</summary>
    public override void Die()
    {
        CancelInvoke();
        if (voiceSounds.Exists()) voiceSounds.PlayRand("die");
        resetInputs.Reset();
        if (inGameUI.Exists()) inGameUI.SetActive(false);
        SetHeadToFall();
        Invoke(nameof(DisablePlayer), 0.2f);
        var offer = Own.numberOfRessurections < maxRessurections;
        SetActive(GameOverChild("buttons/btnRessurection"), offer);
        SetActive(GameOverChild("WatchVideo"), offer);
        SetActive(GameOverChild("buttons/btnMainMenu"), false);
        Invoke(nameof(ShowGameOverMenu), 5f);
    }

    private SceneObject? GameOverChild(string path) =>
        gameOverUI.Exists() ? gameOverUI.Transform.Find(path)?.Object : null;

    private static void SetActive(SceneObject? o, bool value)
    {
        if (o.Exists()) o.SetActive(value);
    }

    /// <summary>Hands both cameras to the falling head without a jump in the view.</summary>
    public void SetHeadToFall()
    {
        if (!headBox.Exists() || !mainCam.Exists()) return;
        headBox.SetActive(true);
        headBox.Transform.Rotation = mainCam.Transform.Rotation;
        headBox.Transform.Position = mainCam.Transform.Position;
        AttachCameras(headBox.Transform);
    }

    public void SetHeadToPlayer()
    {
        if (headObj.Exists() && mainCam.Exists()) AttachCameras(headObj.Transform);
        if (headBox.Exists()) headBox.SetActive(false);
    }

    private void AttachCameras(Transform holder)
    {
        var main = mainCam!.Transform;
        main.SetParent(holder);
        main.LocalPosition = Vector3.Zero;
        main.LocalRotation = QuaternionMath.Euler(0f, 0f, 0f);
        if (!uiCam.Exists()) return;
        var ui = uiCam.Transform;
        ui.SetParent(holder);
        ui.LocalPosition = main.LocalPosition;
        ui.LocalRotation = main.LocalRotation;
    }

    public void DisablePlayer()
    {
        if (disableObj.Exists()) disableObj.SetActive(false);
    }

    public void ShowGameOverMenu()
    {
        if (gameOverUI.Exists()) gameOverUI.SetActive(true);
        Invoke(nameof(ShowHomeButton), 3f);
    }

    public void ShowHomeButton() => SetActive(GameOverChild("buttons/btnMainMenu"), true);

    public void OnMonsterDie() => Invoke(nameof(PlayerWin), 5f);

    public void PlayerWin()
    {
        CancelInvoke();
        if (voiceSounds.Exists()) voiceSounds.Play("");
        resetInputs.Reset();
        if (inGameUI.Exists()) inGameUI.SetActive(false);
        if (victoryUI.Exists()) victoryUI.SetActive(true);
        var diff = Difficult.In(Runtime);
        var level = diff.GetSelectedLevel();
        if (diff.playerMaxLevelNum < diff.selectedLevelNum) diff.playerMaxLevelNum = diff.selectedLevelNum;
        // A level button set outside the known levels leaves nothing to show; the screen stays as built.
        if (level == null)
        {
            Log.Warning("no selected level");
            return;
        }
        var text = victoryUI.Exists() ? victoryUI.Transform.Find("txtWinningText")?.Object.GetComponent<Text>() : null;
        if (text.Exists()) text.text = level.winnigText;
    }

    /// <summary>Brings the dead player back with a share of full health; the monsters see the health themselves.</summary>
    public void Ressurection()
    {
        Own.numberOfRessurections++;
        Object.SetActive(true);
        SetHeadToPlayer();
        Heal(hpForRessurect);
        if (gameOverUI.Exists()) gameOverUI.SetActive(false);
        if (inGameUI.Exists()) inGameUI.SetActive(true);
    }

    public void GotoMenu() => Runtime.LoadScene(mainMenuScene);

    public void GotoMenu_Settings()
    {
        Prefs.SetString(MainMenuController.GotoMenuItemKey, "Settings");
        Runtime.LoadScene(mainMenuScene);
    }

    /// <summary>Traps and other freezing never hold the player.</summary>
    public override void Freeze(float time)
    {
    }

    public void OnHearScareSound() => scaredBreazeTime = Time.Now + scaredBreazePreDelay;
}
