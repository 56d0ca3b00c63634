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

    /// <summary>Writes "count/max" in plain decimal, whatever the machine's culture.</summary>
    public void SetValue(int count, int max) =>
        SetValue(count.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture));
}
