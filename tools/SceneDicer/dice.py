#!/usr/bin/env python3
"""Dices the sample level's decoration out of its scene: reads content/levelassets/<scene>/decoration.json (the
decoration's assets and where each copy stands, written by hand), writes one prefab per asset under
content/levelassets/<scene>/diced/ and the scene tree file content/resources/LevelAssets/<scene>/<scene>.bytes:
"#<leaf>!" sections of records "path|scale|rotation|position|lightmap scale-offset|lightmap index|name;" for the
8 x 8 leaves of 32 units over the 256 x 256 streamed square. Run: python3 tools/SceneDicer/dice.py first"""
import json
import math
import os
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")


def short(x):
    """The records' short number form: at most three decimals, no leading zero, "0" for tiny values."""
    if x * x < 9e-5:
        return "0"
    s = "%.3f" % x
    s = s.rstrip("0").rstrip(".")
    if s.startswith("0."):
        s = s[1:]
    elif s.startswith("-0."):
        s = "-" + s[2:]
    return s if s not in ("", "-") else "0"


def long_form(x):
    s = ("%.9f" % x).rstrip("0").rstrip(".")
    if s.startswith("0."):
        s = s[1:]
    elif s.startswith("-0."):
        s = "-" + s[2:]
    return s if any(c.isdigit() for c in s) and s not in ("0", "-0") else "0"


def yaw_quaternion(deg):
    h = math.radians(deg) / 2
    return (0.0, math.sin(h), 0.0, math.cos(h))


def main(scene):
    src = os.path.join(ROOT, "levelassets", scene, "decoration.json")
    with open(src, encoding="utf-8") as f:
        deco = json.load(f)
    diced = os.path.join(ROOT, "levelassets", scene, "diced")
    os.makedirs(diced, exist_ok=True)
    for name, node in sorted(deco["assets"].items()):
        node = dict(node, name=name)
        with open(os.path.join(diced, name + ".prefab"), "w", encoding="utf-8", newline="\n") as f:
            json.dump(node, f, indent=2)
            f.write("\n")
    leaves = {}
    for o in deco["objects"]:
        x, y, z = o["position"]
        if not (0 <= x < 256 and 0 <= z < 256):
            raise SystemExit("%s: %s stands outside the streamed square" % (src, o))
        leaf = int(x) // 32 + 8 * (int(z) // 32)
        s = o.get("scale", [1, 1, 1])
        q = yaw_quaternion(o.get("yaw", 0))
        fields = [
            o.get("parent", ""),
            ",".join(short(v) for v in s),
            ",".join(short(v) for v in q),
            ",".join(short(v) for v in (x, y, z)),
            ",".join(long_form(v) for v in (1, 1, 0, 0)),
            "-1",
            o["asset"],
        ]
        leaves.setdefault(leaf, []).append("|".join(fields) + ";")
    text = "".join("#%d!%s" % (leaf, "".join(leaves[leaf])) for leaf in sorted(leaves))
    out = os.path.join(ROOT, "resources", "LevelAssets", scene)
    os.makedirs(out, exist_ok=True)
    with open(os.path.join(out, scene + ".bytes"), "w", encoding="utf-8", newline="\n") as f:
        f.write(text + "\n")


if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else "first")
