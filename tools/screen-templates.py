#!/usr/bin/env python3
"""Writes the game's screen templates (content/ui/*_Page.json, "splash widget", the drop templates).

The layout is on the 1280 x 720 designed size, origin at the centre, y up. Run it after changing a layout:
    python3 tools/screen-templates.py
"""
import json
import os
import sys

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "ui")
ATLAS = {"asset": "ui/Game"}

INK = [0.33, 0.2, 0.1, 1]
WHITE = [1, 1, 1, 1]
CREAM = [1, 0.96, 0.86, 1]
GOLD = [1, 0.85, 0.3, 1]
DIM = [0.04, 0.03, 0.06, 0.62]

TOOLS = [(101, "bomb"), (102, "dinosaur"), (103, "car"), (104, "magnet"), (105, "blackhole"), (106, "sun"), (107, "hat")]


class Depth:
    """Hands out rising widget depths, so later nodes draw over earlier ones."""
    n = 0

    @classmethod
    def next(cls):
        cls.n += 1
        return cls.n


def node(name, pos=None, components=None, children=None, active=True, scale=None, euler=None):
    n = {"name": name}
    if not active:
        n["active"] = False
    t = {}
    if pos is not None:
        t["position"] = [pos[0], pos[1], 0]
    if scale is not None:
        t["scale"] = [scale, scale, 1]
    if euler is not None:
        t["euler"] = euler
    if t:
        n["transform"] = t
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def sprite_c(sprite, w, h, sliced=True, color=None, hit=False, **extra):
    f = {"atlas": ATLAS, "spriteName": sprite, "width": w, "height": h, "depth": Depth.next()}
    if sliced:
        f["type"] = "Sliced"
    if color is not None:
        f["color"] = color
    if hit:
        f["raycastTarget"] = True
    f.update(extra)
    return {"type": "UISprite", "fields": f}


def sprite(name, sprite_name, pos, w, h, sliced=True, color=None, hit=False, active=True, children=None, extra=None, **fields):
    comps = [sprite_c(sprite_name, w, h, sliced, color, hit, **fields)]
    comps += extra or []
    return node(name, pos, comps, children, active)


def label_c(text, size, w, h, color=WHITE, key=None, outline=None, shadow=None, align=None, multi=False, typewriter=False):
    f = {"text": text, "fontSize": size, "width": w, "height": h, "color": color, "depth": Depth.next(),
         "overflowMethod": "ShrinkContent"}
    if outline is not None:
        f["effectStyle"] = "Outline"
        f["effectColor"] = outline
    elif shadow is not None:
        f["effectStyle"] = "Shadow"
        f["effectColor"] = shadow
    if align:
        f["alignment"] = align
    if not multi:
        f["maxLineCount"] = 1
    comps = [{"type": "UILabel", "fields": f}]
    if key:
        comps.append({"type": "UILocalization", "fields": {"textHead": key, "defaultLanguageNeedReload": True}})
    if typewriter:
        comps.append({"type": "UITypewriter", "fields": {"charsPerSecond": 28}})
    return comps


def label(name, text, pos, size, w, h, active=True, **kw):
    return node(name, pos, label_c(text, size, w, h, **kw), None, active)


def widget(name, pos, w, h, children, active=True, extra=None, hit=False):
    f = {"width": w, "height": h, "depth": Depth.next()}
    if hit:
        f["raycastTarget"] = True
    return node(name, pos, [{"type": "UIWidget", "fields": f}] + (extra or []), children, active)


# a button in the additive mode: hover and press brighten it through its tint instead of darkening its colour
ADDITIVE_BUTTON = {"additive": True, "hover": [0.14, 0.14, 0.1, 0], "pressed": [0.28, 0.28, 0.2, 0]}


def button(name, sprite_name, pos, w, h, children=None, active=True, sliced=True, extra=None, color=None, additive=False):
    ui_button = {"type": "UIButton", "fields": dict(ADDITIVE_BUTTON)} if additive else {"type": "UIButton"}
    comps = [sprite_c(sprite_name, w, h, sliced, color), ui_button, {"type": "UIPlaySound"}]
    comps += extra or []
    return node(name, pos, comps, children, active)


def caption(text, key, w, size=30, pos=(0, 3), shadow=(0, 0, 0, 0.45), name="Label"):
    return label(name, text, pos, size, w, size + 14, key=key, shadow=list(shadow))


def icon_button(name, colour, icon, text, key, pos, w=190, h=150, active=True, extra_children=None):
    """A square coloured button: a pictogram over a caption."""
    kids = [sprite("icon", icon, (0, 18), 64, 64, sliced=False),
            caption(text, key, w - 24, 26, (0, -42))]
    kids += extra_children or []
    return button(name, colour, pos, w, h, kids, active)


def dim(name="dim"):
    return sprite(name, "white", (0, 0), 4000, 4000, color=DIM, hit=True)


def frame(w, h, title, key, ribbon="ribbon_red", pos=(0, 0)):
    """A framed panel with a ribbon title; returns the nodes to put in a page."""
    top = pos[1] + h / 2
    return [
        sprite("frame", "panel_frame", pos, w, h, hit=True),
        sprite("ribbon", ribbon, (pos[0], top - 4), 460, 84),
        label("title", title, (pos[0], top + 2), 36, 400, 50, key=key, outline=[0.3, 0.12, 0.04, 1]),
    ]


def pulse(scale=1.3, group=0):
    f = {"from": [scale, scale, 1], "to": [1, 1, 1], "duration": 0.25, "method": "EaseOut"}
    if group:
        f["tweenGroup"] = group
    return {"type": "TweenScale", "enabled": False, "fields": f}


def table(name, center, w, h, children, active=True):
    """A one-cell table: the table sits at the block's top-left corner and lays its one row out there."""
    row = widget("row", (w / 2, -h / 2), w, h, children)
    return node(name, (center[0] - w / 2, center[1] + h / 2), [{"type": "UITable", "fields": {"columns": 1}}], [row], active)


def ref(path, component=None):
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def screen(name, handler, fields, children):
    comps = [{"type": "UIPanel"}, {"type": "UIWidget", "fields": {"width": 1280, "height": 720}},
             {"type": handler, "fields": fields}]
    return {"name": name, "components": comps, "children": children}


