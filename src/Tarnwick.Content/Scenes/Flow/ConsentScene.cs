using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// The consent question about personalised adverts: yes or no (either is kept and hides the
/// question), a link to the provider's privacy policy, and a way on that is offered once answered.
/// </summary>
public static class ConsentScene
{
    public const string Name = SceneNames.Consent;
    public const string DefaultPrivacyPolicy = "https://games.quillmarsh.com/privacy";

    /// <summary>The privacy policy's address: a setting of the build, with the house page as its default.</summary>
    public static string PrivacyPolicyLink
    {
        get
        {
            var v = BuildSettings.Get("PrivacyPolicyLink", "TARNWICK_PRIVACY_POLICY_URL");
            return string.IsNullOrEmpty(v) ? DefaultPrivacyPolicy : v;
        }
    }

    public static void Build(Runtime rt, Scene scene)
    {
        var canvas = FlowScreens.Screen(rt, "ConsentScreen", title: true);
        var consent = canvas.AddComponent<ConsentScreen>();
        consent.privacyPolicyLink = PrivacyPolicyLink;
        consent.nextScene = SceneNames.AfterConsent;
        var mid = new Vector2(0.5f, 0.5f);

        var panel = UiKit.Rect(rt, "Question", canvas.Transform, mid, new Vector2(760, 360), new Vector2(0, -20));
        UiKit.Image(panel, UiKit.Panel);
        UiKit.Label(rt, "Text", panel.Transform, new Vector2(0.5f, 1), new Vector2(700, 200), new Vector2(0, -20),
            "This game is free and shows adverts, such as the short videos that bring you back after a death.\n\n" +
            "May our advert provider use data about you to show adverts that suit you? " +
            "Either way you see adverts; you can read how the provider uses data in its privacy policy.", 20, TextAlignment.UpperCenter);
        // The way on shows once the question has been answered.
        var done = UiKit.Rect(rt, "Answered", canvas.Transform, mid, new Vector2(760, 200), new Vector2(0, -20));
        UiKit.Label(rt, "Text", done.Transform, new Vector2(0.5f, 1), new Vector2(700, 60), Vector2.Zero, "Thank you.", 24);
        UiKit.Button(rt, "btnContinue", done.Transform, new Vector2(0.5f, 0), new Vector2(260, 54), new Vector2(0, 30), "Continue", consent.Close);
        done.SetActive(false);
        UiKit.Button(rt, "btnYes", panel.Transform, new Vector2(0.5f, 0), new Vector2(300, 54), new Vector2(-160, 90), "Yes, personalise", () => { consent.Accept(); done.SetActive(true); });
        UiKit.Button(rt, "btnNo", panel.Transform, new Vector2(0.5f, 0), new Vector2(300, 54), new Vector2(160, 90), "No, thank you", () => { consent.Refuse(); done.SetActive(true); });
        UiKit.Button(rt, "btnPrivacy", panel.Transform, new Vector2(0.5f, 0), new Vector2(300, 40), new Vector2(0, 24), "Privacy policy", consent.OpenPrivacyPolicy, 16);
        consent.panel = panel;
        // Closing without an answer moves on too; the question then comes back at the next start.
        UiKit.Button(rt, "btnClose", canvas.Transform, new Vector2(1, 1), new Vector2(54, 54), new Vector2(-20, -20), "X", consent.Close, 24);
    }
}
