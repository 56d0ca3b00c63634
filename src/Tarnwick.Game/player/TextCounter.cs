using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A HUD counter (ammunition, devices, medkits) that its owner writes through.</summary>
public class TextCounter : Component
{
    public Text? text;

    public void SetValue(string value)
    {
        if (text.Exists()) text.text = value;
    }

    // The texts written so far by value pair: a counter shows few different values, so after the
    // first time each is written again without a new string.
    private Dictionary<long, string>? texts;

    /// <summary>Writes "count/max" in plain decimal, whatever the machine's culture.</summary>
    public void SetValue(int count, int max) => SetValue(Text(count, max, null));

    /// <summary>Writes "--/max" (a reload under way).</summary>
    public void SetReloading(int max) => SetValue(Text(int.MinValue, max, "--/"));

    private const int MostTexts = 1024;

    /// <summary>
    /// Makes the texts of every count 0..<paramref name="countMax"/> over every max
    /// 0..<paramref name="maxMax"/>, and of a reload over each max, when the scene is built: the
    /// hunt then writes its counters without making a string.
    /// </summary>
    public void Prepare(int countMax, int maxMax)
    {
        if (countMax < 0 || maxMax < 0 || (long)(countMax + 2) * (maxMax + 1) > MostTexts) return;
        texts ??= new Dictionary<long, string>((countMax + 2) * (maxMax + 1));
        for (var max = 0; max <= maxMax; max++)
        {
            Text(int.MinValue, max, "--/");
            for (var count = 0; count <= countMax; count++) Text(count, max, null);
        }
    }

    private string Text(int count, int max, string? prefix)
    {
        var key = ((long)count << 32) | (uint)max;
        texts ??= new Dictionary<long, string>();
        if (texts.TryGetValue(key, out var s)) return s;
        var n = max.ToString(CultureInfo.InvariantCulture);
        s = prefix != null ? prefix + n : count.ToString(CultureInfo.InvariantCulture) + "/" + n;
        if (texts.Count < MostTexts) texts[key] = s;
        return s;
    }
}
