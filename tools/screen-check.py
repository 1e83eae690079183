#!/usr/bin/env python3
"""Checks that a screenshot of one screen-tour stop is the right way round: each stop has a control that
sits on one side of the screen (the coin "+" at the top left of the menu, the kill counter at the left of
the battle, the back button at the left of the settings, the close button at the right of the offline
popup...), so its colour must be found on that side and not mirrored on the other.
Usage: screen-check.py STOP FILE.   Exit 0 when the picture is the right way round."""
import importlib.util
import os
import sys

here = os.path.dirname(os.path.abspath(__file__))
loader_info = importlib.util.spec_from_file_location("png_check", os.path.join(here, "png-check.py"))
png_check = importlib.util.module_from_spec(loader_info)
loader_info.loader.exec_module(png_check)


def green(r, g, b):
    return g > 170 and r < 140 and b < 110


def blue(r, g, b):
    return b > 200 and r < 120 and g > 120


def red(r, g, b):
    return r > 200 and g < 90 and b < 90


def light(r, g, b):
    return r > 200 and g > 200 and b > 190


# stop: (colour, rows from the top as fractions, side that must hold it)
RULES = {
    "menu": (green, (0.02, 0.11), "left"),          # the coin "+" (the settings button on the right is blue)
    "battle": (light, (0.12, 0.18), "left"),        # the kill counter's skull and number under the coins
    "pause": (light, (0.12, 0.18), "left"),
    "revive": (light, (0.12, 0.18), "left"),
    "result": (light, (0.12, 0.18), "left"),
    "gameover": (light, (0.12, 0.145), "left"),    # above the result's panel
    "settings": (blue, (0.14, 0.25), "left"),       # the back button left of the centred ribbon
    "coins": (blue, (0.14, 0.25), "left"),
    "offline": (red, (0.17, 0.25), "right"),        # the close button
    "guide": (blue, (0.85, 0.95), "right"),         # the cuff of the pointing hand
    "splash": (red, (0.25, 0.42), "left"),          # the arrow's fletching, lower left of its tip (halves)
}
HALVES = {"splash"}


def main():
    stop, path = sys.argv[1], sys.argv[2]
    if stop not in RULES:
        print("screen-check: no rule for stop %s" % stop)
        return 1
    test, (top, bottom), side = RULES[stop]
    width, height, channels, rows = png_check.read_png(path)
    third = width // 2 if stop in HALVES else width // 3
    left = right = 0
    for y in range(int(top * height), int(bottom * height)):
        row = rows[y]
        for x in range(0, width):
            i = x * channels
            if test(row[i], row[i + 1], row[i + 2]):
                if x < third:
                    left += 1
                elif x >= width - third:
                    right += 1
    want, other = (left, right) if side == "left" else (right, left)
    ok = want >= 40 and want > 3 * other
    print("%s: %s marker %d on the %s, %d on the other side: %s" % (path, stop, want, side, other, "ok" if ok else "WRONG"))
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
