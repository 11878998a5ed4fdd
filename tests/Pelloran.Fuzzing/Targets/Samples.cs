/*
 * Supplies the seed data for the bundle, blurred and JSON targets. Template is the shared piece:
 * Scene cuts its object list out of it, and Bundles packs both into the panel bundle, so one edit
 * there changes several targets' seeds. Manifest likewise serves as plain JSON and as the content
 * of the second bundle.
 */
using System.Text;
using Pelloran.Engine;
using Pelloran.TestSupport;

namespace Brackwater.Fuzz;

/// <summary>Small valid inputs of every format the readers take, the seeds of the targets.</summary>
public static class Samples
{
    /// <summary>
    /// The "$ref" paths, such as "Panel/List", spell out object names from this same tree, so
    /// renaming an object means changing its references. Scene also depends on the first "[{" and
    /// the last "]" being the bounds of "objects".
    /// </summary>
    public const string Template = """
    {
      "format": "pelloran.template", "version": 1,
      "objects": [{
        "name": "Panel",
        "rectTransform": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [400, 300] },
        "active": true, "tag": "Untagged", "layer": 5, "position": [1, 2, 3], "scale": [1, 1, 1],
        "components": [
          { "type": "UIImage", "fields": { "Sprite": { "$asset": { "bundle": "", "name": "dot" } }, "Type": "Sliced", "Color": "#ff8000" } },
          { "type": "VerticalLayoutGroup", "fields": { "Padding": { "Left": 4, "Right": 4, "Top": 10, "Bottom": 2 }, "Spacing": 6 } },
          { "type": "ScrollRect", "fields": { "Content": { "$ref": "Panel/List" }, "Horizontal": false } }
        ],
        "children": [
          { "name": "List", "rectTransform": { "sizeDelta": [400, 100] },
            "components": [ { "type": "GridLayoutGroup", "fields": { "CellSize": [80, 40], "Constraint": "FixedColumnCount", "ConstraintCount": 4 } } ] },
          { "name": "Ok", "components": [ { "type": "UIImage", "enabled": false }, { "type": "Button", "fields": { "TargetGraphic": { "$ref": "Panel/Ok" } } } ],
            "children": [ { "name": "Label", "components": [ { "type": "UIText", "fields": { "Text": "确定 OK", "FontSize": 22, "Alignment": "MiddleCenter" } } ] } ] },
          { "name": "Volume", "components": [ { "type": "UIImage" }, { "type": "Slider", "fields": { "MinValue": 0, "MaxValue": 10, "Value": 7 } } ] },
          { "name": "Mode", "components": [ { "type": "UIImage" }, { "type": "Dropdown", "fields": { "Options": [ { "Text": "简单" }, { "Text": "Hard" } ] } } ] }
        ]
      }]
    }
    """;

    /// <summary>
    /// The slice starts one past the "[" of the first "[{", keeping the brace, and stops before the
    /// last "]". That leaves the Panel object without its array, so appending ",{...Lamp...}"
    /// yields a list of two root objects.
    /// </summary>
    public static string Scene => "{\"format\":\"pelloran.scene\",\"version\":1,\"name\":\"Hall\",\"objects\":["
        + Template[(Template.IndexOf("[{", StringComparison.Ordinal) + 1)..Template.LastIndexOf("]", StringComparison.Ordinal)]
        + ",{\"name\":\"Lamp\",\"position\":[0,1,0]}]}";

    /// <summary>
    /// The dependencies form a graph without cycles in which common is reached from other both
    /// directly and through panel.
    /// </summary>
    public static AssetBundleManifest Manifest() => new([
        new("ui/panel.bundle", ["art/common.bundle"]), new("art/common.bundle", []), new("ui/other.bundle", ["ui/panel.bundle", "art/common.bundle"])]);

    /// <summary>A bundle with a texture and its sprites, a text, a font, a template and a scene; and the manifest bundle.</summary>
    public static byte[][] Bundles()
    {
        var b = new AssetBundleBuilder("ui/panel.bundle");
        b.AddDependency("art/common.bundle");
        // The second sprite ends exactly at the texture's edge: 2 + 2 = 4 in both directions.
        b.AddTexture("dot", TinyPng.Solid(4, 4, 0, 255, 0), [
            new SpriteDefinition { Name = "dot", Rect = [0, 0, 2, 2], Pivot = [0, 1] },
            new SpriteDefinition { Name = "dot2", Rect = [2, 2, 2, 2], Border = [1, 0, 0, 1] }]);
        b.AddText("notes", "héllo"u8.ToArray());
        b.AddFont("face", "not really a font"u8.ToArray());
        b.AddTemplate("Panel", Template);
        // BundleTarget passes a text asset to SceneFile.Read only if it is named "Hall"; under
        // another name the scene would go unread there.
        b.AddScene("Hall", Scene);
        var res = new AssetBundleBuilder("res");
        res.AddManifest(Manifest());
        // The panel bundle must stay first, because JsonTarget takes its index seed from element
        // 0.
        return [b.ToArray(), res.ToArray()];
    }

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
