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

# Besides the retry, a way back: at the login to the window (another name, a later try), in the city to the map.
alert = node("ServerDown", rect(size=(600, 320)), [image(sprite="alert_bg")], [
    label("Txt_Alert", "无法连接游戏服务器，请检查网络后重试", 28, INK, rect((0, 50), (500, 120))),
    button("Btn_Retry", "ServerDown/Btn_Retry", (-130, -90), (220, 64), "重试"),
    button("Btn_Back", "ServerDown/Btn_Back", (130, -90), (220, 64), "返回", sprite="btn_cancel"),
])
template("res/ui/login/ServerDown.template.json", alert)

hud = node("CityHud", STRETCH, [], [
    node("Top", rect((0, -40), (0, 80), anchor=(0, 1), anchor_max=(1, 1)), [image("#1b2633cc")], [
        label("Txt_Welcome", "欢迎来到灰水镇", 28, "#e8c878", rect((40, 0), (700, 60), anchor=(0, 0.5), pivot=(0, 0.5)), "MiddleLeft"),
        button("Btn_Settings", "CityHud/Top/Btn_Settings", (-110, 0), (160, 56), "设置"),
    ]),
])
hud["children"][0]["children"][1]["rectTransform"] = rect((-110, 0), (160, 56), anchor=(1, 0.5))
for name, x, caption in [("Btn_Bag", -290, "背包"), ("Btn_Chat", -470, "聊天"), ("Btn_Shot", -650, "截图")]:
    b = button(name, "CityHud/Top/" + name, (0, 0), (160, 56), caption)
    b["rectTransform"] = rect((x, 0), (160, 56), anchor=(1, 0.5))
    hud["children"][0]["children"].append(b)
# The avatar at the bar's left opens the profile; the welcome moves right of it.
top = hud["children"][0]["children"]
top[0]["rectTransform"] = rect((110, 0), (440, 60), anchor=(0, 0.5), pivot=(0, 0.5))
top.append(node("Btn_Avatar", rect((60, 0), (64, 64), anchor=(0, 0.5)), [
    image("#f6eedc", sprite="alert_bg"), {"type": "Button", "fields": {"TargetGraphic": {"$ref": "CityHud/Top/Btn_Avatar"}}}], [
    node("Img_Avatar", rect(size=(52, 52)), [{"type": "UIImage", "fields": {"Sprite": {"$asset": {"bundle": "ui/city", "name": "avatar_default"}}, "RaycastTarget": False}}])]))
template("res/ui/city/CityHud.template.json", hud)


# Tmp_ names are not bound as controls: both sliders and both toggles have these insides.
def slider(name, path, pos, value):
    return node(name, rect(pos, (360, 32)), [
        {"type": "Slider", "fields": {"FillRect": {"$ref": path + "/Tmp_Fill Area/Tmp_Fill"}, "HandleRect": {"$ref": path + "/Tmp_Handle Slide Area/Tmp_Handle"},
                                      "TargetGraphic": {"$ref": path + "/Tmp_Handle Slide Area/Tmp_Handle"}, "Value": value}}], [
        node("Tmp_Background", rect(size=(0, -14), anchor=(0, 0), anchor_max=(1, 1)), [image("#b8a888")]),
        node("Tmp_Fill Area", rect(size=(-28, -14), anchor=(0, 0), anchor_max=(1, 1)), [], [
            node("Tmp_Fill", rect(size=(16, 0), anchor=(0, 0), anchor_max=(value, 1)), [image("#d08a30")])]),
        node("Tmp_Handle Slide Area", rect(size=(-32, 0), anchor=(0, 0), anchor_max=(1, 1)), [], [
            node("Tmp_Handle", rect(size=(32, 0), anchor=(value, 0), anchor_max=(value, 1)), [image("#5a3c1c")])]),
    ])


