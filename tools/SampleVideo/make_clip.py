#!/usr/bin/env python3
"""Writes the update screen's sample video background (content/streaming/Video/update_bg.vclip): a frame clip of
16 pictures at 8 frames a second, 256 x 128, drawn here: a dusk sky with a sun crossing it over two rows of hills
that drift at their own speeds, looping after two seconds. It is a project-made test picture that stands in for the
game's opening film. The clip format is the engine's frame clip: a zip holding "clip.json" ({"fps": 8}) and the
frames as PNG files "frames/NNNN.png" (src/Engine/Rendering/VideoPlayer.cs)."""
import json
import math
import os
import struct
import zipfile
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "streaming", "Video", "update_bg.vclip")
W, H, FRAMES, FPS = 256, 128, 16, 8


def png(rows):
    raw = b"".join(b"\x00" + bytes(r) for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def lerp(a, b, t):
    return tuple(int(round(x + (y - x) * t)) for x, y in zip(a, b))


def frame(i):
    t = i / FRAMES  # 0..1 over the loop
    sun_x, sun_y, sun_r = 40 + 176 * t, 44 - 10 * math.sin(math.pi * t), 12
    rows = []
    for y in range(H):
        sky = lerp((36, 22, 70), (236, 128, 84), y / H)
        row = []
        for x in range(W):
            c = sky
            if (x - sun_x) ** 2 + (y - sun_y) ** 2 <= sun_r * sun_r:
                c = (255, 214, 120)
            far = 86 + 10 * math.sin((x / W + t) * 2 * math.pi * 2)
            near = 104 + 8 * math.sin((x / W + 2 * t) * 2 * math.pi * 3 + 1.0)
            if y >= far:
                c = (70, 48, 96)
            if y >= near:
                c = (34, 26, 52)
            row.extend(c)
        rows.append(row)
    return png(rows)


def main():
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with zipfile.ZipFile(OUT, "w", zipfile.ZIP_STORED) as z:
        def put(name, data):
            info = zipfile.ZipInfo(name, date_time=(2020, 1, 1, 0, 0, 0))
            z.writestr(info, data)
        put("clip.json", json.dumps({"fps": FPS}))
        for i in range(FRAMES):
            put("frames/%04d.png" % i, frame(i))


if __name__ == "__main__":
    main()
