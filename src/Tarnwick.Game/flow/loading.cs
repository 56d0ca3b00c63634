using Tarnwick.Engine;

namespace Tarnwick.Game;

#pragma warning disable CS8981 // the start-up scene's component keeps its lower-case name
/// <summary>
/// The start-up scene's router: the consent screen until its question has been answered,
/// straight past it on every later run.
/// </summary>
public class loading : Component
#pragma warning restore CS8981
{
    protected override void Start()
    {
        // Any nonzero answer counts: only "never answered" is 0.
        Runtime.LoadScene(Prefs.GetInt(ConsentScreen.AnsweredKey, 0) != 0 ? SceneNames.AfterConsent : SceneNames.Consent);
    }
}
