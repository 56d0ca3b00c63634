using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// The card that tells a newcomer the goal, what each tool does and the keys. It opens by itself
/// before the first hunt (until it has been closed once, which the preferences keep) and again
/// whenever the program asks (the pause screen's "How to play"). While it is open the program
/// holds the hunt still; the card itself changes nothing in the world.
/// </summary>
public sealed class HowToPlayCard : Component
{
    /// <summary>1 once the card has been closed; it then no longer opens by itself.</summary>
    public const string SeenPref = "howToPlaySeen";

    public SceneObject? card;
    /// <summary>The keys line, which the program rewrites from the player's own bindings.</summary>
    public Text? keysText;
    /// <summary>The HUD's "How to play" button, which opens the card.</summary>
    public Button? openButton;
    /// <summary>The card's own button, which closes it.</summary>
    public Button? closeButton;

    public bool IsOpen => card.Exists() && card.ActiveSelf;

    protected override void Start()
    {
        if (Runtime.Preferences.GetInt(SeenPref) != 1) Open();
    }

    /// <summary>The close button's caption before the first hunt, and when the card is opened again mid-hunt.</summary>
    public const string StartCaption = "Start the hunt  (Enter)", BackCaption = "Back to the hunt  (Enter)";

    public void Open()
    {
        // Once the hunt has begun, closing the card goes back to it rather than starting one.
        var caption = closeButton.Exists() ? closeButton.Object.Transform.Find("Text")?.Object.GetComponent<Text>() : null;
        if (caption.Exists()) caption.text = Runtime.Preferences.GetInt(SeenPref) == 1 ? BackCaption : StartCaption;
        if (card.Exists()) card.SetActive(true);
    }

    public void Close()
    {
        Runtime.Preferences.SetInt(SeenPref, 1);
        if (card.Exists()) card.SetActive(false);
    }

    public void SetKeys(string keys)
    {
        if (keysText.Exists()) keysText.text = keys;
    }
}
