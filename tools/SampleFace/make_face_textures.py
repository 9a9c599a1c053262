#!/usr/bin/env python3
"""Writes the character creator's sample textures into content/create_role_tex: the base faces of face types 1 and
2 (512 by 512, plain skin in two tones with a little shading), the make-up layers the sample options compose onto
them (lips, blush, eye shadow and a small mark, each the size its option row gives), the editing net's grid
textures of three regions, and the palette's hue ring and the picture its hues are read from beside the sample
creator window (content/prefabs/ui). They only show where each layer and net lands; no artwork.
Coordinates below are the engine's: x to the right, y up from the bottom row (PNG rows are written top first)."""
import colorsys
import math
import os
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "create_role_tex")


def png(rel, w, h, pixel):
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, h - 1 - r)) for x in range(w)) for r in range(h))

    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def inside(x, y, cx, cy, rx, ry):
    return ((x + 0.5 - cx) / rx) ** 2 + ((y + 0.5 - cy) / ry) ** 2 <= 1


def base(tone):
    def px(x, y):
        # darker towards the sides and the chin, and a nose shadow down the middle
        k = 0.86 + 0.14 * math.sin(math.pi * x / 511) * min(1, 0.6 + y / 400)
        if 236 <= x < 276 and 150 <= y < 290:
            k *= 0.93
        return tuple(min(255, int(c * k)) for c in tone) + (255,)
    return px


# the layers: (file, width, height, pixel); their places on the face are the makeupoffset rows. The lips are a white
# shape: the composition multiplies a layer by its request's colour, so the lips show the colour picked for them
LAYERS = [
    ("face/makeup_lips.png", 128, 48, lambda x, y: (255, 255, 255, 255) if inside(x, y, 64, 24, 60, 20) else (0, 0, 0, 0)),
    ("face/makeup_blush.png", 384, 64,
     lambda x, y: (240, 110, 130, 150) if inside(x, y, 64, 32, 52, 28) or inside(x, y, 320, 32, 52, 28) else (0, 0, 0, 0)),
    ("face/makeup_eyeshadow.png", 352, 48,
     lambda x, y: (110, 60, 170, 220) if inside(x, y, 64, 24, 56, 20) or inside(x, y, 288, 24, 56, 20) else (0, 0, 0, 0)),
    ("face/makeup_mark.png", 32, 32, lambda x, y: (30, 90, 220, 255) if abs(x - 15.5) + abs(y - 15.5) <= 15 else (0, 0, 0, 0)),
]


def grid(w, h):
    return lambda x, y: (120, 255, 240, 255) if x % 16 < 2 or y % 16 < 2 or x >= w - 2 or y >= h - 2 else (0, 0, 0, 0)


# net textures: their corners in the net's 1024 by 1024 layout are the facenet rows' Offset
NETS = [("net_mouth.png", 256, 128), ("net_eyes.png", 704, 128), ("net_cheeks.png", 768, 160)]

png("face/base_1.png", 512, 512, base((236, 200, 172)))
png("face/base_2.png", 512, 512, base((186, 136, 104)))
for rel, w, h, px in LAYERS:
    png(rel, w, h, px)
for name, w, h in NETS:
    png("create_role/high_net/" + name, w, h, grid(w, h))


def ring(x, y):
    # hue by the angle from the centre (red at 0 degrees, counter-clockwise), opaque on the band only
    dx, dy = x + 0.5 - 128, y + 0.5 - 128
    hue = (math.degrees(math.atan2(dy, dx)) % 360) / 360
    r, g, b = colorsys.hsv_to_rgb(hue, 1, 1)
    band = 73 <= math.hypot(dx, dy) <= 128
    return (round(r * 255), round(g * 255), round(b * 255), 255 if band else 0)


# the picture the palette reads its hue from: the ring's hues about the same centre, with a margin of the band's
# width (55) on every side, as the palette adds the band's width to the marker's place when it reads a pixel; the
# hue of every pixel is that of its angle, so that whatever the palette reads is the hue drawn at that angle
PICK = 128 + 55


def pick(x, y):
    dx, dy = x + 0.5 - PICK, y + 0.5 - PICK
    hue = (math.degrees(math.atan2(dy, dx)) % 360) / 360
    r, g, b = colorsys.hsv_to_rgb(hue, 1, 1)
    return (round(r * 255), round(g * 255), round(b * 255), 255)


# beside the creator window's template, in the same package
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "prefabs", "ui")
png("kneadface_hue_ring.png", 256, 256, ring)


def mark(x, y):
    # the palette's markers: a white ring with a dark rim, readable on any hue and on the board's white and black
    d = math.hypot(x + 0.5 - 12, y + 0.5 - 12)
    if 6 <= d <= 9:
        return (255, 255, 255, 255)
    if 4.5 <= d < 6 or 9 < d <= 10.5:
        return (20, 20, 28, 255)
    return (0, 0, 0, 0)


png("kneadface_mark.png", 24, 24, mark)
png("kneadface_hue_pick.png", 2 * PICK, 2 * PICK, pick)
