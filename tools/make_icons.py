#!/usr/bin/env python3
"""Makes the currency icons and the HUD's pictures under assets/Icons/ as 128x128 RGBA PNG files.

Each icon is drawn here from flat shapes (circles, polygons, rounded boxes) with 4x4 supersampling, and written
with zlib and struct only, so the pictures are ours and every run gives the same bytes. A file is named after its
currency's save key, which is also the name rich text uses for inline icons (<sprite name="Wood">).

Usage: python3 tools/make_icons.py [output folder]   (default: assets/Icons next to this folder)
"""

import math
import multiprocessing
import os
import struct
import sys
import zlib

SIZE = 128
SAMPLES = 4  # per axis

HERE = os.path.dirname(os.path.abspath(__file__))
DEFAULT_OUT = os.path.normpath(os.path.join(HERE, os.pardir, "assets", "Icons"))


def hex_color(text, alpha=255):
    text = text.lstrip("#")
    return (int(text[0:2], 16), int(text[2:4], 16), int(text[4:6], 16), alpha)


# ---------- shapes: each answers whether a point (in 0..1 icon units, y down) is inside ----------

def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ellipse(cx, cy, rx, ry):
    return lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1.0


def ring(cx, cy, r_outer, r_inner):
    return lambda x, y: r_inner * r_inner <= (x - cx) ** 2 + (y - cy) ** 2 <= r_outer * r_outer


def polygon(points):
    def inside(x, y):
        hit = False
        n = len(points)
        for i in range(n):
            x1, y1 = points[i]
            x2, y2 = points[(i + 1) % n]
            if (y1 > y) != (y2 > y):
                cross = x1 + (y - y1) * (x2 - x1) / (y2 - y1)
                if x < cross:
                    hit = not hit
        return hit
    return inside


def rounded_box(x0, y0, x1, y1, r):
    def inside(x, y):
        if x < x0 or x > x1 or y < y0 or y > y1:
            return False
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return inside


def segment(xa, ya, xb, yb, half_width):
    def inside(x, y):
        dx, dy = xb - xa, yb - ya
        length2 = dx * dx + dy * dy
        t = 0.0 if length2 == 0 else max(0.0, min(1.0, ((x - xa) * dx + (y - ya) * dy) / length2))
        px, py = xa + t * dx, ya + t * dy
        return (x - px) ** 2 + (y - py) ** 2 <= half_width * half_width
    return inside


def union(*shapes):
    return lambda x, y: any(s(x, y) for s in shapes)


def minus(shape, hole):
    return lambda x, y: shape(x, y) and not hole(x, y)


def clip(shape, mask):
    return lambda x, y: shape(x, y) and mask(x, y)


# ---------- raster ----------

def render(layers):
    """Paints (shape, colour) layers in order, each sample taking the last layer that covers it."""
    pixels = bytearray()
    step = 1.0 / (SIZE * SAMPLES)
    for py in range(SIZE):
        pixels.append(0)  # PNG filter type: none
        for px in range(SIZE):
            r = g = b = a = 0.0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = (px * SAMPLES + sx + 0.5) * step
                    y = (py * SAMPLES + sy + 0.5) * step
                    colour = None
                    for shape, c in layers:
                        if shape(x, y):
                            colour = c
                    if colour is not None:
                        alpha = colour[3] / 255.0
                        r += colour[0] * alpha
                        g += colour[1] * alpha
                        b += colour[2] * alpha
                        a += alpha
            n = SAMPLES * SAMPLES
            if a > 0:
                pixels += bytes((round(r / a), round(g / a), round(b / a), round(a / n * 255)))
            else:
                pixels += b"\x00\x00\x00\x00"
    return bytes(pixels)


def png(raw):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)  # 8-bit RGBA
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


# ---------- the icons ----------

def coin():
    rim = hex_color("#C98E12")
    face = hex_color("#FFD54A")
    inner = hex_color("#F2B92E")
    mark = hex_color("#FFF3B0")
    return [
        (circle(0.5, 0.52, 0.44), rim),
        (circle(0.5, 0.48, 0.44), face),
        (ring(0.5, 0.48, 0.34, 0.29), inner),
        (union(rounded_box(0.44, 0.26, 0.56, 0.70, 0.05)), mark),
        (circle(0.36, 0.32, 0.05), hex_color("#FFFFFF", 200)),
    ]


def gem():
    outline = [(0.50, 0.08), (0.88, 0.36), (0.72, 0.90), (0.28, 0.90), (0.12, 0.36)]
    return [
        (polygon(outline), hex_color("#7B1FA2")),
        (polygon([(0.50, 0.08), (0.88, 0.36), (0.50, 0.50), (0.12, 0.36)]), hex_color("#E17CF5")),
        (polygon([(0.50, 0.50), (0.88, 0.36), (0.72, 0.90)]), hex_color("#B03FD0")),
        (polygon([(0.50, 0.50), (0.72, 0.90), (0.28, 0.90)]), hex_color("#C04CE0")),
        (polygon([(0.50, 0.16), (0.62, 0.28), (0.50, 0.36), (0.38, 0.28)]), hex_color("#FBE2FF")),
    ]


