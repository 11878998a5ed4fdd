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
