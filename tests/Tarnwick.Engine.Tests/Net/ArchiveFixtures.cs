/*
 * Builds an in-memory archive whose texts, picture sizes and colours the tests can check exactly.
 * CardArchive makes two filled textures, wraps them as sprites of one Card and has the writer pack
 * it to bytes.
 */
namespace Tarnwick.Engine.Tests.Net;

/// <summary>Small archives for the download and loading tests.</summary>
public static class ArchiveFixtures
{
    public sealed class Card
    {
        public string title = "";
        public TargetPlatform platform;
        public Sprite[] pictures = [];
    }

    public static Texture2D Texture(int w, int h, Color c, string name)
    {
        var t = new Texture2D(w, h, name);
        t.Fill(c);
        // One corner differs from the fill, so a test can tell decoded pixels from a flat colour.
        t.SetPixel(0, 0, Color.Black);
        return t;
    }

    /// <summary>An archive with the asset "card" holding two pictures.</summary>
    public static byte[] CardArchive(string title = "Bog lights")
    {
        var w = new AssetArchiveWriter();
        w.AddAsset("card", new Card
        {
            title = title,
            platform = TargetPlatform.Android,
            pictures = [Sprite.Create(Texture(4, 2, Color.Red, "wide")), Sprite.Create(Texture(3, 3, Color.Green, "square"))],
        });
        return w.ToBytes();
    }
}