def ticket():
    body = rounded_box(0.06, 0.22, 0.94, 0.78, 0.08)
    notches = union(circle(0.06, 0.50, 0.09), circle(0.94, 0.50, 0.09))
    shade = hex_color("#B71C1C")
    return [
        (minus(rounded_box(0.06, 0.25, 0.94, 0.81, 0.08), notches), shade),
        (minus(body, notches), hex_color("#FF5A5F")),
        (minus(rounded_box(0.13, 0.29, 0.87, 0.71, 0.05), union(circle(0.06, 0.50, 0.13), circle(0.94, 0.50, 0.13))),
         hex_color("#FF8A80")),
        (polygon([(0.41, 0.34), (0.41, 0.66), (0.66, 0.50)]), hex_color("#FFFFFF")),
    ]


def wood_log():
    bark = hex_color("#6D4222")
    bark_light = hex_color("#8B5A2B")
    end_face = hex_color("#E0B07A")
    rings = hex_color("#B9824B")
    body = rounded_box(0.10, 0.30, 0.78, 0.74, 0.22)
    return [
        (rounded_box(0.10, 0.33, 0.78, 0.77, 0.22), bark),
        (body, bark_light),
        (segment(0.24, 0.42, 0.60, 0.42, 0.018), bark),
        (segment(0.30, 0.62, 0.66, 0.62, 0.018), bark),
        (ellipse(0.76, 0.52, 0.16, 0.22), bark),
        (ellipse(0.76, 0.52, 0.13, 0.19), end_face),
        (ring(0.76, 0.52, 0.09, 0.07), rings),
        (ellipse(0.76, 0.52, 0.035, 0.05), rings),
    ]


def gold_nugget():
    dark = hex_color("#B06E0A")
    gold = hex_color("#E8A317")
    light = hex_color("#FFD36B")
    lumps = union(circle(0.40, 0.58, 0.26), circle(0.62, 0.52, 0.24), circle(0.50, 0.38, 0.20),
                  circle(0.30, 0.44, 0.14))
    lumps_low = union(circle(0.40, 0.61, 0.26), circle(0.62, 0.55, 0.24))
    return [
        (lumps_low, dark),
        (lumps, gold),
        (circle(0.46, 0.34, 0.08), light),
        (circle(0.64, 0.46, 0.06), light),
        (circle(0.32, 0.52, 0.05), light),
    ]


def metal_ingot():
    top = polygon([(0.28, 0.30), (0.72, 0.30), (0.90, 0.52), (0.10, 0.52)])
    front = polygon([(0.10, 0.52), (0.90, 0.52), (0.84, 0.74), (0.16, 0.74)])
    return [
        (polygon([(0.28, 0.30), (0.72, 0.30), (0.90, 0.52), (0.84, 0.78), (0.16, 0.78), (0.10, 0.52)]),
         hex_color("#4A5566")),
        (front, hex_color("#7D8A9C")),
        (top, hex_color("#B7C3D2")),
        (segment(0.34, 0.36, 0.58, 0.36, 0.02), hex_color("#E8EEF5")),
    ]


def diamond():
    crown = polygon([(0.30, 0.20), (0.70, 0.20), (0.90, 0.40), (0.10, 0.40)])
    pavilion = polygon([(0.10, 0.40), (0.90, 0.40), (0.50, 0.90)])
    return [
        (pavilion, hex_color("#1FA8C9")),
        (polygon([(0.30, 0.40), (0.70, 0.40), (0.50, 0.90)]), hex_color("#4FD8F0")),
        (crown, hex_color("#8BEBFA")),
        (polygon([(0.38, 0.20), (0.62, 0.20), (0.56, 0.40), (0.44, 0.40)]), hex_color("#D4FAFF")),
        (segment(0.10, 0.40, 0.90, 0.40, 0.012), hex_color("#1B8FB0")),
    ]


# ---------- HUD pictures: drawn white or in their own colours; images tint them ----------

WHITE = hex_color("#FFFFFF")


def panel():
    """A rounded backing; its image colour gives the tint and the transparency."""
    return [(rounded_box(0.02, 0.06, 0.98, 0.94, 0.16), WHITE)]


def disc():
    return [(circle(0.5, 0.5, 0.48), WHITE)]


def round_button():
    return [
        (circle(0.5, 0.53, 0.46), hex_color("#1B2A44")),
        (circle(0.5, 0.5, 0.46), hex_color("#2E4A73")),
        (ring(0.5, 0.5, 0.46, 0.41), hex_color("#9FD2FF")),
    ]


def joystick_base():
    return [
        (circle(0.5, 0.5, 0.48), hex_color("#0B1430", 90)),
        (ring(0.5, 0.5, 0.48, 0.43), hex_color("#FFFFFF", 200)),
        (ring(0.5, 0.5, 0.30, 0.28), hex_color("#FFFFFF", 70)),
    ]


def joystick_knob():
    return [
        (circle(0.5, 0.53, 0.45), hex_color("#7A8CA8", 230)),
        (circle(0.5, 0.5, 0.45), hex_color("#F2F6FF", 240)),
        (circle(0.5, 0.5, 0.30), hex_color("#D6E2F5", 240)),
        (circle(0.38, 0.36, 0.08), hex_color("#FFFFFF", 255)),
    ]


def _on_button(*layers):
    return round_button() + list(layers)


