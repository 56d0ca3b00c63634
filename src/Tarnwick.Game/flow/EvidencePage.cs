using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The menu's page of kept trail-camera photos: thumbnails newest first, a page at a time;
/// one chosen shows large with its caption, where it can be deleted. Pictures are decoded in
/// the background, so a page of large files never holds up the menu; one that does not read is
/// logged, dropped from the catalogue, and the page fills again without it. Every action is a
/// button, so the mouse and the menus' focus keys reach them all.
/// </summary>
public class EvidencePage : Component
{
    public const int ThumbWidth = 256;
    public const int ThumbHeight = 144;

    public Button[] thumbs = [];
    public RawImage[] thumbImages = [];
    public Text[] thumbCaptions = [];
    public Text? pageText;
    public Text? emptyText;
    public Button? prevButton;
    public Button? nextButton;
    public SceneObject? viewer;
    public RawImage? viewerImage;
    public Text? viewerCaption;

    private static EvidencePage? shown;
    private IReadOnlyList<EvidenceEntry> list = [];
    private int page;
    private EvidenceEntry? large;
    private readonly Dictionary<string, Texture2D> thumbCache = new(StringComparer.Ordinal);
    private readonly List<(EvidenceEntry entry, bool full, Task<Texture2D?> task)> loading = new();

    static EvidencePage() => Runtime.RegisterResetHook(() => shown = null);

    /// <summary>The page on screen now, for keys and gamepad; null when none is.</summary>
    public static EvidencePage? Shown => shown.Exists() && shown!.IsActiveAndEnabled ? shown : null;

    public IReadOnlyList<EvidenceEntry> Listed => list;
    public int Page => page;
    public int PageCount => Math.Max(1, (list.Count + thumbs.Length - 1) / Math.Max(1, thumbs.Length));
    /// <summary>The photo shown large, or null.</summary>
    public EvidenceEntry? Large => large;

    private EvidenceStore? Store => Runtime.FindSystem<Evidence>()?.Store;

