using System.Collections;
using System.Globalization;
using System.Xml;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Cross-promotion banner: once per run downloads the game list and each listed game's archive,
/// then shows a random picture of a random other game on this object's image and opens that
/// game's store page when pressed. One active instance; the downloaded data stays static for
/// the run, so banners of later scenes show a new pick at once.
/// </summary>
public class GameBaner : Component
{
    private const string StoreLink = "market://details?id=";

    /// <summary>Games taken from one list; the rest are dropped with a warning, so a hostile list cannot fill the disk or the run.</summary>
    public const int MaxGames = 50;

    /// <summary>Unpacked bytes the pictures of the banner shown may take; a banner needing more is not shown.</summary>
    public const long MaxPictureBytes = 32L << 20;

    // What the banners of one run share, kept by the runtime: the downloaded list and archives
    // and how far the showing has come.
    private sealed class Run
    {
        public string urlGameList = BuildSettings.GameListUrl;
        public List<string> gameIDs = new();
        public Dictionary<string, UrlInfo> urlDictionary = new(StringComparer.Ordinal);
        public Dictionary<string, AssetArchive> resourcesDictionary = new(StringComparer.Ordinal);
        public bool inited, initing, shown, showing;
        public GameBaner? instance;
    }

    private static Run Shared => Runtime.Ambient.Registry<Run>();

    private Run Own => Runtime.Registry<Run>();

    /// <summary>Address of the game list; a setting of the build.</summary>
    public static string URLGameList { get => Shared.urlGameList; set => Shared.urlGameList = value; }
    public static List<string> gameIDs { get => Shared.gameIDs; set => Shared.gameIDs = value; }
    public static Dictionary<string, UrlInfo> urlDictionary { get => Shared.urlDictionary; set => Shared.urlDictionary = value; }
    public static Dictionary<string, AssetArchive> resourcesDictionary { get => Shared.resourcesDictionary; set => Shared.resourcesDictionary = value; }
    public static bool inited { get => Shared.inited; set => Shared.inited = value; }
    public static bool initing { get => Shared.initing; set => Shared.initing = value; }
    public static bool shown { get => Shared.shown; set => Shared.shown = value; }
    public static bool showing { get => Shared.showing; set => Shared.showing = value; }

    private Image? _image;
    private Button? _button;

    public class UrlInfo
    {
        public string URL;
        public string MainName;
        public int Version;

        public UrlInfo(string MainName, int Version, string URL)
        {
            this.URL = URL;
            this.MainName = MainName;
            this.Version = Version;
        }
    }

    public static GameBaner Instance
    {
        get
        {
            var run = Shared;
            if (run.instance.Exists()) return run.instance;
            var runtime = Runtime.Ambient;
            var found = runtime.FindObjectOfType<GameBaner>();
            if (found.Exists()) run.instance = found;
            else
            {
                var created = new SceneObject(runtime, "Game Baner").AddComponent<GameBaner>();
                // Its creation may already have registered it.
                if (!run.instance.Exists()) run.instance = created;
            }
            return run.instance!;
        }
    }

    /// <summary>The image on this object, shown exactly when a banner has been put on screen this run.</summary>
    public Image? image
    {
        get
        {
            if (!_image.Exists()) _image = GetComponent<Image>();
            if (_image.Exists()) _image.Enabled = Own.shown;
            return _image;
        }
    }

    public Button? button
    {
        get
        {
            if (!_button.Exists()) _button = GetComponent<Button>();
            if (_button.Exists()) _button.Enabled = Own.shown;
            return _button;
        }
    }

    protected override void Awake()
    {
        var run = Own;
        if (!run.instance.Exists())
        {
            run.instance = this;
            _image = GetComponent<Image>();
            _button = GetComponent<Button>();
            if (_image.Exists()) _image.Enabled = run.shown;
            if (_button.Exists()) _button.Enabled = run.shown;
            Show();
            return;
        }
        Log.Warning("Component " + GetType().Name + "removed, because there must be only one on the stage. \n There is already an object "
            + run.instance.Object.Name + " (" + nameof(SceneObject) + ")" + " with such a componen");
        Destroy(this);
    }

    protected override void OnDestroy()
    {
        var run = Own;
        if (ReferenceEquals(run.instance, this)) run.instance = null;
    }

    private static void Init()
    {
        var run = Shared;
        if (run.initing) return;
        run.initing = true;
        var host = Instance;
        host.StartCoroutine(host.InitRoutine());
    }

    private IEnumerator InitRoutine()
    {
        var run = Own;
        yield return Load(run.urlGameList);
        run.inited = true;
        run.initing = false;
    }