def map_icon():
    sheet = polygon([(0.24, 0.30), (0.40, 0.24), (0.60, 0.32), (0.76, 0.26), (0.76, 0.72), (0.60, 0.78), (0.40, 0.70), (0.24, 0.76)])
    return _on_button(
        (sheet, hex_color("#F4E3B5")),
        (polygon([(0.40, 0.24), (0.60, 0.32), (0.60, 0.78), (0.40, 0.70)]), hex_color("#E2C98C")),
        (circle(0.52, 0.46, 0.08), hex_color("#E84A3C")),
        (polygon([(0.45, 0.49), (0.59, 0.49), (0.52, 0.62)]), hex_color("#E84A3C")),
    )


def _magnifier(sign):
    lens = ring(0.44, 0.44, 0.21, 0.15)
    handle = segment(0.58, 0.58, 0.76, 0.76, 0.05)
    bar = segment(0.35, 0.44, 0.53, 0.44, 0.03)
    layers = [(union(lens, handle), WHITE), (circle(0.44, 0.44, 0.15), hex_color("#9FD2FF", 120)), (bar, WHITE)]
    if sign > 0:
        layers.append((segment(0.44, 0.35, 0.44, 0.53, 0.03), WHITE))
    return _on_button(*layers)


def zoom_plus():
    return _magnifier(1)


def zoom_minus():
    return _magnifier(-1)


def bag_icon():
    body = rounded_box(0.26, 0.36, 0.74, 0.80, 0.10)
    strap = ring(0.5, 0.36, 0.14, 0.09)
    return _on_button(
        (minus(strap, rounded_box(0.0, 0.36, 1.0, 1.0, 0.0)), hex_color("#8B5A2B")),
        (body, hex_color("#C98B4A")),
        (rounded_box(0.26, 0.46, 0.74, 0.56, 0.02), hex_color("#8B5A2B")),
        (circle(0.5, 0.51, 0.05), hex_color("#FFD54A")),
    )


def shop_icon():
    cart = polygon([(0.24, 0.34), (0.78, 0.34), (0.70, 0.60), (0.32, 0.60)])
    return _on_button(
        (segment(0.18, 0.28, 0.26, 0.28, 0.03), WHITE),
        (segment(0.26, 0.28, 0.34, 0.66, 0.03), WHITE),
        (segment(0.34, 0.66, 0.72, 0.66, 0.03), WHITE),
        (cart, hex_color("#FFD54A")),
        (circle(0.38, 0.76, 0.06), WHITE),
        (circle(0.66, 0.76, 0.06), WHITE),
    )


def gift_icon():
    return _on_button(
        (rounded_box(0.24, 0.44, 0.76, 0.80, 0.04), hex_color("#E84A3C")),
        (rounded_box(0.20, 0.34, 0.80, 0.46, 0.03), hex_color("#FF6F61")),
        (rounded_box(0.45, 0.34, 0.55, 0.80, 0.0), hex_color("#FFD54A")),
        (union(ellipse(0.40, 0.28, 0.10, 0.07), ellipse(0.60, 0.28, 0.10, 0.07)), hex_color("#FFD54A")),
    )


def no_ads_icon():
    return _on_button(
        (rounded_box(0.26, 0.32, 0.74, 0.68, 0.06), WHITE),
        (polygon([(0.44, 0.40), (0.44, 0.60), (0.60, 0.50)]), hex_color("#2E4A73")),
        (ring(0.5, 0.5, 0.32, 0.26), hex_color("#E84A3C")),
        (segment(0.28, 0.28, 0.72, 0.72, 0.035), hex_color("#E84A3C")),
    )


def vip_icon():
    crown = polygon([(0.24, 0.66), (0.24, 0.36), (0.38, 0.50), (0.50, 0.30), (0.62, 0.50), (0.76, 0.36), (0.76, 0.66)])
    return _on_button(
        (crown, hex_color("#FFD54A")),
        (rounded_box(0.24, 0.64, 0.76, 0.74, 0.02), hex_color("#E8A317")),
        (circle(0.50, 0.56, 0.05), hex_color("#E84A3C")),
    )


def worker_icon():
    return [
        (circle(0.5, 0.5, 0.46), hex_color("#1B2A44", 220)),
        (rounded_box(0.30, 0.56, 0.70, 0.86, 0.12), hex_color("#FF8A3D")),
        (circle(0.5, 0.40, 0.22), hex_color("#F2F4F8")),
        (ellipse(0.5, 0.41, 0.15, 0.11), hex_color("#2E4A73")),
        (circle(0.44, 0.37, 0.04), hex_color("#FFFFFF", 220)),
    ]


def arrow_icon():
    return [
        (polygon([(0.50, 0.92), (0.16, 0.52), (0.36, 0.52), (0.36, 0.08), (0.64, 0.08), (0.64, 0.52), (0.84, 0.52)]),
         hex_color("#C98E12")),
        (polygon([(0.50, 0.86), (0.22, 0.55), (0.40, 0.55), (0.40, 0.12), (0.60, 0.12), (0.60, 0.55), (0.78, 0.55)]),
         hex_color("#FFD54A")),
    ]


