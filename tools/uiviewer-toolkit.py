#!/usr/bin/env python3
"""Writes the UI viewer's second page (lists, motion and effects) into content/scene/uiviewer.json, with its
item templates, clips, particle material and spark texture under content/viewer.

The first page (the widget columns) is kept as it is in the scene file; this script replaces only what it wrote
before: the "Toolkit Page" and "More Button" nodes and the root's UIViewerDemo. Run it after changing the page
(--out DIR writes under DIR in place of content/, still reading the first page from content/):
    python3 tools/uiviewer-toolkit.py
"""
import argparse
import copy
import json
import math
import os
import struct
import zlib

ROOT = os.path.join(os.path.dirname(__file__), "..", "content")
SCENE = os.path.join(ROOT, "scene", "uiviewer.json")
ATLAS = {"asset": "ui/Game"}
PAGE = "Toolkit Page"
OUTLINE = {"effectStyle": "Outline", "effectColor": [0.05, 0.07, 0.15, 0.85], "effectDistance": [1.5, 1.5]}
TEAL = [0.2, 0.62, 0.72, 1]
GOLD = [0.95, 0.74, 0.24, 1]
# the particles' colour: the screenshot check looks for it inside the clipped panel and nowhere else
SPARK = [1, 0.15, 0.75, 1]
SPARK2 = [1, 0.3, 0.85, 1]
COLUMNS = [-474, -158, 158, 474]


def node(name, pos, components=None, children=None, active=True, euler=None):
    n = {"name": name, "transform": {"position": list(pos) + [0] * (3 - len(pos))}}
    if euler:
        n["transform"]["euler"] = euler
    if not active:
        n["active"] = False
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def sprite_c(name, w, h, depth, color=None, sliced=True):
    f = {"atlas": ATLAS, "spriteName": name, "width": w, "height": h, "depth": depth, "type": "Sliced" if sliced else "Simple"}
    if color:
        f["color"] = color
    return {"type": "UISprite", "fields": f}


def label_c(text, size, w, h, depth, color=(1, 1, 1, 1), outline=True):
    f = {"text": text, "fontSize": size, "width": w, "height": h, "depth": depth, "color": list(color), "overflowMethod": "ShrinkContent"}
    if outline:
        f.update(OUTLINE)
    return {"type": "UILabel", "fields": f}


def label(name, text, pos, size, w, h, depth=4, **kw):
    return node(name, pos, [label_c(text, size, w, h, depth, **kw)])


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def button(name, sprite, pos, w, h, text, log, extra=None):
    comps = [sprite_c(sprite, w, h, 5), {"type": "UIButton", "fields": extra or {}}, {"type": "UIEventLog", "fields": {"logName": log}}]
    return node(name, pos, comps, [label("Label", text, (0, 2), 24, w - 20, 34, depth=6)])


def column(x, title, ribbon, children):
    head = [node("Header", (0, 274.0), [sprite_c(ribbon, 280, 58, 2)]),
            label("Title", title, (0, 278.0), 26, 230, 40)]
    return node(title.split(" ")[0], (x, -22), [sprite_c("panel_frame", 300, 560, 1)], head + children)


def scroll_view(name, pos, size, softness, depth, movement, extra_components, children, base):
    path = base + "/" + name
    area = node(name + " Drag Area", pos, [{"type": "UIWidget", "fields": {"width": size[0], "height": size[1], "depth": 1}},
                                           {"type": "UIDragScrollView", "fields": {"scrollView": ref(path, "UIScrollView")}}])
    view = node(name, pos, [{"type": "UIPanel", "fields": {"depth": depth, "clipping": "SoftClip",
                                                           "baseClipRegion": [0, 0, size[0], size[1]], "clipSoftness": list(softness)}},
                            {"type": "UIScrollView", "fields": {"movement": movement}},
                            {"type": "UIEventLog", "fields": {"logName": name.lower().replace(" ", "-")}}] + extra_components,
                children)
    return [area, view]


def item_template(name, w, h, color, text_color):
    return {"name": name, "components": [sprite_c("white_round", w, h, 2, color), {"type": "UIDragScrollView"}],
            "children": [label("Label", "0", (0, 1), 22, w - 16, 30, depth=3, color=text_color, outline=False)]}


