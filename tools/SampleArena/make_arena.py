#!/usr/bin/env python3
"""Writes the sample level's own scene, a walled arena: content/scenes/arena.scene (its camera, a sun with soft
shadows, two braziers' warm lights, a 20 x 20 m floor of stone flags with its navigation surface inside the walls,
four low walls of brick, and props along the walls only: pillars at the corners, crates, barrels and the braziers),
the floor's and the walls' textures (content/materials/arena_floor.png, arena_wall.png, drawn here from a seeded
generator) and their materials. Hand-made sample content, not the game's art.
Run: python3 tools/SampleArena/make_arena.py"""
import json
import os
import random
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, "..", "..", "content")
# the floor's half size, the walls' thickness and height (metres)
HALF, WALL_T, WALL_H = 10.0, 0.6, 1.4
# where the hero may walk: the floor inside the walls, less a hand's breadth
WALK = 2 * (HALF - WALL_T) - 0.4


def png(path, w, h, pixel):
    rows = b"".join(b"\x00" + bytes(c for x in range(w) for c in pixel(x, y)) for y in range(h))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b""))


def clamp(v):
    return max(0, min(255, int(v)))


def floor_texture(path):
    """Four stone flags a tile, each its own shade, with darker joints and a little grain."""
    rnd = random.Random(1001)
    size, flag = 128, 64
    shade = [[rnd.uniform(0.82, 1.08) for _ in range(2)] for _ in range(2)]
    # soft grain and joints: a picture held against a reference a pixel off must stay close to it
    grain = [[rnd.uniform(-4, 4) for _ in range(size)] for _ in range(size)]
    def pixel(x, y):
        if x % flag < 2 or y % flag < 2:
            return (118, 108, 94)
        s = shade[y // flag][x // flag]
        g = grain[y][x]
        return (clamp(150 * s + g), clamp(138 * s + g), clamp(118 * s + g))
    png(path, size, size, pixel)


def wall_texture(path):
    """Courses of bricks, every other course offset by half a brick, mortar between."""
    rnd = random.Random(2002)
    w, h, bw, bh = 128, 64, 32, 16
    tone = {(r, c): rnd.uniform(0.8, 1.1) for r in range(h // bh) for c in range(w // bw + 1)}
    def pixel(x, y):
        row = y // bh
        xs = x + (bw // 2 if row % 2 else 0)
        if y % bh < 2 or xs % bw < 2:
            return (150, 142, 128)
        t = tone[(row, (xs // bw) % (w // bw))]
        n = rnd.uniform(-8, 8)
        return (clamp(150 * t + n), clamp(82 * t + n), clamp(60 * t + n))
    png(path, w, h, pixel)


def mesh(shape, material):
    return [{"component": "MeshFilter", "sharedMesh": "builtin:" + shape},
            {"component": "MeshRenderer", "sharedMaterial": "materials/" + material + ".mat"}]


def thing(name, shape, material, at, scale, rotation=None):
    o = {"name": name, "position": at, "scale": scale, "components": mesh(shape, material)}
    if rotation:
        o["rotation"] = rotation
    return o


def brazier(name, at):
    x, z = at
    return {
        "name": name, "position": [x, 0, z],
        "children": [
            thing("Stand", "Cylinder", "arena_iron", [0, 0.45, 0], [0.25, 0.45, 0.25]),
            thing("Bowl", "Cylinder", "arena_iron", [0, 0.95, 0], [0.7, 0.08, 0.7]),
            {"name": "Fire", "position": [0, 1.0, 0], "rotation": [-90, 0, 0], "components": [
                {"component": "ParticleSystemRenderer", "sharedMaterial": "materials/spark.mat"},
                {"component": "ParticleSystem", "randomSeed": 11,
                 "main": {"duration": 2, "startLifetime": [0.6, 1.0], "startSpeed": [0.6, 1.2], "startSize": [0.25, 0.4],
                          "startColor": [1, 0.7, 0.3, 1]},
                 "emission": {"rateOverTime": 30},
                 "shape": {"shapeType": "Cone", "angle": 12, "radius": 0.2}}]},
            {"name": "Glow", "position": [0, 1.6, 0], "components": [
                {"component": "Light", "type": "Point", "color": [1, 0.62, 0.3, 1], "intensity": 1.2, "range": 7}]},
        ],
    }


def scene():
    objects = [
        # the start screen's camera place, which the pages that show the level without the follow camera frame by
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 3, -8], "rotation": [15, 0, 0], "components": [
            {"component": "Camera", "fieldOfView": 60, "nearClipPlane": 0.1, "farClipPlane": 200, "clearFlags": "SolidColor",
             "backgroundColor": [0.1, 0.11, 0.15, 1]},
            {"component": "PostProcessLayer"},
            {"component": "SampleBackdrop", "vignette": 0.3}]},
        {"name": "Directional Light", "rotation": [55, -35, 0], "components": [
            {"component": "Light", "type": "Directional", "color": [1, 0.95, 0.86, 1], "intensity": 1, "shadows": "Soft",
             "shadowStrength": 0.75, "shadowResolution": 2048}]},
        {"name": "Ground", "scale": [2 * HALF / 10, 1, 2 * HALF / 10], "components": mesh("Plane", "arena_floor") + [
            {"component": "NavMeshSurface", "size": [WALK, 0, WALK]}]},
    ]
    # the walls: north and south run along x, east and west along z
    walls = {"Walls": []}
    for name, at, rot in [("North", [0, WALL_H / 2, HALF - WALL_T / 2], None), ("South", [0, WALL_H / 2, -HALF + WALL_T / 2], None),
                          ("East", [HALF - WALL_T / 2, WALL_H / 2, 0], [0, 90, 0]), ("West", [-HALF + WALL_T / 2, WALL_H / 2, 0], [0, 90, 0])]:
        w = thing(name, "Cube", "arena_wall", at, [2 * HALF, WALL_H, WALL_T], rot)
        w["components"].append({"component": "BoxCollider", "size": [1, 1, 1]})
        walls["Walls"].append(w)
    objects.append({"name": "Walls", "children": walls["Walls"]})
    props = []
    inner = HALF - WALL_T
    for i, (sx, sz) in enumerate([(1, 1), (-1, 1), (1, -1), (-1, -1)]):
        props.append(thing("Pillar%d" % (i + 1), "Cylinder", "arena_stone", [sx * (inner - 0.4), 1.1, sz * (inner - 0.4)], [0.7, 1.1, 0.7]))
    # crates and barrels by the walls, clear of the fight in the middle
    rnd = random.Random(7)
    for i, (x, z) in enumerate([(-inner + 0.5, 4.0), (-inner + 0.5, 5.0), (-inner + 1.4, 4.4), (inner - 0.5, -3.0), (inner - 0.5, -2.0),
                                (3.0, inner - 0.5), (-6.0, -inner + 0.5)]):
        props.append(thing("Crate%d" % (i + 1), "Cube", "arena_wood", [x, 0.4, z], [0.8, 0.8, 0.8], [0, rnd.uniform(-20, 20), 0]))
    props.append(thing("Crate8", "Cube", "arena_wood", [-inner + 0.5, 1.1, 4.5], [0.6, 0.6, 0.6], [0, 15, 0]))
    for i, (x, z) in enumerate([(inner - 0.5, 3.5), (inner - 0.5, 4.3), (inner - 1.2, 3.9), (-3.5, inner - 0.5), (5.5, -inner + 0.5)]):
        props.append(thing("Barrel%d" % (i + 1), "Cylinder", "arena_wood", [x, 0.45, z], [0.55, 0.45, 0.55]))
    props.append(brazier("BrazierWest", (-4.5, inner - 0.6)))
    props.append(brazier("BrazierEast", (4.5, inner - 0.6)))
    objects.append({"name": "Props", "children": props})
    return {"ambient": [0.32, 0.32, 0.36, 1], "objects": objects}


def main():
    mats = os.path.join(CONTENT, "materials")
    floor_texture(os.path.join(mats, "arena_floor.png"))
    wall_texture(os.path.join(mats, "arena_wall.png"))
    materials = {
        # a flag a metre and a quarter: the 20 m floor repeats its four-flag tile eight times
        "arena_floor": {"shader": "Standard", "color": [1, 1, 1, 1], "mainTexture": "materials/arena_floor.png", "mainTextureScale": [8, 8]},
        "arena_wall": {"shader": "Standard", "color": [1, 1, 1, 1], "mainTexture": "materials/arena_wall.png", "mainTextureScale": [8, 1]},
        "arena_stone": {"shader": "Standard", "color": [0.62, 0.6, 0.56, 1]},
        "arena_wood": {"shader": "Standard", "color": [0.55, 0.36, 0.18, 1]},
        "arena_iron": {"shader": "Standard", "color": [0.22, 0.21, 0.2, 1]},
    }
    for name, m in materials.items():
        with open(os.path.join(mats, name + ".mat"), "w", encoding="utf-8") as f:
            f.write(json.dumps(m) + "\n")
    with open(os.path.join(CONTENT, "scenes", "arena.scene"), "w", encoding="utf-8") as f:
        f.write(json.dumps(scene(), indent=1) + "\n")
    print("make_arena: wrote content/scenes/arena.scene and its materials")


if __name__ == "__main__":
    main()
