/*
 * Checks that object templates in JSON become working UI components. The first test reads a panel
 * of widgets, with SpriteResolver supplying its one sprite, instantiates it twice and confirms
 * that fields and references arrive and that the copies are independent. The second goes the other
 * way: it builds objects in code, writes them out and reads them back. Both look children up by
 * name or path, so the names in the JSON and in the tests must stay in step.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.UI;

/// <summary>UI components written in an object template file are built by type name, with their references.</summary>
public class TemplateTests
{
    /// <summary>
    /// Answers only when type, bundle and sprite name all match and returns null otherwise, so the
    /// image gets its sprite only if the reader passes on all three correctly.
    /// </summary>
    private sealed class SpriteResolver(Sprite sprite) : IAssetResolver
    {
        public object? Resolve(string bundle, string name, Type expected) =>
            expected == typeof(Sprite) && bundle == "ui/common" && name == sprite.Name ? sprite : null;
    }

    /// <summary>
    /// A $ref path starts at the root object's own name, as in "Panel/List", whereas Transform.Find
    /// in the test starts below the root, as in "List". The type of the field decides what a path
    /// yields: Content receives the object's RectTransform, TargetGraphic the UIImage on it.
    /// Renaming an object here means changing the paths that mention it and the lookups in the
    /// test.
    /// </summary>
    private const string Json = """
    {
      "format": "pelloran.template", "version": 1,
      "objects": [{
        "name": "Panel",
        "rectTransform": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [400, 300] },
        "components": [
          { "type": "UIImage", "fields": { "Sprite": { "$asset": { "bundle": "ui/common", "name": "frame" } }, "Type": "Sliced", "Color": "#ff8000" } },
          { "type": "VerticalLayoutGroup", "fields": { "Padding": { "Left": 4, "Right": 4, "Top": 10, "Bottom": 2 }, "Spacing": 6, "ChildForceExpandHeight": false } },
          { "type": "ScrollRect", "fields": { "Content": { "$ref": "Panel/List" }, "Horizontal": false, "DecelerationRate": 0.2 } }
        ],
        "children": [
          { "name": "List", "rectTransform": { "sizeDelta": [400, 100] },
            "components": [ { "type": "GridLayoutGroup", "fields": { "CellSize": [80, 40], "Constraint": "FixedColumnCount", "ConstraintCount": 4 } } ] },
          { "name": "Ok", "rectTransform": { "sizeDelta": [120, 40] },
            "components": [
              { "type": "UIImage" },
              { "type": "Button", "fields": { "TargetGraphic": { "$ref": "Panel/Ok" } } } ],
            "children": [
              { "name": "Label", "rectTransform": { "sizeDelta": [120, 40] },
                "components": [ { "type": "UIText", "fields": { "Text": "确定 OK", "FontSize": 22, "Alignment": "MiddleCenter", "RaycastTarget": false } } ] } ] },
          { "name": "Volume", "rectTransform": { "sizeDelta": [200, 20] },
            "components": [ { "type": "UIImage" }, { "type": "Slider", "fields": { "MinValue": 0, "MaxValue": 10, "WholeNumbers": true, "Value": 7 } } ] },
          { "name": "Sound", "rectTransform": { "sizeDelta": [40, 40] },
            "components": [ { "type": "UIImage" }, { "type": "Toggle", "fields": { "IsOn": true } } ] },
          { "name": "Name", "rectTransform": { "sizeDelta": [200, 40] },
            "components": [ { "type": "UIImage" }, { "type": "InputField", "fields": { "CharacterLimit": 12 } } ] },
          { "name": "Mode", "rectTransform": { "sizeDelta": [200, 40] },
            "components": [ { "type": "UIImage" }, { "type": "Dropdown", "fields": { "Options": [ { "Text": "简单" }, { "Text": "Hard" } ] } } ] }
        ]
      }]
    }
    """;

    [Fact]
    public void A_template_of_widgets_reads_back_and_each_copy_works_on_its_own()
    {
        var ui = new UiScene();
        // The name has to be "frame", since the resolver compares it with the name in the JSON
        // asset reference.
        var frame = new Sprite("frame", new Texture("t", new Image(8, 8)), new Rect(0, 0, 8, 8), new(0.5f, 0.5f), new Vector4(2, 2, 2, 2));
        var template = TemplateFile.Read(Json, "panel.template.json", new SpriteResolver(frame));

        var a = SceneObject.Instantiate(template, ui.Root);
        var b = SceneObject.Instantiate(template, ui.Root);
        // The panels are 400 wide, so at -300 and 300 they cover -500 to -100 and 100 to 500.
        // Without this they would lie on top of each other and the click below could hit the wrong
        // copy.
        a.RectTransform!.AnchoredPosition = new(-300, 0);
        b.RectTransform!.AnchoredPosition = new(300, 0);
        // Lets the layout groups place the children before the position of the Ok button is read
        // for the click.
        ui.Frame();

        var image = a.GetComponent<UIImage>()!;
        Assert.Same(frame, image.Sprite);
        Assert.Equal(ImageType.Sliced, image.Type);
        // "#ff8000" in hexadecimal pairs is 255, 128, 0.
        Assert.Equal(new Color(255, 128, 0), image.Color);
        var group = a.GetComponent<VerticalLayoutGroup>()!;
        // The arguments run left, right, top, bottom, matching the JSON padding of 4, 4, 10 and 2.
        Assert.Equal(new RectOffset(4, 4, 10, 2), group.Padding);
        var scroll = a.GetComponent<ScrollRect>()!;
        // Compares identity, not equality: the reference must lead to this copy's own List, not to
        // the template's or the other copy's. The button's TargetGraphic is checked the same way
        // below.
        Assert.Same(a.Transform.Find("List"), scroll.Content);
        Assert.Equal(0.2f, scroll.DecelerationRate);
        Assert.Equal(4, a.Transform.Find("List")!.SceneObject.GetComponent<GridLayoutGroup>()!.ConstraintCount);
        Assert.Equal(7f, a.Transform.Find("Volume")!.SceneObject.GetComponent<Slider>()!.Value);
        Assert.True(a.Transform.Find("Sound")!.SceneObject.GetComponent<Toggle>()!.IsOn);
        Assert.Equal("确定 OK", a.Transform.Find("Ok/Label")!.SceneObject.GetComponent<UIText>()!.Text);
        var okA = a.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!;
        Assert.Same(a.Transform.Find("Ok")!.SceneObject.GetComponent<UIImage>(), okA.TargetGraphic);

        // Copies share neither listeners nor option lists with each other.
        int clicksA = 0, clicksB = 0;
        okA.OnClick.AddListener(() => clicksA++);
        b.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicksB++);
        // Passes no camera, as the canvas is an overlay, to turn the button's world position into
        // the pixel to click.
        var okBCentre = RectTransformUtility.WorldToScreenPoint(null, b.Transform.Find("Ok")!.Position);
        ui.Click(okBCentre);
        // The click goes to the second copy alone; a shared listener list would have raised both
        // counters.
        Assert.Equal((0, 1), (clicksA, clicksB));
        var modeA = a.Transform.Find("Mode")!.SceneObject.GetComponent<Dropdown>()!;
        var modeB = b.Transform.Find("Mode")!.SceneObject.GetComponent<Dropdown>()!;
        // Changes the list in place, so a list shared between the copies would show "extra" in the
        // other one too.
        modeA.Options.Add(new DropdownOption("extra"));
        Assert.Equal(new[] { "简单", "Hard" }, modeB.Options.Select(o => o.Text));
        var nameField = a.Transform.Find("Name")!.SceneObject.GetComponent<InputField>()!;
        nameField.Text = "a very long player name";
        // The limit of 12 from the template cuts text set from code as well; the twelfth character
        // is the space after "long", which is kept.
        Assert.Equal("a very long ", nameField.Text);
    }

    [Fact]
    public void Widgets_without_asset_references_write_and_read_back()
    {
        // Detached objects need no UiScene, as this test runs no frames and only compares stored
        // values.
        var root = SceneObject.CreateDetached("Root", rectTransform: true);
        var child = SceneObject.CreateDetached("Item", rectTransform: true);
        child.Transform.SetParent(root.Transform, false);
        var text = child.AddComponent<UIText>();
        text.Text = "第1名 Alice"; text.FontSize = 30; text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var grid = root.AddComponent<GridLayoutGroup>();
        // Four different paddings make a mix-up of sides visible after the round trip.
        grid.Padding = new RectOffset(1, 2, 3, 4); grid.CellSize = new(64, 32); grid.StartCorner = GridCorner.LowerRight;
        var fitter = root.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;

        var json = TemplateFile.Write(new ObjectTemplate(root));
        // No resolver is passed, which works because none of these components refers to an asset.
        var back = TemplateFile.Read(json, "roundtrip").Root;

        var t2 = back.Transform.Find("Item")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal(("第1名 Alice", 30, HorizontalWrapMode.Overflow), (t2.Text, t2.FontSize, t2.HorizontalOverflow));
        var g2 = back.GetComponent<GridLayoutGroup>()!;
        Assert.Equal((new RectOffset(1, 2, 3, 4), new Vector2(64, 32), GridCorner.LowerRight), (g2.Padding, g2.CellSize, g2.StartCorner));
        Assert.Equal(FitMode.PreferredSize, back.GetComponent<ContentSizeFitter>()!.VerticalFit);
        Assert.Equal(1f, back.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }
}