def assign_depths(n, counter):
    """Depths in tree order: a parent draws under its children, later siblings over earlier ones; the
    children named in the node's "_under" draw under the node itself."""
    under = n.pop("_under", [])
    for ch in n.get("children", []):
        if ch["name"] in under:
            assign_depths(ch, counter)
    for c in n.get("components", []):
        fields = c.get("fields")
        if fields is not None and "depth" in fields:
            counter[0] += 1
            fields["depth"] = counter[0]
    for ch in n.get("children", []):
        if ch["name"] not in under:
            assign_depths(ch, counter)


def write(path, doc):
    assign_depths(doc, [0])
    with open(os.path.join(OUT, path + ".json"), "w", encoding="utf-8") as f:
        json.dump(doc, f, ensure_ascii=False, indent=1)
        f.write("\n")


def coin_pill(name, pos, label_name, w=230, extra_children=None, extra=None):
    kids = [sprite("bg", "panel_dark", (0, 0), w, 64),
            sprite("coin", "coin", (-w / 2 + 34, 0), 56, 56, sliced=False),
            label(label_name, "0", (14, 0), 32, w - 100, 44, color=GOLD, outline=[0.25, 0.12, 0, 1])]
    kids += extra_children or []
    return widget(name, pos, w, 64, kids, extra=extra)


# --- splash ---------------------------------------------------------------------------------------------

def splash():
    Depth.n = 0
    kids = [
        sprite("bg", "white", (0, 0), 1400, 800, color=[0.16, 0.26, 0.2, 1], hit=True),
        sprite("glow", "white_circle", (0, 60), 900, 620, sliced=False, color=[0.98, 0.74, 0.36, 0.35]),
        sprite("ground", "white", (0, -300), 1400, 200, color=[0.1, 0.17, 0.12, 1]),
        sprite("arrow", "icon_arrow_plain", (0, 150), 220, 220, sliced=False),
        label("title", "Quiver: Zombie Archer", (0, 10), 72, 1100, 96, key="GAME_NAME", outline=[0.18, 0.08, 0.02, 1], color=CREAM),
        sprite("skull_l", "icon_skull", (-420, -250), 110, 110, sliced=False, color=[0.75, 0.9, 0.6, 1]),
        sprite("skull_r", "icon_skull", (420, -250), 110, 110, sliced=False, color=[0.75, 0.9, 0.6, 1]),
        sprite("spinner", "spinner", (0, -200), 64, 64, sliced=False,
               extra=[{"type": "TweenRotation", "fields": {"from": [0, 0, 0], "to": [0, 0, -360], "duration": 1.2, "style": "Loop"}}]),
        label("wait", "Please wait...", (0, -262), 28, 500, 40, key="COMMON_WAIT", color=CREAM, shadow=[0, 0, 0, 0.5]),
        button("btn_enter", "btn_green", (0, -200), 320, 96, [caption("Click to start", "TapToStart", 290, 34)], active=False),
    ]
    write("splash widget", screen("splash widget", "SplashHandler", {"btn_enter": ref("btn_enter")}, kids))


# --- guide ----------------------------------------------------------------------------------------------

def guide():
    Depth.n = 0
    kids = [
        sprite("mask", "white", (0, 0), 4000, 4000, color=[0.02, 0.02, 0.05, 0.55], hit=True),
        sprite("panel", "panel_frame", (0, -200), 1000, 240),
        sprite("hand", "guide_hand", (420, -270), 120, 120, sliced=False,
               extra=[{"type": "TweenScale", "fields": {"from": [1, 1, 1], "to": [0.85, 0.85, 1], "duration": 0.5, "style": "PingPong"}}]),
        sprite("skull", "icon_skull", (-430, -150), 90, 90, sliced=False, color=[0.5, 0.75, 0.4, 1]),
        label("label", "", (0, -200), 34, 820, 170, color=INK, multi=True, typewriter=True),
    ]
    write("Guide_Page", screen("Guide_Page", "GuidePageHandler", {"mask": ref("mask"), "label": ref("label")}, kids))


# --- main menu ------------------------------------------------------------------------------------------

