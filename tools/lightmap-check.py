#!/usr/bin/env python3
"""Checks the menu scene's baked lightmap in a picture of the main menu: the lantern clearing (a scene part
lit only by its lightmap) must show the baked warm pool at the lantern's foot, brighter and warmer than the
cool ring round it; a plane lit by the live light alone reads the same in both places.
Usage: lightmap-check.py MENU_PNG"""
import importlib.util
import os
import sys

_spec = importlib.util.spec_from_file_location("png_check", os.path.join(os.path.dirname(__file__), "png-check.py"))
_png = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(_png)

# boxes (x0, y0, x1, y1) in window pixels of a 1280 x 720 picture, from the menu camera's view of the clearing
POOL = (192, 408, 222, 420)
RING = (102, 408, 128, 420)


def mean(rows, channels, box):
    x0, y0, x1, y1 = box
    total, n = [0.0, 0.0, 0.0], 0
    for y in range(y0, y1):
        row = rows[y]
        for x in range(x0, x1):
            for c in range(3):
                total[c] += row[x * channels + c] / 255.0
            n += 1
    return [t / n for t in total]


def main():
    width, height, channels, rows = _png.read_png(sys.argv[1])
    if (width, height) != (1280, 720):
        print("lightmap: expected a 1280 x 720 picture, got %d x %d" % (width, height))
        return 1
    pool, ring = mean(rows, channels, POOL), mean(rows, channels, RING)
    lum = lambda c: 0.3 * c[0] + 0.59 * c[1] + 0.11 * c[2]
    ratio = lum(pool) / max(lum(ring), 1e-3)
    warmth = (pool[0] - pool[2]) - (ring[0] - ring[2])
    print("lightmap: pool %.3f, ring %.3f (x%.2f), pool warmer by %.3f" % (lum(pool), lum(ring), ratio, warmth))
    if ratio < 1.3 or warmth < 0.05:
        print("lightmap: the clearing does not show its baked light")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
