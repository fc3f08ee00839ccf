#!/usr/bin/env python3
"""Makes the loading screen's title art under assets/Art/ as RGBA PNG files.

- LoadingBackground.png (270x480): deep space, a soft glow low in the frame and a fixed field of stars.
- TitleEmblem.png (384x384): the game's planet: green ground under a glassy oxygen bubble, a ring, a small moon.

Everything is drawn here from circles and gradients with 2x2 supersampling and written with zlib and struct only,
so the pictures are ours and every run gives the same bytes.

Usage: python3 tools/make_title_art.py [output folder]   (default: assets/Art next to this folder)
"""

import math
import os
import random
import struct
import sys
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
DEFAULT_OUT = os.path.normpath(os.path.join(HERE, os.pardir, "assets", "Art"))
SAMPLES = 2


def write_png(path, width, height, pixels):
    """pixels: list of rows, each a list of (r, g, b, a) ints."""
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for r, g, b, a in row:
            raw += bytes((r, g, b, a))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def over(dst, src):
    """src over dst, both (r, g, b, a) floats 0..1."""
    sa = src[3]
    out_a = sa + dst[3] * (1 - sa)
    if out_a <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    rgb = tuple((src[i] * sa + dst[i] * dst[3] * (1 - sa)) / out_a for i in range(3))
    return rgb + (out_a,)


def hexc(text, alpha=1.0):
    text = text.lstrip("#")
    return (int(text[0:2], 16) / 255, int(text[2:4], 16) / 255, int(text[4:6], 16) / 255, alpha)


def render(width, height, shade):
    rows = []
    for y in range(height):
        row = []
        for x in range(width):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = shade((x + (sx + 0.5) / SAMPLES) / width, (y + (sy + 0.5) / SAMPLES) / height)
                    for i in range(3):
                        acc[i] += c[i] * c[3]
                    acc[3] += c[3]
            n = SAMPLES * SAMPLES
            a = acc[3] / n
            rgb = [acc[i] / acc[3] if acc[3] > 0 else 0.0 for i in range(3)]
            row.append(tuple(int(round(v * 255)) for v in rgb) + (int(round(a * 255)),))
        rows.append(row)
    return rows


def background():
    rng = random.Random(7)
    stars = [(rng.random(), rng.random() * 0.85, 0.0015 + rng.random() * 0.003, 0.4 + rng.random() * 0.6) for _ in range(90)]
    top, bottom, glow = hexc("#060A1C"), hexc("#13204A"), hexc("#2E5C8A")

    def shade(u, v):
        c = mix(top, bottom, v)
        d = math.hypot((u - 0.5) * 0.56, v - 0.78)
        c = mix(c, glow, 0.55 * max(0.0, 1 - d / 0.45) ** 2)
        for sx, sy, r, lum in stars:
            dd = math.hypot((u - sx) * 0.5625, v - sy)
            if dd < r * 2.2:
                c = mix(c, (1.0, 1.0, 1.0, 1.0), lum * max(0.0, 1 - dd / (r * 2.2)))
        return c[:3] + (1.0,)

    return render(270, 480, shade)


def emblem():
    cx, cy, r = 0.5, 0.56, 0.27
    light = (-0.55, -0.6, 0.58)
    ln = math.sqrt(sum(c * c for c in light))
    light = tuple(c / ln for c in light)

    def sphere_normal(u, v, ox, oy, rad):
        dx, dy = (u - ox) / rad, (v - oy) / rad
        dz2 = 1 - dx * dx - dy * dy
        if dz2 < 0:
            return None
        return (dx, dy, math.sqrt(dz2))

    def lit(base, n, ambient=0.35):
        k = ambient + (1 - ambient) * max(0.0, sum(n[i] * light[i] for i in range(3)))
        return tuple(min(1.0, base[i] * k) for i in range(3)) + (base[3],)

    def shade(u, v):
        c = (0.0, 0.0, 0.0, 0.0)
        # The ring behind the planet.
        ry = (v - cy) / 0.09
        rx = (u - cx) / 0.46
        ring_d = math.hypot(rx, ry)
        behind = v < cy
        ring = hexc("#BFF5CC", 0.9) if 0.78 < ring_d < 1.0 else None
        if ring and behind:
            c = over(c, ring)
        # The planet: green ground with darker patches, lit from the top left.
        n = sphere_normal(u, v, cx, cy, r)
        if n:
            patch = math.sin(n[0] * 7.0 + n[1] * 3.0) * math.cos(n[1] * 6.0 - n[0] * 2.0)
            base = mix(hexc("#4CC46E"), hexc("#2F8F57"), 0.5 + 0.5 * patch)
            if n[1] > 0.55:
                base = mix(base, hexc("#3E7E96"), min(1.0, (n[1] - 0.55) * 4))
            c = over(c, lit(base, n))
        # The oxygen bubble on top of the planet: a glassy dome with a bright rim and a highlight.
        bx, by, br = cx - 0.02, cy - 0.2, 0.15
        bd = math.hypot(u - bx, v - by)
        if bd < br and v < cy - 0.12 + 0.02 * math.cos((u - bx) * 9):
            rim = (bd / br) ** 6
            glass = hexc("#B8F0FF", 0.18 + 0.6 * rim)
            c = over(c, glass)
            hd = math.hypot(u - (bx - 0.06), v - (by - 0.06))
            if hd < 0.03:
                c = over(c, (1.0, 1.0, 1.0, 0.8 * (1 - hd / 0.03)))
        # The ring in front.
        if ring and not behind and not (n and ring_d < 0.0):
            c = over(c, ring)
        # A small moon.
        m = sphere_normal(u, v, 0.84, 0.2, 0.055)
        if m:
            c = over(c, lit(hexc("#C9D3E0"), m, 0.3))
        return c

    return render(384, 384, shade)


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_OUT
    os.makedirs(out, exist_ok=True)
    write_png(os.path.join(out, "LoadingBackground.png"), 270, 480, background())
    write_png(os.path.join(out, "TitleEmblem.png"), 384, 384, emblem())


if __name__ == "__main__":
    main()
