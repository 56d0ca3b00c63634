using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The rating prompt: shown at a menu start once the player has pressed Play, until the player
/// opts out. Its hide animation closes it by firing "OnHide".
/// </summary>
public class RateUs : Component
{
    public Animator? anim;
    public SceneObject? blocker;
    /// <summary>This game's store page; a setting of the build by default.</summary>
    public string hipperlink = StoreLinks.RateUs;
    private const string prefNotShow = "doNotShowRateUs";
    private const string prefWasGameplay = "wasGamePlay";

    public void Process()
    {
        // Only an exact 1 opts out; only an exact 1 counts as played.
        if (Prefs.GetInt(prefNotShow, 0) != 1 && Prefs.GetInt(prefWasGameplay, 0) == 1)
        {
            SetAnimDelegates();
            Show();
        }
    }

    private void SetAnimDelegates()
    {
        if (!anim.Exists()) return;
        var table = anim.Object.AddComponent<SimpleDelegation>();
        table.Add("OnShow", OnShow);
        table.Add("OnHide", OnHide);
    }

    public void Show()
    {
        Object.SetActive(true);
        if (anim.Exists()) anim.SetTrigger("Show");
        if (blocker.Exists()) blocker.SetActive(false);
    }

    /// <summary>Starts the hide animation; the prompt stays up until it reports "OnHide".</summary>
    public void Hide()
    {
        if (anim.Exists()) anim.SetTrigger("Hide");
        if (blocker.Exists()) blocker.SetActive(false);
    }

    public void OnShow()
    {
    }

    public void OnHide() => Object.SetActive(false);

    public void GotoLink() => Runtime.Net.OpenURL(hipperlink);

    public void SetDoNotShow(bool value) => Prefs.SetInt(prefNotShow, value ? 1 : 0);

    public void SetWasGamePlay(bool value) => Prefs.SetInt(prefWasGameplay, value ? 1 : 0);

    public void ResetRateUs()
    {
        Prefs.SetInt(prefNotShow, 0);
        Prefs.SetInt(prefWasGameplay, 0);
    }
}
