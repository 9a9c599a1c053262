#!/usr/bin/env python3
"""Writes the developer console's window, content/resources/RootUIPrefab/Console.prefab.

A plain dark panel on the left of a 16:9 screen: the caption with the clear and watch buttons on top, the scrolling
text (a clipped scroll view whose recycling list holds ROWS label rows) in the middle, the command line and the
enter button at the bottom. Run from the repository root: python3 tools/ConsoleWindow/make_console.py
"""
import json
import os

ROWS = 37          # label rows in the recycling list: the 36 that show and one more
ITEM = 16          # row height
WIDTH, HEIGHT = 586, 720
TEXT_W = 554
CLIP = [0, 16, 570, 576]   # centre x, y and size of the text's clip region
UI = 5


def label(text, size, **extra):
    c = {"component": "UILabel", "text": text, "fontSize": size, "depth": 4}
    c.update(extra)
    return c


def button(name, x, y, w, h, caption):
    return {
        "name": name, "layer": UI, "position": [x, y, 0],
        "components": [
            {"component": "UITexture", "mainTexture": "builtin:white", "color": [0.22, 0.3, 0.5, 1], "width": w, "height": h, "depth": 3},
            {"component": "UIBoxCollider", "size": [w, h, 0]},
            {"component": "UIButton"},
        ],
        "children": [{"name": "lb", "layer": UI, "components": [label(caption, 16, overflowMethod="ResizeFreely")]}],
    }


rows = [{
    "name": "Row%02d" % i, "layer": UI, "position": [0, -ITEM * i, 0],
    "components": [label("\u3000", 14, width=TEXT_W, height=ITEM, pivot="Left", alignment="Left",
                         overflowMethod="ClampContent", maxLineCount=1, supportEncoding=True)],
} for i in range(ROWS)]

top = CLIP[1] + CLIP[3] // 2
window = {
    "name": "Console", "layer": UI,
    "components": [
        {"component": "UIPanel", "depth": 30000},
        {"component": "UIConsole", "watchTitle": {"ref": "BtnWatch/lb"}, "input": {"ref": "Input"},
         "fastLabel": {"ref": "Text"}},
    ],
    "children": [
        {"name": "bg", "layer": UI, "components": [
            {"component": "UITexture", "mainTexture": "builtin:white", "color": [0.04, 0.05, 0.09, 0.9],
             "width": WIDTH, "height": HEIGHT, "depth": 0}]},
        # a left pivot keeps the rectangle where it is, so left-aligned labels sit at their centre here
        {"name": "Caption", "layer": UI, "position": [-WIDTH // 2 + 10 + 100, HEIGHT // 2 - 18, 0],
         "components": [label("Console", 18, width=200, height=24, pivot="Left", alignment="Left", overflowMethod="ClampContent",
                              color=[0.7, 0.75, 0.85, 1])]},
        button("BtnClear", 120, HEIGHT // 2 - 18, 96, 28, "Clear"),
        button("BtnWatch", 230, HEIGHT // 2 - 18, 110, 28, "WatchVars"),
        # the drag area stays on the window: inside the scrolled content it would widen the content's bounds to
        # where the log began, and the text view's follow step (a position reset, then the new lines' height)
        # would jump back there
        {"name": "Drag", "layer": UI, "position": [CLIP[0], CLIP[1], 0], "components": [
            {"component": "UIWidget", "width": CLIP[2], "height": CLIP[3], "depth": 1},
            {"component": "UIBoxCollider", "size": [CLIP[2], CLIP[3], 0]},
            {"component": "UIDragScrollView", "scrollView": {"ref": "Text"}}]},
        {"name": "Text", "layer": UI,
         "components": [
             {"component": "UIPanel", "depth": 30001, "clipping": "SoftClip", "baseClipRegion": CLIP, "clipSoftness": [0, 4]},
             {"component": "UIScrollView", "movement": "Vertical", "dragEffect": "Momentum"},
             {"component": "UIEndlessLabel", "wrapContent": {"ref": "Text/Grid"}, "scrollView": {"ref": "Text"},
              "panel": {"ref": "Text"}},
         ],
         "children": [
             {"name": "Grid", "layer": UI, "position": [-TEXT_W // 2, top - ITEM // 2, 0], "components": [
                 {"component": "UIWrapContent2", "itemSize": ITEM, "minIndex": -(ROWS - 1), "maxIndex": 0}],
              "children": rows},
         ]},
        {"name": "Input", "layer": UI, "position": [-70, -HEIGHT // 2 + 40, 0],
         "components": [
             {"component": "UITexture", "mainTexture": "builtin:white", "color": [0.12, 0.14, 0.2, 1], "width": 426, "height": 40, "depth": 2},
             {"component": "UIBoxCollider", "size": [426, 40, 0]},
             {"component": "UIInput", "label": {"ref": "Input/Label"}},
         ],
         "children": [{"name": "Label", "layer": UI, "position": [0, 0, 0], "components": [
             label("", 18, width=410, height=24, pivot="Left", alignment="Left", overflowMethod="ClampContent", maxLineCount=1)]}]},
        button("BtnEnter", 220, -HEIGHT // 2 + 40, 120, 40, "Enter"),
    ],
}

out = os.path.join("content", "resources", "RootUIPrefab", "Console.prefab")
with open(out, "w", encoding="utf-8") as f:
    json.dump(window, f, ensure_ascii=False, indent=1)
    f.write("\n")
print("wrote", out)
