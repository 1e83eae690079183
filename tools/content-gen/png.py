"""A small RGBA canvas with the drawing the generated textures need, written as PNG (no third-party modules)."""
import math
import random
import struct
import zlib


def clamp(v, lo=0.0, hi=1.0):
    return lo if v < lo else hi if v > hi else v


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


class Canvas:
    """Pixels as float tuples (r, g, b, a) in 0..1; row 0 is the top of the image."""

    def __init__(self, w, h, color=(0, 0, 0, 1)):
        self.w, self.h = w, h
        c = tuple(color) + ((1.0,) if len(color) == 3 else ())
        self.px = [[c for _ in range(w)] for _ in range(h)]

    def get(self, x, y):
        return self.px[y][x]

    def set(self, x, y, c, alpha=1.0):
        if 0 <= x < self.w and 0 <= y < self.h:
            c = tuple(c) + ((1.0,) if len(c) == 3 else ())
            if alpha >= 1.0:
                self.px[y][x] = c
            else:
                self.px[y][x] = mix(self.px[y][x], c, alpha)

    def rect(self, x0, y0, x1, y1, c, alpha=1.0):
        for y in range(max(0, int(y0)), min(self.h, int(y1))):
            for x in range(max(0, int(x0)), min(self.w, int(x1))):
                self.set(x, y, c, alpha)

    def disc(self, cx, cy, r, c, alpha=1.0, soft=0.0):
        for y in range(max(0, int(cy - r - 1)), min(self.h, int(cy + r + 2))):
            for x in range(max(0, int(cx - r - 1)), min(self.w, int(cx + r + 2))):
                d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
                if soft > 0:
                    a = clamp((r - d) / soft)
                else:
                    a = 1.0 if d <= r else 0.0
                if a > 0:
                    self.set(x, y, c, a * alpha)

    def ellipse(self, cx, cy, rx, ry, c, alpha=1.0):
        for y in range(max(0, int(cy - ry - 1)), min(self.h, int(cy + ry + 2))):
            for x in range(max(0, int(cx - rx - 1)), min(self.w, int(cx + rx + 2))):
                if ((x + 0.5 - cx) / rx) ** 2 + ((y + 0.5 - cy) / ry) ** 2 <= 1.0:
                    self.set(x, y, c, alpha)

    def vgradient(self, y0, y1, top, bottom):
        for y in range(max(0, int(y0)), min(self.h, int(y1))):
            t = (y - y0) / max(1, (y1 - y0 - 1))
            c = mix(top, bottom, t)
            for x in range(self.w):
                self.set(x, y, c)

    def noise(self, rng, amount, x0=0, y0=0, x1=None, y1=None):
        """Darkens or lightens each pixel a little, for cloth and hide grain."""
        x1 = self.w if x1 is None else x1
        y1 = self.h if y1 is None else y1
        for y in range(y0, y1):
            for x in range(x0, x1):
                r, g, b, a = self.px[y][x]
                k = 1.0 + (rng.random() - 0.5) * 2 * amount
                self.px[y][x] = (clamp(r * k), clamp(g * k), clamp(b * k), a)

    def silhouette(self, heights, c, x0=0):
        """Fills from each column's height (pixels from the top) down to the bottom."""
        for i, top in enumerate(heights):
            x = x0 + i
            for y in range(max(0, int(top)), self.h):
                self.set(x, y, c)

    def blit(self, other, ox, oy):
        for y in range(other.h):
            for x in range(other.w):
                self.set(ox + x, oy + y, other.px[y][x])

    def png(self):
        raw = bytearray()
        for row in self.px:
            raw.append(0)
            for (r, g, b, a) in row:
                raw += bytes((int(round(clamp(r) * 255)), int(round(clamp(g) * 255)),
                              int(round(clamp(b) * 255)), int(round(clamp(a) * 255))))

        def chunk(tag, data):
            return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

        return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b""))


def ridge(rng, width, base, amp, smooth, octaves=3):
    """A 1D skyline of hills: heights in pixels from the top, one per column."""
    pts = [0.0] * width
    for o in range(octaves):
        step = max(2, int(smooth / (2 ** o)))
        knots = [rng.random() for _ in range(width // step + 3)]
        for x in range(width):
            i, f = divmod(x / step, 1)
            i = int(i)
            f = f * f * (3 - 2 * f)
            pts[x] += (knots[i] * (1 - f) + knots[i + 1] * f) * amp / (2 ** o)
    return [base - p for p in pts]