def recycling_column(x):
    base = PAGE + "/Recycling"
    grid = node("Grid", (-64, 88), [{"type": "UIGrid", "fields": {"arrangement": "Horizontal", "maxPerLine": 2,
                                                                    "cellWidth": 128, "cellHeight": 58}}])
    table = node("Table", (-130, 60), [{"type": "UITable", "fields": {"columns": 0, "padding": [5, 5]}}])
    kids = [label("Grid Caption", "Grid ↕ 1,000 · 网格", (0, 226), 20, 260, 28)]
    kids += scroll_view("Grid List", (0, 92), (270, 230), (4, 8), 2, "Vertical",
                        [{"type": "LoopScrollViewTable", "fields": {"itemPrefab": {"asset": "viewer/ui_loop_item"},
                                                                    "itemParent": ref(base + "/Grid List/Grid"), "itemCount": 12}}],
                        [grid], base)
    kids.append(label("Table Caption", "Table ↔ 1,000 · 表格", (0, -62), 20, 260, 28))
    kids += scroll_view("Table List", (0, -165), (270, 130), (8, 4), 3, "Horizontal",
                        [{"type": "LoopScrollViewTable", "fields": {"itemPrefab": {"asset": "viewer/ui_loop_cell"},
                                                                    "itemParent": ref(base + "/Table List/Table"), "itemCount": 6}}],
                        [table], base)
    return column(x, "Recycling · 循环列表", "ribbon_blue", kids)


def big_list_column(x):
    base = PAGE + "/Big"
    items = node("Items", (0, 190), [{"type": "BigListGrid", "fields": {"arrangement": "Vertical", "maxPerLine": 1,
                                                                         "cellWidth": 250, "cellHeight": -54}},
                                      {"type": "BigListWrapper"}])
    kids = [label("Info", "100,000", (0, 226), 20, 260, 28)]
    kids += scroll_view("Big List", (0, -20), (270, 440), (4, 12), 4, "Vertical", [], [items], base)
    return column(x, "Big list · 大列表", "ribbon_blue", kids)


def motion_column(x, scene):
    base = PAGE + "/Motion"
    col2 = next(c for c in scene["children"] if c["name"] == "Column 2")
    bar = copy.deepcopy(next(c for c in col2["children"] if c["name"] == "Progress"))
    bar["transform"]["position"] = [0, 212, 0]
    bar["components"][1]["fields"] = {"foregroundWidget": ref(base + "/Progress/Fill", "UISprite"), "value": 0}
    bar["components"].append({"type": "TweenProgress", "fields": {"from": 0, "to": 3, "trimValue": True, "duration": 6,
                                                                  "style": "Loop", "ignoreTimeScale": False}})
    bar["children"] = [c for c in bar["children"] if c["name"] == "Fill"]
    queue = node("Queue", (-70, -108), [{"type": "Animation", "fields": {
        "clips": [{"asset": "viewer/ui_bob"}, {"asset": "viewer/ui_spin"}, {"asset": "viewer/ui_pulse"}], "playAutomatically": False}},
        {"type": "AnimationQueue", "fields": {"loop": True, "animationQueue": [
            {"clip": "ui_bob", "duration": 1.6},
            {"clip": "ui_spin", "duration": 1.2, "crossFade": True},
            {"clip": "ui_pulse", "duration": 1.5, "speed": 1.5}]}}],
        [node("Icon", (0, 0), [sprite_c("icon_zombie", 72, 72, 5, sliced=False)])])
    frames = node("Frames", (70, -108), [sprite_c("icon_arrow_plain", 72, 72, 5, sliced=False),
                                         {"type": "UISpriteAnimationQueue", "fields": {
                                             "spriteNames": ["icon_arrow_plain", "icon_arrow_ball", "icon_arrow_dinosaur",
                                                             "icon_arrow_swordfish", "icon_arrow_transfer"],
                                             "spriteTimes": [0.9], "framesPerSecond": 3, "loop": True, "snap": False}}])
    cards = node("Depth Cards", (0, -200), None, [
        node("Card A", (-22, 0), [sprite_c("white_round", 100, 54, 7, [0.9, 0.35, 0.3, 1]),
                                  {"type": "DepthAnimation", "fields": {"time": 1, "repeatRate": 1, "value": 2}}]),
        node("Card B", (22, -8), [sprite_c("white_round", 100, 54, 6, [0.3, 0.45, 0.95, 1])])])
    glow = node("Glow Label", (0, -252), [label_c("Unscaled · 不受暂停", 20, 240, 28, 6),
                                          {"type": "Animation", "fields": {"clips": [{"asset": "viewer/ui_glow"}], "clip": {"asset": "viewer/ui_glow"},
                                                                           "playAutomatically": False}},
                                          {"type": "WidgetAnimation", "fields": {"animatedColor": False}}])
    kids = [bar, label("Turns", "Turn 1 / 3", (0, 178), 20, 260, 28),
            button("Tint Button", "btn_blue", (0, 118), 230, 64, "Tint · 叠加", "tint",
                   {"additive": True, "hover": [0.2, 0.2, 0.12, 0], "pressed": [0.36, 0.36, 0.24, 0], "duration": 0.15}),
            button("Fade Button", "btn_orange", (0, 40), 230, 64, "Fade · 淡出淡入", "fade"),
            label("Queue Caption", "Queue · 队列", (-70, -40), 18, 130, 26),
            label("Frames Caption", "Frames · 帧", (70, -40), 18, 130, 26),
            queue, frames, cards, glow]
    return column(x, "Motion · 动画", "ribbon_green", kids)


