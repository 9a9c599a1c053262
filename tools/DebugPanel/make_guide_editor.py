#!/usr/bin/env python3
"""Writes the guide editor's window, content/prefabs/ui/guide_editor.prefab.

The window is the engine's own UI (fields, toggles, buttons; its event system) in the top right corner, dragged by
its title area; the guide preview window it makes is the game UI toolkit's, kept inactive under the window as its
template: two guide types, 1 (focus marker with its finger, mask) and 2 (the same with a tips bubble left and right,
each with three background variants). Run from the repository root: python3 tools/DebugPanel/make_guide_editor.py
"""
import json
import os

UI = 5
WIN_X, WIN_Y = 1080, 430      # the window's centre, in pixels from the screen's bottom left
FIELD_W = 200


def field(name, y, hint):
    return {"name": name, "position": [40, y, 0], "components": [
        {"component": "InputField", "size": [FIELD_W, 24], "placeholder": hint, "fontSize": 14}]}


def toggle(name, y, caption):
    return {"name": name, "position": [-60, y, 0], "components": [
        {"component": "Toggle", "size": [160, 24], "caption": caption, "fontSize": 14, "color": [0, 0, 0, 0]}]}


def btn(name, x, y, caption, w=110):
    return {"name": name, "position": [x, y, 0], "components": [
        {"component": "Button", "size": [w, 26], "caption": caption, "fontSize": 14, "color": [0.22, 0.3, 0.5, 1]}]}


def tex(name, x, y, w, h, color, depth, children=None, active=True, extra=None):
    node = {"name": name, "layer": UI, "position": [x, y, 0], "components": [
        {"component": "UITexture", "mainTexture": "builtin:white", "color": color, "width": w, "height": h, "depth": depth}]}
    if extra:
        node["components"].append(extra)
    if children:
        node["children"] = children
    if not active:
        node["active"] = False
    return node


def focus(side, x):
    # a square frame of four bars round the target and a finger pointing at it
    bars = [tex("top", 0, 60, 130, 8, [1, 0.85, 0.2, 1], 52), tex("bottom", 0, -60, 130, 8, [1, 0.85, 0.2, 1], 52),
            tex("left", -61, 0, 8, 112, [1, 0.85, 0.2, 1], 52), tex("right", 61, 0, 8, 112, [1, 0.85, 0.2, 1], 52)]
    finger = {"name": "finger", "layer": UI, "position": [60 if side == "L" else -60, -90, 0], "children": [
        tex("hand", 0, -20, 44, 50, [0.98, 0.8, 0.65, 1], 54),
        tex("tip", 0, 22, 16, 40, [0.98, 0.8, 0.65, 1], 54)]}
    return {"name": side, "layer": UI, "position": [x, 40, 0], "children": bars + [finger]}


def bubble(side, x):
    colors = [[0.25, 0.5, 0.9, 0.95], [0.3, 0.7, 0.4, 0.95], [0.8, 0.4, 0.6, 0.95]]
    bg = {"name": "bg", "layer": UI, "children": [tex(str(i + 1), 0, 0, 300, 90, c, 55) for i, c in enumerate(colors)]}
    content = {"name": "content", "layer": UI, "components": [
        {"component": "UILabel", "text": "", "fontSize": 22, "depth": 57, "width": 280, "height": 60,
         "overflowMethod": "ShrinkContent", "color": [1, 1, 1, 1]}]}
    return {"name": side, "layer": UI, "position": [x, 190, 0], "children": [tex("frame", 0, 0, 308, 98, [1, 1, 1, 0.9], 54), bg, content]}


def guide(number, with_tips):
    children = [
        {"name": "focus", "layer": UI, "children": [focus("L", -260), focus("R", 260)]},
        tex("mask", 0, 0, 1280, 720, [0, 0, 0, 0.45], 50),
    ]
    if with_tips:
        children.append({"name": "tips", "layer": UI, "children": [bubble("L", -180), bubble("R", 180)]})
    return {"name": str(number), "layer": UI, "children": children}


preview = {
    "name": "guideWin", "layer": UI, "active": False,
    "components": [{"component": "UIPanel", "depth": 5000}],
    "children": [{"name": "guideTypes", "layer": UI, "children": [guide(1, False), guide(2, True)]}],
}

window = {
    "name": "GuideEditor",
    "components": [
        {"component": "GuideEditor",
         "input_guideType": {"ref": "Window/GuideType"}, "input_focusOffset": {"ref": "Window/FocusOffset"},
         "input_tipsOffset": {"ref": "Window/TipsOffset"}, "input_nodePath": {"ref": "Window/NodePath"},
         "input_ctrNodePath": {"ref": "Window/CtrNodePath"}, "input_nodeState": {"ref": "Window/NodeState"},
         "input_nodeId": {"ref": "Window/NodeId"}, "input_focusRotation": {"ref": "Window/FocusRotation"},
         "toggle_isMirror": {"ref": "Window/Mirror"}, "toggle_hideFocus": {"ref": "Window/HideFinger"},
         "btn_close": {"ref": "Window/Close"}, "btn_changeTxtColor": {"ref": "Window/TextColour"},
         "text_log": {"ref": "Log"}, "movingWin": {"ref": "Window"}, "guideWinPrefab": {"ref": "guideWin"},
         "colorList": [[1, 1, 1, 1], [1, 0.85, 0.3, 1], [0.5, 0.9, 1, 1]]},
    ],
    "children": [
        {"name": "EventSystem", "components": [{"component": "EventSystem"}]},
        {"name": "Window", "position": [WIN_X, WIN_Y, 0], "components": [
            {"component": "RawImage", "size": [360, 400], "color": [0.1, 0.11, 0.15, 0.93]}],
         "children": [
             btn("Title", 0, 185, "Guide editor (drag)", w=340),
             field("GuideType", 150, "guide type"),
             field("FocusRotation", 120, "focus rotation 1-4"),
             field("FocusOffset", 90, "focus offset"),
             field("TipsOffset", 60, "tips offset"),
             field("NodePath", 30, "node path"),
             field("CtrNodePath", 0, "control path"),
             field("NodeState", -30, "node state"),
             field("NodeId", -60, "node id"),
             toggle("Mirror", -95, "mirror"),
             toggle("HideFinger", -125, "hide finger"),
             btn("TextColour", -90, -170, "text colour"),
             btn("Close", 90, -170, "close"),
         ]},
        {"name": "Log", "components": [{"component": "Text", "position": [910, 260], "fontSize": 16, "color": [1, 0.6, 0.5, 1]}]},
        preview,
    ],
}

out = os.path.join("content", "prefabs", "ui", "guide_editor.prefab")
with open(out, "w", encoding="utf-8") as f:
    json.dump(window, f, ensure_ascii=False, indent=1)
    f.write("\n")
print("wrote", out)
