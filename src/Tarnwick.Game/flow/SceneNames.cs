namespace Tarnwick.Game;

/// <summary>Names of the scenes on the way from start-up to the hunt.</summary>
public static class SceneNames
{
    /// <summary>The advertising-consent screen, shown until its question is answered.</summary>
    public const string Consent = "GDPR";

    /// <summary>Where an answered (or closed) consent leads; it goes on to the menu.</summary>
    public const string AfterConsent = "Welcome";

    public const string MainMenu = "MainMenu";

    public const string GamePlay = "GamePlay";
}