def main_page():
    Depth.n = 0
    title_en = label("title_en", "Quiver: Zombie Archer", (0, 222), 70, 1000, 100, key="GAME_NAME", color=CREAM,
                     outline=[0.25, 0.1, 0.02, 1])
    title_ch = label("title_ch", "箭袋：僵尸射手", (0, 222), 76, 1000, 100, key="GAME_NAME", color=CREAM,
                     outline=[0.25, 0.1, 0.02, 1])
    guide_tip = widget("guide", (0, 150), 10, 10, [
        sprite("bubble", "bubble_speech", (0, 30), 380, 80),
        label("label", "", (0, 30), 28, 350, 60, color=INK),
        sprite("hand", "guide_hand", (120, -70), 110, 110, sliced=False,
               extra=[{"type": "TweenPosition", "fields": {"from": [120, -70, 0], "to": [120, -50, 0], "duration": 0.5, "style": "PingPong"}}]),
    ], active=False)
    guide_pulse = {"type": "TweenScale", "enabled": False,
                   "fields": {"from": [1, 1, 1], "to": [1.08, 1.08, 1], "duration": 0.6, "style": "PingPong", "tweenGroup": 8}}
    play = button("btnPlay", "btn_green", (0, -170), 360, 150, [
        label("title", "开始", (0, 22), 52, 320, 64, key="Play", shadow=[0, 0.2, 0, 0.6]),
        label("title_en", "Play", (0, 22), 52, 320, 64, key="Play", shadow=[0, 0.2, 0, 0.6]),
        label("Label", "Day 1", (0, -36), 30, 300, 40, color=CREAM, shadow=[0, 0.2, 0, 0.6]),
        guide_tip,
    ], extra=[guide_pulse], additive=True)
    endless = button("btnEndless", "btn_orange", (360, -170), 280, 130, [
        label("title", "无尽模式", (0, 20), 38, 250, 50, key="Endless", shadow=[0.3, 0.1, 0, 0.6]),
        label("title_en", "Endless", (0, 20), 38, 250, 50, key="Endless", shadow=[0.3, 0.1, 0, 0.6]),
        node("num", (18, -30), label_c("0", 30, 90, 40, color=CREAM, shadow=[0.3, 0.1, 0, 0.6]),
             [sprite("trophy", "icon_trophy", (-70, 0), 40, 40, sliced=False)]),
    ], extra=[dict(guide_pulse)])
    coins = button("btnShop", "btn_purple", (-360, -170), 280, 130, [
        sprite("icon", "coin_stack", (-80, 0), 80, 80, sliced=False),
        sprite("video", "icon_video", (-40, -34), 40, 40, sliced=False),
        label("Label", "Free coins", (40, 0), 32, 170, 90, key="FreeCoins", shadow=[0.2, 0, 0.3, 0.6], multi=True),
    ], extra=[dict(guide_pulse)])
    ball = button("btnBall", "btn_blue", (-540, -290), 170, 110, [
        sprite("icon", "icon_arrow_plain", (0, 12), 64, 64, sliced=False),
        label("Label", "Arrows", (0, -32), 26, 150, 36, key="Shop", shadow=[0, 0.1, 0.3, 0.6]),
    ])
    new_tip = sprite("newBallTip", "badge_new", (-468, -246), 52, 52, sliced=False, active=False)
    top = widget("topBar", (0, 0), 10, 10, [])
    coin = coin_pill("coins", (-500, 310), "labelCoin", 250, [
        button("btnAddCoin", "btn_add", (125, 0), 64, 64, sliced=False)])
    setting = button("btnSetting", "btn_settings", (580, 300), 84, 84, sliced=False)
    board = button("btnLeaderboard", "btn_round_blue", (480, 300), 84, 84, [sprite("icon", "icon_leaderboard", (0, 0), 50, 50, sliced=False)],
                   sliced=False, active=False)
    # the speech bubbles stand right of the showcase, above the start hint over the play button; their text
    # wraps to two lines and shrinks until all of it fits
    bubbles = widget("bubbleContainer", (330, 110), 10, 10, [
        sprite("bubble1", "bubble_speech", (0, 0), 320, 120, active=False,
               children=[label("Label", "", (0, 10), 28, 300, 64, color=INK, multi=True)]),
        sprite("bubble2", "bubble_speech", (0, 16), 320, 120, active=False,
               children=[label("Label", "", (0, 10), 28, 300, 64, color=INK, multi=True)]),
    ], active=False)
    levelup = sprite("bubbleLevelUp", "bubble_speech", (330, 110), 300, 90, active=False, children=[
        sprite("star", "star_full", (-118, 4), 40, 40, sliced=False),
        label("Label", "I can level up!", (16, 4), 28, 220, 40, key="ICanUp", color=INK)])
    kids = [top, title_en, title_ch, coin, setting, board, bubbles, levelup, coins, play, endless, ball, new_tip]
    fields = {
        "topBar": ref("topBar"), "btnSetting": ref("btnSetting"), "btnLeaderboard": ref("btnLeaderboard"),
        "btnAddCoin": ref("coins/btnAddCoin"), "labelCoin": ref("coins/labelCoin"),
        "title_ch": ref("title_ch"), "title_en": ref("title_en"), "btnPlay": ref("btnPlay"), "btnShop": ref("btnShop"),
        "btnBall": ref("btnBall"), "newBallTip": ref("newBallTip"), "btnEndless": ref("btnEndless"),
        "bubbleContainer": ref("bubbleContainer"),
        "bubbles": [ref("bubbleContainer/bubble1"), ref("bubbleContainer/bubble2")],
        "bubbleLevelUp": ref("bubbleLevelUp"),
    }
    write("Main_Page", screen("Main_Page", "MainPageHandler", fields, kids))


# --- battle screen --------------------------------------------------------------------------------------

def tool_button(i, tid, name):
    icon = "icon_tool_" + name
    return button("tool_" + name, "btn_tool", (i * 110, 0), 100, 100, [
        sprite("icon", icon, (0, 0), 70, 70, sliced=False),
        sprite("sel", icon, (0, 0), 80, 80, sliced=False, color=[1, 0.9, 0.45, 1], active=False),
        sprite("mask", "cooldown_mask", (0, 0), 100, 100, sliced=False, active=False,
               type="Filled", fillDirection="Radial360", fillAmount=1, color=[0, 0, 0, 0.55]),
        sprite("numbg", "btn_round_red", (34, -34), 44, 44, sliced=False),
        label("num", "x0", (34, -33), 22, 40, 28),
    ], sliced=False, extra=[{"type": "UIListItem", "fields": {"mId": tid, "mIndex": i}}])


def battle_hud():
    coin = coin_pill("coinRoot", (-510, 318), "labelCoinNum", 230, extra=[pulse()])
    kill = widget("killRoot", (-525, 252), 200, 56, [
        sprite("bg", "panel_dark", (0, 0), 200, 56),
        sprite("skull", "icon_skull", (-66, 0), 46, 46, sliced=False),
        label("labelKillNum", "0", (14, 0), 30, 120, 40, color=CREAM, outline=[0.1, 0.05, 0, 1]),
    ], extra=[pulse(1.2)])
    # the badge and the clock belong to the day: they hide with its label in endless mode
    wave = node("labelWave", (-24, 2), label_c("Day 1", 34, 170, 46, color=CREAM, outline=[0.3, 0.12, 0.04, 1]), [
        sprite("badge", "badge_day", (24, -2), 260, 84),
        sprite("clock", "clock_face", (120, -2), 64, 64, sliced=False),
        sprite("clockStick", "clock_hand", (120, -2), 64, 64, sliced=False),
    ])
    wave["_under"] = ["badge"]
    day = widget("day", (0, 312), 10, 10, [wave])
    tools = [tool_button(i, tid, n) for i, (tid, n) in enumerate(TOOLS)]
    bottom = widget("bottom", (0, -296), 10, 10, [
        node("gridBalls", (0, 0), [{"type": "UIGrid", "fields": {"cellWidth": 110, "cellHeight": 110, "pivot": "Center"}}], tools),
        sprite("guideTool", "guide_hand", (30, 70), 100, 100, sliced=False, active=False,
               extra=[{"type": "TweenScale", "fields": {"from": [1, 1, 1], "to": [0.85, 0.85, 1], "duration": 0.45, "style": "PingPong"}}]),
    ])
    page = widget("battlePage", (0, 0), 1280, 720, [
        day, bottom,
        button("btnPause", "btn_pause", (584, 308), 84, 84, sliced=False),
        button("btnSpeedUp", "btn_speed_x2", (490, 308), 84, 84, sliced=False),
        button("btnSpeedNormal", "btn_speed_x1", (490, 308), 84, 84, sliced=False, active=False),
        label("labelDebug", "", (0, 250), 22, 400, 30, active=False),
    ])
    return page, coin, kill


