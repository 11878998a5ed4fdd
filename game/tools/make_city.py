#!/usr/bin/env python3
"""Writes the city map into res/map/ as the Tiled editor saves one: city.tmx (ground and decor tile
layers, a hidden "kinds" layer with the cell kinds, an object layer of buildings and one of spawns), its
two tilesets' pictures (city_ground.png, city_kinds.png) and one picture per building (house_*.png, its
sprite standing on the middle of its lower edge). `loomkit pack` imports city.tmx into the map bundle. The map opens in the editor too.
Run from anywhere: python3 game/tools/make_city.py

Deterministic: re-running it changes nothing unless this script changes.
"""
import json
import math
import os
import sys
from xml.sax.saxutils import quoteattr

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from png import encode_png  # noqa: E402

GAME = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(GAME, "res", "map")
TILE = 50
CLEAR = (0, 0, 0, 0)

# '.' grass, ',' flowers, '=' road, ':' plaza, '~' water, '#' wall, 'T' tree (walkable, in its shade),
# 'b' bridge. Rows from the top; buildings are objects, not letters.
LAYOUT = [
    "################################",
    "#..T.....,......==......~~~~~..#",
    "#.......,.......==.....~~~~~~~.#",
    "#..,............==......~~~~~..#",
    "#.........T.....==.......~~~...#",
    "#...............==.............#",
    "#.T.............==.........T...#",
    "#...............==.............#",
    "#..............::::............#",
    "#==============::::============#",
    "#==============::::============#",
    "#..............::::............#",
    "#...............==........T....#",
    "#.T.............==.............#",
    "#...............==.........,...#",
    "#........,......==.......~~~~..#",
    "#...T...........==......~~~~~~.#",
    "#......,...T....==.......~~~~..#",
    "#...............==...T.........#",
    "################################",
]

# name, sprite, cell x, cell y, width and height in cells (the cells it blocks)
BUILDINGS = [
    ("杂货铺", "house_shop", 3, 5, 4, 3),
    ("铁匠铺", "house_smithy", 20, 5, 4, 3),
    ("客栈", "house_inn", 3, 12, 5, 3),
    ("民居", "house_home", 21, 12, 4, 3),
]

# name (shown over the head; "name_tw" in traditional characters), type, cell x, cell y, skin
SPAWNS = [
    ("hero", "hero", 8, 10, "hero", "hero"),
    ("铁匠老王", "npc", 22, 9, "npc", "鐵匠老王"),
    ("花匠小翠", "npc", 10, 16, "npc", "花匠小翠"),
    ("卫兵阿虎", "npc", 16, 3, "npc", "衛兵阿虎"),
    ("旅人", "npc", 27, 11, "npc", "旅人"),
]

GROUND = ["grass", "flowers", "road", "plaza", "water", "wall", "tree", "bridge"]
KINDS = ["road", "hinder", "shadow"]


def noise(x, y, k=1):
    return ((x * 73856093) ^ (y * 19349663) ^ (k * 83492791)) % 97 / 97.0


def grass(x, y):
    n = noise(x, y)
    return (int(82 + n * 18), int(148 + n * 24), int(64 + n * 10), 255)


def flowers(x, y):
    for cx, cy, c in ((12, 14, (240, 210, 70)), (34, 10, (230, 110, 150)), (22, 34, (250, 250, 250)), (40, 38, (230, 110, 150))):
        if (x - cx) ** 2 + (y - cy) ** 2 <= 6:
            return c + (255,)
    return grass(x, y)


