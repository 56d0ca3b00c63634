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
    private Dictionary<long, string>? pairTexts;

    /// <summary>Writes "count/max" in plain decimal, whatever the machine's culture.</summary>
    public void SetValue(int count, int max)
    {
        var key = ((long)count << 32) | (uint)max;
        pairTexts ??= new Dictionary<long, string>();
        if (!pairTexts.TryGetValue(key, out var s))
        {
            s = count.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
            if (pairTexts.Count < 1024) pairTexts[key] = s;
        }
        SetValue(s);
    }

    /// <summary>Writes "--/max" (a reload under way).</summary>
    public void SetReloading(int max) => SetValue(int.MinValue, max, "--/");

    private void SetValue(int marker, int max, string prefix)
    {
        var key = ((long)marker << 32) | (uint)max;
        pairTexts ??= new Dictionary<long, string>();
        if (!pairTexts.TryGetValue(key, out var s))
        {
            s = prefix + max.ToString(CultureInfo.InvariantCulture);
            if (pairTexts.Count < 1024) pairTexts[key] = s;
        }
        SetValue(s);
    }
}
