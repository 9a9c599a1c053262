#!/usr/bin/env python3
"""Writes the sample clips of the clip camera (content/animation/*.anim, played as "Animation/<name>").

Each clip moves the rig's child "MainCamera" under the rig root and turns it to look at a point 1 m above the
root, keyed every 0.25 s. Sample content: plain geometry, no captured camera work.
Run from the repository root: python3 tools/CameraClips/make_clips.py
"""
import json
import math


def look(pos, target):
    f = [target[i] - pos[i] for i in range(3)]
    n = math.sqrt(sum(x * x for x in f))
    f = [x / n for x in f]
    return -math.degrees(math.asin(f[1])), math.degrees(math.atan2(f[0], f[2]))


def clip(name, length, place, target):
    pos_keys, rot_keys, prev = [], [], None
    for i in range(int(length / 0.25) + 1):
        t = i * 0.25
        p = place(t / length)
        pitch, yaw = look(p, target)
        if prev is not None:  # keep the yaw continuous so the keys never swing the long way round
            while yaw - prev > 180:
                yaw -= 360
            while yaw - prev < -180:
                yaw += 360
        prev = yaw
        pos_keys.append([round(t, 3)] + [round(x, 4) for x in p])
        rot_keys.append([round(t, 3), round(pitch, 3), round(yaw, 3), 0])
    data = {"legacy": True, "length": length, "wrapMode": "Once", "curves": [
        {"path": "MainCamera", "property": "localPosition", "interpolation": "Linear", "keys": pos_keys},
        {"path": "MainCamera", "property": "localEulerAngles", "interpolation": "Linear", "keys": rot_keys}]}
    with open(f"content/animation/{name}.anim", "w") as f:
        f.write(json.dumps(data) + "\n")


# half a circle of radius 7 at 3 m round the rig's point
clip("orbit_sweep", 4.0, lambda k: (7 * math.sin(math.pi * k), 3.0, -7 * math.cos(math.pi * k)), (0, 1, 0))
# a crane shot: from close behind at hip height up and back to a high wide view
clip("orbit_crane", 3.0, lambda k: (0.0, 1.2 + 6 * k, -3 - 9 * k), (0, 1, 0))
