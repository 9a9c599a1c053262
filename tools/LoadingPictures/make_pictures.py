#!/usr/bin/env python3
"""Writes the sample pictures of the reload loading screen into content/resources/Texture: five small 2:1
backgrounds (vertical gradients in different colours) and two plain tip pictures per background; then the level
loading screen's and the start-up's pictures in content/streaming and the hero-freeze overlay in content/uitextures.
They stand in for the game's artwork and only show which picture is up."""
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

# The level loading screen's default picture ("bg_loading_di2"), read from the streaming files: a dusk gradient
# with a lighter band, labelled in the file as sample content.
STREAMING = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "streaming")


def labelled_png(path, w, h, pixel, label):
    png(path, w, h, pixel)
    with open(path, "rb") as f:
        data = f.read()
    text = b"Comment\x00" + label.encode("latin-1")
    chunk = struct.pack(">I", len(text)) + b"tEXt" + text + struct.pack(">I", zlib.crc32(b"tEXt" + text) & 0xFFFFFFFF)
    # after the header chunk (8 bytes of signature, 25 of IHDR)
    with open(path, "wb") as f:
        f.write(data[:33] + chunk + data[33:])


labelled_png(os.path.join(STREAMING, "bg_loading_di2.png"), 256, 128,
             lambda x, y: (30 + y // 2, 50 + y // 3, 110 + (60 if 56 <= y < 72 else 0), 255),
             "Sample loading picture made by tools/LoadingPictures/make_pictures.py; it stands in for the game's artwork.")

# The start-up's first picture behind the update screen ("Frist_Loading.png", read from the streaming files): a
# night-blue gradient, labelled as sample content.
labelled_png(os.path.join(STREAMING, "Frist_Loading.png"), 256, 128,
             lambda x, y: (20 + y // 4, 30 + y // 3, 70 + y // 2, 255),
             "Sample start-up picture made by tools/LoadingPictures/make_pictures.py; it stands in for the game's artwork.")

# The hero-freeze screen overlay the skill preloader holds for the scripts ("UITextures/Hero_Freeze", package
# "uitextures"): clear in the middle, frosted pale blue towards the edges.
UITEXTURES = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "uitextures")


def frost(x, y, w=128, h=64):
    edge = min(x, w - 1 - x, y, h - 1 - y) * 2
    return (190, 225, 255, max(0, 200 - edge * 10))


labelled_png(os.path.join(UITEXTURES, "hero_freeze.png"), 128, 64, frost,
             "Sample hero-freeze overlay made by tools/LoadingPictures/make_pictures.py; it stands in for the game's artwork.")
