#!/usr/bin/env python3
"""Writes the widget gallery bundle into res/gallery/: its pictures, their sprite sidecars and the
scene "Gallery". Run from anywhere: python3 game/tools/make_gallery.py

The scene is generated so that its many rectangles stay consistent; the output is deterministic,
so re-running it changes nothing unless this script changes.
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from png import encode_png  # noqa: E402

GAME = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(GAME, "res", "gallery")
FONT = {"$asset": {"bundle": "font/text", "name": "text"}}


def asset(name):
    return {"$asset": {"bundle": "gallery", "name": name}}


# ---- pictures ----

def write_png(name, width, height, pixel):
    with open(os.path.join(OUT, name + ".png"), "wb") as f:
        f.write(encode_png(width, height, pixel))


def write_json(name, value):
    with open(os.path.join(OUT, name), "w", encoding="utf-8") as f:
        json.dump(value, f, ensure_ascii=False, indent=1)
        f.write("\n")


def mix(a, b, t):
    return tuple(int(round(a[i] + (b[i] - a[i]) * t)) for i in range(4))


def disc(x, y, cx, cy, r):
    """Coverage of a pixel by a disc, for soft edges."""
    return max(0.0, min(1.0, r + 0.5 - math.hypot(x + 0.5 - cx, y + 0.5 - cy)))


def icons(x, y):
    # Four 64x64 icons side by side: a sun, a gem, a shield and a leaf.
    k, lx = x // 64, x % 64
    clear = (0, 0, 0, 0)
    if k == 0:
        c = disc(lx, y, 32, 32, 18)
        ray = abs(math.sin(math.atan2(y - 32, lx - 32) * 4)) > 0.8 and 20 < math.hypot(lx - 32, y - 32) < 29
        if c > 0:
            return mix((250, 200, 60, 0), (250, 200, 60, 255), c)
        return (240, 150, 40, 255) if ray else clear
    if k == 1:
        inside = abs(lx - 32) / 24 + abs(y - 34) / 28 <= 1
        if not inside:
            return clear
        return (90, 200, 230, 255) if lx < 32 else (40, 130, 200, 255)
    if k == 2:
        top = y >= 8 and y < 36 and 12 <= lx < 52
        bottom = y >= 36 and abs(lx - 32) <= (58 - y) * 20 / 22
        if not (top or bottom):
            return clear
        rim = lx < 16 or lx >= 48 or y < 12 or (bottom and abs(lx - 32) > (58 - y) * 20 / 22 - 4)
        return (200, 200, 210, 255) if rim else (150, 60, 60, 255)
    c = disc(lx, y, 32, 32, 24) * (1 if abs(lx - y) < 26 else 0)
    if c <= 0:
        return clear
    vein = abs(lx - y) < 1.5
    return (230, 240, 200, 255) if vein else mix((70, 160, 80, 0), (70, 160, 80, 255), c)


def panel(x, y):
    # A 48x48 frame cut as nine slices with 12-pixel borders: dark rim, light edge, soft middle.
    d = min(x, y, 47 - x, 47 - y)
    if d < 3:
        return (60, 48, 34, 255)
    if d < 6:
        return (200, 168, 112, 255)
    return mix((246, 238, 220, 255), (226, 214, 188, 255), y / 48)


def button(x, y):
    # A 48x32 rounded button with 10-pixel side borders and 8-pixel top and bottom borders.
    r = 8
    cx = min(max(x + 0.5, r), 48 - r)
    cy = min(max(y + 0.5, r), 32 - r)
    c = max(0.0, min(1.0, r + 0.5 - math.hypot(x + 0.5 - cx, y + 0.5 - cy)))
    if c <= 0:
        return (0, 0, 0, 0)
    rimmed = math.hypot(x + 0.5 - cx, y + 0.5 - cy) > r - 2.5
    face = (236, 236, 236, 255) if rimmed else mix((255, 255, 255, 255), (200, 200, 200, 255), y / 32)
    return face[:3] + (int(255 * c),)


def checker(x, y):
    # A 64x64 texture for the raw image: a checker with a diagonal gradient.
    t = (x + y) / 126
    a = mix((40, 90, 160, 255), (160, 60, 140, 255), t)
    b = mix((230, 230, 240, 255), (250, 220, 160, 255), t)
    return a if ((x // 8) + (y // 8)) % 2 == 0 else b


def knob(x, y):
    # A 32x32 white disc (slider handle, toggle mark), tinted by the images that use it.
    c = disc(x, y, 16, 16, 14)
    return (255, 255, 255, int(255 * c))


def check(x, y):
    # A 32x32 tick mark.
    def seg(px, py, ax, ay, bx, by):
        vx, vy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - ax - t * vx, py - ay - t * vy)
    d = min(seg(x + 0.5, y + 0.5, 6, 16, 13, 24), seg(x + 0.5, y + 0.5, 13, 24, 26, 8))
    c = max(0.0, min(1.0, 3.5 - d))
    return (255, 255, 255, int(255 * c))


# ---- the scene ----

def rect(x=0, y=0, w=100, h=100, amin=(0.5, 0.5), amax=None, pivot=(0.5, 0.5)):
    return {"anchorMin": list(amin), "anchorMax": list(amax or amin), "pivot": list(pivot),
            "anchoredPosition": [x, y], "sizeDelta": [w, h]}


STRETCH = rect(0, 0, 0, 0, (0, 0), (1, 1))


def node(name, rt, *components, children=(), active=True):
    n = {"name": name}
    if not active:
        n["active"] = False
    n["rectTransform"] = rt
    if components:
        n["components"] = list(components)
    if children:
        n["children"] = list(children)
    return n


def comp(kind, **fields):
    c = {"type": kind}
    if fields:
        c["fields"] = fields
    return c


def text(s, size=22, color="#f2ecde", align="UpperLeft", **more):
    return comp("UIText", Text=s, Font=FONT, FontSize=size, Color=color, Alignment=align, RaycastTarget=False, **more)


def label(name, s, x, y, w=380, size=20, color="#c8a45a", align="MiddleLeft"):
    return node(name, rect(x, y, w, size + 8), text(s, size, color, align))


def image(sprite=None, color="#ffffff", sliced=False, **more):
    fields = {"Color": color}
    if sprite:
        fields["Sprite"] = asset(sprite)
    if sliced:
        fields["Type"] = "Sliced"
    fields.update(more)
    return comp("UIImage", **fields)


def toggle(path, name, caption, x, on, group):
    return node(name, rect(x, 0, 116, 40),
                image(color="#00000000"),
                comp("Toggle", Graphic={"$ref": f"{path}/{name}/Box/Checkmark"}, Group={"$ref": group}, IsOn=on),
                children=[
                    node("Box", rect(16, 0, 32, 32, (0, 0.5)), image("panel", "#ffffff", True, PixelsPerUnitMultiplier=2),
                         children=[node("Checkmark", rect(0, 0, 28, 28), image("check", "#2f8f5a"))]),
                    node("Label", rect(22, 0, -40, 0, (0, 0), (1, 1)), text(caption, 20, align="MiddleLeft", HorizontalOverflow="Overflow")),
                ])


def column_images():
    return [
        label("Label_Images", "图片 Image · 原始图片 Raw image", -440, 300),
        node("Image_Simple", rect(-590, 220, 80, 80), image("icon_sun")),
        node("Image_Tinted", rect(-500, 220, 80, 80), image("icon_gem", "#ffb0b0")),
        node("Image_Sliced", rect(-330, 220, 220, 90), image("panel", sliced=True),
             children=[node("Label", STRETCH, text("九宫格 Sliced", 22, "#3c3022", "MiddleCenter"))]),
        node("RawImage_Texture", rect(-590, 110, 100, 100), comp("RawImage", Texture=asset("checker"))),
        node("RawImage_Part", rect(-470, 110, 100, 100),
             comp("RawImage", Texture=asset("checker"), UvRect={"X": 0, "Y": 0, "Width": 0.25, "Height": 0.25})),
        node("RawImage_Colour", rect(-350, 110, 100, 100), comp("RawImage", Color="#3a7bd5")),
        node("Image_Preserve", rect(-260, 110, 60, 100), image("icon_shield", PreserveAspect=True)),
        label("Label_Text", "文字 Text", -440, 30),
        node("Text_Panel", rect(-440, -95, 410, 220), image("panel", "#3a4254", True),
             children=[node("Text_Wrap", rect(0, 0, -28, -24, (0, 0), (1, 1)),
                            text("Brackwater 的控件展示：中文与 Latin words 混排在同一行，"
                                 "长句自动换行 at spaces and around every Chinese character. "
                                 "Line two has a verylongwordthatmustbreakbetweenitscharactersbecauseitistoolong.",
                                 20, "#f2ecde", LineSpacing=1.2))]),
        node("Text_Centre", rect(-440, -240, 410, 36), text("居中对齐 Centred 文字", 24, "#9fd3a8", "MiddleCenter")),
        node("Text_Right", rect(-440, -280, 410, 30), text("右对齐 Right aligned", 18, "#d8d8e0", "MiddleRight")),
    ]


def column_widgets():
    dd = "Canvas/Dropdown"
    item = node("Item", rect(0, -20, 0, 40, (0, 1), (1, 1)),
                image(color="#00000000"),
                comp("Toggle", Graphic={"$ref": f"{dd}/Template/Viewport/Content/Item/Item Checkmark"}),
                children=[
                    node("Item Background", STRETCH, image(color="#4a5470")),
                    node("Item Checkmark", rect(20, 0, 24, 24, (0, 0.5)), image("check", "#9fd3a8")),
                    node("Item Label", rect(22, 0, -52, 0, (0, 0), (1, 1)), text("Option", 20, align="MiddleLeft")),
                ])
    template = node("Template", rect(0, -4, 0, 132, (0, 0), (1, 0), (0.5, 1)),
                    image("panel", "#2a3040", True, PixelsPerUnitMultiplier=2),
                    active=False,
                    children=[node("Viewport", rect(0, 0, -8, -8, (0, 0), (1, 1)), comp("RectMask"),
                                   children=[node("Content", rect(0, 0, 0, 124, (0, 1), (1, 1), (0.5, 1)),
                                                  children=[item])])])
    return [
        label("Label_Button", "按钮 Button", 0, 300, 320),
        node("Button", rect(0, 250, 240, 56), image("button", "#5aa06e", True),
             comp("Button", TargetGraphic={"$ref": "Canvas/Button"}),
             children=[node("Label", STRETCH, text("按钮 Button", 24, "#ffffff", "MiddleCenter"))]),
        label("Label_Toggles", "开关与分组 Toggle + group", 0, 200, 320),
        node("Toggles", rect(0, 160, 360, 44), comp("ToggleGroup", AllowSwitchOff=False),
             children=[toggle("Canvas/Toggles", "Toggle_A", "选项一", -120, True, "Canvas/Toggles"),
                       toggle("Canvas/Toggles", "Toggle_B", "Two", 0, False, "Canvas/Toggles"),
                       toggle("Canvas/Toggles", "Toggle_C", "三 Three", 120, False, "Canvas/Toggles")]),
        label("Label_Slider", "滑块 Slider", 0, 110, 320),
        node("Slider", rect(0, 70, 320, 28),
             comp("Slider", FillRect={"$ref": "Canvas/Slider/Fill Area/Fill"},
                  HandleRect={"$ref": "Canvas/Slider/Handle Slide Area/Handle"},
                  TargetGraphic={"$ref": "Canvas/Slider/Handle Slide Area/Handle"}, Value=0.4),
             children=[
                 node("Background", rect(0, 0, 0, -12, (0, 0), (1, 1)), image("panel", "#6a6f80", True, PixelsPerUnitMultiplier=4)),
                 node("Fill Area", rect(-6, 0, -28, -12, (0, 0), (1, 1)),
                      children=[node("Fill", rect(0, 0, 16, 0, (0, 0), (0.4, 1)), image("panel", "#e0a040", True, PixelsPerUnitMultiplier=4))]),
                 node("Handle Slide Area", rect(0, 0, -32, 0, (0, 0), (1, 1)),
                      children=[node("Handle", rect(0, 0, 32, 0, (0.4, 0), (0.4, 1)), image("knob", "#f2ecde"))]),
             ]),
        label("Label_Input", "输入框 Input field", 0, 20, 320),
        node("InputField", rect(0, -20, 320, 46), image("panel", "#ffffff", True, PixelsPerUnitMultiplier=2),
             comp("InputField", TextComponent={"$ref": "Canvas/InputField/Text"},
                  Placeholder={"$ref": "Canvas/InputField/Placeholder"}, CharacterLimit=24),
             children=[node("Placeholder", rect(0, 0, -24, -8, (0, 0), (1, 1)), text("请输入名字 Enter a name…", 20, "#8a8478", "MiddleLeft")),
                       node("Text", rect(0, 0, -24, -8, (0, 0), (1, 1)), text("", 20, "#2a2418", "MiddleLeft"))]),
        node("InputField_Filled", rect(0, -76, 320, 46), image("panel", "#ffffff", True, PixelsPerUnitMultiplier=2),
             comp("InputField", TextComponent={"$ref": "Canvas/InputField_Filled/Text"},
                  Placeholder={"$ref": "Canvas/InputField_Filled/Placeholder"}, Text="Brackwater 玩家"),
             children=[node("Placeholder", rect(0, 0, -24, -8, (0, 0), (1, 1)), text("名字 Name", 20, "#8a8478", "MiddleLeft")),
                       node("Text", rect(0, 0, -24, -8, (0, 0), (1, 1)), text("", 20, "#2a2418", "MiddleLeft"))]),
        label("Label_Dropdown", "下拉框 Dropdown", 0, -126, 320),
        node("Dropdown", rect(0, -166, 320, 46), image("button", "#4a5470", True),
             comp("Dropdown", Template={"$ref": f"{dd}/Template"}, CaptionText={"$ref": f"{dd}/Label"},
                  Options=[{"Text": "简单 Easy"}, {"Text": "普通 Normal"}, {"Text": "困难 Hard"}]),
             children=[node("Label", rect(-10, 0, -44, 0, (0, 0), (1, 1)), text("", 20, align="MiddleLeft")),
                       node("Arrow", rect(-22, 0, 20, 20, (1, 0.5)), image("knob", "#c8a45a")),
                       template]),
    ]


def column_containers():
    items = []
    for i in range(1, 16):
        items.append(node(f"Item_{i:02}", rect(0, 0, 0, 44), image(color="#3a4254" if i % 2 else "#465068"),
                          children=[node("Icon", rect(26, 0, 32, 32, (0, 0.5)), image(["icon_sun", "icon_gem", "icon_shield", "icon_leaf"][i % 4])),
                                    node("Label", rect(26, 0, -72, 0, (0, 0), (1, 1)),
                                         text(f"第 {i} 项 Item {i}", 20, align="MiddleLeft"))]))
    cells = []
    colours = ["#d95f5f", "#e0a040", "#d8c850", "#6ab06a", "#4aa0c8", "#6a70d0", "#a860c0", "#c8c8d0"]
    for i, c in enumerate(colours):
        cells.append(node(f"Cell_{i + 1}", rect(0, 0, 80, 60), image("panel", c, True, PixelsPerUnitMultiplier=2),
                          children=[node("Label", STRETCH, text(str(i + 1), 22, "#2a2418", "MiddleCenter"))]))
    return [
        label("Label_Scroll", "滚动区域 Scroll area · 竖排 Vertical layout", 440, 300),
        node("ScrollArea", rect(440, 130, 380, 300), image("panel", "#2a3040", True, PixelsPerUnitMultiplier=2),
             comp("ScrollRect", Content={"$ref": "Canvas/ScrollArea/Viewport/Content"},
                  Viewport={"$ref": "Canvas/ScrollArea/Viewport"}, Horizontal=False, MovementType="Elastic"),
             children=[node("Viewport", rect(0, 0, -12, -12, (0, 0), (1, 1)), comp("RectMask"),
                            children=[node("Content", rect(0, 0, 0, 0, (0, 1), (1, 1), (0.5, 1)),
                                           comp("VerticalLayoutGroup", Padding={"Left": 6, "Right": 6, "Top": 6, "Bottom": 6},
                                                Spacing=6, ChildControlWidth=True, ChildControlHeight=False,
                                                ChildForceExpandWidth=True, ChildForceExpandHeight=False),
                                           comp("ContentSizeFitter", VerticalFit="PreferredSize"),
                                           children=items)])]),
        label("Label_Grid", "网格 Grid layout (4 列 columns)", 440, -40),
        node("Grid", rect(440, -120, 380, 136), image(color="#00000000"),
             comp("GridLayoutGroup", CellSize=[84, 60], Spacing=[8, 8], Constraint="FixedColumnCount", ConstraintCount=4,
                  Padding={"Left": 8, "Right": 8, "Top": 4, "Bottom": 4}),
             children=cells),
        label("Label_Mask", "遮罩 Mask", 440, -212),
        node("Mask", rect(440, -275, 380, 90), image("panel", "#3a4254", True, PixelsPerUnitMultiplier=2), comp("RectMask"),
             children=[node("Clipped_Picture", rect(150, 20, 200, 200), comp("RawImage", Texture=asset("checker"))),
                       node("Clipped_Text", rect(122, -10, 600, 40),
                            text("遮罩裁剪 The mask clips this line where it leaves the frame", 24, "#ffffff",
                                 "MiddleLeft", HorizontalOverflow="Overflow"))]),
    ]


def scene():
    canvas = node("Canvas", rect(0, 0, 1334, 750),
                  comp("Canvas", RenderMode="ScreenSpaceCamera", WorldCamera={"$ref": "UICamera"}, PlaneDistance=10),
                  comp("CanvasScaler", UiScaleMode="ScaleWithScreenSize", ReferenceResolution=[1334, 750], MatchWidthOrHeight=0.5),
                  children=[node("Background", STRETCH, comp("UIImage", Color="#1e2430", RaycastTarget=False)),
                            node("Title", rect(0, -30, 1300, 44, (0.5, 1)), text("控件展示 Widget gallery", 32, "#f2e6c9", "MiddleCenter"))]
                  + column_images() + column_widgets() + column_containers())
    camera = {"name": "UICamera", "position": [0, 0, 0],
              "components": [comp("Camera", Orthographic=True, OrthographicSize=3.75, NearClipPlane=0.3, FarClipPlane=100,
                                  Depth=1, ClearFlags="Nothing")]}
    return {"format": "pelloran.scene", "version": 1, "name": "Gallery", "objects": [camera, canvas]}


os.makedirs(OUT, exist_ok=True)
write_png("icons", 256, 64, icons)
write_json("icons.sprites.json", {"sprites": [
    {"name": n, "rect": [i * 64, 0, 64, 64]} for i, n in enumerate(["icon_sun", "icon_gem", "icon_shield", "icon_leaf"])]})
write_png("panel", 48, 48, panel)
write_json("panel.sprites.json", {"sprites": [{"name": "panel", "rect": [0, 0, 48, 48], "border": [12, 12, 12, 12]}]})
write_png("button", 48, 32, button)
write_json("button.sprites.json", {"sprites": [{"name": "button", "rect": [0, 0, 48, 32], "border": [10, 8, 10, 8]}]})
write_png("checker", 64, 64, checker)
write_png("knob", 32, 32, knob)
write_png("check", 32, 32, check)
write_json("Gallery.scene.json", scene())