def pause_menu():
    grid = node("ingameGrid", (0, 20), [{"type": "UIGrid", "fields": {"cellWidth": 300, "cellHeight": 170, "pivot": "Center"}}], [
        icon_button("btnMainmenu", "btn_orange", "icon_home", "Menu", "Menu", (0, 0)),
        icon_button("btnSetting", "btn_blue", "icon_gear", "Settings", "Settings", (200, 0)),
        icon_button("btnNextDay", "btn_purple", "icon_next", "Day 2", None, (400, 0), active=False),
    ])
    resume = button("btnResume", "btn_green", (0, -150), 360, 100, [
        sprite("icon", "icon_play", (-120, 2), 56, 56, sliced=False),
        caption("Continue", "GoOn", 240, 38, (24, 3))])
    return widget("ingameMenu", (0, 0), 1280, 720, [dim()] + frame(720, 460, "Paused", "Paused", "ribbon_blue") + [grid, resume],
                  active=False)


def add_life_page():
    grid = node("gridAddLifeButtons", (0, -120), [{"type": "UIGrid", "fields": {"cellWidth": 290, "cellHeight": 110, "pivot": "Center"}}], [
        button("btnSeeMovieAddLife", "btn_green", (0, 0), 270, 100, [
            sprite("icon", "icon_video", (-88, 2), 56, 56, sliced=False),
            caption("Revive", "AddLife", 160, 36, (30, 3))]),
        button("btnCostDiamondAddLife", "btn_blue", (290, 0), 270, 100, [
            caption("Revive", "AddLife", 150, 30, (-50, 3)),
            sprite("diamond", "icon_diamond", (50, 2), 40, 40, sliced=False),
            label("labelCostDiamond", "0", (95, 3), 30, 60, 40, color=CREAM)], active=False),
        button("btnRetry2", "btn_red", (580, 0), 270, 100, [
            sprite("icon", "icon_close", (-92, 2), 48, 48, sliced=False),
            caption("Give up", "GiveUp", 170, 34, (26, 3))]),
    ])
    kids = [dim()] + frame(720, 460, "Game over", "Gameover", "ribbon_red") + [
        sprite("heart", "icon_heart", (0, 60), 150, 150, sliced=False,
               extra=[{"type": "TweenScale", "fields": {"from": [1, 1, 1], "to": [1.12, 1.12, 1], "duration": 0.5, "style": "PingPong"}}]),
        sprite("zombie", "icon_zombie", (-220, 60), 100, 100, sliced=False),
        sprite("zombie2", "icon_zombie", (220, 60), 100, 100, sliced=False),
        grid,
        button("btnResumeAfterAddLife", "btn_green", (0, -120), 360, 100, [
            sprite("icon", "icon_play", (-120, 2), 56, 56, sliced=False),
            caption("Continue", "GoOn", 240, 38, (24, 3))], active=False),
    ]
    return widget("addLifePage", (0, 0), 1280, 720, kids, active=False)


def result_button(name, colour, icon, text, key, x, w=200, extra=None, active=True):
    kids = [sprite("icon", icon, (0, 20), 56, 56, sliced=False), caption(text, key, w - 20, 26, (0, -34))]
    kids += extra or []
    return button(name, colour, (x, 0), w, 130, kids, active=active)


def new_marker():
    return sprite("new", "badge_new", (78, 50), 48, 48, sliced=False, active=False)


def wave_end_page():
    shop_guide = sprite("guide", "guide_hand", (40, 90), 100, 100, sliced=False, active=False,
                        extra=[{"type": "TweenScale", "fields": {"from": [1, 1, 1], "to": [0.85, 0.85, 1], "duration": 0.45, "style": "PingPong"}}])
    grid = node("waveEndGrid", (0, -170), [{"type": "UIGrid", "fields": {"cellWidth": 215, "cellHeight": 140, "pivot": "Center"}}], [
        result_button("btnMainmenu2", "btn_orange", "icon_home", "Menu", "Menu", 0),
        result_button("btnShop", "btn_blue", "icon_arrow_plain", "Arrows", "Shop", 220, extra=[new_marker(), shop_guide]),
        result_button("btnRetry3", "btn_yellow", "icon_retry", "Retry", "Retry", 440),
        result_button("btnPrevDay", "btn_purple", "icon_prev", "Day 1", None, 660, active=False),
        result_button("btnStart", "btn_green", "icon_next", "Day 2", None, 880),
    ])
    for b in grid["children"]:
        if b["name"] in ("btnPrevDay", "btnStart"):
            for c in b["children"]:
                if c["name"] == "Label":
                    c["components"] = [x for x in c["components"] if x["type"] != "UILocalization"]
    win = table("tableWin", (0, 40), 800, 220, [
        sprite("star1", "star_full", (-110, 62), 80, 80, sliced=False),
        sprite("star2", "star_full", (0, 78), 100, 100, sliced=False),
        sprite("star3", "star_full", (110, 62), 80, 80, sliced=False),
        label("labelCongr", "Day 1 cleared!", (0, -6), 38, 780, 64, color=INK, multi=True),
        button("btnSeeMovieGetExtraBonus2", "btn_green", (0, -72), 300, 70, [
            sprite("icon", "icon_video", (-110, 2), 46, 46, sliced=False),
            sprite("coin", "coin", (-50, 2), 44, 44, sliced=False),
            label("labelExtraBonus2", "+0", (50, 3), 34, 140, 44, shadow=[0, 0.2, 0, 0.6])]),
    ])
    # each outcome has its own head: the won day a green ribbon with the trophy, the lost day a red one with
    # its title between two skulls; the handler shows one of them
    top = -30 + 470 / 2
    win_head = widget("winHead", (0, 0), 10, 10, [
        sprite("ribbon", "ribbon_green", (0, top - 4), 460, 84),
        sprite("trophy", "icon_trophy", (0, 208), 64, 64, sliced=False)])
    fail_head = widget("failHead", (0, 0), 10, 10, [
        sprite("ribbon", "ribbon_red", (0, top - 4), 520, 84),
        sprite("skullL", "icon_skull", (-200, top + 2), 50, 50, sliced=False),
        sprite("skullR", "icon_skull", (200, top + 2), 50, 50, sliced=False),
        label("title", "Day 1 lost", (0, top + 2), 36, 330, 50, outline=[0.3, 0.05, 0.04, 1])], active=False)
    kids = [
        sprite("bg", "white", (0, 0), 4000, 4000, color=DIM, hit=True),
        sprite("catch", "white", (0, 0), 4000, 4000, color=[0, 0, 0, 0.01], hit=True),
        sprite("frame", "panel_frame", (0, -30), 960, 470, hit=True),
        win_head, fail_head,
        win,
        label("labelFail", "", (0, 40), 36, 820, 160, color=INK, multi=True),
        sprite("effectNewRecord2", "star_full", (0, 160), 60, 60, sliced=False, active=False),
        grid,
    ]
    return widget("waveEnd", (0, 0), 1280, 720, kids, active=False)


