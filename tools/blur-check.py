#!/usr/bin/env python3
"""Checks a page blurred through the UI camera behind a message box: beside the box the blurred picture must
have lost most of the menu's fine detail, while the box (drawn by the top root's camera after the blur) keeps
sharp edges.  Usage: blur-check.py MENU_PNG BLURRED_PNG"""
import importlib.util
import os
import sys

_spec = importlib.util.spec_from_file_location("png_check", os.path.join(os.path.dirname(__file__), "png-check.py"))
_png = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(_png)

# boxes (x0, y0, x1, y1) in window pixels of a 1280 x 720 picture
PAGE = [(16, 12, 300, 96), (1170, 12, 1268, 104), (16, 596, 186, 704)]   # coin bar, settings, arrows button
BOX = (400, 300, 880, 360)                                              # the message box's text


def detail(rows, channels, box):
    """Mean absolute difference between horizontal neighbours over the mean brightness, so that the box's
    darkening mask alone does not read as a blur."""
    x0, y0, x1, y1 = box
    total, level, n = 0, 0, 0
    for y in range(y0, y1):
        row = rows[y]
        for x in range(x0, x1 - 1):
            a, b = x * channels, (x + 1) * channels
            total += sum(abs(row[a + c] - row[b + c]) for c in range(3)) / 3
            level += sum(row[a + c] for c in range(3)) / 3
            n += 1
    return 100 * total / max(level, 1)


def main():
    pictures = []
    for path in sys.argv[1:3]:
        width, height, channels, rows = _png.read_png(path)
        if (width, height) != (1280, 720):
            print("blur: expected a 1280 x 720 picture, got %d x %d in %s" % (width, height, path))
            return 1
        pictures.append((channels, rows))
    (mc, menu), (bc, blurred) = pictures
    sharp = sum(detail(menu, mc, b) for b in PAGE) / len(PAGE)
    soft = sum(detail(blurred, bc, b) for b in PAGE) / len(PAGE)
    box = detail(blurred, bc, BOX)
    print("blur: page detail %.2f sharp, %.2f blurred (x%.2f); message box %.2f" % (sharp, soft, soft / max(sharp, 1e-6), box))
    if soft > 0.6 * sharp:
        print("blur: the page behind the message box is not blurred")
        return 1
    if box < 1.5 * soft:
        print("blur: the message box is blurred too")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
