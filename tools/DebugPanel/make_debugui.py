#!/usr/bin/env python3
"""Writes the debug panel's layout, content/prefabs/ui/ui_debug.prefab (the "DebugUI" window).

A "Debug" button in the top right corner; the menu under it (a grid of shortcut buttons, the console-window button
with its label); the GM section; the scene-parts section with its seven part buttons; the damage-statistics line;
and the two camera tuning pages on the left: 20 rows on the camera page, 15 on the close-up page, each row a name,
a slider and a value field. Run from the repository root: python3 tools/DebugPanel/make_debugui.py
"""
import json
import os

UI = 5
ROW_H = 30


def label(text, size=16, **extra):
    c = {"component": "UILabel", "text": text, "fontSize": size, "depth": 14, "overflowMethod": "ShrinkContent",
         "width": 160, "height": 24}
    c.update(extra)
    return c


def button(name, x, y, caption, method, w=150, h=32):
    return {
        "name": name, "layer": UI, "position": [x, y, 0],
        "components": [
            {"component": "UITexture", "mainTexture": "builtin:white", "color": [0.2, 0.28, 0.45, 0.95], "width": w, "height": h, "depth": 12},
            {"component": "UIBoxCollider", "size": [w, h, 0]},
            {"component": "UIButton", "onClick": [{"target": {"ref": ""}, "methodName": method}] if method else []},
        ],
        "children": [{"name": "Label", "layer": UI, "components": [label(caption, 16, width=w - 8)]}],
    }


def row(page_name, i, y):
    n = "Row%02d" % i
    # references count from the layout's root
    at = page_name + "/List/" + n
    return {
        "name": n, "layer": UI, "position": [40, y, 0],
        "components": [
            {"component": "UIBoxCollider", "size": [200, 16, 0]},
            {"component": "UISlider", "backgroundWidget": {"ref": at + "/bg"}, "foregroundWidget": {"ref": at + "/fg"}, "value": 0},
        ],
        "children": [
            {"name": "bg", "layer": UI, "components": [
                {"component": "UITexture", "mainTexture": "builtin:white", "color": [0.15, 0.15, 0.18, 0.95], "width": 200, "height": 14, "depth": 12}]},
            {"name": "fg", "layer": UI, "components": [
                {"component": "UITexture", "mainTexture": "builtin:white", "color": [0.95, 0.7, 0.3, 1], "width": 200, "height": 14, "depth": 13}]},
            {"name": "Label", "layer": UI, "position": [-200, 0, 0], "components": [label("", 15, width=190, height=22)]},
            {"name": "InputFiled", "layer": UI, "position": [160, 0, 0], "components": [
                {"component": "UITexture", "mainTexture": "builtin:white", "color": [0.1, 0.12, 0.18, 1], "width": 100, "height": 24, "depth": 12},
                {"component": "UIBoxCollider", "size": [100, 24, 0]},
                {"component": "UIInput", "label": {"ref": at + "/InputFiled/LabelValue"}},
            ], "children": [{"name": "LabelValue", "layer": UI, "components": [label("", 15, width=94, height=22)]}]},
        ],
    }


def page(name, rows, x):
    top = ROW_H * rows // 2
    return {
        "name": name, "layer": UI, "position": [x, 0, 0],
        "components": [],
        "children": [
            {"name": "bg", "layer": UI, "components": [
                {"component": "UITexture", "mainTexture": "builtin:white", "color": [0.03, 0.04, 0.07, 0.8],
                 "width": 540, "height": ROW_H * rows + 20, "depth": 11}]},
            {"name": "List", "layer": UI, "children": [row(name, i, top - ROW_H // 2 - ROW_H * i) for i in range(rows)]},
        ],
    }


menu_buttons = [
    ("btn_hall", "Hall", "OnHallBtnClicked"),
    ("btn_newworld", "New world", "OnNewWorldBtnClicked"),
    ("btn_world", "World", "OnWorldBtnClicked"),
    ("btn_levelsel", "Level select", "OnLevelSelBtnClicked"),
    ("btn_level", "Level", "OnLevelBtnClicked"),
    ("btn_debugwindows", "开启 DeBug弹窗", None),
    ("btn_gm", "GM", "OnGMBtnClicked"),
    ("btn_scenemodify", "Scene parts", "OnSceneModifyBtnClicked"),
    ("btn_fps", "Physics objects", "OnFPSInfoClicked"),
    ("btn_collider", "Colliders", "OnClick25DCamera"),
    ("btn_damage", "Damage stats", "OnDamageStatisticsClicked"),
    ("btn_camera", "Camera page", "OnClick3DCamera"),
    ("btn_feature", "Close-up page", "OnClick3DCameraFeature"),
    ("btn_close", "Close panel", "OnCloseClicked"),
]

parts = [("tree", "OnClickTree"), ("plant", "OnClickPlant"), ("rock", "OnClickRock"), ("background", "OnClickBackground"),
         ("light", "OnClickLight"), ("effect", "OnClickEffect"), ("building", "OnClickBuilding")]

window = {
    "name": "DebugUI", "layer": UI,
    "components": [
        {"component": "UIPanel", "depth": 40000},
        {"component": "Vq_UILayer", "uiLayer": "MainBarLayer"},
        {"component": "DebugUI",
         "debugBtn": {"ref": "debugBtn"}, "configUI": {"ref": "configUI"}, "gmPanel": {"ref": "gmPanel"},
         "sceneModifyPanel": {"ref": "sceneModifyPanel"}, "damageStatisticsObj": {"ref": "damageStatistics"},
         "objCamera3D": {"ref": "camera3D"}, "transParentList": {"ref": "camera3D/List"},
         "objCamera3DFeature": {"ref": "camera3DFeature"}, "transParentListFeature": {"ref": "camera3DFeature/List"}},
    ],
    "children": [
        button("debugBtn", 580, 330, "Debug", "OnDebugBtnClicked", w=100),
        {"name": "configUI", "layer": UI, "position": [560, 280, 0],
         "components": [{"component": "UIGrid", "arrangement": "Vertical", "cellWidth": 160, "cellHeight": 36, "pivot": "Top"}],
         "children": [button(n, 0, 0, c, m) for n, c, m in menu_buttons] + [
             {"name": "Label", "layer": UI, "position": [0, 36, 0], "components": [label("", 14)]}]},
        {"name": "gmPanel", "layer": UI, "position": [300, 200, 0], "components": [],
         "children": [{"name": "Label", "layer": UI, "components": [label("GM", 18)]}]},
        {"name": "sceneModifyPanel", "layer": UI, "position": [390, 200, 0], "components": [],
         "children": [button("btn_" + p, 0, -36 * i, p, m, w=120) for i, (p, m) in enumerate(parts)]},
        {"name": "damageStatistics", "layer": UI, "position": [0, 330, 0], "components": [label("damage statistics", 16)]},
        page("camera3D", 20, -340),
        page("camera3DFeature", 15, 220),
    ],
}

out = os.path.join("content", "prefabs", "ui", "ui_debug.prefab")
with open(out, "w", encoding="utf-8") as f:
    json.dump(window, f, ensure_ascii=False, indent=1)
    f.write("\n")
print("wrote", out)
