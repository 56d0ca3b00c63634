namespace Tarnwick.Engine;

/// <summary>
/// The 32 layer names and masks built from them. The fixed names below are always present;
/// a project may name free layers of the current runtime with <see cref="SetLayerName"/>
/// (each runtime keeps its own names; with none on the thread the fixed names are read).
/// </summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Terrain = 8;
    public const int Shootable = 9;
    public const int CastShadows = 10;
    public const int Creature = 11;
    public const int Player = 12;
    public const int Ground = 13;

    private static readonly string[] BuiltIn = BuildNames();

    private sealed class RuntimeNames
    {
        public readonly string[] names = (string[])BuiltIn.Clone();
    }

    private static string[] Names => Runtime.Current?.Registry<RuntimeNames>().names ?? BuiltIn;

    private static string[] BuildNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Terrain] = "Terrain";
        n[Shootable] = "Shootable";
        n[CastShadows] = "CastShadows";
        n[Creature] = "Creature";
        n[Player] = "Player";
        n[Ground] = "Ground";
        return n;
    }

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var names = Names;
        for (var i = 0; i < 32; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32u ? Names[layer] : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var m = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
        Runtime.Ambient.Registry<RuntimeNames>().names[layer] = name ?? "";
    }
}