def gameover_page():
    grid = node("buttons", (0, -200), [{"type": "UIGrid", "fields": {"cellWidth": 240, "cellHeight": 140, "pivot": "Center"}}], [
        result_button("btnMainMenu1", "btn_orange", "icon_home", "Menu", "Menu", 0, 220),
        result_button("btnUpgrade", "btn_blue", "icon_up", "Upgrade", "Upgrade", 240, 220, extra=[new_marker()]),
        result_button("btnRetry", "btn_green", "icon_retry", "Retry", "Retry", 480, 220),
    ])
    kids = [dim()] + frame(820, 540, "Game over", "Gameover", "ribbon_red", (0, -20)) + [
        table("tableKillNow", (0, 130), 420, 80, [
            sprite("skull", "icon_skull", (-150, 0), 60, 60, sliced=False),
            label("name", "Kills", (-30, 0), 34, 160, 50, key="Kills", color=INK),
            label("labelKillNow", "0", (120, 0), 44, 160, 56, color=[0.7, 0.2, 0.1, 1])]),
        table("tableHistory", (0, 30), 420, 70, [
            sprite("trophy", "icon_trophy", (-150, 0), 54, 54, sliced=False),
            label("name", "Best", (-30, 0), 32, 160, 46, key="HistoryRecord", color=INK),
            label("historyKilled", "0", (120, 0), 38, 160, 50, color=INK)]),
        table("tableNewRecord", (0, 10), 520, 130, [
            label("name", "New record!", (0, 36), 44, 500, 56, key="NewRecord", color=[0.85, 0.45, 0.05, 1], outline=[1, 0.95, 0.7, 1]),
            button("btnSeeMovieGetExtraBonus", "btn_green", (0, -30), 300, 70, [
                sprite("icon", "icon_video", (-110, 2), 46, 46, sliced=False),
                sprite("coin", "coin", (-50, 2), 44, 44, sliced=False),
                label("labelExtraBonus", "+0", (50, 3), 34, 140, 44, shadow=[0, 0.2, 0, 0.6])])]),
        widget("effectNewRecord", (0, 0), 10, 10, [
            sprite("s1", "star_full", (-300, 40), 70, 70, sliced=False,
                   extra=[{"type": "TweenRotation", "fields": {"from": [0, 0, 0], "to": [0, 0, -360], "duration": 3, "style": "Loop"}}]),
            sprite("s2", "star_full", (300, 40), 70, 70, sliced=False,
                   extra=[{"type": "TweenRotation", "fields": {"from": [0, 0, 0], "to": [0, 0, 360], "duration": 3, "style": "Loop"}}])],
               active=False),
        grid,
    ]
    return widget("gameover", (0, 0), 1280, 720, kids, active=False)


def battle_page():
    Depth.n = 0
    page, coin, kill = battle_hud()
    # the first day's pointing hand belongs to the battle page: it hides with it (under the revive offer, the results)
    page["children"].append(
        sprite("guideTouch", "guide_hand", (0, 0), 110, 110, sliced=False, active=False,
               extra=[{"type": "TweenScale", "fields": {"from": [1, 1, 1], "to": [0.8, 0.8, 1], "duration": 0.4, "style": "PingPong"}}]))
    drop_root = widget("dropRoot", (0, 0), 10, 10, [])
    pages = [pause_menu(), add_life_page(), wave_end_page(), gameover_page()]
    kids = [page, drop_root] + pages + [coin, kill]
    tool_refs = [ref("battlePage/bottom/gridBalls/tool_" + n) for _, n in TOOLS]
    fields = {
        "battlePage": ref("battlePage"), "btnPause": ref("battlePage/btnPause"),
        "coinRoot": ref("coinRoot"), "labelCoinNum": ref("coinRoot/labelCoinNum"),
        "killRoot": ref("killRoot"), "labelKillNum": ref("killRoot/labelKillNum"),
        "labelWave": ref("battlePage/day/labelWave"), "clockStick": ref("battlePage/day/labelWave/clockStick"),
        "gridBalls": ref("battlePage/bottom/gridBalls"), "btnTools": tool_refs,
        "btnSpeedUp": ref("battlePage/btnSpeedUp"), "btnSpeedNormal": ref("battlePage/btnSpeedNormal"),
        "dropRoot": ref("dropRoot"), "dropCoinPrefab": {"asset": "ui/DropCoin"},
        "dropToolsPrefab": [{"asset": "ui/DropTool_%d" % tid} for tid, _ in TOOLS],
        "labelDebug": ref("battlePage/labelDebug"),
        "ingameMenu": ref("ingameMenu"), "btnSetting": ref("ingameMenu/ingameGrid/btnSetting"),
        "btnMainmenu": ref("ingameMenu/ingameGrid/btnMainmenu"), "btnResume": ref("ingameMenu/btnResume"),
        "btnNextDay": ref("ingameMenu/ingameGrid/btnNextDay"), "ingameGrid": ref("ingameMenu/ingameGrid"),
        "addLifePage": ref("addLifePage"), "gridAddLifeButtons": ref("addLifePage/gridAddLifeButtons"),
        "btnRetry2": ref("addLifePage/gridAddLifeButtons/btnRetry2"),
        "btnSeeMovieAddLife": ref("addLifePage/gridAddLifeButtons/btnSeeMovieAddLife"),
        "btnCostDiamondAddLife": ref("addLifePage/gridAddLifeButtons/btnCostDiamondAddLife"),
        "labelCostDiamond": ref("addLifePage/gridAddLifeButtons/btnCostDiamondAddLife/labelCostDiamond"),
        "btnResumeAfterAddLife": ref("addLifePage/btnResumeAfterAddLife"),
        "gameover": ref("gameover"), "btnMainMenu1": ref("gameover/buttons/btnMainMenu1"),
        "btnRetry": ref("gameover/buttons/btnRetry"), "btnUpgrade": ref("gameover/buttons/btnUpgrade"),
        "tableKillNow": ref("gameover/tableKillNow"), "labelKillNow": ref("gameover/tableKillNow/row/labelKillNow"),
        "tableHistory": ref("gameover/tableHistory"), "historyKilled": ref("gameover/tableHistory/row/historyKilled"),
        "tableNewRecord": ref("gameover/tableNewRecord"), "effectNewRecord": ref("gameover/effectNewRecord"),
        "btnSeeMovieGetExtraBonus": ref("gameover/tableNewRecord/row/btnSeeMovieGetExtraBonus"),
        "labelExtraBonus": ref("gameover/tableNewRecord/row/btnSeeMovieGetExtraBonus/labelExtraBonus"),
        "waveEnd": ref("waveEnd"), "btnMainmenu2": ref("waveEnd/waveEndGrid/btnMainmenu2"),
        "btnShop": ref("waveEnd/waveEndGrid/btnShop"), "btnStart": ref("waveEnd/waveEndGrid/btnStart"),
        "btnRetry3": ref("waveEnd/waveEndGrid/btnRetry3"), "btnPrevDay": ref("waveEnd/waveEndGrid/btnPrevDay"),
        "waveEndGrid": ref("waveEnd/waveEndGrid"), "tableWin": ref("waveEnd/tableWin"),
        "labelCongr": ref("waveEnd/tableWin/row/labelCongr"),
        "btnSeeMovieGetExtraBonus2": ref("waveEnd/tableWin/row/btnSeeMovieGetExtraBonus2"),
        "labelExtraBonus2": ref("waveEnd/tableWin/row/btnSeeMovieGetExtraBonus2/labelExtraBonus2"),
        "effectNewRecord2": ref("waveEnd/effectNewRecord2"), "labelFail": ref("waveEnd/labelFail"),
    }
    write("Battle_Page", screen("Battle_Page", "BattlePageHandler", fields, kids))