def gear_icon():
    teeth = []
    for k in range(8):
        a = k * math.pi / 4
        teeth.append(segment(0.5, 0.5, 0.5 + 0.30 * math.cos(a), 0.5 + 0.30 * math.sin(a), 0.07))
    return _on_button(
        (union(circle(0.5, 0.5, 0.22), *teeth), WHITE),
        (circle(0.5, 0.5, 0.09), hex_color("#2E4A73")),
    )


def _speaker(on):
    layers = [(polygon([(0.24, 0.42), (0.36, 0.42), (0.52, 0.28), (0.52, 0.72), (0.36, 0.58), (0.24, 0.58)]), WHITE)]
    if on:
        layers.append((clip(ring(0.52, 0.5, 0.16, 0.12), lambda x, y: x > 0.58), WHITE))
        layers.append((clip(ring(0.52, 0.5, 0.26, 0.22), lambda x, y: x > 0.62), WHITE))
    else:
        layers.append((segment(0.60, 0.40, 0.78, 0.60, 0.03), hex_color("#E84A3C")))
        layers.append((segment(0.60, 0.60, 0.78, 0.40, 0.03), hex_color("#E84A3C")))
    return _on_button(*layers)


def sound_on():
    return _speaker(True)


def sound_off():
    return _speaker(False)


def _phone(on):
    layers = [
        (rounded_box(0.38, 0.26, 0.62, 0.74, 0.05), WHITE),
        (rounded_box(0.42, 0.32, 0.58, 0.64, 0.02), hex_color("#2E4A73")),
    ]
    if on:
        for x in (0.28, 0.72):
            layers.append((segment(x, 0.38, x, 0.62, 0.025), WHITE))
    else:
        layers.append((segment(0.26, 0.26, 0.74, 0.74, 0.035), hex_color("#E84A3C")))
    return _on_button(*layers)


def vibration_on():
    return _phone(True)


def vibration_off():
    return _phone(False)


def hand_icon():
    def hand(dx, dy):
        palm = rounded_box(0.30 + dx, 0.46 + dy, 0.74 + dx, 0.88 + dy, 0.14)
        finger = rounded_box(0.34 + dx, 0.10 + dy, 0.48 + dx, 0.58 + dy, 0.07)
        knuckles = union(rounded_box(0.48 + dx, 0.38 + dy, 0.60 + dx, 0.60 + dy, 0.06),
                         rounded_box(0.60 + dx, 0.42 + dy, 0.72 + dx, 0.62 + dy, 0.06))
        return union(palm, finger, knuckles)
    return [
        (hand(0.03, 0.03), hex_color("#3A2A20", 160)),
        (hand(0.0, 0.0), hex_color("#FFE0C2")),
        (circle(0.41, 0.16, 0.05), hex_color("#FFFFFF", 230)),
    ]


def marker_icon():
    return [
        (circle(0.5, 0.5, 0.44), hex_color("#FFFFFF")),
        (circle(0.5, 0.5, 0.34), hex_color("#E84A3C")),
        (polygon([(0.5, 0.22), (0.68, 0.66), (0.5, 0.56), (0.32, 0.66)]), hex_color("#FFFFFF")),
    ]


def badge_icon():
    return [
        (circle(0.5, 0.5, 0.46), hex_color("#FFFFFF")),
        (circle(0.5, 0.5, 0.38), hex_color("#E84A3C")),
        (rounded_box(0.44, 0.22, 0.56, 0.60, 0.04), WHITE),
        (circle(0.5, 0.72, 0.07), WHITE),
    ]


def ticket_shop_icon():
    return _on_button(*[(shape, colour) for shape, colour in
                        [(minus(rounded_box(0.22, 0.34, 0.78, 0.66, 0.05), union(circle(0.22, 0.5, 0.06), circle(0.78, 0.5, 0.06))),
                          hex_color("#FF5A5F")),
                         (polygon([(0.45, 0.41), (0.45, 0.59), (0.59, 0.50)]), WHITE)]])


def fish():
    body = ellipse(0.46, 0.50, 0.30, 0.18)
    tail = polygon([(0.70, 0.50), (0.92, 0.30), (0.92, 0.70)])
    return [
        (union(body, tail), hex_color("#2F7FB8")),
        (ellipse(0.44, 0.55, 0.24, 0.10), hex_color("#6FC1F0")),
        (circle(0.28, 0.46, 0.045), hex_color("#0E2233")),
        (segment(0.52, 0.36, 0.60, 0.64, 0.015), hex_color("#1E5A85")),
    ]


def spaceship():
    hull = polygon([(0.50, 0.06), (0.66, 0.30), (0.66, 0.74), (0.34, 0.74), (0.34, 0.30)])
    return [
        (polygon([(0.34, 0.50), (0.14, 0.80), (0.34, 0.72)]), hex_color("#C0392B")),
        (polygon([(0.66, 0.50), (0.86, 0.80), (0.66, 0.72)]), hex_color("#C0392B")),
        (hull, hex_color("#DDE6F0")),
        (polygon([(0.50, 0.06), (0.66, 0.30), (0.34, 0.30)]), hex_color("#E74C3C")),
        (circle(0.50, 0.44, 0.09), hex_color("#2E86C1")),
        (circle(0.47, 0.41, 0.03), hex_color("#FFFFFF", 200)),
        (polygon([(0.38, 0.74), (0.62, 0.74), (0.50, 0.96)]), hex_color("#F5B041")),
    ]


