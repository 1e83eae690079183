#!/usr/bin/env python3
"""Checks that the UI viewer's screenshot is the right way round: the green "Play" button sits near the top
left, so its box must be mostly green, while the same box mirrored left to right or top to bottom is not.
Usage: ui-orientation-check.py FILE.   Exit 0 when the picture is not mirrored or upside down."""
import importlib.util
import os
import sys

here = os.path.dirname(os.path.abspath(__file__))
loader_info = importlib.util.spec_from_file_location("png_check", os.path.join(here, "png-check.py"))
png_check = importlib.util.module_from_spec(loader_info)
loader_info.loader.exec_module(png_check)

# the button's box in a 1280 x 720 picture: x from, x to, y from, y to (from the top left)
BOX = (70, 260, 185, 235)


def green_share(rows, channels, width, height, box):
    sx, sy = width / 1280.0, height / 720.0
    x0, x1, y0, y1 = int(box[0] * sx), int(box[1] * sx), int(box[2] * sy), int(box[3] * sy)
    green = total = 0
    for y in range(y0, y1):
        row = rows[y]
        for x in range(x0, x1):
            r, g, b = row[x * channels], row[x * channels + 1], row[x * channels + 2]
            total += 1
            if g > 120 and g > r + 40 and g > b + 40:
                green += 1
    return green / max(1, total)


def main():
    path = sys.argv[1]
    width, height, channels, rows = png_check.read_png(path)
    x0, x1, y0, y1 = BOX
    here_share = green_share(rows, channels, width, height, BOX)
    mirrored = green_share(rows, channels, width, height, (1280 - x1, 1280 - x0, y0, y1))
    flipped = green_share(rows, channels, width, height, (x0, x1, 720 - y1, 720 - y0))
    problems = []
    if here_share < 0.5:
        problems.append(f"the \"Play\" button's box is only {here_share:.0%} green")
    if mirrored > 0.5:
        problems.append("the button shows on the right: mirrored")
    if flipped > 0.5:
        problems.append("the button shows at the bottom: upside down")
    if problems:
        print(f"{path}: " + "; ".join(problems))
        return 1
    print(f"{path}: the right way round (the \"Play\" button's box {here_share:.0%} green, mirrored {mirrored:.0%}, flipped {flipped:.0%})")
    return 0


if __name__ == "__main__":
    sys.exit(main())
