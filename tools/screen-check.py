#!/usr/bin/env python3
"""Checks that a screenshot of one screen-tour stop is the right way round: each stop has a control that
sits on one side of the screen (the coin "+" at the top left of the menu, the kill counter at the left of
the battle, the back button at the left of the settings, the close button at the right of the offline
popup...), so its colour must be found on that side and not mirrored on the other.
Some stops must also show more (EXTRA: the won day's scene, the lost day's own ribbon) or have written a line
to their run log (LOG_LINES: the speech bubble printed whole).
Usage: screen-check.py STOP FILE [RUN_LOG].   Exit 0 when the picture is the right way round and shows what it must."""
import importlib.util
import os
import re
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


def orange(r, g, b):
    return r > 220 and 100 < g < 170 and b < 80


def dark(r, g, b):
    return r < 40 and g < 40 and b < 40


def grey(r, g, b):
    return 190 <= r <= 240 and abs(r - g) < 10 and abs(r - b) < 16


def purple(r, g, b):
    return 120 < r < 210 and g < 140 and b > 215


def white(r, g, b):
    return r > 235 and g > 235 and b > 225


def reddish(r, g, b):
    return r > 190 and r - g > 90 and r - b > 90


def vivid(r, g, b):
    return max(r, g, b) > 130 and max(r, g, b) - min(r, g, b) > 70


# stop: (colour, rows from the top, columns from the left (fractions), side of that span that must hold it);
# the two sides are the span's outer thirds, or its halves for the stops in HALVES
RULES = {
    "menu": (green, (0.02, 0.11), (0, 1), "left"),           # the coin "+" (the settings button on the right is blue)
    "battle": (dark, (0.85, 0.98), (0.34, 0.66), "left"),    # the bomb, first of the tool buttons
    "pause": (orange, (0.37, 0.57), (0.2, 0.8), "left"),     # main menu, the first of the pause menu's buttons
    "revive": (red, (0.6, 0.72), (0.2, 0.8), "right"),       # give up, right of the revive video
    "result": (green, (0.65, 0.82), (0.1, 0.9), "right"),    # the next day, last of the result's buttons
    "gameover": (green, (0.68, 0.85), (0.1, 0.9), "right"),  # retry, last of the endless result's buttons
    "settings": (blue, (0.14, 0.25), (0, 1), "left"),        # the back button left of the centred ribbon
    "coins": (blue, (0.14, 0.25), (0, 1), "left"),
    "offline": (red, (0.17, 0.25), (0, 1), "right"),         # the close button
    "guide": (blue, (0.85, 0.95), (0, 1), "right"),          # the cuff of the pointing hand
    "splash": (red, (0.25, 0.42), (0.3, 0.7), "left"),       # the arrow's fletching, lower left of its tip
    "menu-bubble": (white, (0.24, 0.44), (0, 1), "right"),   # the speech bubble right of the showcase
    "giveup": (purple, (0.65, 0.82), (0.1, 0.9), "right"),   # the previous day, last of the lost day's buttons
    "video": (grey, (0.8, 0.9), (0.2, 0.8), "left"),         # the video's "Skip" (its "Finish" is on the right)
}
# further counts a stop's picture must pass: (colour, rows, list of column spans, at least, at most, what)
EXTRA = {
    # the won day's scene around the result panel: bright colours above it (right of the coin counter) and beside it
    "result": [(vivid, (0.0, 0.16), [(0.2, 1.0)], 300, None, "the won day's scene above the panel"),
               (vivid, (0.3, 0.55), [(0.0, 0.12), (0.88, 1.0)], 300, None, "the won day's scene beside the panel")],
    # the lost day's own head: a red ribbon, not the won day's green one
    "giveup": [(reddish, (0.15, 0.28), [(0.3, 0.7)], 2000, None, "the red ribbon of a lost day"),
               (green, (0.15, 0.28), [(0.3, 0.7)], None, 40, "no green ribbon of a won day")],
}
# stops whose run log must hold a line the tour wrote: (pattern, what)
LOG_LINES = {
    "menu-bubble": (r"tour: bubble .* prints (\d+) of \1 characters", "every character of the speech bubble is printed"),
}
# the arrow screen: the coin "+" at the top left (its back button at the top right is blue)
for _stop in ("arrows-locked", "arrows-unlockable", "arrows-upgradable", "arrows-top"):
    RULES[_stop] = RULES["menu"]
HALVES = {"splash", "battle"}


def main():
    stop, path = sys.argv[1], sys.argv[2]
    if stop not in RULES:
        print("screen-check: no rule for stop %s" % stop)
        return 1
    test, (top, bottom), (x0, x1), side = RULES[stop]
    width, height, channels, rows = png_check.read_png(path)
    lo, hi = int(x0 * width), int(x1 * width)
    if stop in HALVES:
        left_end = right_start = (lo + hi) // 2
    else:
        left_end, right_start = lo + (hi - lo) // 3, hi - (hi - lo) // 3
    left = right = 0
    for y in range(int(top * height), int(bottom * height)):
        row = rows[y]
        for x in range(lo, hi):
            i = x * channels
            if test(row[i], row[i + 1], row[i + 2]):
                if x < left_end:
                    left += 1
                elif x >= right_start:
                    right += 1
    want, other = (left, right) if side == "left" else (right, left)
    ok = want >= 40 and want > 3 * other
    print("%s: %s marker %d on the %s, %d on the other side: %s" % (path, stop, want, side, other, "ok" if ok else "WRONG"))
    for colour, (r0, r1), spans, least, most, what in EXTRA.get(stop, []):
        n = 0
        for y in range(int(r0 * height), int(r1 * height)):
            row = rows[y]
            for c0, c1 in spans:
                for x in range(int(c0 * width), int(c1 * width)):
                    i = x * channels
                    if colour(row[i], row[i + 1], row[i + 2]):
                        n += 1
        good = (least is None or n >= least) and (most is None or n <= most)
        print("%s: %s, %d pixels: %s" % (path, what, n, "ok" if good else "WRONG"))
        ok = ok and good
    if stop in LOG_LINES:
        pattern, what = LOG_LINES[stop]
        log = sys.argv[3] if len(sys.argv) > 3 else ""
        text = open(log, encoding="utf-8", errors="replace").read() if log and os.path.exists(log) else ""
        good = re.search(pattern, text) is not None
        print("%s: %s: %s" % (path, what, "ok" if good else "WRONG (no such line in %s)" % (log or "the missing log")))
        ok = ok and good
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
