using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Gives its object a unique name in a registry for the whole run, and can keep the object
/// across scene loads: the first object of a name survives, later copies remove themselves.
/// </summary>
public class Unical : Component
{
    private sealed class Registry
    {
        public readonly SortedDictionary<string, SceneObject> all = new(StringComparer.Ordinal);
    }

    /// <summary>The named objects of the current runtime.</summary>
    public static SortedDictionary<string, SceneObject> all => Runtime.Ambient.Registry<Registry>().all;

    private SortedDictionary<string, SceneObject> Own => Runtime.Registry<Registry>().all;

    public string unical = "";
    public bool hideAtStartup;
    public bool makePersist;

    public static SceneObject? Get(string unicalName) =>
        all.TryGetValue(unicalName, out var o) && o.Exists() ? o : null;

    protected override void Awake()
    {
        var all = Own;
        var hasName = !string.IsNullOrEmpty(unical);
        if (makePersist)
        {
            if (!hasName)
            {
                Log.Error("Persist object must have a unical name.");
            }
            else if (all.ContainsKey(unical))
            {
                Destroy(Object);
            }
            else
            {
                Runtime.DontDestroyOnLoad(Object);
                all[unical] = Object;
            }
        }
        else if (hasName)
        {
            if (all.ContainsKey(unical)) Log.Error("Unical name '" + unical + "' is alredy used by other object");
            else all[unical] = Object;
        }

        // Registered first, so a hidden object can still be found by name.
        if (hideAtStartup) Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (string.IsNullOrEmpty(unical)) return;
        var all = Own;
        if (all.TryGetValue(unical, out var o) && ReferenceEquals(o, Object)) all.Remove(unical);
    }
}
