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


def panel(x, y):
    # A 64x64 dialog background with an 8-pixel frame, cut as a nine-slice sprite.
    frame = x < 8 or y < 8 or x >= 56 or y >= 56
    inner = x < 10 or y < 10 or x >= 54 or y >= 54
    if frame:
        return (92, 70, 44, 255)
    if inner:
        return (196, 160, 104, 255)
    return mix((250, 244, 228, 255), (232, 220, 192, 255), y / 64)


def buttons(x, y):
    # Two 64x32 buttons side by side: confirm (green) and cancel (red), each with a darker rim.
    left = x < 64
    lx = x % 64
    rim = lx < 3 or y < 3 or lx >= 61 or y >= 29
    face = (64, 160, 96, 255) if left else (176, 72, 64, 255)
    edge = (32, 96, 56, 255) if left else (112, 40, 36, 255)
    return edge if rim else mix(face, (255, 255, 255, 255), 0.25 * (1 - y / 32))


write_png("res/dongtai/loadingscene/logo/logo.png", 128, 128, logo)
write_png("versions/1.0.1/res/dongtai/loadingscene/logo/logo.png", 128, 128, logo_update)
write_png("res/ui/defaultalert/alert_bg.png", 64, 64, panel)
write_png("res/ui/defaultalert/buttons.png", 128, 32, buttons)
