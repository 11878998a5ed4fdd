/*
 * Assembles a test screen in code: a canvas with a title, a long table and a start button, a guide
 * laid over them, and a looping video. Open creates the manager object with its event receiver and
 * audio first, since the guide's press handler uses both. A press on the highlighted button comes
 * back through GuideEvents.DispatchEvent to the Pressed callback, which plays a sound, takes the
 * guide down and scrolls the table. The private helpers build the nodes.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Brackwater;

/// <summary>
/// A screen of the media pieces in place of the start scene: the sample clip "res/avi/sample.ogv"
/// playing with its sound on the main camera, a 10,000-row table view, and a guide that dims the
/// screen and lets only its highlighted button through (pressing it plays "res/music/click.ogg"
/// and ends the guide). The game's scripts do not start.
/// </summary>
public static class MediaMode
{
    public const string ViewId = "Media";
    public const int Rows = 10_000;

    public static void Open(World world)
    {
        // The start-up sequence would set it; on the desktop the package lies there.
        if (AppConst.AssetDir.Length == 0) AppConst.AssetDir = Application.RawAssetsFolderName;
        var manager = new SceneObject("GameManager");
        // Keeps the event receiver and audio alive across scene loads.
        SceneObject.DontDestroyOnLoad(manager);
        var events = manager.AddComponent<GuideEvents>();
        var audio = manager.AddComponent<AudioManager>();
        audio.Init();

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().Depth = -1;

        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;

        var title = Node("Title", canvas, new Vector2(0, 330), new Vector2(1000, 60));
        Label(title, "媒体 · table view, guide and video", 34, TextAnchor.MiddleCenter);

        var table = TableView(canvas);
        var start = Node("Btn_Start", canvas, new Vector2(420, -260), new Vector2(280, 90));
        start.AddComponent<UIImage>().Color = new Color(240, 170, 40);
        start.AddComponent<Button>();
        Label(Node("Label", start, Vector2.Zero, new Vector2(280, 90)), "Start ▶", 32, TextAnchor.MiddleCenter, Color.Black);

        // Created after the title, table and button, so it follows them among the canvas's
        // children and lies over them.
        var guideLayer = SceneObject.CreateChild("GuideLayer", canvas.Transform, rectTransform: true);
        Stretch(guideLayer);
        var guide = new BaseGuide("GuideLayer", guideLayer);
        guide.ShowModal(0.6f);
        guide.SetMaskTarget(ViewId, start);
        var hint = Node("Hint", guideLayer, new Vector2(420, -170), new Vector2(420, 50));
        Label(hint, "按这里 · press here", 28, TextAnchor.MiddleCenter);
        // Set after the table, guide and hint exist because it captures all three. Other control
        // names are ignored; the right one ends the guide and moves the table to row index 5,000.
        events.Pressed = name =>
        {
            if (name != "Btn_Start") return;
            audio.PlayEffect("click.ogg", false, false);
            guide.RemoveMasktarget();
            guide.HideModal();
            hint.SetActive(false);
            table.ResetScrollPosition(Rows / 2);
        };

        var video = VideoPlayerEx.New();
        video.Init(0);
        // Round and round: each end starts the clip again.
        var player = video.Play("sample.ogv", null, null);
        // Play may give no player, in which case nothing is hooked up. The handler is added once,
        // outside the replay, so repeated loops do not pile up handlers.
        if (player != null) player.LoopPointReached += _ => video.Play("sample.ogv", null, null);
        DebugManager.Instance.Log("MediaMode: " + FileUtil.Instance.GetWWWFilePath("res/avi/sample.ogv", true));
    }

    /// <summary>
    /// Builds the scroll area, its content and a hidden row template, then a table view that fills
    /// rows on demand through a callback.
    /// </summary>
    private static UITableView TableView(SceneObject canvas)
    {
        var area = Node("Scroll", canvas, new Vector2(-420, -30), new Vector2(420, 560));
        area.AddComponent<UIImage>().Color = new Color(20, 24, 36, 200);
        area.AddComponent<RectMask>();
        var content = SceneObject.CreateChild("Content", area.Transform, rectTransform: true);
        var crt = content.RectTransform!;
        // Anchored along the area's top edge with the pivot at the top, the content keeps the
        // area's width and grows downwards as its height changes. The width of 420 less 10 padding
        // on both sides leaves the row's 400.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        layout.Spacing = 6;
        layout.Padding = new RectOffset(10, 10, 0, 0);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = area.AddComponent<ScrollRect>();
        scroll.Content = crt;
        scroll.Horizontal = false;

        // The template hangs under the canvas rather than the content, and is switched off below,
        // so it neither shows nor takes a place in the list.
        var skin = SceneObject.CreateChild("Row", canvas.Transform, rectTransform: true);
        skin.RectTransform!.SizeDelta = new Vector2(400, 64);
        skin.AddComponent<UIImage>().Color = new Color(60, 70, 100);
        Label(Node("Label", skin, Vector2.Zero, new Vector2(380, 64)), "", 26, TextAnchor.MiddleLeft);
        skin.SetActive(false);

        // The 64 matches the template's height; change both together.
        var tv = UITableView.CreateTableView(area, 64);
        tv.SetItemSkin(skin);
        // Text and colour are set whatever isNew says, so a cell that showed another row keeps
        // nothing of it. Index 4999 gives "row 5000" in the darker odd-row colour.
        tv.setTableCellWithShowedDelegate((cell, index, isNew) =>
        {
            cell.GetChild("Label")!.GetComponent<UIText>()!.Text = $"  第 {index + 1} 行 · row {index + 1}";
            cell.GetComponent<UIImage>()!.Color = index % 2 == 0 ? new Color(60, 70, 100) : new Color(48, 56, 84);
        });
        // The template and callback are in place before the count and the update ask for rows.
        tv.SetItemCount(Rows);
        tv.UpdateView();
        return tv;
    }

    /// <summary>
    /// The size goes into SizeDelta, which equals the real size just while the anchors coincide; a
    /// stretched node would add it to its parent's extent.
    /// </summary>
    private static SceneObject Node(string name, SceneObject parent, Vector2 at, Vector2 size)
    {
        var o = SceneObject.CreateChild(name, parent.Transform, rectTransform: true);
        o.RectTransform!.AnchoredPosition = at;
        o.RectTransform.SizeDelta = size;
        return o;
    }

    /// <summary>
    /// Anchors on the parent's opposite corners with no extra size make the object as large as its
    /// parent and let it follow when that resizes.
    /// </summary>
    private static void Stretch(SceneObject o)
    {
        var rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
    }

    private static void Label(SceneObject o, string text, int size, TextAnchor alignment, Color? color = null)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        // Text takes no pointer hits, so a press on a button's label reaches the button.
        t.RaycastTarget = false;
    }

    /// <summary>Receives the guide's reports of its copied control, as a script-facing scene manager would.</summary>
    private sealed class GuideEvents : SceneManager
    {
        /// <summary>
        /// Null until Open assigns it; a report arriving earlier is dropped.
        /// </summary>
        public Action<string>? Pressed;

        public override void DispatchEvent(string viewId, int eventId, string targetName, object? data)
        {
            // Passes on event 1 of the view id that was given to SetMaskTarget and ignores other
            // events; the data argument is unused.
            if (viewId == ViewId && eventId == 1) Pressed?.Invoke(targetName);
        }
    }
}
