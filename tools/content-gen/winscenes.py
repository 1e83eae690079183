"""The scenes behind a won day's result, "scene/winScene1" to "scene/winScene3" (a day row's iWinSceneId):
each a screen-space widget root drawn over the scene mask and under the screens (same root order as the
mask, a higher panel depth), so it shows around the result panel: 1 golden rays turning behind the panel,
2 confetti falling past the panel's sides, 3 fireworks bursting in the sky above it."""
import math
import random

ATLAS = {"asset": "ui/Game"}
# the scene mask's root order; the panel depth puts the scene above the mask's panel
ROOT_ORDER = -1
PANEL_DEPTH = 5
GOLD = [1.0, 0.84, 0.3]
CONFETTI = [[0.95, 0.3, 0.3], [0.3, 0.75, 0.95], [1.0, 0.85, 0.25], [0.45, 0.9, 0.4], [0.85, 0.45, 0.95]]
FIREWORKS = [[1.0, 0.55, 0.25], [0.4, 0.85, 1.0], [1.0, 0.9, 0.35], [0.95, 0.45, 0.85]]


def sprite(name, sprite_name, pos, w, h, color, depth, euler=None, comps=None, children=None):
    node = {"name": name, "transform": {"position": [round(pos[0], 1), round(pos[1], 1), 0]},
            "components": [{"type": "UISprite", "fields": {"atlas": ATLAS, "spriteName": sprite_name, "width": w, "height": h,
                                                          "color": color, "depth": depth}}] + (comps or [])}
    if euler is not None:
        node["transform"]["euler"] = [0, 0, round(euler, 1)]
    if children:
        node["children"] = children
    return node


def group(name, pos, children, comps=None):
    return {"name": name, "transform": {"position": [pos[0], pos[1], 0]},
            "components": [{"type": "UIWidget", "fields": {"width": 10, "height": 10, "depth": 1}}] + (comps or []),
            "children": children}


def scene(n, children):
    return {"name": "winScene%d" % n,
            "components": [{"type": "UIRoot", "fields": {"order": ROOT_ORDER}}, {"type": "UIPanel", "fields": {"depth": PANEL_DEPTH}}],
            "children": children}


def rays():
    """Twelve long golden rays from a point behind the panel's ribbon, turning slowly, and a glow at their foot."""
    spokes = []
    for i in range(12):
        a = i * 30
        r = math.radians(a + 90)
        spokes.append(sprite("ray%d" % i, "white", (math.cos(r) * 520, math.sin(r) * 520), 120, 1040,
                             GOLD + [0.24 if i % 2 == 0 else 0.14], 2, euler=a))
    turn = {"type": "TweenRotation", "fields": {"from": [0, 0, 0], "to": [0, 0, 360], "duration": 40, "style": "Loop"}}
    glow = sprite("glow", "white_circle", (0, 230), 640, 300, [1.0, 0.92, 0.55, 0.3], 3)
    stars = [sprite("star%d" % i, "star_full", p, 56, 56, [1, 1, 1, 1], 4,
                    comps=[{"type": "TweenScale", "fields": {"from": [0.7, 0.7, 1], "to": [1.15, 1.15, 1], "duration": 0.8 + 0.2 * i,
                                                             "style": "PingPong"}}])
             for i, p in enumerate([(-580, 170), (580, 170), (-330, 320), (330, 320), (-590, -60), (590, -60)])]
    return scene(1, [group("rays", (0, 230), spokes, [turn]), glow] + stars)


def confetti():
    """Paper strips falling down both sides of the panel and across the sky, each on its own loop."""
    rnd = random.Random(7)
    pieces = []
    for i in range(60):
        if i < 40:
            x = rnd.uniform(-630, -500) if i % 2 == 0 else rnd.uniform(500, 630)
        else:
            x = rnd.uniform(-440, 440)
        # no delays: a piece waiting for its tween would hang above the window; the spread of starting heights
        # and speeds scatters them within the first second
        top = rnd.uniform(330, 520)
        bottom = -400 if i < 40 else 230
        colour = CONFETTI[i % len(CONFETTI)] + [1]
        dur = rnd.uniform(3.5, 6.0)
        pieces.append(sprite("paper%d" % i, "white", (x, top), rnd.choice([14, 18, 22]), rnd.choice([26, 32, 38]), colour, 2 + i % 3,
                             euler=rnd.uniform(0, 180), comps=[
                                 {"type": "TweenPosition", "fields": {"from": [round(x, 1), round(top, 1), 0],
                                                                      "to": [round(x + rnd.uniform(-60, 60), 1), bottom, 0],
                                                                      "duration": round(dur if i < 40 else dur / 3, 2),
                                                                      "style": "Loop"}},
                                 {"type": "TweenRotation", "fields": {"from": [0, 0, 0], "to": [0, 0, 360 if i % 2 else -360],
                                                                      "duration": round(rnd.uniform(1.5, 3), 2), "style": "Loop"}}]))
    banner_l = sprite("bannerL", "ribbon_blue", (-560, 200), 150, 60, [1, 1, 1, 1], 1, euler=-20)
    banner_r = sprite("bannerR", "ribbon_red", (560, 200), 150, 60, [1, 1, 1, 1], 1, euler=20)
    return scene(2, [banner_l, banner_r] + pieces)


def fireworks():
    """Bursts of sparks in the sky above the panel and at its sides, each growing and fading on a loop."""
    bursts = []
    spots = [(-300, 305), (0, 325), (300, 305), (-575, 40), (575, 40)]
    for b, (bx, by) in enumerate(spots):
        colour = FIREWORKS[b % len(FIREWORKS)]
        sparks = []
        for i in range(12):
            r = math.radians(i * 30)
            sparks.append(sprite("spark%d" % i, "white_circle", (math.cos(r) * 62, math.sin(r) * 62), 26, 26, colour + [1], 3))
        sparks.append(sprite("core", "white_circle", (0, 0), 40, 40, [1, 1, 0.9, 1], 4))
        dur = 1.6 + 0.25 * b
        grow = {"type": "TweenScale", "fields": {"from": [0.5, 0.5, 1], "to": [1.25, 1.25, 1], "duration": dur, "delay": 0.3 * b,
                                                 "method": "EaseOut", "style": "Loop"}}
        fade = {"type": "TweenAlpha", "fields": {"from": 1, "to": 0.4, "duration": dur, "delay": 0.3 * b, "style": "Loop"}}
        bursts.append(group("burst%d" % b, (bx, by), sparks, [grow, fade]))
    moon = sprite("lantern", "white_circle", (560, 300), 70, 70, [1.0, 0.6, 0.3, 0.9], 2)
    return scene(3, [moon] + bursts)


def write_all(write):
    for n, make in ((1, rays), (2, confetti), (3, fireworks)):
        write("scene/winScene%d.json" % n, make())
