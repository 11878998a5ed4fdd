#!/usr/bin/env python3
"""Draws the sample game's pictures into res/. Run from anywhere: python3 game/tools/make_images.py

The pictures are made by code so that the repository holds no art of unclear origin; the
output is deterministic, so re-running it changes nothing unless this script changes.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from png import encode_png  # noqa: E402

GAME = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def write_png(path, width, height, pixel):
    full = os.path.join(GAME, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "wb") as f:
        f.write(encode_png(width, height, pixel))


def mix(a, b, t):
    return tuple(int(round(a[i] + (b[i] - a[i]) * t)) for i in range(4))


def logo(x, y):
    # A river-green disc with three waves across it, on transparent ground.
    cx, cy, r = 64, 64, 56
    d = math.hypot(x - cx, y - cy)
    if d > r + 1:
        return (0, 0, 0, 0)
    edge = max(0.0, min(1.0, r + 1 - d))
    base = mix((24, 92, 88, 255), (46, 150, 132, 255), y / 128)
    for k in range(3):
        wave = 40 + k * 22 + 6 * math.sin((x + k * 17) / 9)
        if abs(y - wave) < 3:
            base = (236, 226, 196, 255)
    if d > r - 4:
        base = (236, 226, 196, 255)
    return base[:3] + (int(base[3] * edge),)


def logo_update(x, y):
    # The logo of update 1.0.1: the same disc in amber, so that an installed update shows.
    c = logo(x, y)
    if c[3] == 0 or c[:3] == (236, 226, 196):
        return c
    t = (c[1] - 92) / 58
    return mix((150, 92, 28, 255), (214, 150, 46, 255), max(0.0, min(1.0, t)))[:3] + (c[3],)


def rounded_distance(x, y, left, top, right, bottom, radius):
    """Signed distance from the pixel centre to a rounded rectangle's edge (negative inside)."""
    px, py = x + 0.5, y + 0.5
    cx, cy = (left + right) / 2, (top + bottom) / 2
    qx = abs(px - cx) - ((right - left) / 2 - radius)
    qy = abs(py - cy) - ((bottom - top) / 2 - radius)
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - radius


def coverage(d):
    return max(0.0, min(1.0, 0.5 - d))


def over(top, bottom):
    """Paints colour top (with alpha) over bottom."""
    ta, ba = top[3] / 255, bottom[3] / 255
    a = ta + ba * (1 - ta)
    if a <= 0:
        return (0, 0, 0, 0)
    rgb = [int(round((top[i] * ta + bottom[i] * ba * (1 - ta)) / a)) for i in range(3)]
    return (rgb[0], rgb[1], rgb[2], int(round(a * 255)))


PANEL = 112      # picture size; the panel itself is inset by its shadow
PANEL_INSET = 6
PANEL_RADIUS = 18


def panel(x, y):
    # The alert's dialog: a soft shadow, a dark outline, a bronze frame with a gold inner line and
    # a cream face, cut as a nine-slice sprite (30-pixel borders) so the frame stays crisp.
    lo, hi = PANEL_INSET, PANEL - PANEL_INSET
    d = rounded_distance(x, y, lo, lo, hi, hi, PANEL_RADIUS)
    shadow = rounded_distance(x, y - 2, lo, lo, hi, hi, PANEL_RADIUS)
    out = (0, 0, 0, int(90 * max(0.0, min(1.0, 1 - shadow / PANEL_INSET))) if shadow > -1 else 90)
    if d > 0.5:
        return out
    t = (y - lo) / (hi - lo)
    if d > -2.5:
        c = (52, 38, 24, 255)                                   # outline
    elif d > -8.5:
        c = mix((150, 116, 72, 255), (110, 82, 50, 255), t)      # frame
    elif d > -10.5:
        c = (222, 186, 116, 255)                                 # gold line
    else:
        c = mix((252, 247, 234, 255), (238, 226, 198, 255), t)   # face
    c = c[:3] + (int(255 * coverage(d)),)
    return over(c, out)


BUTTON_W, BUTTON_H, BUTTON_RADIUS = 96, 44, 11


def button(x, y, face, rim):
    d = rounded_distance(x, y, 1, 1, BUTTON_W - 1, BUTTON_H - 1, BUTTON_RADIUS)
    if d > 0.5:
        return (0, 0, 0, 0)
    t = y / BUTTON_H
    if d > -2:
        c = rim
    elif y < 5:
        c = mix(face, (255, 255, 255, 255), 0.45)                # top light
    else:
        c = mix(mix(face, (255, 255, 255, 255), 0.18), mix(face, (0, 0, 0, 255), 0.12), t)
    return c[:3] + (int(255 * coverage(d)),)


def buttons(x, y):
    # Confirm (green) and cancel (red) side by side, rounded, cut as nine-slice sprites.
    if x < BUTTON_W:
        return button(x, y, (58, 150, 92, 255), (28, 84, 50, 255))
    return button(x - BUTTON_W, y, (178, 74, 64, 255), (104, 36, 32, 255))


write_png("res/dongtai/loadingscene/logo/logo.png", 128, 128, logo)
# The desktop icon of a published build (publish.json names it).
write_png("icon.png", 128, 128, logo)
write_png("update/res/dongtai/loadingscene/logo/logo.png", 128, 128, logo_update)
write_png("res/ui/defaultalert/alert_bg.png", PANEL, PANEL, panel)
write_png("res/ui/defaultalert/buttons.png", 2 * BUTTON_W, BUTTON_H, buttons)
