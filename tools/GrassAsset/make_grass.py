#!/usr/bin/env python3
"""Writes the sample scene's grass: the tuft model content/resources/Grass/grass_tuft_mesh.glb (three crossed blades,
each face doubled so that it shows from both sides) and the grass asset
content/streaming/scenes/first/InstanceData.asset (JSON: one grass type, its instances scattered by a seeded
generator over a 60 x 60 m field in 20 m grid cells, each with a green tint and the flat ground's normal).
Hand-made sample content, not the game's art. Run: python3 tools/GrassAsset/make_grass.py"""
import json
import math
import os
import random
import struct

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, "..", "..", "content")
EDGE = 20.0


def tuft():
    pos, nrm, idx = [], [], []
    for k in range(3):
        a = math.pi * k / 3
        dx, dz = math.cos(a) * 0.5, math.sin(a) * 0.5
        base = len(pos)
        # a blade: wide at the foot, narrow at the tip
        for p in [(-dx, 0, -dz), (dx, 0, dz), (dx * 0.3, 1.0, dz * 0.3), (-dx * 0.3, 1.0, -dz * 0.3)]:
            pos.append(p)
            nrm.append((0.0, 1.0, 0.0))
        for t in [(0, 1, 2), (0, 2, 3), (0, 2, 1), (0, 3, 2)]:
            idx.extend(base + i for i in t)
    return pos, nrm, idx


def glb(path, pos, nrm, idx):
    pbytes = b"".join(struct.pack("<3f", *p) for p in pos)
    nbytes = b"".join(struct.pack("<3f", *n) for n in nrm)
    ibytes = b"".join(struct.pack("<H", i) for i in idx)
    while len(ibytes) % 4:
        ibytes += b"\0"
    blob = pbytes + nbytes + ibytes
    lo = [min(p[i] for p in pos) for i in range(3)]
    hi = [max(p[i] for p in pos) for i in range(3)]
    doc = {
        "asset": {"version": "2.0", "generator": "make_grass.py"},
        "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [{"name": "tuft", "mesh": 0}],
        "meshes": [{"name": "tuft", "primitives": [{"attributes": {"POSITION": 0, "NORMAL": 1}, "indices": 2, "material": 0}]}],
        "materials": [{"name": "grass", "pbrMetallicRoughness": {"baseColorFactor": [1, 1, 1, 1]}}],
        "buffers": [{"byteLength": len(blob)}],
        "bufferViews": [
            {"buffer": 0, "byteOffset": 0, "byteLength": len(pbytes), "target": 34962},
            {"buffer": 0, "byteOffset": len(pbytes), "byteLength": len(nbytes), "target": 34962},
            {"buffer": 0, "byteOffset": len(pbytes) + len(nbytes), "byteLength": len(idx) * 2, "target": 34963},
        ],
        "accessors": [
            {"bufferView": 0, "componentType": 5126, "count": len(pos), "type": "VEC3", "min": lo, "max": hi},
            {"bufferView": 1, "componentType": 5126, "count": len(nrm), "type": "VEC3"},
            {"bufferView": 2, "componentType": 5123, "count": len(idx), "type": "SCALAR"},
        ],
    }
    js = json.dumps(doc, separators=(",", ":")).encode()
    while len(js) % 4:
        js += b" "
    body = struct.pack("<II", len(js), 0x4E4F534A) + js + struct.pack("<II", len(blob), 0x004E4942) + blob
    with open(path, "wb") as f:
        f.write(struct.pack("<III", 0x46546C67, 2, 12 + len(body)) + body)


def asset(path):
    rnd = random.Random(104)
    transforms, colors, normals, cells = [], [], [], {}
    for j in range(1500):
        x, z = rnd.uniform(-30, 30), rnd.uniform(-4, 56)
        transforms += [round(x, 3), 0.0, round(z, 3), round(rnd.uniform(0, 360), 1), round(rnd.uniform(0.35, 0.6), 3)]
        g = rnd.uniform(0.55, 0.85)
        colors.append([round(g * 0.45, 3), round(g, 3), round(g * 0.3, 3), 1])
        normals.append([0, 1, 0, 0])
        key = (math.floor(x / EDGE), math.floor(z / EDGE))
        cells.setdefault(key, []).append(j)
    grids = [{"center": [(cx + 0.5) * EDGE, 0, (cz + 0.5) * EDGE], "typeIndexes": [0] * len(js), "transformIndexes": js}
             for (cx, cz), js in sorted(cells.items())]
    doc = {"prefabs": ["Grass/grass_tuft"], "transArray": [{"transforms": transforms, "colors": colors, "normals": normals}], "grids": grids}
    with open(path, "w") as f:
        json.dump(doc, f, separators=(",", ":"))


def main():
    res = os.path.join(CONTENT, "resources", "Grass")
    os.makedirs(res, exist_ok=True)
    glb(os.path.join(res, "grass_tuft_mesh.glb"), *tuft())
    out = os.path.join(CONTENT, "streaming", "scenes", "first")
    os.makedirs(out, exist_ok=True)
    asset(os.path.join(out, "InstanceData.asset"))


if __name__ == "__main__":
    main()