def effects_column(x):
    base = PAGE + "/Effects"
    sparks = node("Sparks", (0, -150), [
        {"type": "ParticleSystem", "fields": {
            "material": {"asset": "viewer/ui_spark"}, "duration": 2, "loop": True,
            "startLifetime": 2.6, "startSpeed": 150, "startSize": 22,
            "startColor": SPARK, "startColor2": SPARK2, "randomStartColor": True,
            "rateOverTime": 45, "maxParticles": 300, "shape": "Cone", "shapeAngle": 18, "shapeRadius": 10,
            "simulationSpace": "Local", "randomSeed": 7}},
        {"type": "UIEffect", "fields": {"width": 40, "height": 40, "depth": 2}}], euler=[-90, 0, 0])
    glow = node("Glow", (0, 120), [{"type": "UIWidget", "fields": {"width": 40, "height": 40, "depth": 2}},
                                   {"type": "ParticleVisableInWidgetChecker"}],
                [node("Dot", (0, 0), [sprite_c("white_circle", 34, 34, 2, [1, 0.95, 0.7, 1], sliced=False)])])
    content = [node("Back Card", (0, -40), [sprite_c("panel_dark", 220, 200, 1)]),
               sparks,
               node("Front Strip", (0, 0), [sprite_c("white_round", 232, 56, 3, [0.16, 0.5, 0.3, 1])],
                    [label("Label", "Front · 前景", (0, 1), 22, 200, 30, depth=4)]),
               glow]
    kids = [label("Caption", "Clipped · 裁剪 (drag)", (0, 226), 20, 260, 28)]
    kids += scroll_view("Effect View", (0, 20), (260, 340), (20, 20), 5, "Vertical", [], content, base)
    kids.append(label("Depth Caption", "back · 粒子 · front", (0, -225), 18, 260, 26))
    return column(x, "Effects · 特效", "ribbon_red", kids)


def page(scene):
    kids = [button("Back Button", "btn_blue", (-555, 312), 160, 56, "‹ Widgets · 控件", "back"),
            recycling_column(COLUMNS[0]), big_list_column(COLUMNS[1]), motion_column(COLUMNS[2], scene), effects_column(COLUMNS[3])]
    return node(PAGE, (0, 0), None, kids, active=False)