    private IEnumerator Load(string urlGameList)
    {
        var run = Own;
        var list = Runtime.Net.GetText(urlGameList);
        while (!list.IsDone) yield return WaitForEndOfFrame.Instance;
        if (list.Error != null)
        {
            // No network is the usual case on a desktop without one, not a fault of the game.
            if (list.Unreachable) Log.Warning(list.Error);
            else Log.Error(list.Error);
            list.Dispose();
            yield break;
        }
        var entries = GetUrlDictionary(list.Text);
        var archives = new OrderedDictionary<string, AssetArchive>(StringComparer.Ordinal);
        foreach (var (id, info) in entries)
        {
            // One at a time, each released before the next begins.
            var download = Runtime.Net.GetArchive(info.URL, info.Version);
            while (!download.IsDone) yield return WaitForEndOfFrame.Instance;
            if (download.Error == null && download.Archive != null) archives[id] = download.Archive;
            else Log.Warning("Banner of '" + id + "' left out: " + (download.Error ?? "the download held no archive"));
            download.Dispose();
        }
        foreach (var (id, archive) in archives)
        {
            if (run.gameIDs.Contains(id)) continue;
            run.gameIDs.Add(id);
            run.urlDictionary[id] = entries[id];
            run.resourcesDictionary[id] = archive;
        }
        list.Dispose();
    }

    private OrderedDictionary<string, UrlInfo> GetUrlDictionary(string Text)
    {
        var map = new OrderedDictionary<string, UrlInfo>(StringComparer.Ordinal);
        try
        {
            // The list comes from a server: no external entities, no DTD expansion.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = true };
            using (var reader = XmlReader.Create(new StringReader(Text), settings)) doc.Load(reader);
            int total = 0, unnamed = 0, badVersion = 0, repeated = 0, surplus = 0;
            foreach (XmlElement e in doc.GetElementsByTagName("Game"))
            {
                if (!e.HasAttribute("id")) throw new XmlException("A \"Game\" element has no \"id\".");
                total++;
                var id = e.GetAttribute("id");
                if (map.ContainsKey(id)) { repeated++; continue; }
                if (!e.HasAttribute("name") || !e.HasAttribute("version")) { unnamed++; continue; }
                if (!int.TryParse(e.GetAttribute("version"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var version)) { badVersion++; continue; }
                if (map.Count >= MaxGames) { surplus++; continue; }
                map.Add(id, new UrlInfo(e.GetAttribute("name"), version, e.InnerText));
            }
            if (total > map.Count) Log.Warning(DroppedLine(total, unnamed, badVersion, repeated, surplus));
        }
        catch (XmlException ex)
        {
            Log.Error("Game list rejected: " + ex.Message);
            map.Clear();
        }
        return map;
    }

    private static string DroppedLine(int total, int unnamed, int badVersion, int repeated, int surplus)
    {
        var why = new List<string>(4);
        if (unnamed > 0) why.Add($"{unnamed} without a name or version");
        if (badVersion > 0) why.Add($"{badVersion} with a version that is not a 32-bit integer");
        if (repeated > 0) why.Add($"{repeated} repeating an earlier id");
        if (surplus > 0) why.Add($"{surplus} past the first {MaxGames} games");
        return $"Game list: {unnamed + badVersion + repeated + surplus} of {total} entries dropped ({string.Join(", ", why)}).";
    }

    public static void Show()
    {
        var run = Shared;
        if (run.showing) return;
        run.showing = true;
        var host = Instance;
        host.StartCoroutine(host.ShowRoutine());
    }

    private IEnumerator ShowRoutine()
    {
        var run = Own;
        if (!run.inited)
        {
            Init();
            while (!run.inited) yield return WaitForEndOfFrame.Instance;
        }
        // Nothing loaded or nothing to show: the banner stays hidden for the run.
        var gameIDs = run.gameIDs;
        if (gameIDs.Count == 0) yield break;
        var index = Runtime.Random.Range(0, gameIDs.Count);
        if (gameIDs[index] == Runtime.Net.ApplicationId && gameIDs.Count > 1) index = (index + 1) % gameIDs.Count;
        var id = gameIDs[index];
        var structure = run.resourcesDictionary[id].LoadAsset<BanerStructure>(run.urlDictionary[id].MainName, MaxPictureBytes);
        if (structure?.sprites == null || structure.sprites.Length == 0) yield break;

        var img = image;
        if (img.Exists())
        {
            img.sprite = structure.sprites[Runtime.Random.Range(0, structure.sprites.Length)];
            img.Enabled = true;
        }
        var btn = button;
        if (btn.Exists())
        {
            btn.onClick.RemoveAllListeners();
            btn.onClick.AddListener(() => ShowURL(id));
            btn.Enabled = true;
        }
        run.shown = true;
        run.showing = false;
    }

    private void ShowURL(string Identifier) => Runtime.Net.OpenURL(StoreLink + Identifier);
}
