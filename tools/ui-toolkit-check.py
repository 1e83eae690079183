#!/usr/bin/env python3
"""Checks the UI viewer's second page in a real window (run inside xvfb-run): lists, the clipped effect, the fade.

Usage: ui-toolkit-check.py OUT_DIR COMMAND...   (COMMAND starts the app windowed on the UI viewer)

Clicks "More" with the XTest extension, waits for "viewer: page 2", reads the window's picture and checks that
the recycling grid and table (teal rows) and the big list (gold rows) are drawn in their views, that the panel's
particles (magenta) show inside its clip region, behind the front strip and nowhere above the region they fly
towards, then clicks "Fade" and checks the picture turns dark on "viewer: faded out" and bright again after
"viewer: faded in"; on the way it hovers the additive "Tint" button, which must brighten. The pictures are written to OUT_DIR (toolkit-page.png, toolkit-dark.png, toolkit-clear.png).
Exit 0 when every check holds and the app ended by itself with exit code 0.
"""
import ctypes
import os
import runpy
import struct
import sys
import time
import types
import zlib
from ctypes import POINTER, Structure, c_int, c_uint, c_ulong, c_void_p

here = os.path.dirname(os.path.abspath(__file__))
wc = types.SimpleNamespace(**runpy.run_path(os.path.join(here, "window-check.py")))

W, H = 1280, 720
MORE = (1195, 48)
FADE = (798, 342)
TINT = (798, 264)


def win(x, y):
    """Designed coordinates (origin at the centre, y up) to window pixels."""
    return int(W / 2 + x), int(H / 2 - y)


def rect(cx, cy, w, h):
    x, y = win(cx, cy)
    return x - w // 2, y - h // 2, x + w // 2, y + h // 2


GRID = rect(-474, 70, 262, 222)
TABLE = rect(-474, -187, 262, 122)
BIG = rect(-158, -42, 262, 430)
CLIP = rect(474, -2, 240, 320)          # inside the effect panel's clip region, away from its soft edge
ABOVE = rect(474, 210, 240, 60)         # where the particles would fly past the top edge of the region
STRIP = rect(474, 38, 200, 24)          # the front strip's body between its label's rows... its middle band
BACK = rect(474, -60, 200, 90)          # the back card below the strip, where the particles rise
TINT_BODY = rect(158, 96, 180, 40)      # the additive "Tint" button


class XImage(Structure):
    _fields_ = [("width", c_int), ("height", c_int), ("xoffset", c_int), ("format", c_int), ("data", c_void_p),
                ("byte_order", c_int), ("bitmap_unit", c_int), ("bitmap_bit_order", c_int), ("bitmap_pad", c_int),
                ("depth", c_int), ("bytes_per_line", c_int), ("bits_per_pixel", c_int)]


class Picture:
    def __init__(self, w, h, stride, data):
        self.w, self.h, self.stride, self.data = w, h, stride, data

    def rgb(self, x, y):
        i = y * self.stride + x * 4
        return self.data[i + 2], self.data[i + 1], self.data[i]

    def share(self, box, test, step=2):
        x0, y0, x1, y1 = box
        n = hit = 0
        for y in range(max(0, y0), min(self.h, y1), step):
            for x in range(max(0, x0), min(self.w, x1), step):
                n += 1
                if test(*self.rgb(x, y)):
                    hit += 1
        return hit / max(1, n)

    def brightness(self):
        total = n = 0
        for y in range(0, self.h, 4):
            for x in range(0, self.w, 4):
                r, g, b = self.rgb(x, y)
                total += r + g + b
                n += 3
        return total / max(1, n)

    def save(self, path):
        rows = []
        for y in range(self.h):
            row = bytearray([0])
            for x in range(self.w):
                row += bytes(self.rgb(x, y))
            rows.append(bytes(row))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)

        with open(path, "wb") as f:
            f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 2, 0, 0, 0))
                    + chunk(b"IDAT", zlib.compress(b"".join(rows), 6)) + chunk(b"IEND", b""))


def teal(r, g, b):
    return abs(r - 51) < 45 and abs(g - 158) < 50 and abs(b - 184) < 50


def gold(r, g, b):
    return r > 200 and 140 < g < 225 and b < 110


def magenta(r, g, b):
    return r > 150 and g < 120 and b > 100 and r - g > 80