    protected override void OnEnable()
    {
        shown = this;
        page = 0;
        CloseLarge();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(shown, this)) shown = null;
    }

    /// <summary>Lists the catalogue again and shows the current page (clamped).</summary>
    public void Refresh()
    {
        list = Store?.Newest() ?? [];
        page = Math.Clamp(page, 0, PageCount - 1);
        var first = page * thumbs.Length;
        for (var i = 0; i < thumbs.Length; i++)
        {
            var index = first + i;
            var has = index < list.Count;
            thumbs[i].Object.SetActive(has);
            if (!has) continue;
            var e = list[index];
            if (i < thumbCaptions.Length) thumbCaptions[i].text = $"CAM {e.Camera}  {e.Creature}";
            var img = i < thumbImages.Length ? thumbImages[i] : null;
            if (img == null) continue;
            if (thumbCache.TryGetValue(e.File, out var t)) img.texture = t;
            else
            {
                img.texture = null;
                Load(e, full: false);
            }
        }
        if (pageText != null) pageText.text = list.Count == 0 ? "" : $"Page {page + 1} / {PageCount}   ({list.Count} photos)";
        if (emptyText != null) emptyText.Object.SetActive(list.Count == 0);
        if (prevButton != null) prevButton.interactable = page > 0;
        if (nextButton != null) nextButton.interactable = page < PageCount - 1;
    }

    public void TurnPage(int by)
    {
        if (large != null) return;
        var to = Math.Clamp(page + by, 0, PageCount - 1);
        if (to == page) return;
        page = to;
        Refresh();
    }

    /// <summary>Shows thumbnail <paramref name="slot"/> of this page large with its caption.</summary>
    public void Open(int slot)
    {
        var index = page * thumbs.Length + slot;
        if (slot < 0 || index >= list.Count) return;
        large = list[index];
        viewer?.SetActive(true);
        if (viewerCaption != null) viewerCaption.text = large.Caption;
        if (viewerImage != null)
        {
            viewerImage.texture = thumbCache.GetValueOrDefault(large.File);
            Load(large, full: true);
        }
    }

    public void CloseLarge()
    {
        large = null;
        viewer?.SetActive(false);
        if (viewerImage != null) viewerImage.texture = null;
    }

    /// <summary>Deletes the photo shown large (its file and its catalogue entry).</summary>
    public void DeleteShown()
    {
        if (large == null) return;
        var e = large;
        CloseLarge();
        Store?.Delete(e);
        thumbCache.Remove(e.File);
        Refresh();
    }

    public void OpenFolder()
    {
        var store = Store;
        if (store == null) return;
        try
        {
            Directory.CreateDirectory(store.Folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The evidence folder cannot be made: {ex.Message}");
            return;
        }
        Runtime.GetSystem<NetSystem>().OpenFolder(store.Folder);
    }

    protected override void Update()
    {
        var dropped = false;
        for (var i = loading.Count - 1; i >= 0; i--)
        {
            var (e, full, task) = loading[i];
            if (!task.IsCompleted) continue;
            loading.RemoveAt(i);
            var tex = task.IsCompletedSuccessfully ? task.Result : null;
            if (tex == null)
            {
                // Logged by the store on the worker; forgotten here, on the main thread.
                Store?.Drop(e);
                if (ReferenceEquals(large, e)) CloseLarge();
                dropped = true;
                continue;
            }
            if (full)
            {
                if (ReferenceEquals(large, e) && viewerImage != null) viewerImage.texture = tex;
                continue;
            }
            thumbCache[e.File] = tex;
            ShowThumb(e, tex);
        }
        if (dropped) Refresh();
    }

    private void ShowThumb(EvidenceEntry e, Texture2D tex)
    {
        var first = page * thumbs.Length;
        for (var i = 0; i < thumbImages.Length && first + i < list.Count; i++)
            if (ReferenceEquals(list[first + i], e)) thumbImages[i].texture = tex;
    }

    private void Load(EvidenceEntry e, bool full)
    {
        foreach (var l in loading)
            if (ReferenceEquals(l.entry, e) && l.full == full) return;
        var store = Store;
        if (store == null) return;
        loading.Add((e, full, Task.Run(() =>
        {
            var t = store.LoadPicture(e, dropOnFailure: false);
            return t == null || full ? t : Shrink(t, ThumbWidth, ThumbHeight);
        })));
    }

    /// <summary>A box-filtered copy at most <paramref name="w"/>×<paramref name="h"/>, keeping the aspect.</summary>
    public static Texture2D Shrink(Texture2D src, int w, int h)
    {
        var scale = Math.Min(1.0, Math.Min(w / (double)src.Width, h / (double)src.Height));
        var dw = Math.Max(1, (int)Math.Round(src.Width * scale));
        var dh = Math.Max(1, (int)Math.Round(src.Height * scale));
        var dst = new Texture2D(dw, dh, src.Name + " (small)");
        var sp = src.Pixels;
        var dp = dst.Pixels;
        for (var y = 0; y < dh; y++)
        {
            int y0 = y * src.Height / dh, y1 = Math.Max(y0 + 1, (y + 1) * src.Height / dh);
            for (var x = 0; x < dw; x++)
            {
                int x0 = x * src.Width / dw, x1 = Math.Max(x0 + 1, (x + 1) * src.Width / dw);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var yy = y0; yy < y1; yy++)
                    for (var xx = x0; xx < x1; xx++)
                    {
                        var k = (yy * src.Width + xx) * 4;
                        r += sp[k]; g += sp[k + 1]; b += sp[k + 2]; a += sp[k + 3]; n++;
                    }
                var d = (y * dw + x) * 4;
                dp[d] = (byte)(r / n); dp[d + 1] = (byte)(g / n); dp[d + 2] = (byte)(b / n); dp[d + 3] = (byte)(a / n);
            }
        }
        dst.Apply();
        return dst;
    }
}