def drops():
    Depth.n = 0
    write("DropCoin", {"name": "DropCoin", "components": [
        sprite_c("coin", 52, 52, sliced=False), {"type": "UIListItem"}]})
    for tid, name in TOOLS:
        Depth.n = 0
        write("DropTool_%d" % tid, {"name": "DropTool_%d" % tid, "components": [
            sprite_c("icon_tool_" + name, 84, 84, sliced=False), {"type": "UIListItem", "fields": {"mId": tid}}],
            "children": [node("glow", (0, 0), [sprite_c("white_circle", 130, 130, sliced=False, color=[1, 0.9, 0.4, 0.5])])]})


# --- settings, coins, offline ---------------------------------------------------------------------------

def switch_button(name, on, icon, text, key, y):
    colour = "btn_green" if on else "btn_grey"
    return button(name, colour, (0, y), 440, 90, [
        sprite("icon", icon, (-170, 2), 56, 56, sliced=False),
        caption(text, key, 200, 34, (-30, 3)),
        sprite("toggle", "toggle_on" if on else "toggle_off", (160, 0), 96, 50, sliced=False),
    ])


def setting_page():
    Depth.n = 0
    grid = node("gridSettings", (0, 40), [{"type": "UIGrid", "fields": {"arrangement": "Vertical", "cellWidth": 100, "cellHeight": 110, "pivot": "Center"}}], [
        switch_button("btnMusicOn", True, "icon_music", "Music", "Music", 0),
        switch_button("btnMusicOff", False, "icon_music_off", "Music", "Music", 0),
        switch_button("btnSoundOn", True, "icon_sound_on", "Sound", "Sound", -110),
        switch_button("btnSoundOff", False, "icon_sound_off", "Sound", "Sound", -110),
        switch_button("btnVibrateOn", True, "icon_vibrate", "Vibration", "Vibration", -220),
        switch_button("btnVibrateOff", False, "icon_vibrate", "Vibration", "Vibration", -220),
    ])
    kids = [dim()] + frame(620, 520, "Settings", "Settings", "ribbon_blue", (0, -10)) + [
        grid, button("btnBack", "btn_back", (-280, 220), 84, 84, sliced=False)]
    fields = {n: ref("gridSettings/" + n) for n in
              ["btnMusicOn", "btnMusicOff", "btnSoundOn", "btnSoundOff", "btnVibrateOn", "btnVibrateOff"]}
    fields.update({"btnBack": ref("btnBack"), "gridSettings": ref("gridSettings")})
    write("Setting_Page", screen("Setting_Page", "SettingPageHandler", fields, kids))


def coin_page():
    Depth.n = 0
    kids = [dim()] + frame(620, 500, "Free coins", "FreeCoins", "ribbon_green") + [
        coin_pill("coins", (0, 150), "labelCoin", 260),
        sprite("stack", "coin_stack", (0, 30), 150, 150, sliced=False),
        button("btnMovieAndroid", "btn_green", (0, -110), 340, 100, [
            sprite("icon", "icon_video", (-120, 2), 56, 56, sliced=False),
            sprite("coin", "coin", (-50, 2), 50, 50, sliced=False),
            label("labelMovieCoinAndroid", "+0", (60, 3), 40, 160, 50, shadow=[0, 0.2, 0, 0.6])]),
        button("btnMovie", "btn_green", (0, -110), 340, 100, active=False),
        label("movieNotValid", "No video available right now.", (0, -190), 24, 540, 34, key="MovieNoValid",
              color=[0.75, 0.2, 0.1, 1], active=False),
        button("btnBack", "btn_back", (-280, 220), 84, 84, sliced=False),
    ]
    fields = {"btnBack": ref("btnBack"), "labelCoin": ref("coins/labelCoin"), "btnMovieAndroid": ref("btnMovieAndroid"),
              "labelMovieCoinAndroid": ref("btnMovieAndroid/labelMovieCoinAndroid"), "btnMovie": ref("btnMovie"),
              "movieNotValid": ref("movieNotValid")}
    write("Coin_Page", screen("Coin_Page", "CoinPageHandler", fields, kids))


