#!/usr/bin/env python3
"""Checks that a battle near the end of a day reads darker than at its start: the mean brightness of the
field beside the archer (the lower middle band, left and right thirds) must fall by a quarter or more.
Usage: daylight-check.py START.png END.png"""
import runpy
import types
import os
import sys

png = types.SimpleNamespace(**runpy.run_path(os.path.join(os.path.dirname(__file__), "png-check.py")))


def field_brightness(path):
    width, height, channels, rows = png.read_png(path)
    total, n = 0, 0
    for y in range(int(height * 0.55), int(height * 0.85), 3):
        row = rows[y]
        for x in list(range(0, int(width * 0.33), 3)) + list(range(int(width * 0.67), width, 3)):
            r, g, b = row[x * channels:x * channels + 3]
            total += 0.299 * r + 0.587 * g + 0.114 * b
            n += 1
    return total / max(n, 1)


def main():
    start, end = field_brightness(sys.argv[1]), field_brightness(sys.argv[2])
    print("field brightness: start of day %.1f, near its end %.1f" % (start, end))
    if end > 0.75 * start:
        print("the day's end does not read darker than its start")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