def toggle(name, path, pos, caption, on):
    return node(name, rect(pos, (150, 44)), [image("#00000000"), {"type": "Toggle", "fields": {
        "Graphic": {"$ref": path + "/Tmp_Box/Tmp_Mark"}, "Group": {"$ref": "Settings/Languages"}, "IsOn": on}}], [
        node("Tmp_Box", rect((18, 0), (32, 32), anchor=(0, 0.5)), [image("#fffaf0", sprite="alert_bg")], [
            node("Tmp_Mark", rect(size=(18, 18)), [image("#2f8f5a")])]),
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
    node("Scroll", rect((0, 5), (620, 340)), [
        image("#e2d2ae"), {"type": "RectMask"},
        {"type": "ScrollRect", "fields": {"Content": {"$ref": "Bag/Scroll/Content"}, "Horizontal": False, "MovementType": "Elastic"}}], [
        node("Content", rect(size=(0, 0), anchor=(0, 1), anchor_max=(1, 1), pivot=(0.5, 1)), [
            {"type": "VerticalLayoutGroup", "fields": {"Padding": {"Left": 8, "Right": 8, "Top": 8, "Bottom": 8}, "Spacing": 4,
                                                     "ChildControlWidth": True, "ChildControlHeight": False,
                                                     "ChildForceExpandWidth": True, "ChildForceExpandHeight": False}},
            {"type": "ContentSizeFitter", "fields": {"VerticalFit": "PreferredSize"}}]),
    ]),
    cell,
    label("Txt_BagLoading", "", 22, INK, rect((0, -181), (600, 30))),
    button("Btn_BagClose", "Bag/Btn_BagClose", (0, -225), (200, 60), "关闭"),
])
template("res/ui/bag/Bag.template.json", bag)

# The chat panel: a table view of lines (newest at the bottom), an input field and a send button.
line = node("Line", rect(size=(0, 34)), [], [
    label("Txt_Line", "", 22, INK, rect((8, 0), (-16, 0), anchor=(0, 0), anchor_max=(1, 1)), "MiddleLeft")], active=False)
chat = node("Chat", rect(size=(680, 500)), [image(sprite="alert_bg")], [
    label("Txt_ChatTitle", "聊天", 34, INK, rect((0, 205), (400, 50))),
    node("Scroll", rect((0, 30), (620, 300)), [
        image("#e2d2ae"), {"type": "RectMask"},
        {"type": "ScrollRect", "fields": {"Content": {"$ref": "Chat/Scroll/Content"}, "Horizontal": False, "MovementType": "Elastic"}}], [
        node("Content", rect(size=(0, 0), anchor=(0, 1), anchor_max=(1, 1), pivot=(0.5, 1)), [
            {"type": "VerticalLayoutGroup", "fields": {"Padding": {"Left": 6, "Right": 6, "Top": 6, "Bottom": 6}, "Spacing": 2,
                                                     "ChildControlWidth": True, "ChildControlHeight": False,
                                                     "ChildForceExpandWidth": True, "ChildForceExpandHeight": False}},
            {"type": "ContentSizeFitter", "fields": {"VerticalFit": "PreferredSize"}}]),
    ]),
    line,
    node("Input_Chat", rect((-80, -165), (460, 56)), [
        image("#fffaf0", sprite="alert_bg"),
        {"type": "InputField", "fields": {"TextComponent": {"$ref": "Chat/Input_Chat/Txt_Chat"},
                                          "Placeholder": {"$ref": "Chat/Input_Chat/Txt_ChatHint"},
                                          "CharacterLimit": 40}}], [
        label("Txt_ChatHint", "说点什么…", 22, "#9a8c78", rect(size=(-28, -8), anchor=(0, 0), anchor_max=(1, 1)), "MiddleLeft"),
        label("Txt_Chat", "", 22, "#2a2418", rect(size=(-28, -8), anchor=(0, 0), anchor_max=(1, 1)), "MiddleLeft"),
    ]),
    button("Btn_Send", "Chat/Btn_Send", (230, -165), (140, 56), "发送"),
    label("Txt_ChatStatus", "", 20, "#8a3020", rect((0, -213), (600, 26))),
    # Inside the frame's border (about 20 units wide), level with the title.
    button("Btn_ChatClose", "Chat/Btn_ChatClose", (255, 205), (100, 48), "关闭"),
])
template("res/ui/city/Chat.template.json", chat)

# The back key with no window open: a question before the game quits.
quit_confirm = node("QuitConfirm", rect(size=(560, 300)), [image(sprite="alert_bg")], [
    label("Txt_QuitAsk", "确定要退出游戏吗？", 30, INK, rect((0, 45), (480, 80))),
    button("Btn_QuitYes", "QuitConfirm/Btn_QuitYes", (-120, -80), (200, 60), "退出"),
    button("Btn_QuitNo", "QuitConfirm/Btn_QuitNo", (120, -80), (200, 60), "取消", sprite="btn_cancel"),
])
template("res/ui/city/QuitConfirm.template.json", quit_confirm)