def goal_search():
    return [
        (ring(0.42, 0.42, 0.30, 0.21), hex_color("#FFFFFF")),
        (circle(0.42, 0.42, 0.21), hex_color("#9FD3FF", 140)),
        (segment(0.62, 0.62, 0.88, 0.88, 0.07), hex_color("#FFFFFF")),
    ]


def goal_check():
    return [
        (circle(0.5, 0.5, 0.46), hex_color("#2FA35A")),
        (segment(0.28, 0.52, 0.44, 0.68, 0.06), hex_color("#FFFFFF")),
        (segment(0.44, 0.68, 0.74, 0.34, 0.06), hex_color("#FFFFFF")),
    ]


ICONS = {
    "Money": coin,
    "Gem": gem,
    "RVTicket": ticket,
    "Wood": wood_log,
    "Gold": gold_nugget,
    "Metal": metal_ingot,
    "Diamond": diamond,
    "Panel": panel,
    "RoundButton": round_button,
    "Disc": disc,
    "JoystickBase": joystick_base,
    "JoystickKnob": joystick_knob,
    "MapButton": map_icon,
    "ZoomPlus": zoom_plus,
    "ZoomMinus": zoom_minus,
    "BagButton": bag_icon,
    "ShopButton": shop_icon,
    "TicketShopButton": ticket_shop_icon,
    "StarterPack": gift_icon,
    "NoAds": no_ads_icon,
    "VIP": vip_icon,
    "Worker": worker_icon,
    "Arrow": arrow_icon,
    "Settings": gear_icon,
    "SoundOn": sound_on,
    "SoundOff": sound_off,
    "VibrationOn": vibration_on,
    "VibrationOff": vibration_off,
    "Hand": hand_icon,
    "MapMarker": marker_icon,
    "Badge": badge_icon,
    "Fish": fish,
    "SpaceShip": spaceship,
    "Goal_Search": goal_search,
    "Goal_Check": goal_check,
}


# ---------- bonus icons ----------

def video():
    return [
        (rounded_box(0.08, 0.22, 0.92, 0.78, 0.12), hex_color("#D81B60")),
        (rounded_box(0.12, 0.26, 0.88, 0.74, 0.10), hex_color("#FF4F8B")),
        (polygon([(0.40, 0.34), (0.40, 0.66), (0.68, 0.50)]), hex_color("#FFFFFF")),
    ]


def golden_bag():
    body = union(ellipse(0.50, 0.62, 0.34, 0.28), polygon([(0.34, 0.40), (0.66, 0.40), (0.74, 0.56), (0.26, 0.56)]))
    return [
        (ellipse(0.50, 0.65, 0.34, 0.28), hex_color("#A86A00")),
        (body, hex_color("#FFC62E")),
        (rounded_box(0.36, 0.28, 0.64, 0.40, 0.04), hex_color("#C98E12")),
        (ring(0.50, 0.22, 0.10, 0.06), hex_color("#C98E12")),
        (circle(0.40, 0.56, 0.06), hex_color("#FFF3B0")),
    ]


def golden_pickaxe():
    return [
        (segment(0.30, 0.86, 0.66, 0.30, 0.055), hex_color("#8B5A2B")),
        (polygon([(0.18, 0.30), (0.50, 0.12), (0.88, 0.26), (0.86, 0.34), (0.52, 0.24), (0.22, 0.38)]), hex_color("#FFC62E")),
        (polygon([(0.50, 0.12), (0.88, 0.26), (0.86, 0.30), (0.52, 0.18)]), hex_color("#FFF3B0")),
    ]


def chest():
    return [
        (rounded_box(0.12, 0.44, 0.88, 0.86, 0.04), hex_color("#6D4222")),
        (rounded_box(0.16, 0.48, 0.84, 0.82, 0.03), hex_color("#A0642E")),
        (rounded_box(0.12, 0.22, 0.88, 0.46, 0.16), hex_color("#8B5A2B")),
        (rounded_box(0.12, 0.40, 0.88, 0.48, 0.01), hex_color("#FFC62E")),
        (rounded_box(0.44, 0.40, 0.56, 0.58, 0.02), hex_color("#FFD54A")),
        (segment(0.30, 0.26, 0.30, 0.86, 0.025), hex_color("#FFC62E")),
        (segment(0.70, 0.26, 0.70, 0.86, 0.025), hex_color("#FFC62E")),
    ]


def hoverboard():
    return [
        (ellipse(0.50, 0.62, 0.42, 0.12), hex_color("#00838F")),
        (ellipse(0.50, 0.58, 0.42, 0.12), hex_color("#26C6DA")),
        (ellipse(0.50, 0.58, 0.30, 0.06), hex_color("#B2EBF2")),
        (segment(0.20, 0.80, 0.80, 0.80, 0.03), hex_color("#80DEEA", 160)),
        (segment(0.30, 0.88, 0.70, 0.88, 0.02), hex_color("#80DEEA", 110)),
    ]


