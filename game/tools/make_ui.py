"""Writes the sample game's window templates (res/ui/*/NAME.template.json); run it after changing it.

The windows use the start-up alert's art (ui/defaultalert, drawn by make_images.py) and the text font."""
import json
import os

os.chdir(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))

FONT = {"$asset": {"bundle": "font/text", "name": "text"}}
ART = "ui/defaultalert"


def rect(pos=(0, 0), size=(0, 0), anchor=(0.5, 0.5), anchor_max=None, pivot=(0.5, 0.5)):
    return {"anchorMin": list(anchor), "anchorMax": list(anchor_max or anchor), "pivot": list(pivot),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


STRETCH = rect(anchor=(0, 0), anchor_max=(1, 1))


def node(name, rt, components=(), children=(), active=True):
    o = {"name": name, "rectTransform": rt, "components": list(components), "children": list(children)}
    if not active:
        o["active"] = False
    return o


def image(color="#ffffff", sprite=None, raycast=True):
    fields = {"Color": color, "RaycastTarget": raycast}
    if sprite:
        fields["Sprite"] = {"$asset": {"bundle": ART, "name": sprite}}
        fields["Type"] = "Sliced"
    return {"type": "UIImage", "fields": fields}


def text(value, size, color="#ffffff", align="MiddleCenter"):
    return {"type": "UIText", "fields": {"Text": value, "Font": FONT, "FontSize": size, "Color": color,
                                         "Alignment": align, "RaycastTarget": False}}


def label(name, value, size, color, rt=STRETCH, align="MiddleCenter"):
    return node(name, rt, [text(value, size, color, align)])


def button(name, path, pos, size, caption, sprite="btn_confirm"):
    return node(name, rect(pos, size), [image(sprite=sprite), {"type": "Button", "fields": {"TargetGraphic": {"$ref": path}}}],
                [label("Txt_" + name[4:], caption, 26, "#ffffff")])


def template(path, root):
    with open(path, "w", encoding="utf-8") as f:
        json.dump({"format": "pelloran.template", "version": 1, "objects": [root]}, f, ensure_ascii=False, indent=2)
        f.write("\n")


INK = "#4a3a24"

login = node("LoginWindow", STRETCH, [image("#1b2633")], [
    label("Txt_Game", "灰水镇", 64, "#e8c878", rect((0, 220), (800, 90))),
    node("Panel", rect((0, -30), (560, 330)), [image(sprite="alert_bg")], [
        label("Txt_Title", "登录游戏", 34, INK, rect((0, 110), (480, 50))),
        node("Input_Name", rect((0, 30), (400, 56)), [
            image("#fffaf0", sprite="alert_bg"),
            {"type": "InputField", "fields": {"TextComponent": {"$ref": "LoginWindow/Panel/Input_Name/Txt_Name"},
                                              "Placeholder": {"$ref": "LoginWindow/Panel/Input_Name/Txt_Hint"},
                                              "CharacterLimit": 16}}], [
            label("Txt_Hint", "请输入名字", 24, "#9a8c78", rect(size=(-32, -8), anchor=(0, 0), anchor_max=(1, 1)), "MiddleLeft"),
            label("Txt_Name", "", 24, "#2a2418", rect(size=(-32, -8), anchor=(0, 0), anchor_max=(1, 1)), "MiddleLeft"),
        ]),
        button("Btn_Login", "LoginWindow/Panel/Btn_Login", (0, -55), (220, 64), "登录"),
        label("Txt_Status", "", 22, INK, rect((0, -125), (500, 34))),
    ]),
])
template("res/ui/login/LoginWindow.template.json", login)

alert = node("ServerDown", rect(size=(600, 320)), [image(sprite="alert_bg")], [
    label("Txt_Alert", "无法连接游戏服务器，请检查网络后重试", 28, INK, rect((0, 50), (500, 120))),
    button("Btn_Retry", "ServerDown/Btn_Retry", (0, -90), (220, 64), "重试"),
])
template("res/ui/login/ServerDown.template.json", alert)

hud = node("CityHud", STRETCH, [], [
    node("Top", rect((0, -40), (0, 80), anchor=(0, 1), anchor_max=(1, 1)), [image("#1b2633cc")], [
        label("Txt_Welcome", "欢迎来到灰水镇", 28, "#e8c878", rect((40, 0), (700, 60), anchor=(0, 0.5), pivot=(0, 0.5)), "MiddleLeft"),
        button("Btn_Settings", "CityHud/Top/Btn_Settings", (-110, 0), (160, 56), "设置"),
    ]),
])
hud["children"][0]["children"][1]["rectTransform"] = rect((-110, 0), (160, 56), anchor=(1, 0.5))
bag_button = button("Btn_Bag", "CityHud/Top/Btn_Bag", (0, 0), (160, 56), "背包")
bag_button["rectTransform"] = rect((-290, 0), (160, 56), anchor=(1, 0.5))
hud["children"][0]["children"].append(bag_button)
template("res/ui/city/CityHud.template.json", hud)


def slider(name, path, pos, value):
    return node(name, rect(pos, (360, 32)), [
        {"type": "Slider", "fields": {"FillRect": {"$ref": path + "/Fill Area/Fill"}, "HandleRect": {"$ref": path + "/Handle Slide Area/Handle"},
                                      "TargetGraphic": {"$ref": path + "/Handle Slide Area/Handle"}, "Value": value}}], [
        node("Background", rect(size=(0, -14), anchor=(0, 0), anchor_max=(1, 1)), [image("#b8a888")]),
        node("Fill Area", rect(size=(-28, -14), anchor=(0, 0), anchor_max=(1, 1)), [], [
            node("Fill", rect(size=(16, 0), anchor=(0, 0), anchor_max=(value, 1)), [image("#d08a30")])]),
        node("Handle Slide Area", rect(size=(-32, 0), anchor=(0, 0), anchor_max=(1, 1)), [], [
            node("Handle", rect(size=(32, 0), anchor=(value, 0), anchor_max=(value, 1)), [image("#5a3c1c")])]),
    ])


def toggle(name, path, pos, caption, on):
    return node(name, rect(pos, (150, 44)), [image("#00000000"), {"type": "Toggle", "fields": {
        "Graphic": {"$ref": path + "/Box/Mark"}, "Group": {"$ref": "Settings/Languages"}, "IsOn": on}}], [
        node("Box", rect((18, 0), (32, 32), anchor=(0, 0.5)), [image("#fffaf0", sprite="alert_bg")], [
            node("Mark", rect(size=(18, 18)), [image("#2f8f5a")])]),
        label("Txt_" + name[7:], caption, 24, INK, rect((24, 0), (-48, 0), anchor=(0, 0), anchor_max=(1, 1)), "MiddleLeft"),
    ])


settings = node("Settings", rect(size=(640, 440)), [image(sprite="alert_bg")], [
    label("Txt_SettingsTitle", "设置", 34, INK, rect((0, 170), (500, 50))),
    label("Txt_Music", "音乐", 26, INK, rect((-230, 90), (120, 40)), "MiddleLeft"),
    slider("Slider_Music", "Settings/Slider_Music", (60, 90), 0.8),
    label("Txt_Effect", "音效", 26, INK, rect((-230, 20), (120, 40)), "MiddleLeft"),
    slider("Slider_Effect", "Settings/Slider_Effect", (60, 20), 0.8),
    label("Txt_Language", "语言", 26, INK, rect((-230, -50), (120, 40)), "MiddleLeft"),
    node("Languages", rect((60, -50), (360, 44)), [{"type": "ToggleGroup", "fields": {"AllowSwitchOff": False}}], [
        toggle("Toggle_Cn", "Settings/Languages/Toggle_Cn", (-90, 0), "简体中文", True),
        toggle("Toggle_Tw", "Settings/Languages/Toggle_Tw", (90, 0), "繁體中文", False),
    ]),
    button("Btn_Close", "Settings/Btn_Close", (0, -150), (200, 60), "关闭"),
])
template("res/ui/city/Settings.template.json", settings)

ICON = lambda name: {"$asset": {"bundle": "ui/bag", "name": name}}
cell = node("Cell", rect(size=(0, 56)), [image("#f6eedc", raycast=False)], [
    node("Img_Icon", rect((34, 0), (44, 44), anchor=(0, 0.5)), [{"type": "UIImage", "fields": {"Sprite": ICON("icon_gem"), "RaycastTarget": False}}]),
    label("Txt_Item", "", 24, INK, rect((72, 0), (-90, 0), anchor=(0, 0), anchor_max=(1, 1), pivot=(0, 0.5)), "MiddleLeft"),
], active=False)
bag = node("Bag", rect(size=(700, 540)), [image(sprite="alert_bg")], [
    label("Txt_BagTitle", "背包", 34, INK, rect((0, 220), (500, 50))),
    node("Scroll", rect((0, -10), (620, 370)), [
        image("#e2d2ae"), {"type": "RectMask"},
        {"type": "ScrollRect", "fields": {"Content": {"$ref": "Bag/Scroll/Content"}, "Horizontal": False, "MovementType": "Elastic"}}], [
        node("Content", rect(size=(0, 0), anchor=(0, 1), anchor_max=(1, 1), pivot=(0.5, 1)), [
            {"type": "VerticalLayoutGroup", "fields": {"Padding": {"Left": 8, "Right": 8, "Top": 8, "Bottom": 8}, "Spacing": 4,
                                                     "ChildControlWidth": True, "ChildControlHeight": False,
                                                     "ChildForceExpandWidth": True, "ChildForceExpandHeight": False}},
            {"type": "ContentSizeFitter", "fields": {"VerticalFit": "PreferredSize"}}]),
    ]),
    cell,
    button("Btn_BagClose", "Bag/Btn_BagClose", (0, -225), (200, 60), "关闭"),
])
template("res/ui/bag/Bag.template.json", bag)

# The bag's icons: one 48 × 48 picture each.
import sys
sys.path.insert(0, "tools")
from png import encode_png  # noqa: E402

ICONS = [("icon_gem", (70, 160, 220)), ("icon_coin", (230, 180, 60)), ("icon_potion", (200, 70, 90)), ("icon_leaf", (80, 170, 90))]
S = 48


def icon_pixel(x, y):
    kind, (r, g, b) = ICONS[x // S]
    u, v = (x % S) - S / 2 + 0.5, y - S / 2 + 0.5
    if kind == "icon_gem":
        d = abs(u) + abs(v) - 20
    elif kind == "icon_leaf":
        d = max(abs(u * 0.7 + v * 0.7) - 8, abs(u * 0.7 - v * 0.7) - 19)
    elif kind == "icon_potion":
        d = min((u * u + (v - 5) ** 2) ** 0.5 - 15, max(abs(u) - 5, abs(v + 14) - 8))
    else:
        d = (u * u + v * v) ** 0.5 - 19
    if d > 1:
        return (0, 0, 0, 0)
    a = int(255 * min(1, 1 - d)) if d > 0 else 255
    shade = 1.25 if (u + v) < -8 else (0.75 if d > -3 else 1)
    return (min(255, int(r * shade)), min(255, int(g * shade)), min(255, int(b * shade)), a)


os.makedirs("res/ui/bag", exist_ok=True)
for i, (name, _) in enumerate(ICONS):
    with open("res/ui/bag/" + name + ".png", "wb") as f:
        f.write(encode_png(S, S, lambda x, y, i=i: icon_pixel(x + i * S, y)))