# A short note at the bottom of the screen (the screenshot's path); it lets clicks through.
toast = node("Toast", STRETCH, [], [
    node("Bar", rect((0, 90), (900, 70), anchor=(0.5, 0)), [image("#1b2633dd", raycast=False)], [
        label("Txt_Toast", "", 22, "#f6eedc", rect(size=(-24, -8), anchor=(0, 0), anchor_max=(1, 1)))]),
])
template("res/ui/city/Toast.template.json", toast)

# Over the first-run video: the whole screen is one skip button, with a hint at the bottom.
intro = node("Intro", STRETCH, [image("#00000000"), {"type": "Button", "fields": {"TargetGraphic": {"$ref": "Intro"}}}], [
    label("Txt_Skip", "点击或按任意键跳过", 24, "#f6eedc", rect((0, 50), (600, 40), anchor=(0.5, 0))),
])
template("res/ui/city/Intro.template.json", intro)

# The first-run guide's pointer: an arrow up at the bag button (top right of the bar) and its hint.
guide_hint = node("GuideHint", STRETCH, [], [
    node("Img_Arrow", rect((-290, -130), (64, 80), anchor=(1, 1)), [{"type": "UIImage", "fields": {
        "Sprite": {"$asset": {"bundle": "ui/city", "name": "guide_arrow"}}, "RaycastTarget": False}}]),
    node("Hint", rect((-290, -205), (300, 56), anchor=(1, 1)), [image("#1b2633ee", raycast=False)], [
        label("Txt_GuideHint", "点这里打开背包", 26, "#e8c878")]),
])
template("res/ui/city/GuideHint.template.json", guide_hint)

# The profile: the avatar, an upload of the last screenshot as the new one, and what happened.
profile = node("Profile", rect(size=(560, 440)), [image(sprite="alert_bg")], [
    label("Txt_ProfileTitle", "头像", 34, INK, rect((0, 170), (500, 50))),
    node("Frame", rect((0, 50), (180, 180)), [image("#e2d2ae")], [
        node("Img_AvatarBig", rect(size=(160, 160)), [{"type": "UIImage", "fields": {
            "Sprite": {"$asset": {"bundle": "ui/city", "name": "avatar_default"}}, "RaycastTarget": False}}])]),
    label("Txt_UploadStatus", "用最近一张截图作头像", 22, INK, rect((0, -70), (520, 40))),
    button("Btn_Upload", "Profile/Btn_Upload", (-120, -150), (200, 60), "上传头像"),
    button("Btn_ProfileClose", "Profile/Btn_ProfileClose", (120, -150), (200, 60), "关闭"),
])
template("res/ui/city/Profile.template.json", profile)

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


# The guide's arrow (pointing up) and the default avatar (a head and shoulders on blue).
def arrow_pixel(x, y):
    u = x - 31.5
    if y < 40:
        inside = abs(u) <= y * 0.8
    else:
        inside = abs(u) <= 12
    if not inside:
        return (0, 0, 0, 0)
    edge = (y < 40 and abs(u) > y * 0.8 - 3) or (y >= 40 and abs(u) > 9) or y > 76
    return (90, 50, 20, 255) if edge else (240, 190, 70, 255)


def avatar_pixel(x, y):
    u, v = x - 31.5, y - 31.5
    head = (u * u + (v + 8) ** 2) ** 0.5 < 13
    body = v > 10 and (u * u / 1.0 + (v - 34) ** 2) ** 0.5 < 26
    if head or body:
        return (246, 238, 220, 255)
    return (60, 110, 160, 255)


os.makedirs("res/ui/city", exist_ok=True)
with open("res/ui/city/guide_arrow.png", "wb") as f:
    f.write(encode_png(64, 80, arrow_pixel))
with open("res/ui/city/avatar_default.png", "wb") as f:
    f.write(encode_png(64, 64, avatar_pixel))


# The marker on the tapped map cell: a light ring one cell (50 map pixels) across.
def marker_pixel(x, y):
    d = ((x - 24.5) ** 2 + (y - 24.5) ** 2) ** 0.5
    edge = min(1.0, max(0.0, 3.5 - abs(d - 18)))
    if edge <= 0:
        return (0, 0, 0, 0)
    return (255, 236, 150, int(230 * edge))


with open("res/ui/city/tap_marker.png", "wb") as f:
    f.write(encode_png(50, 50, marker_pixel))