def main(argv):
    if len(argv) < 3:
        print(__doc__.strip().splitlines()[2])
        return 2
    out = argv[1]
    run = wc.AppRun(argv[2:], "ui toolkit check")
    x = wc.load_x11()
    keep = wc.ignore_x_errors(x)
    w = wc.open_pointer_window(x, run)
    if isinstance(w, int):
        return w
    xt, d, window, origin = w.xt, w.d, w.win, w.origin
    x.XGetImage.restype = POINTER(XImage)
    x.XGetImage.argtypes = [c_void_p, c_ulong, c_int, c_int, c_uint, c_uint, c_ulong, c_int]
    x.XDestroyImage = None

    def click(p, until, what):
        for _ in range(20):
            ox, oy = origin()
            xt.XTestFakeMotionEvent(d, -1, ox + p[0], oy + p[1], 0)
            x.XFlush(d)
            time.sleep(0.3)
            xt.XTestFakeButtonEvent(d, 1, 1, 0)
            x.XFlush(d)
            time.sleep(0.15)
            xt.XTestFakeButtonEvent(d, 1, 0, 0)
            x.XFlush(d)
            if run.wait_for(until, 3.0):
                return True
        run.fail(f"clicked {what}: no \"{until}\"")
        return False

    def grab(name):
        img = x.XGetImage(d, window, 0, 0, W, H, 0xffffffff, 2)
        if not img:
            return None
        im = img.contents
        pic = Picture(im.width, im.height, im.bytes_per_line, ctypes.string_at(im.data, im.bytes_per_line * im.height))
        pic.save(os.path.join(out, name))
        return pic

    if not run.wait_for(r"^viewer: ready"):
        return run.fail("the viewer never said \"viewer: ready\"")
    if not click(MORE, r"^viewer: page 2", "\"More\""):
        return 1
    time.sleep(3.0)  # the particles rise to the region's edge
    page = grab("toolkit-page.png")
    if page is None:
        return run.fail("could not read the window's picture")
    found = {
        "grid rows (teal) in the recycling grid": page.share(GRID, teal),
        "table cells (teal) in the recycling table": page.share(TABLE, teal),
        "rows (gold) in the big list": page.share(BIG, gold),
        "particles (magenta) inside the clipped panel": page.share(CLIP, magenta),
        "particles (magenta) over the back card": page.share(BACK, magenta),
    }
    floor = {"grid rows (teal) in the recycling grid": 0.15, "table cells (teal) in the recycling table": 0.15,
             "rows (gold) in the big list": 0.2, "particles (magenta) inside the clipped panel": 0.01,
             "particles (magenta) over the back card": 0.01}
    report = ", ".join(f"{k} {v:.3f}" for k, v in found.items())
    for k, v in found.items():
        if v < floor[k]:
            return run.fail(f"missing {k}: {v:.3f} of the area (at least {floor[k]}); {report}")
    above = page.share(ABOVE, magenta)
    if above > 0.0:
        return run.fail(f"particles drawn past the panel's clip region ({above:.4f} of the band above it)")
    strip = page.share(STRIP, magenta)
    if strip > 0.002:
        return run.fail(f"particles drawn over the front strip ({strip:.4f}): not between the back card and the strip")

    # hovering the additive button adds its tint: it turns brighter
    def mean(pic, box):
        x0, y0, x1, y1 = box
        vals = [sum(pic.rgb(px, py)) for py in range(y0, y1, 2) for px in range(x0, x1, 2)]
        return sum(vals) / (3 * max(1, len(vals)))

    ox, oy = origin()
    xt.XTestFakeMotionEvent(d, -1, ox + TINT[0], oy + TINT[1], 0)
    x.XFlush(d)
    time.sleep(1.0)
    hovered = grab("toolkit-hover.png")
    before, after = mean(page, TINT_BODY), mean(hovered, TINT_BODY)
    if after < before + 15:
        return run.fail(f"hovering the additive button left it at {after:.0f} (from {before:.0f}): no tint")
    report += f", tint button {before:.0f} -> {after:.0f} on hover"

    bright = page.brightness()
    if not click(FADE, r"^viewer: faded out", "\"Fade\""):
        return 1
    dark = grab("toolkit-dark.png").brightness()
    if dark > bright * 0.25:
        return run.fail(f"after \"viewer: faded out\" the picture is at {dark:.1f} of {bright:.1f}: no fade")
    if not run.wait_for(r"^viewer: faded in", 10.0):
        return run.fail("no \"viewer: faded in\"")
    time.sleep(0.3)
    clear = grab("toolkit-clear.png").brightness()
    if clear < bright * 0.8:
        return run.fail(f"after \"viewer: faded in\" the picture is at {clear:.1f} of {bright:.1f}: the fade stayed")

    wc.ask_to_close(x, d, window)
    if run.finish():
        return 1
    del keep
    print(f"ui toolkit check: ok, {report}; fade {bright:.0f} -> {dark:.0f} -> {clear:.0f}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
