/*
 * Assembles the menu page that shows the trail cameras' photos and hands its widgets to an
 * EvidencePage component, which does the work. Build creates the component early so that the
 * buttons can call it, and fills in its fields at the end, once the widgets exist. The large view
 * is created last, over the grid, and starts hidden.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>The menu's "Evidence" page: a 4×2 grid of thumbnails, page buttons, and the large view over it.</summary>
internal static class EvidencePageAssembly
{
    public const string PageName = "Evidence";
    public const int Columns = 4;
    public const int Rows = 2;
    private static readonly Vector2 Mid = new(0.5f, 0.5f);
    private static readonly Vector2 ThumbSize = new(EvidencePage.ThumbWidth, EvidencePage.ThumbHeight);

    public static SceneObject Build(Runtime rt, Transform canvas, MainMenuController menu)
    {
        var root = UiKit.Fill(rt, PageName, canvas);
        UiKit.Label(rt, "Heading", root.Transform, Mid, new Vector2(600, 40), new Vector2(0, 205), "Evidence", 30);
        var page = root.AddComponent<EvidencePage>();

        var thumbs = new Button[Columns * Rows];
        // The three arrays run in parallel: index i is the same slot in each, and the page relies
        // on that order.
        var images = new RawImage[thumbs.Length];
        var captions = new Text[thumbs.Length];
        for (var i = 0; i < thumbs.Length; i++)
        {
            // Columns are centred on 0 and rows go down from 95. With four columns, slot 5 is
            // column 1, row 1: x is -0.5 × (width + 24) and y is 95 - (height + 44). The division
            // must stay in integers to give whole rows.
            var at = new Vector2((i % Columns - (Columns - 1) / 2f) * (ThumbSize.X + 24), 95 - i / Columns * (ThumbSize.Y + 44));
            // A copy for each pass, because the lambda would otherwise capture the loop's single i
            // and each button would open slot 8, past the end.
            var slot = i;
            var b = UiKit.Button(rt, "btnPhoto" + (i + 1), root.Transform, Mid, ThumbSize, at, "", () => page.Open(slot));
            var picture = UiKit.Fill(rt, "Picture", b.Transform);
            var raw = picture.AddComponent<RawImage>();
            // The picture fills the button, so it must let clicks through to it.
            raw.raycastTarget = false;
            images[i] = raw;
            captions[i] = UiKit.Label(rt, "Caption", b.Transform, new Vector2(0.5f, 0), new Vector2(ThumbSize.X, 22), new Vector2(0, -24), "", 14);
            thumbs[i] = b;
        }
        var empty = UiKit.Label(rt, "Empty", root.Transform, Mid, new Vector2(700, 80), new Vector2(0, 40),
            "No photos yet.\nPlaced trail cameras photograph what walks past them.", 20);
        var prev = UiKit.Button(rt, "btnPrevPage", root.Transform, Mid, new Vector2(120, 44), new Vector2(-330, -222), "< Prev", () => page.TurnPage(-1), 18);
        var next = UiKit.Button(rt, "btnNextPage", root.Transform, Mid, new Vector2(120, 44), new Vector2(330, -222), "Next >", () => page.TurnPage(1), 18);
        var pageText = UiKit.Label(rt, "PageText", root.Transform, Mid, new Vector2(400, 30), new Vector2(0, -222), "", 16);
        UiKit.Button(rt, "btnOpenFolder", root.Transform, Mid, new Vector2(200, 46), new Vector2(-120, -284), "Open folder", page.OpenFolder, 18);
        UiKit.Button(rt, "btnBack", root.Transform, Mid, new Vector2(200, 46), new Vector2(120, -284), "Back", () => menu.OnClickMenuItem("Main"), 18);

        // The large view covers the page, its own buttons included.
        var viewer = UiKit.Fill(rt, "Viewer", root.Transform);
        // Catches clicks on the backdrop, so the thumbnails and page buttons beneath cannot be
        // pressed while a photo is open.
        UiKit.Image(viewer, FlowScreens.Backdrop).raycastTarget = true;
        var large = UiKit.Rect(rt, "Picture", viewer.Transform, Mid, new Vector2(800, 450), new Vector2(0, 40));
        var largeImage = large.AddComponent<RawImage>();
        var caption = UiKit.Label(rt, "Caption", viewer.Transform, Mid, new Vector2(900, 30), new Vector2(0, -205), "", 20);
        UiKit.Button(rt, "btnDelete", viewer.Transform, Mid, new Vector2(180, 46), new Vector2(-110, -260), "Delete", page.DeleteShown, 18);
        UiKit.Button(rt, "btnClose", viewer.Transform, Mid, new Vector2(180, 46), new Vector2(110, -260), "Back", page.CloseLarge, 18);
        // Hidden until a photo is opened; left active, it would cover the grid from the start.
        viewer.SetActive(false);

        // From here the component owns these references. A widget added above that the page has to
        // update needs a field set here as well.
        page.thumbs = thumbs;
        page.thumbImages = images;
        page.thumbCaptions = captions;
        page.pageText = pageText;
        page.emptyText = empty;
        page.prevButton = prev;
        page.nextButton = next;
        page.viewer = viewer;
        page.viewerImage = largeImage;
        page.viewerCaption = caption;
        return root;
    }
}
