"""Generated textures: clothes atlases of the zombie kinds, hides, the box, the ground and the fourteen backdrops."""
import math
import random

from png import Canvas, clamp, mix, ridge

# Atlas quadrants (32 x 32 each in a 64 x 64 image) and the texture offset that shows each one
# with a texture scale of (0.5, 0.5); v = 0 is the bottom of the image.
QUAD = {"shirt": (0, 0), "sleeve": (32, 0), "pants": (0, 32), "extra": (32, 32)}
QUAD_OFFSET = {"shirt": [0, 0.5], "sleeve": [0.5, 0.5], "pants": [0, 0], "extra": [0.5, 0]}

BLOOD = (0.42, 0.06, 0.05)


def darker(c, k):
    return tuple(clamp(v * k) for v in c[:3])


def torn(cv, rng, x0, y0, cloth, skin, hem_from, holes, blood, w=32, h=32):
    """Cloth over skin: a ragged hem from row hem_from down, holes showing skin, blood and dirt."""
    jag = [hem_from + rng.randint(-3, 4) for _ in range(w // 3 + 2)]
    for x in range(w):
        cut = jag[x // 3]
        for y in range(h):
            if y >= cut:
                cv.set(x0 + x, y0 + y, skin)
            elif y >= cut - 1:
                cv.set(x0 + x, y0 + y, darker(cloth, 0.6))
    for _ in range(holes):
        cx, cy = x0 + rng.uniform(4, w - 4), y0 + rng.uniform(3, max(4, hem_from - 4))
        rx, ry = rng.uniform(2, 4.5), rng.uniform(1.5, 3.5)
        cv.ellipse(cx, cy, rx + 1, ry + 1, darker(cloth, 0.55))
        cv.ellipse(cx, cy, rx, ry, skin)
        cv.ellipse(cx + 0.5, cy + 0.5, rx * 0.4, ry * 0.4, darker(skin, 0.7))
    for _ in range(blood):
        cx, cy = x0 + rng.uniform(2, w - 2), y0 + rng.uniform(2, h - 2)
        for _ in range(5):
            cv.disc(cx + rng.uniform(-2.5, 2.5), cy + rng.uniform(-2, 3), rng.uniform(0.6, 1.8), BLOOD, 0.85)
    cv.noise(rng, 0.08, x0, y0, x0 + w, y0 + h)


def skin_patch(cv, rng, x0, y0, skin, wounds, w=32, h=32):
    cv.rect(x0, y0, x0 + w, y0 + h, skin)
    for _ in range(wounds):
        cx, cy = x0 + rng.uniform(3, w - 3), y0 + rng.uniform(3, h - 3)
        cv.ellipse(cx, cy, rng.uniform(1.5, 3), rng.uniform(1, 2), darker(skin, 0.6))
        cv.disc(cx, cy, 1.0, BLOOD)
    for _ in range(10):
        cv.disc(x0 + rng.uniform(0, w), y0 + rng.uniform(0, h), rng.uniform(0.5, 1.5), darker(skin, 0.85), 0.6)
    cv.noise(rng, 0.06, x0, y0, x0 + w, y0 + h)


def stripes(cv, x0, y0, a, b, width, w=32, h=32, vertical=False):
    for y in range(h):
        for x in range(w):
            k = (x if vertical else y) // width
            cv.set(x0 + x, y0 + y, a if k % 2 == 0 else b)


def plaid(cv, x0, y0, base, line, w=32, h=32):
    for y in range(h):
        for x in range(w):
            c = base
            if x % 8 in (0, 1) or y % 8 in (0, 1):
                c = mix(base, line, 0.55)
            if x % 8 in (0, 1) and y % 8 in (0, 1):
                c = line
            cv.set(x0 + x, y0 + y, c)


def zombie_atlas(kind):
    """The clothes atlas of one zombie kind (a dict from the kind table in figures.py)."""
    rng = random.Random(kind["seed"])
    cv = Canvas(64, 64)
    skin = kind["skin"]
    style = kind["clothes"]
    sx, sy = QUAD["shirt"]
    if style == "stripes":
        stripes(cv, sx, sy, (0.95, 0.78, 0.2), (0.2, 0.4, 0.75), 4)
    elif style == "plaid":
        plaid(cv, sx, sy, (0.2, 0.33, 0.62), (0.55, 0.7, 0.9))
    elif style == "tank":
        cv.rect(sx, sy, sx + 32, sy + 32, (0.86, 0.83, 0.72))
        for _ in range(5):
            cv.disc(sx + rng.uniform(3, 29), sy + rng.uniform(3, 25), rng.uniform(2, 4), (0.62, 0.58, 0.35), 0.6)
    elif style == "track":
        cv.rect(sx, sy, sx + 32, sy + 32, (0.78, 0.14, 0.12))
        cv.rect(sx + 14, sy, sx + 18, sy + 32, (0.95, 0.95, 0.95))
        cv.rect(sx, sy + 2, sx + 32, sy + 5, (0.95, 0.95, 0.95))
    elif style == "vest":
        skin_patch(cv, rng, sx, sy, skin, 4)
        cv.rect(sx, sy, sx + 9, sy + 26, (0.36, 0.22, 0.12))
        cv.rect(sx + 23, sy, sx + 32, sy + 26, (0.36, 0.22, 0.12))
        cv.rect(sx, sy + 20, sx + 32, sy + 24, (0.25, 0.16, 0.09))
    else:
        cv.rect(sx, sy, sx + 32, sy + 32, kind["shirt"])
    if style != "vest":
        torn(cv, rng, sx, sy, cv.get(sx + 1, sy + 1)[:3], skin, 25, 3, 3)
    else:
        cv.noise(rng, 0.06, sx, sy, sx + 32, sy + 32)
    # sleeve: cloth on the upper arm, torn to bare skin below (sleeveless kinds are all skin)
    ax, ay = QUAD["sleeve"]
    if kind.get("sleeve"):
        cv.rect(ax, ay, ax + 32, ay + 32, kind["sleeve"])
        if style == "stripes":
            stripes(cv, ax, ay, (0.95, 0.78, 0.2), (0.2, 0.4, 0.75), 4)
        if style == "plaid":
            plaid(cv, ax, ay, (0.2, 0.33, 0.62), (0.55, 0.7, 0.9))
        if style == "track":
            cv.rect(ax + 14, ay, ax + 18, ay + 32, (0.95, 0.95, 0.95))
        torn(cv, rng, ax, ay, cv.get(ax + 1, ay + 1)[:3], skin, kind.get("sleeve_len", 13), 1, 2)
    else:
        skin_patch(cv, rng, ax, ay, skin, 3)
    px, py = QUAD["pants"]
    cv.rect(px, py, px + 32, py + 32, kind["pants"])
    if style == "track":
        cv.rect(px + 14, py, px + 18, py + 32, (0.95, 0.95, 0.95))
    torn(cv, rng, px, py, kind["pants"], skin, kind.get("pants_len", 24), 2, 2)
    ex, ey = QUAD["extra"]
    skin_patch(cv, rng, ex, ey, skin, 3)
    return cv


def hide_atlas(seed, base, patch, patches, face, hoof=(0.15, 0.12, 0.1)):
    """A cow's hide: patches on the body and legs, a pale face, dark hooves at the bottom of the legs."""
    rng = random.Random(seed)
    cv = Canvas(64, 64, base)
    sx, sy = QUAD["shirt"]
    for _ in range(patches):
        cx, cy, r = sx + rng.uniform(0, 32), sy + rng.uniform(0, 32), rng.uniform(3, 7)
        for _ in range(4):
            cv.disc(cx + rng.uniform(-3, 3), cy + rng.uniform(-3, 3), r * rng.uniform(0.6, 1.0), patch)
    cv.noise(rng, 0.05, sx, sy, sx + 32, sy + 32)
    hx, hy = QUAD["sleeve"]
    cv.rect(hx, hy, hx + 32, hy + 32, base)
    cv.rect(hx + 10, hy, hx + 22, hy + 32, face)
    cv.noise(rng, 0.05, hx, hy, hx + 32, hy + 32)
    lx, ly = QUAD["pants"]
    cv.rect(lx, ly, lx + 32, ly + 32, base)
    for _ in range(patches // 2):
        cv.disc(lx + rng.uniform(0, 32), ly + rng.uniform(0, 22), rng.uniform(3, 6), patch)
    cv.rect(lx, ly + 26, lx + 32, ly + 32, hoof)
    cv.noise(rng, 0.05, lx, ly, lx + 32, ly + 32)
    ex, ey = QUAD["extra"]
    cv.rect(ex, ey, ex + 32, ey + 32, (0.93, 0.72, 0.7))
    return cv


def rabbit_atlas():
    rng = random.Random(41)
    cv = Canvas(64, 64, (0.95, 0.94, 0.92))
    cv.noise(rng, 0.05)
    ex, ey = QUAD["sleeve"]
    cv.rect(ex + 9, ey + 3, ex + 23, ey + 30, (0.95, 0.65, 0.7))
    px, py = QUAD["extra"]
    cv.rect(px, py, px + 32, py + 32, (0.95, 0.6, 0.66))
    return cv


def cardboard():
    rng = random.Random(17)
    cv = Canvas(32, 32, (0.72, 0.55, 0.33))
    cv.noise(rng, 0.06)
    cv.rect(0, 13, 32, 19, (0.83, 0.76, 0.55))          # tape across
    cv.rect(0, 0, 32, 1, (0.45, 0.33, 0.2))
    cv.rect(0, 31, 32, 32, (0.45, 0.33, 0.2))
    cv.rect(0, 0, 1, 32, (0.45, 0.33, 0.2))
    cv.rect(31, 0, 32, 32, (0.45, 0.33, 0.2))
    for i in range(4):                                   # "this side up" arrows
        cv.rect(5 + i, 26 - i, 10 - i, 27 - i, (0.25, 0.18, 0.12))
    cv.rect(7, 26, 8, 30, (0.25, 0.18, 0.12))
    for _ in range(3):
        cv.disc(rng.uniform(18, 30), rng.uniform(21, 30), rng.uniform(0.8, 1.6), BLOOD, 0.8)
    return cv


def ground():
    rng = random.Random(5)
    cv = Canvas(64, 64, (0.36, 0.45, 0.26))
    for _ in range(300):
        x, y = rng.randrange(64), rng.randrange(64)
        c = rng.choice([(0.3, 0.4, 0.2), (0.41, 0.5, 0.27), (0.45, 0.42, 0.27), (0.32, 0.38, 0.22)])
        for dx in range(-1, 2):
            for dy in range(-1, 2):
                if rng.random() < 0.6:
                    cv.set((x + dx) % 64, (y + dy) % 64, c)
    for _ in range(10):
        cx, cy = rng.uniform(0, 64), rng.uniform(0, 64)
        for ox in (-64, 0, 64):
            for oy in (-64, 0, 64):
                cv.disc(cx + ox, cy + oy, rng.uniform(2, 5), (0.47, 0.4, 0.27), 0.55, soft=2)
    cv.noise(rng, 0.05)
    return cv


# ------------------------------------------------------------------------------------------------
# Backdrops: 256 x 96, painted from the top (sky) down to the horizon line (the bottom rows meet the field).

W, H = 384, 96


def sky(cv, top, horizon):
    cv.vgradient(0, H, top, horizon)


def clouds(cv, rng, n, color, alpha, y0=6, y1=40):
    for _ in range(n):
        cx, cy, r = rng.uniform(0, W), rng.uniform(y0, y1), rng.uniform(5, 10)
        for _ in range(6):
            cv.disc(cx + rng.uniform(-14, 14), cy + rng.uniform(-3, 3), r * rng.uniform(0.6, 1.1), color, alpha, soft=3)


def stars(cv, rng, n, y1=60):
    for _ in range(n):
        cv.set(rng.randrange(W), rng.randrange(y1), (1, 1, 0.9), rng.uniform(0.4, 1.0))


def hills(cv, rng, base, amp, smooth, color):
    cv.silhouette(ridge(rng, W, base, amp, smooth), color)


def trees(cv, rng, n, ybase, color, size=(6, 12), kind="round"):
    for _ in range(n):
        x, s = rng.uniform(0, W), rng.uniform(*size)
        cv.rect(x - 0.8, ybase - s * 0.6, x + 0.8, ybase + 2, color)
        if kind == "round":
            cv.disc(x, ybase - s * 0.8, s * 0.45, color)
        elif kind == "pine":
            for i in range(int(s)):
                half = (i / s) * s * 0.35
                cv.rect(x - half, ybase - s + i, x + half + 1, ybase - s + i + 1, color)
        else:  # dead
            for a in (-0.8, -0.3, 0.4, 0.9):
                for t in range(int(s * 0.6)):
                    cv.set(int(x + math.sin(a) * t), int(ybase - s * 0.5 - math.cos(a) * t), color)


def sun(cv, x, y, r, color, glow):
    cv.disc(x, y, r * 2.6, glow, 0.35, soft=r * 2)
    cv.disc(x, y, r, color, 1.0, soft=1.0)


def buildings(cv, rng, ybase, color, lit):
    x = 0
    while x < W:
        w, h = rng.randint(8, 20), rng.randint(14, 46)
        top = ybase - h
        cv.rect(x, top, x + w, H, color)
        if rng.random() < 0.5:  # broken top
            for i in range(w // 2):
                cv.rect(x + w - i, top, x + w - i + 1, top + rng.randint(0, 7), cv.get(0, 0)[:3])
        for wy in range(int(top) + 3, ybase - 2, 4):
            for wx in range(x + 2, x + w - 2, 4):
                if rng.random() < 0.18:
                    cv.rect(wx, wy, wx + 2, wy + 2, lit)
        x += w + rng.randint(0, 3)


def tombstones(cv, rng, n, ybase, color):
    for _ in range(n):
        x, h = rng.uniform(0, W), rng.uniform(4, 8)
        if rng.random() < 0.5:
            cv.rect(x - 2, ybase - h, x + 2, ybase + 1, color)
            cv.disc(x, ybase - h, 2, color)
        else:
            cv.rect(x - 0.6, ybase - h - 2, x + 0.6, ybase + 1, color)
            cv.rect(x - 2.5, ybase - h, x + 2.5, ybase - h + 1.2, color)


def backdrop(n):
    rng = random.Random(100 + n)
    cv = Canvas(W, H)
    if n == 1:    # clear day over green hills
        sky(cv, (0.32, 0.55, 0.9), (0.78, 0.88, 0.96)); clouds(cv, rng, 7, (1, 1, 1), 0.8)
        sun(cv, 200, 18, 6, (1, 0.98, 0.85), (1, 0.95, 0.7))
        hills(cv, rng, 74, 18, 60, (0.45, 0.62, 0.4)); trees(cv, rng, 25, 80, (0.24, 0.42, 0.24))
        hills(cv, rng, 92, 10, 50, (0.36, 0.52, 0.3))
    elif n == 2:  # sunset
        sky(cv, (0.45, 0.2, 0.45), (1.0, 0.6, 0.3)); sun(cv, 200, 54, 12, (1, 0.85, 0.45), (1, 0.5, 0.25))
        clouds(cv, rng, 5, (0.95, 0.45, 0.45), 0.5, 10, 40)
        hills(cv, rng, 80, 14, 70, (0.35, 0.18, 0.32)); hills(cv, rng, 92, 8, 40, (0.22, 0.12, 0.22))
    elif n == 3:  # moonlit night
        sky(cv, (0.03, 0.05, 0.16), (0.12, 0.18, 0.35)); stars(cv, rng, 120)
        sun(cv, 60, 20, 7, (0.95, 0.95, 0.85), (0.6, 0.7, 0.9))
        hills(cv, rng, 80, 14, 60, (0.08, 0.12, 0.22)); tombstones(cv, rng, 18, 86, (0.05, 0.07, 0.12))
        hills(cv, rng, 94, 6, 40, (0.05, 0.08, 0.14))
    elif n == 4:  # misty dawn mountains
        sky(cv, (0.75, 0.7, 0.85), (1.0, 0.86, 0.72)); sun(cv, 170, 60, 8, (1, 0.95, 0.8), (1, 0.85, 0.7))
        for i, c in enumerate([(0.7, 0.68, 0.8), (0.58, 0.58, 0.72), (0.46, 0.48, 0.62), (0.36, 0.4, 0.5)]):
            hills(cv, rng, 50 + i * 12, 28 - i * 4, 50 - i * 6, c)
    elif n == 5:  # graveyard at dusk
        sky(cv, (0.25, 0.15, 0.4), (0.75, 0.45, 0.55)); sun(cv, 40, 58, 9, (1, 0.75, 0.5), (0.9, 0.45, 0.4))
        hills(cv, rng, 82, 8, 80, (0.18, 0.1, 0.22)); trees(cv, rng, 6, 82, (0.12, 0.06, 0.14), (16, 26), "dead")
        tombstones(cv, rng, 26, 88, (0.14, 0.09, 0.17)); hills(cv, rng, 95, 3, 40, (0.1, 0.06, 0.12))
    elif n == 6:  # ruined city under smog
        sky(cv, (0.42, 0.45, 0.38), (0.72, 0.7, 0.55)); clouds(cv, rng, 8, (0.5, 0.5, 0.42), 0.5)
        buildings(cv, rng, 90, (0.27, 0.29, 0.27), (0.95, 0.8, 0.4))
    elif n == 7:  # autumn forest
        sky(cv, (0.55, 0.7, 0.9), (0.98, 0.9, 0.75)); clouds(cv, rng, 4, (1, 0.97, 0.92), 0.7)
        for c in [(0.85, 0.45, 0.15), (0.75, 0.25, 0.1), (0.9, 0.65, 0.2)]:
            trees(cv, rng, 30, 84, c, (10, 20))
        hills(cv, rng, 92, 5, 40, (0.45, 0.3, 0.15))
    elif n == 8:  # farm: barn, fence and fields
        sky(cv, (0.45, 0.68, 0.95), (0.85, 0.93, 1.0)); clouds(cv, rng, 6, (1, 1, 1), 0.85)
        hills(cv, rng, 76, 8, 90, (0.75, 0.7, 0.35))
        cv.rect(150, 56, 190, 82, (0.7, 0.15, 0.12)); cv.rect(158, 68, 168, 82, (0.95, 0.92, 0.85))
        for i in range(22):  # roof
            cv.rect(148 + i, 56 - i * 0.5, 192 - i, 57 - i * 0.5, (0.35, 0.1, 0.08))
        cv.disc(210, 60, 5, (0.6, 0.6, 0.62)); cv.rect(205, 60, 215, 82, (0.6, 0.6, 0.62))  # silo
        for x in range(0, W, 8):
            cv.rect(x, 80, x + 1.5, 90, (0.45, 0.32, 0.2))
        cv.rect(0, 83, W, 84.5, (0.45, 0.32, 0.2)); cv.rect(0, 87, W, 88.5, (0.45, 0.32, 0.2))
        hills(cv, rng, 94, 2, 40, (0.5, 0.62, 0.28))
    elif n == 9:  # thunderstorm
        sky(cv, (0.18, 0.2, 0.24), (0.42, 0.45, 0.48)); clouds(cv, rng, 14, (0.26, 0.28, 0.32), 0.8, 0, 34)
        x, y = 90.0, 20.0
        while y < 74:
            nx, ny = x + rng.uniform(-6, 6), y + rng.uniform(4, 9)
            for t in range(12):
                cv.disc(x + (nx - x) * t / 12, y + (ny - y) * t / 12, 0.9, (0.95, 0.95, 1.0))
            x, y = nx, ny
        hills(cv, rng, 78, 14, 50, (0.16, 0.24, 0.18)); hills(cv, rng, 92, 8, 40, (0.1, 0.16, 0.12))
    elif n == 10:  # desert mesas
        sky(cv, (0.95, 0.6, 0.3), (1.0, 0.88, 0.6)); sun(cv, 60, 24, 8, (1, 1, 0.85), (1, 0.8, 0.5))
        for _ in range(5):
            x, w, h = rng.uniform(0, W), rng.uniform(20, 45), rng.uniform(14, 30)
            cv.rect(x, 84 - h, x + w, 90, (0.72, 0.38, 0.22)); cv.rect(x - 3, 84 - h, x + w + 3, 86 - h, (0.6, 0.3, 0.18))
        hills(cv, rng, 92, 4, 50, (0.82, 0.6, 0.38))
    elif n == 11:  # snowy peaks
        sky(cv, (0.45, 0.62, 0.85), (0.88, 0.93, 0.98))
        peaks = ridge(rng, W, 70, 46, 28, 2)
        cv.silhouette(peaks, (0.36, 0.42, 0.56))
        for x in range(W):
            depth = 10 + 6 * math.sin(x / 7.0)
            for y in range(int(peaks[x]), int(peaks[x] + depth)):
                cv.set(x, y, (0.96, 0.97, 1.0))
        hills(cv, rng, 86, 6, 40, (0.85, 0.9, 0.96))
        trees(cv, rng, 40, 90, (0.16, 0.3, 0.26), (6, 12), "pine")
    elif n == 12:  # swamp in fog
        sky(cv, (0.3, 0.38, 0.3), (0.62, 0.68, 0.55)); trees(cv, rng, 12, 86, (0.2, 0.26, 0.18), (18, 30), "dead")
        cv.rect(0, 70, W, H, (0.62, 0.68, 0.55), 0.45); hills(cv, rng, 94, 4, 30, (0.26, 0.32, 0.22))
    elif n == 13:  # blood moon
        sky(cv, (0.18, 0.02, 0.04), (0.55, 0.1, 0.08)); stars(cv, rng, 40, 40)
        sun(cv, 190, 30, 14, (0.85, 0.18, 0.1), (0.8, 0.15, 0.1))
        hills(cv, rng, 82, 12, 60, (0.1, 0.02, 0.03)); trees(cv, rng, 8, 84, (0.06, 0.01, 0.02), (12, 22), "dead")
    else:         # aurora over pines
        sky(cv, (0.02, 0.06, 0.12), (0.05, 0.2, 0.25)); stars(cv, rng, 80)
        for band, c in enumerate([(0.2, 0.95, 0.55), (0.35, 0.75, 0.95)]):
            for x in range(W):
                yc = 24 + band * 12 + math.sin(x / 23.0 + band) * 8
                for y in range(int(yc - 6), int(yc + 6)):
                    cv.set(x, y, c, 0.35 * (1 - abs(y - yc) / 6))
        hills(cv, rng, 86, 8, 60, (0.03, 0.08, 0.1)); trees(cv, rng, 50, 92, (0.02, 0.05, 0.06), (8, 16), "pine")
    return cv


# ------------------------------------------------------------------------------------------------
# Baked lightmaps: the light a surface receives, stored at half (0.5 shows the surface's own colour).

def lightmap_clearing():
    """The menu scene's lantern clearing: a warm pool round the lantern, the post's shadow, a cool rim
    that meets the field's own light at the edges."""
    size = 64
    cv = Canvas(size, size, (0.63, 0.625, 0.615))
    c = (size - 1) / 2
    for y in range(size):
        for x in range(size):
            # elliptical distance 0 at the lantern, 1 at the patch's edge
            d = math.hypot((x - c) / c, (y - c) / c)
            warm = clamp(1.0 - d / 0.85) ** 1.1
            edge = clamp((d - 0.75) / 0.25)
            base = mix((0.42, 0.43, 0.52), (0.63, 0.625, 0.615), edge)
            cv.set(x, y, mix(base, (1.0, 0.84, 0.52), warm))
    # the post's shadow falls away from the lantern (towards the bottom right of the patch)
    for i in range(26):
        t = i / 25
        cv.disc(c + 2 + t * 18, c + 2 + t * 10, 1.6 + t * 1.2, (0.25, 0.22, 0.26), 0.75 * (1 - 0.5 * t), soft=1.2)
    return cv
