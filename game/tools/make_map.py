#!/usr/bin/env python3
"""Writes the map demo's bundle into res/map/: the hero's and the NPC's pictures with their skeleton
data (eight directions, "walk" and "stand" each, as the map's heroes expect), and the ground tiles.
Run from anywhere: python3 game/tools/make_map.py

Deterministic: re-running it changes nothing unless this script changes.
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from png import encode_png  # noqa: E402

GAME = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(GAME, "res", "map")

# Direction prefixes of the map's heroes and, for each, the facing on screen (x right, y up).
DIRECTIONS = {
    "e_": (0, 1), "a_": (1, 1), "f_": (1, 0), "h_": (1, -1),
    "d_": (0, -1), "g_": (-1, 1), "c_": (-1, 0), "b_": (-1, -1),
}


def write(name, data, binary=False):
    with open(os.path.join(OUT, name), "wb" if binary else "w", **({} if binary else {"encoding": "utf-8"})) as f:
        if binary:
            f.write(data)
        else:
            json.dump(data, f, ensure_ascii=False, indent=1)
            f.write("\n")


class Sheet:
    """Regions packed left to right on one picture; each region is drawn by a function of (x, y)."""

    def __init__(self):
        self.regions = []

    def add(self, name, w, h, draw):
        self.regions.append((name, w, h, draw))

    def save(self, name):
        width = sum(w for _, w, _, _ in self.regions) + len(self.regions) + 1
        height = max(h for _, _, h, _ in self.regions) + 2
        places, x = {}, 1
        for n, w, h, d in self.regions:
            places[n] = (x, 1, w, h, d)
            x += w + 1

        def pixel(px, py):
            for n, (rx, ry, w, h, d) in places.items():
                if rx <= px < rx + w and ry <= py < ry + h:
                    return d(px - rx, py - ry)
            return (0, 0, 0, 0)

        write(name + ".png", encode_png(width, height, pixel), binary=True)
        write(name + ".sprites.json", {"sprites": [{"name": n, "rect": [rx, ry, w, h]} for n, (rx, ry, w, h, _) in places.items()]})


def ellipse(w, h, colour, edge=None):
    def draw(x, y):
        dx, dy = (x + 0.5 - w / 2) / (w / 2), (y + 0.5 - h / 2) / (h / 2)
        d = dx * dx + dy * dy
        if d > 1:
            return (0, 0, 0, 0)
        if edge and d > 0.7:
            return edge
        return colour
    return draw


def box(w, h, colour, edge):
    def draw(x, y):
        return edge if x in (0, w - 1) or y in (0, h - 1) else colour
    return draw


def head(w, h, skin, hair, facing):
    """A round head; the face (eyes) shows where it looks, hair covers the back."""
    base = ellipse(w, h, skin, (40, 30, 30, 255))

    def draw(x, y):
        c = base(x, y)
        if c[3] == 0:
            return c
        fx, fy = facing
        u, v = (x + 0.5) / w - 0.5, (y + 0.5) / h - 0.5
        if fy > 0 and fx == 0:
            return hair if c != (40, 30, 30, 255) else c  # seen from behind
        if v < -0.15 and c != (40, 30, 30, 255):
            return hair
        for ex in ((-0.17, 0.17) if fx == 0 else (0.18 * fx,)):
            cx = ex + (0.12 * fx if fx else 0)
            if abs(u - cx) < 0.07 and abs(v - 0.05) < 0.09 and fy <= 0:
                return (30, 20, 20, 255)
            if abs(u - cx) < 0.07 and abs(v - 0.05) < 0.09 and fy > 0:
                return hair
        return c
    return draw


def figure(name, tunic, trim, hair):
    sheet = Sheet()
    sheet.add("shadow", 40, 14, ellipse(40, 14, (0, 0, 0, 90)))
    sheet.add("leg", 9, 24, box(9, 24, (70, 55, 45, 255), (35, 25, 20, 255)))
    sheet.add("body", 30, 34, box(30, 34, tunic, trim))
    for prefix, facing in DIRECTIONS.items():
        sheet.add("head_" + prefix[0], 26, 26, head(26, 26, (240, 200, 160, 255), hair, facing))
    sheet.save(name)

    bones = [
        {"name": "root"},
        {"name": "hip", "parent": "root", "y": 22},
        {"name": "leg_l", "parent": "hip", "x": -7, "y": -10},
        {"name": "leg_r", "parent": "hip", "x": 7, "y": -10},
        {"name": "body", "parent": "hip", "y": 16},
        {"name": "head", "parent": "body", "y": 28},
    ]
    slots = [
        {"name": "shadow", "bone": "root", "attachment": "shadow"},
        {"name": "leg_l", "bone": "leg_l", "attachment": "leg"},
        {"name": "leg_r", "bone": "leg_r", "attachment": "leg"},
        {"name": "body", "bone": "body", "attachment": "body"},
        {"name": "head", "bone": "head", "attachment": "head_d"},
    ]
    skin = {
        "shadow": {"shadow": {"y": 2}},
        "leg_l": {"leg": {"y": -2}},
        "leg_r": {"leg": {"y": -2}},
        "body": {"body": {}},
        "head": {"head_" + p[0]: {} for p in DIRECTIONS},
    }
    animations = {}
    for prefix, (fx, fy) in DIRECTIONS.items():
        # Seen from the side the legs close up; from behind the head shows its hair.
        legs_in = 5 if fx != 0 and fy == 0 else (2 if fx != 0 else 0)
        face = [{"time": 0, "name": "head_" + prefix[0]}]
        lean = -6 * fx
        walk = {
            "bones": {
                "leg_l": {"rotate": [{"time": 0, "angle": 25}, {"time": 0.25, "angle": -25}, {"time": 0.5, "angle": 25}],
                          "translate": [{"time": 0, "x": legs_in}]},
                "leg_r": {"rotate": [{"time": 0, "angle": -25}, {"time": 0.25, "angle": 25}, {"time": 0.5, "angle": -25}],
                          "translate": [{"time": 0, "x": -legs_in}]},
                "body": {"translate": [{"time": 0, "y": 0}, {"time": 0.125, "y": 3}, {"time": 0.25, "y": 0},
                                       {"time": 0.375, "y": 3}, {"time": 0.5, "y": 0}],
                         "rotate": [{"time": 0, "angle": lean}]},
            },
            "slots": {"head": {"attachment": face}},
            "events": [{"time": 0.125, "name": "step"}, {"time": 0.375, "name": "step"}],
        }
        stand = {
            "bones": {
                "leg_l": {"translate": [{"time": 0, "x": legs_in}]},
                "leg_r": {"translate": [{"time": 0, "x": -legs_in}]},
                "body": {"scale": [{"time": 0, "x": 1, "y": 1}, {"time": 0.5, "x": 1, "y": 1.04}, {"time": 1, "x": 1, "y": 1}]},
            },
            "slots": {"head": {"attachment": face}},
        }
        animations[prefix + "walk"] = walk
        animations[prefix + "stand"] = stand
    write(name + ".skeleton.json", {
        "skeleton": {"name": name, "version": 1, "atlas": name},
        "bones": bones, "slots": slots, "skins": {"default": skin},
        "events": {"step": {}}, "animations": animations,
    })


def tiles():
    sheet = Sheet()

    def grass(x, y):
        n = (x * 7 + y * 13 + (x * y) % 5) % 9
        return (86 + n, 150 + n * 2, 70, 255)

    def road(x, y):
        n = (x * 5 + y * 11) % 7
        return (190 + n, 165 + n, 120, 255)

    def wall(x, y):
        edge = y % 16 in (0, 15) or (x + (8 if (y // 16) % 2 else 0)) % 24 in (0, 23)
        return (90, 85, 95, 255) if edge else (140, 135, 150, 255)

    def water(x, y):
        w = math.sin((x + y * 0.5) / 6.0) * 12
        return (50, int(110 + w), int(190 + w), 255)

    def tree(x, y):
        dx, dy = x - 24.5, y - 24.5
        if dx * dx + dy * dy < 22 * 22:
            return (40, 110 + (x * y) % 20, 50, 255)
        return grass(x, y)

    for n, d in (("grass", grass), ("road", road), ("wall", wall), ("water", water), ("tree", tree)):
        sheet.add(n, 50, 50, d)
    sheet.save("tiles")


def main():
    os.makedirs(OUT, exist_ok=True)
    figure("hero", (60, 90, 200, 255), (25, 35, 90, 255), (70, 45, 30, 255))
    figure("npc", (60, 150, 80, 255), (25, 70, 35, 255), (160, 160, 170, 255))
    tiles()


if __name__ == "__main__":
    main()
