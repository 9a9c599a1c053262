#!/usr/bin/env python3
"""Writes the sample pictures of the reload loading screen into content/resources/Texture: five small 2:1
backgrounds (vertical gradients in different colours) and two plain tip pictures per background. They stand in
for the game's artwork and only show which picture pair is up."""
import os
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "resources", "Texture")


def png(path, w, h, pixel):
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(w)) for y in range(h))

    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


BACKGROUNDS = {"29": (40, 60, 110), "26": (90, 40, 60), "27": (30, 90, 70), "28": (100, 80, 30), "32": (60, 50, 100)}
TIPS = ["shuangqiang", "san", "jian", "changqiang", "qitian"]

for name, (r, g, b) in BACKGROUNDS.items():
    png(os.path.join(ROOT, "loading", "bg_loading_" + name + ".png"), 128, 64,
        lambda x, y, r=r, g=g, b=b: (r * (64 + y) // 128, g * (64 + y) // 128, b * (64 + y) // 128, 255))
for i, stem in enumerate(TIPS):
    for side in ("1", "2"):
        shade = 150 + 20 * i
        png(os.path.join(ROOT, "tips", "text_loding_" + stem + side + ".png"), 96, 24,
            lambda x, y, s=shade: (s, s, 200, 255 if 2 <= y < 22 else 0))
