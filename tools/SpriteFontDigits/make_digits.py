#!/usr/bin/env python3
"""Writes the sample sprite font of the layered-image kit into content/prefabs/ui: ten seven-segment digits,
white on transparent, 16 x 24 pixels each in one 160 x 24 strip (digits.png), and the UI atlas that names them
"num_0" to "num_9" (digits.uiatlas). They stand in for a designer's letter images."""
import json
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "prefabs", "ui")
W, H = 16, 24
# segments: a top, b top right, c bottom right, d bottom, e bottom left, f top left, g middle
DIGITS = ["abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg"]


def lit(seg, x, y):
    t = 3  # stroke
    top, mid, bot = 1, H // 2 - 1, H - 1 - t
    left, right = 2, W - 2 - t
    if seg == "a": return top <= y < top + t and left <= x < right + t
    if seg == "g": return mid <= y < mid + t and left <= x < right + t
    if seg == "d": return bot <= y < bot + t and left <= x < right + t
    if seg == "f": return left <= x < left + t and top <= y < mid + t
    if seg == "b": return right <= x < right + t and top <= y < mid + t
    if seg == "e": return left <= x < left + t and mid <= y < bot + t
    if seg == "c": return right <= x < right + t and mid <= y < bot + t
    return False


def pixel(x, y):
    segs = DIGITS[x // W]
    return (255, 255, 255, 255) if any(lit(s, x % W, y) for s in segs) else (0, 0, 0, 0)


def png(path, w, h):
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(w)) for y in range(h))

    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


os.makedirs(OUT, exist_ok=True)
png(os.path.join(OUT, "digits.png"), W * 10, H)
atlas = {"texture": "prefabs/ui/digits.png", "pixelSize": 2,
         "sprites": [{"name": "num_%d" % d, "x": d * W, "y": 0, "width": W, "height": H} for d in range(10)]}
with open(os.path.join(OUT, "digits.uiatlas"), "w") as f:
    json.dump(atlas, f, indent=1)
    f.write("\n")
