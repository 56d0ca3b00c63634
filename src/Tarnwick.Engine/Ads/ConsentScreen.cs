namespace Tarnwick.Engine;

/// <summary>
/// The advert provider's consent screen: a question about personalised adverts with a yes and
/// a no, a link to the provider's privacy policy and a close control, each bound to one of the
/// operations below. Either answer is kept in the preferences and hides the question; closing
/// moves on to <see cref="nextScene"/>, answered or not.
/// </summary>
public sealed class ConsentScreen : Component
{
    /// <summary>Nonzero once the question was answered, either way.</summary>
    public const string AnsweredKey = "result_gdpr";

    /// <summary>1: personalised adverts accepted; 0: refused.</summary>
    public const string PersonalisedKey = "result_gdpr_sdk";

    /// <summary>The question with its answers; hidden after an answer.</summary>
    public SceneObject? panel;

    /// <summary>The provider's privacy policy; a setting, checked like every link before it opens.</summary>
    public string privacyPolicyLink = "";

    public string nextScene = "";

    /// <summary>True when the stored answer accepts personalised adverts.</summary>
    public static bool PersonalisedAccepted(IPreferences prefs) =>
        prefs.GetInt(AnsweredKey, 0) != 0 && prefs.GetInt(PersonalisedKey, 0) == 1;

    public void Accept() => Answer(true);

    public void Refuse() => Answer(false);

    private void Answer(bool personalised)
    {
        Prefs.SetInt(AnsweredKey, 1);
        Prefs.SetInt(PersonalisedKey, personalised ? 1 : 0);
        if (panel.Exists()) panel.SetActive(false);
    }

    public void OpenPrivacyPolicy() => Runtime.Net.OpenURL(privacyPolicyLink);

    public void Close() => Runtime.LoadScene(nextScene);
}
