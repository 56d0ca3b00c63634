namespace Tarnwick.Desktop.Settings;

/// <summary>
/// One line of a settings page: a name, the value as shown, and a step to the previous (−1) or
/// next (+1) value. The pages draw whatever rows <see cref="SettingRows.For"/> lists, so a new
/// setting is one row there (and its field in <see cref="DesktopSettings"/>).
/// </summary>
public sealed class SettingRow(string name, Func<string> value, Action<int> step)
{
    public string Name { get; } = name;

    public string Value => value();

    public void Step(int delta) => step(delta);

    /// <summary>On / Off; either step flips it.</summary>
    public static SettingRow Toggle(string name, Func<bool> get, Action<bool> set) =>
        new(name, () => get() ? "On" : "Off", _ => set(!get()));

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/> in steps of <paramref name="step"/>, held at the ends.</summary>
    public static SettingRow Range(string name, Func<float> get, Action<float> set, float min, float max, float step, Func<float, string> format) =>
        new(name, () => format(get()), d =>
        {
            var steps = MathF.Round((get() - min) / step) + d;
            set(Math.Clamp(min + steps * step, min, max));
        });

    /// <summary>One of a list of values, going round at the ends; a value not in the list steps from the first.</summary>
    public static SettingRow Choice<T>(string name, T[] choices, Func<T> get, Action<T> set, Func<T, string> format) =>
        new(name, () => format(get()), d =>
        {
            var i = Array.IndexOf(choices, get());
            if (i < 0) i = 0;
            set(choices[((i + d) % choices.Length + choices.Length) % choices.Length]);
        });
}