def golden_suit():
    return [
        (circle(0.50, 0.26, 0.16), hex_color("#FFC62E")),
        (ellipse(0.50, 0.27, 0.10, 0.07), hex_color("#5D4037")),
        (rounded_box(0.30, 0.40, 0.70, 0.76, 0.08), hex_color("#FFC62E")),
        (segment(0.26, 0.46, 0.16, 0.70, 0.06), hex_color("#E8A317")),
        (segment(0.74, 0.46, 0.84, 0.70, 0.06), hex_color("#E8A317")),
        (rounded_box(0.34, 0.74, 0.46, 0.92, 0.04), hex_color("#E8A317")),
        (rounded_box(0.54, 0.74, 0.66, 0.92, 0.04), hex_color("#E8A317")),
    ]


def gear():
    teeth = union(*[rounded_box(0.5 + 0.36 * math.cos(a) - 0.07, 0.5 + 0.36 * math.sin(a) - 0.07,
                                0.5 + 0.36 * math.cos(a) + 0.07, 0.5 + 0.36 * math.sin(a) + 0.07, 0.02)
                    for a in [i * math.pi / 4 for i in range(8)]])
    return [
        (teeth, hex_color("#43A047")),
        (circle(0.5, 0.5, 0.32), hex_color("#66BB6A")),
        (circle(0.5, 0.5, 0.12), hex_color("#1B5E20")),
    ]


def bag_upgrade():
    return golden_bag()[:1] + [
        (union(ellipse(0.50, 0.62, 0.34, 0.28), polygon([(0.34, 0.40), (0.66, 0.40), (0.74, 0.56), (0.26, 0.56)])), hex_color("#8D6E63")),
        (rounded_box(0.36, 0.28, 0.64, 0.40, 0.04), hex_color("#5D4037")),
        (segment(0.50, 0.50, 0.50, 0.78, 0.05), hex_color("#FFFFFF")),
        (segment(0.36, 0.64, 0.64, 0.64, 0.05), hex_color("#FFFFFF")),
    ]


def asteroid():
    rock = polygon([(0.20, 0.34), (0.42, 0.16), (0.70, 0.20), (0.88, 0.44), (0.80, 0.76), (0.50, 0.88), (0.22, 0.74), (0.12, 0.52)])
    return [
        (rock, hex_color("#5D4E6D")),
        (polygon([(0.24, 0.36), (0.44, 0.20), (0.68, 0.24), (0.84, 0.46), (0.76, 0.72), (0.50, 0.82), (0.26, 0.70), (0.16, 0.52)]),
         hex_color("#8E7CA8")),
        (circle(0.40, 0.42, 0.08), hex_color("#6E5E84")),
        (circle(0.62, 0.62, 0.10), hex_color("#6E5E84")),
        (circle(0.66, 0.34, 0.05), hex_color("#6E5E84")),
    ]


def checkmark():
    return [
        (circle(0.5, 0.5, 0.44), hex_color("#2E7D32")),
        (segment(0.28, 0.52, 0.44, 0.68, 0.06), hex_color("#FFFFFF")),
        (segment(0.44, 0.68, 0.74, 0.34, 0.06), hex_color("#FFFFFF")),
    ]


def star(colour, inner):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        r = 0.44 if i % 2 == 0 else 0.19
        pts.append((0.5 + r * math.cos(a), 0.53 + r * math.sin(a)))
    return [(polygon(pts), hex_color(colour)), (circle(0.5, 0.55, 0.10), hex_color(inner))]


def clock(colour):
    return [
        (circle(0.5, 0.5, 0.42), hex_color(colour)),
        (circle(0.5, 0.5, 0.34), hex_color("#FFFFFF")),
        (segment(0.5, 0.5, 0.5, 0.26, 0.035), hex_color("#37474F")),
        (segment(0.5, 0.5, 0.68, 0.58, 0.035), hex_color("#37474F")),
    ]


def heart():
    return [(union(circle(0.35, 0.40, 0.18), circle(0.65, 0.40, 0.18), polygon([(0.19, 0.47), (0.81, 0.47), (0.5, 0.86)])),
             hex_color("#E53935")), (circle(0.32, 0.36, 0.06), hex_color("#FFCDD2"))]


def boot():
    return [
        (polygon([(0.30, 0.14), (0.56, 0.14), (0.58, 0.60), (0.86, 0.68), (0.86, 0.84), (0.26, 0.84)]), hex_color("#1E88E5")),
        (rounded_box(0.24, 0.80, 0.88, 0.90, 0.03), hex_color("#0D47A1")),
        (segment(0.06, 0.40, 0.22, 0.40, 0.025), hex_color("#90CAF9")),
        (segment(0.04, 0.56, 0.22, 0.56, 0.025), hex_color("#90CAF9")),
    ]


def skull():
    return [
        (union(circle(0.5, 0.44, 0.32), rounded_box(0.32, 0.56, 0.68, 0.84, 0.06)), hex_color("#ECEFF1")),
        (circle(0.38, 0.46, 0.08), hex_color("#37474F")),
        (circle(0.62, 0.46, 0.08), hex_color("#37474F")),
        (segment(0.44, 0.74, 0.44, 0.84, 0.02), hex_color("#90A4AE")),
        (segment(0.56, 0.74, 0.56, 0.84, 0.02), hex_color("#90A4AE")),
    ]


