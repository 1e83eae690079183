#!/usr/bin/env python3
"""Checks that camera effects change the picture: compares the frame without effects with the same frame
under each effect and fails when one of them is (nearly) the same picture.
Usage: effect-diff-check.py OFF.png ON.png [ON.png ...].   Exit 0 when every ON differs visibly from OFF."""
import runpy
import types
import os
import sys

here = os.path.dirname(os.path.abspath(__file__))
png_check = types.SimpleNamespace(**runpy.run_path(os.path.join(here, "png-check.py")))

STEP = 3            # sample every third pixel of every third row
MIN_MEAN = 1.5      # mean difference per channel, in levels of 255
MIN_CHANGED = 0.02  # or this share of samples changed by more than 12 levels in some channel


def samples(path):
    width, height, channels, rows = png_check.read_png(path)
    out = []
    for y in range(0, height, STEP):
        row = rows[y]
        for x in range(0, width, STEP):
            out.append(tuple(row[x * channels:x * channels + 3]))
    return (width, height), out


def main():
    if len(sys.argv) < 3:
        print(__doc__)
        return 2
    size, off = samples(sys.argv[1])
    failed = 0
    for path in sys.argv[2:]:
        size_on, on = samples(path)
        if size_on != size:
            print("%s: %dx%d, the frame without effects is %dx%d" % (path, size_on[0], size_on[1], size[0], size[1]))
            failed += 1
            continue
        total = changed = 0
        for a, b in zip(off, on):
            d = [abs(a[i] - b[i]) for i in range(3)]
            total += sum(d)
            if max(d) > 12:
                changed += 1
        mean = total / (3.0 * len(off))
        share = changed / float(len(off))
        ok = mean >= MIN_MEAN or share >= MIN_CHANGED
        print("%s: mean difference %.1f levels, %.1f%% of samples changed%s" % (os.path.basename(path), mean, 100 * share, "" if ok else " - too close to the frame without effects"))
        if not ok:
            failed += 1
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
