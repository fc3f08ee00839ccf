#!/usr/bin/env python3
"""Makes the currency icons under assets/Icons/ as 128x128 RGBA PNG files.

Each icon is drawn here from flat shapes (circles, polygons, rounded boxes) with 4x4 supersampling, and written
with zlib and struct only, so the pictures are ours and every run gives the same bytes. A file is named after its
currency's save key, which is also the name rich text uses for inline icons (<sprite name="Wood">).

Usage: python3 tools/make_icons.py [output folder]   (default: assets/Icons next to this folder)
"""

import math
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
    "SpaceShip": spaceship,
    "Goal_Search": goal_search,
    "Goal_Check": goal_check,
}


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_OUT
    os.makedirs(out, exist_ok=True)
    for name, make in ICONS.items():
        path = os.path.join(out, name + ".png")
        with open(path, "wb") as f:
            f.write(png(render(make())))
        print("wrote", os.path.relpath(path))


if __name__ == "__main__":
    main()