def offline_page():
    Depth.n = 0
    # tall enough that the menu's title never peeks out above the frame beside the ribbon
    kids = [dim()] + frame(700, 540, "While you were away", "OfflineGain", "ribbon_green") + [
        label("labelContent", "", (0, 110), 30, 580, 90, color=INK, multi=True),
        table("tableCoin", (0, 10), 300, 80, [
            sprite("coin", "coin_stack", (-90, 0), 80, 80, sliced=False),
            label("labelCoin", "0", (40, 0), 52, 180, 64, color=[0.85, 0.55, 0.05, 1], outline=[0.4, 0.2, 0, 1])]),
        button("btnCollect", "btn_green", (-150, -130), 260, 96, [caption("Collect", "OfflineGet", 220, 36)]),
        button("btnMovie", "btn_orange", (150, -130), 260, 96, [
            sprite("icon", "icon_video", (-88, 2), 52, 52, sliced=False),
            caption("Double it", "OfflineDouble", 160, 32, (26, 3))]),
        button("btnClose", "btn_close", (320, 240), 76, 76, sliced=False),
    ]
    fields = {"labelContent": ref("labelContent"), "btnClose": ref("btnClose"), "btnCollect": ref("btnCollect"),
              "btnMovie": ref("btnMovie"), "labelCoin": ref("tableCoin/row/labelCoin"), "tableCoin": ref("tableCoin")}
    write("Offline_Page", screen("Offline_Page", "OfflineWidgetHandler", fields, kids))


# --- arrow screen ---------------------------------------------------------------------------------------

def price_table(y=0):
    """The price of an upgrade button: a coin and the number, laid out by the toolkit's table."""
    num = label("num", "0", (0, 0), 32, 90, 44, color=CREAM, shadow=[0, 0, 0, 0.5], align="Left")
    return node("Table", (-62, y + 26), [{"type": "UITable", "fields": {"columns": 0, "padding": [3, 0]}}], [
        sprite("coin", "coin", (0, 0), 44, 44, sliced=False), num])


def attr_row(i):
    y = 102 - i * 53
    return widget("attr%d" % (i + 1), (0, y), 500, 50, [
        sprite("bg", "panel_inner", (0, 0), 500, 50),
        label("name", "Damage", (-128, 0), 28, 220, 40, color=INK, align="Left"),
        label("value1", "10", (60, 0), 30, 130, 40, color=INK),
        node("value2", (190, 0), label_c("12", 30, 120, 40, color=[0.16, 0.55, 0.1, 1]),
             [sprite("up", "icon_next", (-74, 0), 26, 26, sliced=False, color=[0.2, 0.65, 0.12, 1])]),
    ], active=False)