def demo():
    base = PAGE + "/"
    return {"type": "UIViewerDemo", "fields": {
        "pageOne": [ref("Column 1"), ref("Column 2"), ref("Column 3"), ref("Column 4"), ref("Languages"), ref("More Button")],
        "pageTwo": ref(PAGE),
        "moreButton": ref("More Button", "UIButton"),
        "backButton": ref(base + "Back Button", "UIButton"),
        "gridList": ref(base + "Recycling/Grid List", "LoopScrollViewTable"),
        "tableList": ref(base + "Recycling/Table List", "LoopScrollViewTable"),
        "bigList": ref(base + "Big/Big List/Items", "BigListWrapper"),
        "bigListItem": {"asset": "viewer/ui_big_item"},
        "bigListInfo": ref(base + "Big/Info", "UILabel"),
        "fadeButton": ref(base + "Motion/Fade Button", "UIButton"),
        "progress": ref(base + "Motion/Progress", "TweenProgress"),
        "turnsLabel": ref(base + "Motion/Turns", "UILabel"),
        "effectView": ref(base + "Effects/Effect View", "UIScrollView")}}


def clip(name, wrap, curves, length):
    return {"name": name, "wrapMode": wrap, "length": length, "curves": curves}


def png(path, size):
    """A white dot, opaque in the middle and fading to nothing at its rim."""
    rows = []
    c = (size - 1) / 2
    for y in range(size):
        row = bytearray([0])
        for x in range(size):
            d = math.hypot(x - c, y - c) / (size / 2)
            a = max(0.0, min(1.0, (1 - d) * 1.6))
            row += bytes((255, 255, 255, int(round(a * 255))))
        rows.append(bytes(row))
    raw = zlib.compress(b"".join(rows), 9)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", raw) + chunk(b"IEND", b""))


def write(path, data):
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=2)
        f.write("\n")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--out", default=ROOT)
    out = ap.parse_args().out
    viewer = os.path.join(out, "viewer")
    os.makedirs(viewer, exist_ok=True)
    os.makedirs(os.path.join(out, "scene"), exist_ok=True)
    with open(SCENE, encoding="utf-8") as f:
        scene = json.load(f)
    scene["children"] = [c for c in scene["children"] if c["name"] not in (PAGE, "More Button")]
    scene["components"] = [c for c in scene["components"] if c["type"] != "UIViewerDemo"] + [demo()]
    scene["children"].append(button("More Button", "btn_blue", (555, 312), 160, 56, "More · 更多 ›", "more"))
    scene["children"].append(page(scene))
    write(os.path.join(out, "scene", "uiviewer.json"), scene)

    write(os.path.join(viewer, "ui_loop_item.json"), item_template("Entry", 120, 50, TEAL, (1, 1, 1, 1)))
    write(os.path.join(viewer, "ui_loop_cell.json"), item_template("Cell", 90, 110, TEAL, (1, 1, 1, 1)))
    write(os.path.join(viewer, "ui_big_item.json"), item_template("Row", 250, 48, GOLD, (0.3, 0.16, 0.05, 1)))
    write(os.path.join(viewer, "ui_bob.anim"), clip("ui_bob", "Loop", [
        {"path": "Icon", "property": "localPosition", "interp": "smooth", "keys": [[0, [0, 0, 0]], [0.4, [0, 22, 0]], [0.8, [0, 0, 0]]]}], 0.8))
    write(os.path.join(viewer, "ui_spin.anim"), clip("ui_spin", "Loop", [
        {"path": "Icon", "property": "localEulerAngles", "keys": [[0, [0, 0, 0]], [1.2, [0, 0, -360]]]}], 1.2))
    write(os.path.join(viewer, "ui_pulse.anim"), clip("ui_pulse", "Loop", [
        {"path": "Icon", "property": "localScale", "interp": "smooth", "keys": [[0, [1, 1, 1]], [0.5, [1.35, 1.35, 1]], [1, [1, 1, 1]]]}], 1.0))
    write(os.path.join(viewer, "ui_glow.anim"), clip("ui_glow", "PingPong", [
        {"path": "", "type": "WidgetAnimation", "property": "colorTint", "keys": [[0, [1, 1, 1, 0.25]], [1.2, [1, 1, 1, 1]]]}], 1.2))
    write(os.path.join(viewer, "ui_spark.mat"), {"shader": "UI/Particle", "texture": "viewer/spark", "unlit": True})
    png(os.path.join(viewer, "spark.png"), 32)


if __name__ == "__main__":
    main()
