#!/usr/bin/env python3
"""Checks that a screenshot is the right way round. The viewer scene: the orange cone and the purple cylinder
stand at +x, so they must be on the right half; the sky must be at the top and the ground at the bottom.
The battle (--battle FILE SCENE): the archer stands a little to one side of the camera (his x in the scene
template SCENE, the camera at x 0), so his dark green cloak must be on that side of the middle, and the grass
of the field must fill the lower half.
Usage: orientation-check.py FILE | --battle FILE SCENE.   Exit 0 when the picture is not mirrored or upside down."""
import json
import importlib.util
import os
import sys

here = os.path.dirname(os.path.abspath(__file__))
loader_info = importlib.util.spec_from_file_location("png_check", os.path.join(here, "png-check.py"))
png_check = importlib.util.module_from_spec(loader_info)
loader_info.loader.exec_module(png_check)


def classify(r, g, b):
    if r > 180 and 70 < g < 160 and b < 70:
        return "cone"
    if 90 < r < 200 and g < 110 and b > 130 and b > r:
        return "cylinder"
    if b > r + 60 and b > g + 30:
        return "sky"
    if g > r + 10 and g > b + 25:
        return "ground"
    return None


def classify_battle(r, g, b):
    if r < 45 and 60 < g < 95 and 30 < b < 55 and g > r + 30:
        return "cloak"
    if g > r + 10 and g > b + 25:
        return "ground"
    return None


def centres_of(rows, width, channels, classify):
    found = {}
    for y, row in enumerate(rows):
        for x in range(width):
            i = x * channels
            kind = classify(row[i], row[i + 1], row[i + 2])
            if kind:
                n = found.setdefault(kind, [0, 0, 0])
                n[0] += 1
                n[1] += x
                n[2] += y
    return {k: (n[0], n[1] / n[0], n[2] / n[0]) for k, n in found.items()}


def archer_x(scene_path):
    """The archer's x in the battle scene template: the "Archer" object, summed over its parents."""
    def walk(node, x):
        x += (node.get("transform") or {}).get("position", [0, 0, 0])[0]
        if node.get("name") == "Archer":
            return x
        for child in node.get("children", []):
            found = walk(child, x)
            if found is not None:
                return found
        return None
    with open(scene_path, encoding="utf-8") as f:
        return walk(json.load(f), 0.0)


def main_battle(path, scene_path):
    side = archer_x(scene_path)
    if side is None or abs(side) < 0.1:
        print(f"{path}: the scene {scene_path} has no archer off the middle to judge the picture by")
        return 1
    width, height, channels, rows = png_check.read_png(path)
    centres = centres_of(rows, width, channels, classify_battle)
    problems = []
    for kind, least in (("cloak", 1500), ("ground", 20000)):
        if centres.get(kind, (0,))[0] < least:
            problems.append(f"too little {kind} to judge")
    if not problems:
        x = centres["cloak"][1]
        if (side < 0 and x >= width / 2 - 20) or (side > 0 and x <= width / 2 + 20):
            where = "left" if side < 0 else "right"
            problems.append(f"the archer stands {where} of the camera but his cloak is at x {x:.0f} of {width}: mirrored")
        if centres["ground"][2] <= height / 2:
            problems.append("the field is in the upper half: upside down")
    if problems:
        print(f"{path}: " + "; ".join(problems))
        return 1
    print(f"{path}: the right way round (archer at x {centres['cloak'][1]:.0f}, field below the middle)")
    return 0


def main():
    if sys.argv[1] == "--battle":
        return main_battle(sys.argv[2], sys.argv[3])
    path = sys.argv[1]
    width, height, channels, rows = png_check.read_png(path)
    found = {}
    for y, row in enumerate(rows):
        for x in range(width):
            i = x * channels
            kind = classify(row[i], row[i + 1], row[i + 2])
            if kind:
                n = found.setdefault(kind, [0, 0, 0])
                n[0] += 1
                n[1] += x
                n[2] += y
    centres = {k: (n[0], n[1] / n[0], n[2] / n[0]) for k, n in found.items()}
    problems = []
    for kind, least in (("cone", 200), ("cylinder", 500), ("sky", 2000), ("ground", 2000)):
        if centres.get(kind, (0,))[0] < least:
            problems.append(f"too little {kind} to judge")
    if not problems:
        for kind in ("cone", "cylinder"):
            if centres[kind][1] <= width / 2:
                problems.append(f"the {kind} at +x is on the left (x {centres[kind][1]:.0f} of {width}): mirrored")
        if centres["sky"][2] >= centres["ground"][2]:
            problems.append("the sky is below the ground: upside down")
    if problems:
        print(f"{path}: " + "; ".join(problems))
        return 1
    print(f"{path}: the right way round (cone at x {centres['cone'][1]:.0f}, cylinder at x {centres['cylinder'][1]:.0f}, "
          f"sky above ground)")
    return 0


if __name__ == "__main__":
    sys.exit(main())