def ball_page():
    Depth.n = 0
    top = [
        coin_pill("coins", (-500, 310), "labelCoin", 250, [button("btnAddCoin", "btn_add", (125, 0), 64, 64, sliced=False)]),
        widget("diamonds", (-220, 310), 200, 64, [
            sprite("bg", "panel_dark", (0, 0), 200, 64),
            sprite("icon", "icon_diamond", (-66, 0), 48, 48, sliced=False),
            label("labelDiamond", "0", (14, 0), 30, 100, 44, color=CREAM),
            button("btnAddDiamond", "btn_add", (100, 0), 56, 56, sliced=False, active=False)], active=False),
        sprite("ribbon", "ribbon_blue", (0, 300), 460, 84),
        label("title", "Arrows", (0, 306), 36, 400, 50, key="Shop", outline=[0.05, 0.15, 0.35, 1]),
        button("btnBack", "btn_back", (580, 300), 84, 84, sliced=False),
    ]
    bubble_label = label("Label", "", (0, 10), 26, 380, 40, color=INK)
    bubble_label["components"][0]["fields"]["overflowMethod"] = "ResizeFreely"
    # the showcase camera draws the model into this picture on the left, between the browse buttons
    stage = [
        node("showcase", (-300, -10), [{"type": "UITexture", "fields": {"width": 460, "height": 520, "depth": Depth.next()}}]),
        button("btnLeft", "btn_round_blue", (-580, -10), 90, 90, [sprite("icon", "icon_prev", (0, 0), 50, 50, sliced=False)], sliced=False),
        button("btnRight", "btn_round_blue", (-20, -10), 90, 90, [sprite("icon", "icon_next", (0, 0), 50, 50, sliced=False)], sliced=False),
        sprite("bubble", "bubble_speech", (-300, 190), 300, 90, active=False, children=[bubble_label]),
        sprite("newTip", "badge_new", (-150, 130), 60, 60, sliced=False, active=False,
               extra=[{"type": "TweenScale", "fields": {"from": [1, 1, 1], "to": [1.15, 1.15, 1], "duration": 0.5, "style": "PingPong"}}]),
    ]
    # the card on the right: the name over either the level block or the unlock block
    card = [
        sprite("card", "panel_frame", (330, -20), 580, 560, hit=True),
        sprite("nameBg", "panel_dark", (330, 200), 500, 64),
        label("labelName", "Wooden Arrow", (330, 200), 36, 480, 50, color=CREAM, outline=[0.2, 0.1, 0.02, 1]),
    ]
    guide = sprite("guide", "guide_hand", (120, -40), 100, 100, sliced=False, active=False,
                   extra=[{"type": "TweenScale", "fields": {"from": [1, 1, 1], "to": [0.85, 0.85, 1], "duration": 0.45, "style": "PingPong"}}])
    upgrade = button("btnUpgrade", "btn_green", (130, -190), 250, 100, [
        label("caption", "Upgrade", (0, -28), 24, 220, 34, key="Upgrade", shadow=[0, 0.2, 0, 0.6]), price_table(), guide])
    upgrade_no = button("btnUpgradeNo", "btn_grey", (130, -190), 250, 100, [
        label("caption", "Upgrade", (0, -28), 24, 220, 34, key="Upgrade", shadow=[0, 0, 0, 0.5]), price_table()], active=False)
    framebg = widget("framebg", (330, -20), 560, 520, [
        label("labelCurLevel", "Lv.1", (-150, 150), 30, 160, 40, color=INK),
        sprite("arrow", "icon_next", (0, 150), 36, 36, sliced=False, color=[0.55, 0.4, 0.25, 1]),
        label("labelNextLevel", "Lv.2", (150, 150), 30, 160, 40, color=[0.16, 0.55, 0.1, 1]),
    ] + [attr_row(i) for i in range(5)] + [
        upgrade, upgrade_no,
        widget("upgradeMax", (130, -190), 250, 100, [
            sprite("bg", "panel_inner", (0, 0), 250, 90),
            sprite("star", "star_full", (-86, 0), 56, 56, sliced=False),
            label("label", "Max level", (26, 0), 30, 170, 44, key="Max_Level", color=[0.75, 0.4, 0.05, 1])], active=False),
        button("btnUse", "btn_blue", (-130, -190), 230, 100, [caption("Select", "SelectUse", 200, 34)]),
        widget("usingFlag", (-130, -190), 230, 100, [
            sprite("bg", "panel_inner", (0, 0), 230, 90),
            sprite("check", "icon_check", (-70, 0), 50, 50, sliced=False),
            label("label", "In use", (24, 0), 30, 140, 44, key="Using", color=[0.16, 0.5, 0.1, 1])], active=False),
    ])
    progress = widget("unlockByKill", (0, 40), 500, 160, [
        label("kill", "Clear day 8 to unlock", (0, 10), 30, 480, 70, color=INK, multi=True),
        node("slider", (0, -50), [{"type": "UIProgressBar", "fields": {"foregroundWidget": ref("lockContainer/unlockByKill/slider/fill", "UISprite")}}], [
            sprite("bg", "bar_bg", (0, 0), 420, 40),
            sprite("fill", "bar_fill_yellow", (0, 0), 410, 30),
        ]),
        label("num", "0/8", (0, -50), 26, 200, 34, color=INK, outline=[1, 0.95, 0.8, 1]),
    ], active=False)
    lock_container = widget("lockContainer", (330, -20), 560, 520, [
        sprite("btnLock", "lock", (0, 130), 100, 100, sliced=False, active=False),
        progress,
        widget("unlockByMoney", (0, 60), 500, 160, [label("Label", "", (0, 0), 30, 480, 150, color=INK, multi=True)], active=False),
        button("btnUnlock", "btn_green", (0, -190), 300, 100, [
            sprite("icon", "icon_check", (-100, 2), 50, 50, sliced=False), caption("Unlock", "Unlock", 180, 36, (24, 3))], active=False),
        button("btnUnlockByCoin", "btn_orange", (0, -190), 300, 100, [
            label("caption", "Unlock", (0, -24), 26, 220, 34, key="Unlock", shadow=[0.3, 0.1, 0, 0.6]),
            node("price", (0, 0), None, [sprite("coin", "coin", (-50, 20), 44, 44, sliced=False),
                                         label("num", "0", (20, 20), 32, 110, 44, color=CREAM, shadow=[0, 0, 0, 0.5])])], active=False),
        button("btnUnlockByDiamond", "btn_purple", (0, -190), 300, 100, [
            sprite("icon", "icon_diamond", (-60, 2), 44, 44, sliced=False), label("num", "0", (30, 3), 32, 110, 44)], active=False),
        button("btnUnlockByAds", "btn_purple", (0, -80), 300, 100, [
            sprite("icon", "icon_video", (-100, 2), 56, 56, sliced=False), caption("Watch", "Watch", 180, 34, (24, 3))], active=False),
    ], active=False)
    for c in lock_container["children"]:
        if c["name"] == "btnUnlockByCoin":
            # the price sits in a plain group: move the coin and number under the button itself
            price = [k for k in c["children"] if k["name"] == "price"][0]
            c["children"] = [k for k in c["children"] if k["name"] != "price"] + price["children"]
    cost = node("costObj", (0, 0), [
        {"type": "UIWidget", "fields": {"width": 160, "height": 50, "depth": Depth.next()}},
        {"type": "TweenScale", "enabled": False, "fields": {"from": [0.6, 0.6, 1], "to": [1, 1, 1], "duration": 0.2, "method": "EaseOut"}},
        {"type": "TweenAlpha", "enabled": False, "fields": {"from": 1, "to": 0, "delay": 0.5, "duration": 0.5}},
    ], [sprite("coin", "coin", (-40, 0), 40, 40, sliced=False),
        label("num", "-0", (20, 0), 34, 110, 44, color=GOLD, outline=[0.3, 0.1, 0, 1])], active=False)
    kids = top + stage + card + [framebg, lock_container, cost]
    fields = {
        "btnBack": ref("btnBack"), "btnAddCoin": ref("coins/btnAddCoin"), "labelCoin": ref("coins/labelCoin"),
        "btnAddDiamond": ref("diamonds/btnAddDiamond"), "labelDiamond": ref("diamonds/labelDiamond"),
        "usingFlag": ref("framebg/usingFlag"), "btnUse": ref("framebg/btnUse"), "newTip": ref("newTip"),
        "bubble": ref("bubble"), "showcase": ref("showcase", "UITexture"), "framebg": ref("framebg"), "btnLeft": ref("btnLeft"), "btnRight": ref("btnRight"),
        "labelName": ref("labelName"), "attrs": [ref("framebg/attr%d" % (i + 1)) for i in range(5)],
        "btnUpgrade": ref("framebg/btnUpgrade"), "btnUpgradeNo": ref("framebg/btnUpgradeNo"),
        "upgradeMax": ref("framebg/upgradeMax"), "labelCurLevel": ref("framebg/labelCurLevel"),
        "labelNextLevel": ref("framebg/labelNextLevel"), "costObj": ref("costObj"),
        "lockContainer": ref("lockContainer"), "btnLock": ref("lockContainer/btnLock"), "btnUnlock": ref("lockContainer/btnUnlock"),
        "btnUnlockByCoin": ref("lockContainer/btnUnlockByCoin"), "btnUnlockByDiamond": ref("lockContainer/btnUnlockByDiamond"),
        "btnUnlockByAds": ref("lockContainer/btnUnlockByAds"), "unlockByKill": ref("lockContainer/unlockByKill"),
        "unlockByMoney": ref("lockContainer/unlockByMoney"),
    }
    write("Ball_Page", screen("Ball_Page", "BallPageHandler", fields, kids))


if __name__ == "__main__":
    # --out DIR writes the same files under DIR/ui in place of content/ui (tools/content-check.sh compares the two)
    if len(sys.argv) == 3 and sys.argv[1] == "--out":
        OUT = os.path.join(os.path.abspath(sys.argv[2]), "ui")
        os.makedirs(OUT, exist_ok=True)
    elif len(sys.argv) > 1:
        sys.exit("usage: screen-templates.py [--out DIR]")
    splash()
    guide()
    main_page()
    battle_page()
    drops()
    setting_page()
    coin_page()
    offline_page()
    ball_page()