def road(x, y):
    n = noise(x // 5, y // 5, 2)
    edge = (x % 25 in (0, 24)) and noise(x, y, 3) > 0.6
    base = (196, 168, 118) if not edge else (170, 142, 98)
    return (int(base[0] - n * 16), int(base[1] - n * 14), int(base[2] - n * 10), 255)


def plaza(x, y):
    gap = x % 25 in (0, 24) or (y + (12 if (x // 25) % 2 else 0)) % 25 in (0, 24)
    n = noise(x // 25, y // 25, 4)
    return (120, 118, 112, 255) if gap else (int(168 + n * 20), int(164 + n * 20), int(156 + n * 18), 255)


def water(x, y):
    w = math.sin((x + y * 0.6) / 5.0) * 10 + math.sin((x * 0.7 - y) / 7.0) * 6
    crest = math.sin((x + y * 0.6) / 5.0) > 0.92
    return (200, 225, 245, 255) if crest else (46, int(108 + w), int(186 + w), 255)


def wall(x, y):
    if y < 6:
        return (176, 170, 160, 255)   # the top of the wall, lit
    row = (y - 6) // 11
    mortar = (y - 6) % 11 == 10 or (x + (12 if row % 2 else 0)) % 25 == 24
    n = noise(x // 25, row, 5)
    return (92, 86, 96, 255) if mortar else (int(138 + n * 18), int(130 + n * 16), int(140 + n * 16), 255)


def tree(x, y):
    dx, dy = x - 24.5, y - 21.5
    d = dx * dx + dy * dy
    if d < 20 * 20:
        light = 1.0 if dx + dy < -8 else (0.8 if d < 15 * 15 else 0.65)
        n = noise(x // 3, y // 3, 6)
        return (int((36 + n * 20) * light), int((118 + n * 30) * light), int((44 + n * 14) * light), 255)
    if abs(x - 24.5) < 4 and 38 <= y < 48:
        return (96, 64, 38, 255)
    return CLEAR


def bridge(x, y):
    if x < 4 or x > 45:
        return (110, 74, 44, 255)
    plank = y % 10 == 9
    return (118, 82, 50, 255) if plank else (158, 116, 72, 255)


def kind_tile(colour):
    def draw(x, y):
        edge = x in (0, TILE - 1) or y in (0, TILE - 1)
        return colour[:3] + ((200,) if edge else (90,))
    return draw


def strip(draws):
    """Tiles side by side, no margin or spacing, as the editor's tileset image."""
    def pixel(px, py):
        return draws[px // TILE](px % TILE, py)
    return encode_png(TILE * len(draws), TILE, pixel)


def building(w, h, roof, roof_dark, wall_colour, windows):
    """A house seen from the south: a tiled roof over a front wall with a door and windows."""
    roof_h = int(h * 0.6)

    def draw(x, y):
        if y < roof_h:
            inset = max(0, 6 - y)   # the ridge is a little narrower
            if x < inset or x >= w - inset:
                return CLEAR
            if y < 8 or y >= roof_h - 5:
                return roof_dark
            row = (y - 8) // 12
            if (y - 8) % 12 == 11 or (x + (8 if row % 2 else 0)) % 16 == 0:
                return roof_dark
            return roof
        if x < 10 or x >= w - 10:
            return CLEAR
        if y < roof_h + 5:
            return (60, 42, 32, 255)   # shade under the eaves
        if x in (10, w - 11) or y == h - 1:
            return (90, 70, 52, 255)
        dw, dh = 28, 44
        dx0 = w // 2 - dw // 2
        if dx0 <= x < dx0 + dw and y >= h - dh:
            return (70, 44, 28, 255) if x in (dx0, dx0 + dw - 1) or y == h - dh else (112, 72, 40, 255)
        for wx in windows:
            if wx <= x < wx + 26 and h - 44 <= y < h - 22:
                frame = x in (wx, wx + 25) or y in (h - 44, h - 23) or x == wx + 12
                return (90, 70, 52, 255) if frame else (250, 226, 140, 255)
        return wall_colour
    return draw


def save(name, data):
    with open(os.path.join(OUT, name), "wb") as f:
        f.write(data)


def buildings():
    """One picture a house, its sprite's pivot the middle of its lower edge (where its cells end)."""
    looks = {
        "house_shop": ((196, 64, 52, 255), (132, 38, 32, 255), (232, 214, 180, 255)),
        "house_smithy": ((92, 96, 110, 255), (56, 58, 70, 255), (190, 170, 150, 255)),
        "house_inn": ((52, 110, 170, 255), (30, 66, 110, 255), (236, 222, 190, 255)),
        "house_home": ((70, 140, 76, 255), (40, 88, 46, 255), (226, 206, 170, 255)),
    }
    for _, sprite, _, _, cw, ch in BUILDINGS:
        w, h = cw * TILE, ch * TILE + 60   # the roof rises above the cells the house stands on
        windows = [20, w - 46] if cw < 5 else [20, 60, w - 86, w - 46]
        roof, dark, wall_colour = looks[sprite]
        save(sprite + ".png", encode_png(w, h, building(w, h, roof, dark, wall_colour, windows)))
        with open(os.path.join(OUT, sprite + ".sprites.json"), "w", encoding="utf-8") as f:
            json.dump({"sprites": [{"name": sprite, "rect": [0, 0, w, h], "pivot": [0.5, 1]}]}, f, indent=1)
            f.write("\n")


def cells():
    """Ground, decor and kind gids per cell (gid 0: nothing)."""
    ground, decor, kinds = [], [], []
    kind_gid = len(GROUND) + 1
    blocked = set()
    for _, _, bx, by, bw, bh in BUILDINGS:
        blocked.update((x, y) for x in range(bx, bx + bw) for y in range(by, by + bh))
    for y, row in enumerate(LAYOUT):
        assert len(row) == 32, (y, len(row))
        for x, c in enumerate(row):
            g = {".": "grass", ",": "flowers", "=": "road", ":": "plaza", "~": "water", "#": "wall", "T": "grass", "b": "bridge"}[c]
            ground.append(GROUND.index(g) + 1)
            decor.append(GROUND.index("tree") + 1 if c == "T" else 0)
            k = "hinder" if c in "~#" else ("shadow" if c == "T" else "road")
            # The buildings' own cells are blocked by the importer from their rectangles; the kinds
            # layer says road there, as an author would leave it.
            kinds.append(kind_gid + KINDS.index(k))
            assert not (c in "~#T" and (x, y) in blocked), ("a building stands on", c, x, y)
    return ground, decor, kinds


def csv(values, cols):
    rows = [",".join(str(v) for v in values[i:i + cols]) for i in range(0, len(values), cols)]
    return "\n" + ",\n".join(rows) + "\n"


def tmx():
    cols, rows = len(LAYOUT[0]), len(LAYOUT)
    ground, decor, kinds = cells()
    out = ['<?xml version="1.0" encoding="UTF-8"?>',
           f'<map version="1.10" tiledversion="1.10.2" orientation="orthogonal" renderorder="right-down" width="{cols}" height="{rows}" '
           f'tilewidth="{TILE}" tileheight="{TILE}" infinite="0" nextlayerid="6" nextobjectid="{len(BUILDINGS) + len(SPAWNS) + 1}">',
           f' <tileset firstgid="1" name="city_ground" tilewidth="{TILE}" tileheight="{TILE}" tilecount="{len(GROUND)}" columns="{len(GROUND)}">',
           f'  <image source="city_ground.png" width="{TILE * len(GROUND)}" height="{TILE}"/>',
           ' </tileset>',
           f' <tileset firstgid="{len(GROUND) + 1}" name="city_kinds" tilewidth="{TILE}" tileheight="{TILE}" tilecount="{len(KINDS)}" columns="{len(KINDS)}">',
           f'  <image source="city_kinds.png" width="{TILE * len(KINDS)}" height="{TILE}"/>',
           ' </tileset>']
    for lid, (name, data, extra) in enumerate((("ground", ground, ""), ("decor", decor, ""), ("kinds", kinds, ' visible="0" opacity="0.5"')), 1):
        out.append(f' <layer id="{lid}" name="{name}" width="{cols}" height="{rows}"{extra}>')
        out.append(f'  <data encoding="csv">{csv(data, cols)}</data>')
        out.append(' </layer>')
    oid = 1
    out.append(' <objectgroup id="4" name="buildings">')
    for name, sprite, x, y, w, h in BUILDINGS:
        out.append(f'  <object id="{oid}" name={quoteattr(name)} x="{x * TILE}" y="{y * TILE}" width="{w * TILE}" height="{h * TILE}">')
        out.append(f'   <properties>\n    <property name="res" value="map:{sprite}"/>\n   </properties>')
        out.append('  </object>')
        oid += 1
    out.append(' </objectgroup>')
    out.append(' <objectgroup id="5" name="spawns">')
    for name, kind, x, y, skin, name_tw in SPAWNS:
        # A point in the middle of its cell.
        out.append(f'  <object id="{oid}" name={quoteattr(name)} type="{kind}" x="{x * TILE + TILE // 2}" y="{y * TILE + TILE // 2}">')
        out.append(f'   <properties>\n    <property name="name_tw" value={quoteattr(name_tw)}/>\n'
                   f'    <property name="skin" value="{skin}"/>\n   </properties>')
        out.append('   <point/>\n  </object>')
        oid += 1
    out.append(' </objectgroup>')
    out.append('</map>')
    with open(os.path.join(OUT, "city.tmx"), "w", encoding="utf-8") as f:
        f.write("\n".join(out) + "\n")


def main():
    os.makedirs(OUT, exist_ok=True)
    draws = {"grass": grass, "flowers": flowers, "road": road, "plaza": plaza, "water": water, "wall": wall, "tree": tree, "bridge": bridge}
    save("city_ground.png", strip([draws[n] for n in GROUND]))
    save("city_kinds.png", strip([kind_tile(c) for c in ((60, 200, 60), (220, 50, 50), (60, 90, 220))]))
    buildings()
    tmx()


if __name__ == "__main__":
    main()