def factory(colour):
    return [
        (polygon([(0.10, 0.86), (0.10, 0.46), (0.34, 0.60), (0.34, 0.46), (0.58, 0.60), (0.58, 0.30), (0.72, 0.30),
                  (0.72, 0.60), (0.90, 0.60), (0.90, 0.86)]), hex_color(colour)),
        (rounded_box(0.18, 0.66, 0.28, 0.76, 0.01), hex_color("#FFF59D")),
        (rounded_box(0.42, 0.66, 0.52, 0.76, 0.01), hex_color("#FFF59D")),
        (rounded_box(0.68, 0.66, 0.78, 0.76, 0.01), hex_color("#FFF59D")),
    ]


def price_tag():
    return [
        (polygon([(0.14, 0.50), (0.40, 0.18), (0.86, 0.18), (0.86, 0.82), (0.40, 0.82)]), hex_color("#FB8C00")),
        (circle(0.34, 0.50, 0.06), hex_color("#FFFFFF")),
        (segment(0.52, 0.50, 0.76, 0.50, 0.04), hex_color("#FFFFFF")),
    ]


ICONS.update({
    "Video": video,
    "BonusGoldenBag": golden_bag,
    "BonusGoldenPickaxe": golden_pickaxe,
    "BonusChest": chest,
    "BonusHoverboard": hoverboard,
    "BonusGoldenSuit": golden_suit,
    "BonusProduction": gear,
    "BonusBagUpgrade": bag_upgrade,
    "Asteroid": asteroid,
    "Checkmark": checkmark,
    "PermaStar": lambda: star("#FFC62E", "#FFF3B0"),
    "PermaClock": lambda: clock("#8E24AA"),
    "PermaEnemyClock": lambda: clock("#C62828"),
    "PermaHeart": heart,
    "PermaBoot": boot,
    "PermaSkull": skull,
    "PermaExtractor": lambda: factory("#546E7A"),
    "PermaConverter": lambda: factory("#00897B"),
    "PermaPriceTag": price_tag,
})
# ---------- shop icons ----------

def shop_no_ads():
    red = hex_color("#E53935")
    return [
        (rounded_box(0.16, 0.28, 0.84, 0.72, 0.08), hex_color("#37474F")),
        (rounded_box(0.20, 0.32, 0.80, 0.68, 0.05), hex_color("#90A4AE")),
        (polygon([(0.30, 0.62), (0.38, 0.38), (0.46, 0.62)]), hex_color("#FFFFFF")),
        (rounded_box(0.52, 0.38, 0.70, 0.62, 0.08), hex_color("#FFFFFF")),
        (ring(0.5, 0.5, 0.46, 0.38), red),
        (segment(0.22, 0.22, 0.78, 0.78, 0.045), red),
    ]


def shop_gift():
    box = hex_color("#7E57C2")
    lid = hex_color("#9575CD")
    ribbon = hex_color("#FFD54A")
    return [
        (rounded_box(0.16, 0.44, 0.84, 0.90, 0.04), box),
        (rounded_box(0.10, 0.32, 0.90, 0.48, 0.04), lid),
        (rounded_box(0.44, 0.32, 0.56, 0.90, 0.0), ribbon),
        (ellipse(0.36, 0.25, 0.14, 0.09), ribbon),
        (ellipse(0.64, 0.25, 0.14, 0.09), ribbon),
        (circle(0.5, 0.29, 0.06), hex_color("#F2B92E")),
    ]


def shop_ticket_pack():
    layers = []
    for dx, dy in ((0.10, -0.14), (0.05, -0.07), (0.0, 0.0)):
        body = rounded_box(0.08 + dx, 0.36 + dy, 0.82 + dx, 0.80 + dy, 0.07)
        notches = union(circle(0.08 + dx, 0.58 + dy, 0.08), circle(0.82 + dx, 0.58 + dy, 0.08))
        layers.append((minus(rounded_box(0.08 + dx, 0.38 + dy, 0.82 + dx, 0.83 + dy, 0.07), notches), hex_color("#B71C1C")))
        layers.append((minus(body, notches), hex_color("#FF5A5F")))
    layers.append((polygon([(0.38, 0.46), (0.38, 0.70), (0.58, 0.58)]), hex_color("#FFFFFF")))
    return layers


def shop_money_pack():
    layers = []
    for cx, cy in ((0.34, 0.62), (0.66, 0.62), (0.50, 0.40)):
        layers.append((circle(cx, cy + 0.03, 0.24), hex_color("#C98E12")))
        layers.append((circle(cx, cy, 0.24), hex_color("#FFD54A")))
        layers.append((ring(cx, cy, 0.18, 0.15), hex_color("#F2B92E")))
        layers.append((rounded_box(cx - 0.035, cy - 0.11, cx + 0.035, cy + 0.11, 0.03), hex_color("#FFF3B0")))
    return layers


def shop_vip():
    gold = hex_color("#FFC107")
    crown = polygon([(0.12, 0.34), (0.32, 0.52), (0.50, 0.22), (0.68, 0.52), (0.88, 0.34), (0.80, 0.74), (0.20, 0.74)])
    return [
        (polygon([(0.12, 0.37), (0.32, 0.55), (0.50, 0.25), (0.68, 0.55), (0.88, 0.37), (0.80, 0.77), (0.20, 0.77)]),
         hex_color("#C77C02")),
        (crown, gold),
        (rounded_box(0.20, 0.70, 0.80, 0.82, 0.03), hex_color("#FFA000")),
        (circle(0.50, 0.56, 0.07), hex_color("#E53935")),
        (circle(0.30, 0.62, 0.045), hex_color("#42A5F5")),
        (circle(0.70, 0.62, 0.045), hex_color("#42A5F5")),
        (circle(0.12, 0.34, 0.05), gold),
        (circle(0.50, 0.22, 0.05), gold),
        (circle(0.88, 0.34, 0.05), gold),
    ]


