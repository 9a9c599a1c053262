#!/usr/bin/env python3
"""Writes the sample camera effect content: the shake object's 28 shake clips and "Empty", the two zoom height
clips, the animated look point, their controllers and the two prefabs. Sample content for running the client
locally; the shapes are plain decaying wiggles, not authored shakes."""
import json
import math
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "prefabs", "camera")
STRENGTHS = [("BigShake", 0.30, 0.5), ("MidShake", 0.15, 0.4), ("SmallShake", 0.07, 0.3), ("LongShake", 0.10, 1.5)]
DIRECTIONS = [("Up2Down", (0, -1)), ("UpperRight2LowerLeft", (-0.707, -0.707)), ("Right2Left", (-1, 0)),
              ("LowerRight2UpperLeft", (-0.707, 0.707)), ("Down2Up", (0, 1)), ("LowerLeft2UpperRight", (0.707, 0.707)),
              ("Left2Right", (1, 0)), ("UpperLeft2LowerRight", (0.707, -0.707))]


def write(name, obj):
    with open(os.path.join(ROOT, name), "w", encoding="utf-8") as f:
        json.dump(obj, f, indent=1)
        f.write("\n")


def shake_clip(amp, length, direction):
    keys, rot = [], []
    steps = 8
    for i in range(steps + 1):
        t = length * i / steps
        decay = 1 - i / steps
        if direction is None:
            # no direction: a wiggle in x and y
            x, y = amp * decay * math.sin(i * 2.1), amp * decay * math.cos(i * 1.7)
        else:
            s = amp * decay * (1 if i % 2 else -1) * (0 if i in (0, steps) else 1)
            x, y = direction[0] * s, direction[1] * s
        keys.append([round(t, 4), round(x, 4), round(y, 4), 0])
        rot.append([round(t, 4), 0, 0, round(x * 10, 3)])
    return {"length": length, "curves": [
        {"path": "", "property": "localPosition", "interpolation": "Linear", "keys": keys},
        {"path": "", "property": "localEulerAngles", "interpolation": "Linear", "keys": rot}]}


def main():
    os.makedirs(ROOT, exist_ok=True)
    states = []
    for name, amp, length in STRENGTHS:
        write(f"shake_{name}.anim", shake_clip(amp, length, None))
        states.append({"name": name, "motion": f"prefabs/camera/shake_{name}.anim", "loop": False})
    for name, amp, length in STRENGTHS[:3]:
        for dname, d in DIRECTIONS:
            full = f"{name}_{dname}"
            write(f"shake_{full}.anim", shake_clip(amp, length, d))
            states.append({"name": full, "motion": f"prefabs/camera/shake_{full}.anim", "loop": False})
    rest = {"length": 0.1, "curves": [{"path": "", "property": "localPosition", "interpolation": "Linear",
                                       "keys": [[0, 0, 0, 0], [0.1, 0, 0, 0]]}]}
    write("rest.anim", rest)
    states.append({"name": "Empty", "motion": "prefabs/camera/rest.anim", "loop": False})
    write("shake.controller", {"parameters": [], "layers": [
        {"name": "Base Layer", "defaultState": "Empty", "states": states, "transitions": []}]})
    # the zoom objects carry the field of view change in degrees in their height
    for name, peak in (("zoom_in", 8), ("zoom_out", -6)):
        write(f"{name}.anim", {"length": 0.6, "curves": [{"path": "", "property": "localPosition", "interpolation": "Linear",
                                                         "keys": [[0, 0, 0, 0], [0.15, 0, peak, 0], [0.6, 0, 0, 0]]}]})
        write(f"{name}.controller", {"parameters": [], "layers": [{"name": "Base Layer", "defaultState": "Zoom", "states": [
            {"name": "Zoom", "motion": f"prefabs/camera/{name}.anim", "loop": False}], "transitions": []}]})
    write("CameraEffect.prefab", {"name": "CameraEffect", "children": [
        {"name": "AnimatorRoot", "active": False,
         "components": [{"component": "Animator", "runtimeAnimatorController": "prefabs/camera/shake.controller"}]},
        {"name": "ZoomInEffect", "active": False,
         "components": [{"component": "Animator", "runtimeAnimatorController": "prefabs/camera/zoom_in.controller"}]},
        {"name": "ZoomOutEffect", "active": False,
         "components": [{"component": "Animator", "runtimeAnimatorController": "prefabs/camera/zoom_out.controller"}]}]})
    # the look point sweeps from behind the hero's shoulder out to its side and back
    write("look_sweep.anim", {"length": 2, "curves": [{"path": "", "property": "localPosition", "interpolation": "Linear",
                                                      "keys": [[0, 0, 1.5, 0], [1, 2, 1.5, 2], [2, 0, 1.5, 0]]}]})
    write("look_rest.anim", {"length": 0.1, "curves": [{"path": "", "property": "localPosition", "interpolation": "Linear",
                                                       "keys": [[0, 0, 1.5, 0], [0.1, 0, 1.5, 0]]}]})
    write("look_point.controller", {"parameters": [], "layers": [{"name": "Base Layer", "defaultState": "Empty", "states": [
        {"name": "Empty", "motion": "prefabs/camera/look_rest.anim", "loop": False},
        {"name": "Sweep", "motion": "prefabs/camera/look_sweep.anim", "loop": False}], "transitions": []}]})
    write("ActorCameraLookPoint.prefab", {"name": "ActorCameraLookPoint",
        "components": [{"component": "Animator", "runtimeAnimatorController": "prefabs/camera/look_point.controller"}]})


if __name__ == "__main__":
    main()