def shop_machine_capacity():
    teeth = []
    for i in range(8):
        a = i * math.pi / 4
        teeth.append(segment(0.42 + 0.24 * math.cos(a), 0.56 + 0.24 * math.sin(a),
                             0.42 + 0.34 * math.cos(a), 0.56 + 0.34 * math.sin(a), 0.06))
    gear = minus(union(circle(0.42, 0.56, 0.26), *teeth), circle(0.42, 0.56, 0.10))
    arrow = polygon([(0.78, 0.10), (0.96, 0.34), (0.85, 0.34), (0.85, 0.56), (0.71, 0.56), (0.71, 0.34), (0.60, 0.34)])
    return [
        (gear, hex_color("#78909C")),
        (ring(0.42, 0.56, 0.20, 0.14), hex_color("#B0BEC5")),
        (arrow, hex_color("#43A047")),
    ]


def shop_video():
    return [
        (rounded_box(0.08, 0.22, 0.92, 0.78, 0.12), hex_color("#1565C0")),
        (rounded_box(0.12, 0.26, 0.88, 0.74, 0.10), hex_color("#42A5F5")),
        (polygon([(0.40, 0.34), (0.40, 0.66), (0.66, 0.50)]), hex_color("#FFFFFF")),
    ]


def shop_check():
    return [
        (circle(0.5, 0.5, 0.44), hex_color("#2E7D32")),
        (circle(0.5, 0.5, 0.38), hex_color("#43A047")),
        (union(segment(0.30, 0.52, 0.44, 0.66, 0.06), segment(0.44, 0.66, 0.72, 0.36, 0.06)), hex_color("#FFFFFF")),
    ]


def shop_cart():
    dark = hex_color("#1E2A3A")
    return [
        (circle(0.5, 0.5, 0.47), hex_color("#FFB300")),
        (circle(0.5, 0.5, 0.42), hex_color("#FFD54A")),
        (polygon([(0.22, 0.34), (0.78, 0.34), (0.70, 0.62), (0.32, 0.62)]), dark),
        (segment(0.14, 0.26, 0.24, 0.30, 0.03), dark),
        (circle(0.36, 0.72, 0.05), dark),
        (circle(0.66, 0.72, 0.05), dark),
    ]


def shop_speed():
    blue = hex_color("#29B6F6")
    return [
        (polygon([(0.58, 0.08), (0.24, 0.54), (0.46, 0.54), (0.38, 0.92), (0.76, 0.42), (0.54, 0.42)]), hex_color("#0277BD")),
        (polygon([(0.56, 0.12), (0.28, 0.50), (0.48, 0.50), (0.42, 0.84), (0.72, 0.44), (0.52, 0.44)]), blue),
    ]


def shop_hoverboard():
    return [
        (ellipse(0.5, 0.62, 0.44, 0.12), hex_color("#6A1B9A")),
        (ellipse(0.5, 0.58, 0.42, 0.10), hex_color("#AB47BC")),
        (ellipse(0.5, 0.80, 0.30, 0.05), hex_color("#4FC3F7", 160)),
        (polygon([(0.36, 0.20), (0.64, 0.20), (0.58, 0.46), (0.42, 0.46)]), hex_color("#FFC107")),
    ]


def shop_button(face, edge):
    def make():
        return [
            (rounded_box(0.02, 0.10, 0.98, 0.94, 0.16), hex_color(edge)),
            (rounded_box(0.02, 0.06, 0.98, 0.86, 0.16), hex_color(face)),
        ]
    return make


SHOP_ICONS = {
    "ShopButtonClaim": shop_button("#43A047", "#2E7D32"),
    "ShopButtonTimer": shop_button("#607D8B", "#455A64"),
    "ShopNoAds": shop_no_ads,
    "ShopStarterPack": shop_gift,
    "ShopTicketPack": shop_ticket_pack,
    "ShopMoneyPack": shop_money_pack,
    "ShopVIP": shop_vip,
    "ShopMachineCapacity": shop_machine_capacity,
    "ShopVideo": shop_video,
    "ShopCheck": shop_check,
    "ShopCart": shop_cart,
    "ShopSpeed": shop_speed,
    "ShopHoverboard": shop_hoverboard,
}
ICONS.update(SHOP_ICONS)


def icon_bytes(name):
    return png(render(ICONS[name]()))


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_OUT
    os.makedirs(out, exist_ok=True)
    names = list(ICONS)
    # Each icon is drawn on its own; the pixels do not depend on how many run at once.
    with multiprocessing.get_context("fork").Pool(min(len(names), os.cpu_count() or 1)) as pool:
        pictures = pool.map(icon_bytes, names)
    for name, data in zip(names, pictures):
        path = os.path.join(out, name + ".png")
        with open(path, "wb") as f:
            f.write(data)
        print("wrote", os.path.relpath(path))


if __name__ == "__main__":
    main()
