"""The battle field ("scene/Game"), the line-up of every kind ("scene/zombies"), the plain arrow and the effects."""
import json
import os

import daylight as D
import figures as F


def mesh(name, prim, pos, scale, color, euler=None, tex=None, tiling=None, layer=None):
    fields = {"color": F.r3(color) + [1]}
    if tex:
        fields["mainTexture"] = {"asset": tex}
    if tiling:
        fields["mainTextureScale"] = tiling
    t = {"position": F.r3(pos), "scale": F.r3(scale)}
    if euler:
        t["euler"] = F.r3(euler)
    n = {"name": name, "transform": t, "components": [
        {"type": "MeshFilter", "fields": {"primitive": prim}}, {"type": "MeshRenderer", "fields": fields}]}
    if layer:
        n["layer"] = layer
    return n


def group(name, pos=(0, 0, 0), children=(), euler=None, **extra):
    t = {"position": F.r3(pos)}
    if euler:
        t["euler"] = F.r3(euler)
    n = {"name": name, "transform": t, "children": list(children)}
    n.update(extra)
    return n


def particles(**fields):
    base = {"loop": False, "randomSeed": 0, "colorOverLifetime": True}
    base.update(fields)
    return {"type": "ParticleSystem", "fields": base}


# ------------------------------------------------------------------------------------------------

def arrow():
    wood, steel = (0.55, 0.38, 0.2), (0.72, 0.74, 0.78)
    return {"name": "Arrow_Plain", "layer": "Arrow", "components": [
        {"type": "ArrowDemo", "fields": {"speed": 26, "lifeTime": 2, "damage": 10, "explosionRadius": 2.5, "explosionOffset": 0.6}},
        {"type": "Rigidbody", "fields": {"mass": 15, "useGravity": False, "isKinematic": False, "constraints": "FreezeRotation"}},
        {"type": "CapsuleCollider", "fields": {"center": [0, 0, 0.1], "radius": 0.08, "height": 1.2, "direction": 2}}],
        "children": [
            mesh("Shaft", "Cylinder", (0, 0, 0), (0.055, 0.5, 0.055), wood, euler=(90, 0, 0)),
            mesh("Head", "Cone", (0, 0, 0.62), (0.15, 0.26, 0.15), steel, euler=(90, 0, 0)),
            mesh("FeatherV", "Cube", (0, 0, -0.42), (0.015, 0.2, 0.26), (0.85, 0.15, 0.12)),
            mesh("FeatherH", "Cube", (0, 0, -0.42), (0.2, 0.015, 0.26), (0.95, 0.95, 0.92)),
            {"name": "Trail", "transform": {"position": [0, 0, -0.35]}, "components": [
                {"type": "TrailRenderer", "fields": {"time": 0.25, "startWidth": 0.12, "endWidth": 0.0, "minVertexDistance": 0.15,
                                                     "startColor": [1, 1, 0.9, 0.7], "endColor": [1, 0.9, 0.6, 0]}}]}]}


def effects():
    out = {}
    out["3D_Critical_01"] = {"name": "3D_Critical_01", "layer": "Effect", "components": [particles(
        duration=0.7, rateOverTime=0, bursts=[{"time": 0, "count": 36}], startLifetime=0.5, startSpeed=7, startSize=0.28,
        startColor=[1, 0.95, 0.4, 1], startColor2=[1, 0.45, 0.1, 1], randomStartColor=True, gravityModifier=0.6,
        shape="Sphere", shapeRadius=0.1, maxParticles=64, sizeOverLifetime=True, sizeOverLifetimeStart=1, sizeOverLifetimeEnd=0.2,
        colorOverLifetimeStart=[1, 1, 1, 1], colorOverLifetimeEnd=[1, 0.6, 0.2, 0])],
        "children": [{"name": "Flash", "components": [particles(
            duration=0.3, rateOverTime=0, bursts=[{"time": 0, "count": 2}], startLifetime=0.22, startSpeed=0, startSize=1.8,
            startColor=[1, 1, 0.85, 0.9], shape="Sphere", shapeRadius=0.01, maxParticles=4,
            sizeOverLifetime=True, sizeOverLifetimeStart=0.6, sizeOverLifetimeEnd=1.4)]}]}
    ice = (0.72, 0.9, 1.0)
    shards = []
    for i, (x, z, h, tilt) in enumerate([(0.55, 0.1, 0.8, 18), (-0.5, 0.25, 0.65, -20), (0.15, 0.55, 0.55, 14),
                                         (-0.2, -0.5, 0.7, -12), (0.45, -0.4, 0.5, 22), (-0.55, -0.15, 0.45, -25)]):
        shards.append(mesh(f"Shard{i}", "Cube", (x, h * 0.4, z), (0.18, h, 0.18), ice, euler=(tilt * 0.5, 45 + i * 30, tilt)))
    frost = particles(
        duration=1, loop=True, rateOverTime=30, startLifetime=1.3, startSpeed=0.5, startSize=0.28,
        startColor=[0.85, 0.97, 1, 1], startColor2=[0.45, 0.8, 1, 1], randomStartColor=True, gravityModifier=-0.08,
        shape="Sphere", shapeRadius=0.7, maxParticles=80, colorOverLifetimeStart=[1, 1, 1, 1], colorOverLifetimeEnd=[0.6, 0.9, 1, 0])
    mist = particles(
        duration=1, loop=True, rateOverTime=6, startLifetime=1.6, startSpeed=0.25, startSize=1.3,
        startColor=[0.75, 0.9, 1, 0.35], shape="Sphere", shapeRadius=0.5, maxParticles=16,
        colorOverLifetimeStart=[1, 1, 1, 1], colorOverLifetimeEnd=[1, 1, 1, 0])
    # placed at the zombie's feet: mist and ice shards on the ground, frost rising around the body
    out["3D_Recovery_04"] = {"name": "3D_Recovery_04", "layer": "Effect", "components": [mist], "children": [
        group("Ice", (0, 0, 0), shards),
        {"name": "Frost", "transform": {"position": [0, 0.9, 0]}, "components": [frost]}]}
    out["3D_Hit_01"] = {"name": "3D_Hit_01", "layer": "Effect", "components": [particles(
        duration=0.5, rateOverTime=0, bursts=[{"time": 0, "count": 14}], startLifetime=0.45, startSpeed=3.5, startSize=0.14,
        startColor=[0.45, 0.06, 0.05, 1], startColor2=[0.35, 0.5, 0.15, 1], randomStartColor=True, gravityModifier=1.6,
        shape="Sphere", shapeRadius=0.05, maxParticles=24, colorOverLifetimeStart=[1, 1, 1, 1], colorOverLifetimeEnd=[1, 1, 1, 0])]}
    out["3D_Death_01"] = {"name": "3D_Death_01", "layer": "Effect", "components": [particles(
        duration=0.9, rateOverTime=0, bursts=[{"time": 0, "count": 18}], startLifetime=0.8, startSpeed=1.4, startSize=0.6,
        startColor=[0.55, 0.5, 0.42, 0.8], startColor2=[0.4, 0.42, 0.35, 0.8], randomStartColor=True, gravityModifier=-0.05,
        shape="Sphere", shapeRadius=0.4, maxParticles=24, sizeOverLifetime=True, sizeOverLifetimeStart=0.6, sizeOverLifetimeEnd=1.5,
        colorOverLifetimeStart=[1, 1, 1, 1], colorOverLifetimeEnd=[1, 1, 1, 0])]}
    return out


# ------------------------------------------------------------------------------------------------

def archer():
    tunic, hood, skin, leather, pants = (0.18, 0.42, 0.22), (0.12, 0.3, 0.16), (0.93, 0.76, 0.6), (0.45, 0.3, 0.16), (0.35, 0.28, 0.22)
    bow, string = (0.5, 0.3, 0.12), (0.95, 0.92, 0.8)
    body = [
        mesh("LegL", "Cube", (-0.11, 0.42, 0), (0.17, 0.84, 0.19), pants, euler=(0, 0, 3)),
        mesh("LegR", "Cube", (0.11, 0.42, 0.05), (0.17, 0.84, 0.19), pants, euler=(-6, 0, -3)),
        mesh("Tunic", "Cube", (0, 1.12, 0), (0.46, 0.62, 0.26), tunic),
        mesh("Belt", "Cube", (0, 0.86, 0), (0.48, 0.08, 0.28), leather),
        mesh("Head", "Cube", (0, 1.6, 0.02), (0.28, 0.3, 0.28), skin),
        mesh("Hood", "Cube", (0, 1.66, -0.03), (0.33, 0.3, 0.3), hood),
        mesh("Cape", "Cube", (0, 1.05, -0.16), (0.5, 0.8, 0.04), hood, euler=(-6, 0, 0)),
        mesh("Quiver", "Cube", (-0.14, 1.2, -0.22), (0.14, 0.55, 0.14), leather, euler=(0, 0, 20)),
        mesh("QuiverArrows", "Cube", (-0.22, 1.5, -0.22), (0.1, 0.14, 0.1), (0.85, 0.15, 0.12), euler=(0, 0, 20)),
        # a left-handed archer: the right arm holds the bow out at the launch point, the left one draws the string
        mesh("ArmR", "Cube", (0.34, 1.36, 0.27), (0.12, 0.12, 0.62), tunic, euler=(0, 22, 0)),
        mesh("ArmL", "Cube", (-0.07, 1.4, 0.15), (0.12, 0.12, 0.46), tunic, euler=(0, 48, 0)),
        group("Bow", (0.45, 1.35, 0.55), [
            mesh("Grip", "Cube", (0, 0, 0), (0.06, 0.2, 0.06), leather),
            mesh("LimbUp", "Cube", (0, 0.38, -0.05), (0.045, 0.6, 0.05), bow, euler=(-14, 0, 0)),
            mesh("LimbDown", "Cube", (0, -0.38, -0.05), (0.045, 0.6, 0.05), bow, euler=(14, 0, 0)),
            mesh("String", "Cube", (0, 0, -0.16), (0.012, 1.3, 0.012), string)], euler=(0, 0, 28)),
    ]
    return group("Archer", (-0.45, 0, -0.1), body)


def aim_marker():
    tip = (1.0, 0.9, 0.35)
    return group("ArrowTip", (0, 1.35, 0.5), [
        mesh("Line", "Cube", (0, 0, 2.4), (0.04, 0.02, 3.6), tip),
        mesh("ChevronL", "Cube", (-0.12, 0, 4.15), (0.04, 0.02, 0.34), tip, euler=(0, 35, 0)),
        mesh("ChevronR", "Cube", (0.12, 0, 4.15), (0.04, 0.02, 0.34), tip, euler=(0, -35, 0))])


def decor(seed):
    import random
    rng = random.Random(seed)
    wood, stone, dead = (0.42, 0.3, 0.18), (0.5, 0.52, 0.5), (0.24, 0.2, 0.16)
    items = []
    for side in (-1, 1):
        for i in range(9):
            z = 2 + i * 3.2
            items.append(mesh(f"Post{side}_{i}", "Cube", (side * 12.5, 0.5, z), (0.16, 1.0 + rng.uniform(-0.1, 0.1), 0.16), wood,
                              euler=(rng.uniform(-6, 6), 0, rng.uniform(-8, 8))))
            if i < 8:
                items.append(mesh(f"Rail{side}_{i}", "Cube", (side * 12.5, 0.7, z + 1.6), (0.08, 0.1, 3.2), wood,
                                  euler=(rng.uniform(-5, 5), 0, 0)))
        for i in range(7):
            x, z = side * rng.uniform(14, 22), rng.uniform(4, 38)
            if rng.random() < 0.5:
                items.append(mesh(f"Grave{side}_{i}", "Cube", (x, 0.45, z), (0.6, 0.9, 0.16), stone, euler=(rng.uniform(-8, 8), rng.uniform(-20, 20), rng.uniform(-10, 10))))
            else:
                h = rng.uniform(2.5, 4.5)
                items.append(group(f"Tree{side}_{i}", (x, 0, z), [
                    mesh("Trunk", "Cube", (0, h / 2, 0), (0.3, h, 0.3), dead, euler=(0, 0, rng.uniform(-6, 6))),
                    mesh("Branch1", "Cube", (0.45, h * 0.7, 0), (0.9, 0.12, 0.12), dead, euler=(0, 0, 35)),
                    mesh("Branch2", "Cube", (-0.35, h * 0.55, 0.1), (0.7, 0.1, 0.1), dead, euler=(0, 20, -30))],
                    euler=(0, rng.uniform(0, 360), 0)))
    return group("Decor", (0, 0, 0), items)


def ground():
    return {"name": "Field", "layer": "Ground", "transform": {"position": [0, 0, 20], "scale": [6, 1, 5.2]}, "components": [
        {"type": "MeshFilter", "fields": {"primitive": "Plane"}},
        {"type": "MeshRenderer", "fields": {"color": [1, 1, 1, 1], "mainTexture": {"asset": "textures/ground"}, "mainTextureScale": [14, 12]}},
        {"type": "BoxCollider", "fields": {"center": [0, -0.5, 0], "size": [10, 1, 10]}}]}


def backdrop(name, tex):
    return {"name": name, "transform": {"position": [0, 10, 46], "euler": [-90, 0, 0], "scale": [9.6, 1, 2.4]}, "components": [
        {"type": "MeshFilter", "fields": {"primitive": "Plane"}},
        {"type": "MeshRenderer", "fields": {"color": [1, 1, 1, 1], "mainTexture": {"asset": tex}}}]}


def aiming_surface():
    # Triggers, so nothing lands on them; the pointer's ray hits the plane under the field, or the wall far
    # behind it when aimed above the horizon; both keep the launch height.
    return {"name": "Obstacle", "layer": "Obstacle", "children": [
        {"name": "AimPlane", "layer": "Obstacle", "tag": "Yuanpan", "transform": {"position": [0, -0.35, 60]}, "components": [
            {"type": "BoxCollider", "fields": {"isTrigger": True, "size": [400, 0.5, 240]}}]},
        {"name": "Backstop", "layer": "Obstacle", "tag": "Yuanpan", "transform": {"position": [0, 40, 175]}, "components": [
            {"type": "BoxCollider", "fields": {"isTrigger": True, "size": [800, 200, 1]}}]}]}


def sprite(name, sprite_name, w, h, depth, pos=(0, 0, 0)):
    return {"name": name, "transform": {"position": F.r3(pos)}, "components": [{"type": "UISprite", "fields": {
        "atlas": {"asset": "ui/Game"}, "spriteName": sprite_name, "type": "Sliced", "width": w, "height": h, "depth": depth}}]}


def hp_bar(value=1.0, transfer=0.0, name="HpBar", pos=None):
    """A zombie's bar: hit points in red over a dark track, the conversion progress ("transfer") in green over them."""
    bar = {"name": name, "components": [{"type": "UIProgressBar", "fields": {
        "foregroundWidget": {"ref": "Fill", "component": "UISprite"},
        "backgroundWidget": {"ref": "Track", "component": "UISprite"}, "value": value}}],
        "children": [
            sprite("Track", "bar_thin_bg", 112, 20, 0),
            sprite("Fill", "bar_thin_red", 104, 12, 1),
            {"name": "transfer", "components": [{"type": "UIProgressBar", "fields": {
                "foregroundWidget": {"ref": "transfer/Fill", "component": "UISprite"}, "value": transfer}}],
             "children": [sprite("Fill", "bar_thin_transfer", 104, 12, 2)]}]}
    if pos is not None:
        bar["transform"] = {"position": F.r3(pos)}
        for c in bar["components"]:
            for k in ("foregroundWidget", "backgroundWidget"):
                if k in c["fields"]:
                    c["fields"][k]["ref"] = "Bars/" + name + "/" + c["fields"][k]["ref"]
        t = bar["children"][2]["components"][0]["fields"]["foregroundWidget"]
        t["ref"] = "Bars/" + name + "/transfer/Fill"
    return bar


def bar_root(name, pos, euler, children=()):
    """A world-space widget root: one unit a hundredth of a metre, facing the battle camera."""
    return {"name": name, "transform": {"position": F.r3(pos), "euler": F.r3(euler), "scale": [0.01, 0.01, 0.01]},
            "components": [{"type": "UIRoot", "fields": {"worldSpace": True}}, {"type": "UIPanel"}],
            "children": list(children)}


def game_scene():
    components = [
        {"type": "Gameloop"}, {"type": "AudioManager"}, {"type": "ResourceUnload"}, D.game_entity(),
        {"type": "ArcherDemo", "fields": {
            "battleScene": {"ref": "BattleScene"}, "arrowTip": {"ref": "BattleScene/ArrowTip"},
            "enemyRoot": {"ref": "BattleScene/EnemyRoot"}, "arrowRoot": {"ref": "BattleScene/ArrowRoot"},
            "hpBarRoot": {"ref": "BattleScene/HpBarRoot"}, "mainmenuScene": {"ref": "MainMenuScene"},
            "sceneBGRenderer": {"ref": "BattleScene/Backdrop", "component": "MeshRenderer"},
            "hpBarPrefab": {"asset": "prefabs/HpBar"},
            "dayLightChanger": {"ref": "Sun", "component": "DayLightChange"}}}]
    children = [
            {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 3.3, -4.4], "euler": [11, 0, 0]},
             # every layer but "UI", which the UI roots' own cameras draw
             "components": [{"type": "Camera", "fields": {"fieldOfView": 46, "farClipPlane": 400, "clearFlags": "Skybox",
                                                          "backgroundColor": [0.55, 0.7, 0.9, 1], "cullingMask": -33}},
                            # darkened corners frame the field and the menu; the cheapest of the camera effects
                            {"type": "SimpleVignette", "fields": {
                                "shader": {"asset": "shaders/kva/Unlit/Other/SimpleVignette"},
                                "vignetteTexture": {"asset": "texture/SimpleVignette"}}}]},
            D.sun(),
            D.weather(),
            ground(),
            group("BattleScene", children=[
                backdrop("Backdrop", "textures/backdrop_01"),
                aiming_surface(),
                decor(3),
                archer(),
                group("ArrowRoot", (0, 1.35, 0.5)),
                aim_marker(),
                group("EnemyRoot", (0, 0, 6)),
                bar_root("HpBarRoot", (0, 0, 0), (11, 0, 0))], components=[D.battle_entity()], active=False),
            group("MainMenuScene", children=[backdrop("MenuBackdrop", "textures/backdrop_03"), decor(11), D.menu_decoration()],
                  components=[D.menu_entity()], active=False)]
    # the services, the screens' boot and the UI roots are not battle content; they live in game_extras.json
    with open(os.path.join(os.path.dirname(__file__), "game_extras.json"), encoding="utf-8") as f:
        extras = json.load(f)
    scene = {"name": "Game", "components": components + extras["components"], "children": children + extras["children"]}
    return scene


# the menu scene's lantern clearing: a patch of the field lit only by its baked lightmap (the scene's first)
CLEARING_POS = (-6.2, 0.02, 8.0)


def menu_clearing():
    """A scene part of the menu: a lantern on a patch of ground whose light is baked into lightmap 0."""
    floor = mesh("Floor", "Plane", (0, 0, 0), (0.44, 1, 0.32), (1, 1, 1), tex="textures/ground", tiling=[1.0, 0.75])
    post = mesh("Post", "Cylinder", (0, 0.8, 0), (0.1, 0.8, 0.1), (0.22, 0.16, 0.1))
    lamp = mesh("Lamp", "Sphere", (0, 1.7, 0), (0.34, 0.34, 0.34), (1, 0.9, 0.6))
    # the scene places its parts at its origin: the clearing sits off the middle inside the part
    return {"name": "MenuClearing", "components": [{"type": "LightmapConf", "fields": {
                "lightmapRenderer": {"ref": "Lantern/Floor", "component": "MeshRenderer"}, "lightmapIndex": 0,
                "lightmapScaleOffset": [1, 1, 0, 0]}}],
            "children": [group("Lantern", CLEARING_POS, children=[floor, post, lamp])]}


def box_hide_height():
    k = F.HUMANS["Zombie_Box"]
    th = k["torso"][1]
    return -(k["hip"] - 0.12 * (th / 0.62) + th * 0.42 - th * 0.95 / 2)


def lineup_scene(lineup):
    kids = [
        {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 3.4, -7.5], "euler": [13, 0, 0]},
         "components": [{"type": "Camera", "fields": {"fieldOfView": 55, "farClipPlane": 300, "clearFlags": "SolidColor",
                                                      "backgroundColor": [0.55, 0.7, 0.9, 1]}}]},
        {"name": "Sun", "transform": {"euler": [50, 30, 0]}, "components": [{"type": "Light", "fields": {"color": [1, 0.96, 0.88, 1], "intensity": 1.05}}]},
        ground(), backdrop("Backdrop", "textures/backdrop_01"),
        {"name": "Caption", "components": [{"type": "ScreenText", "fields": {
            "text": "Every kind walking (some with hit-point bars), their ragdolls in front; far left: frozen, and hiding in the box",
            "position": [16, 16], "fontSize": 18, "color": [0.05, 0.05, 0.08, 1]}}]},
    ]
    humans = [e for e in lineup if e[0].startswith("Zombie")]
    humans_x = lambda i: 2.3 * (i - (len(humans) - 1) / 2)
    animals = [e for e in lineup if not e[0].startswith("Zombie")]
    rows = [(humans, 2.3, 3.0, -0.2, 1.45), (animals, 3.4, 8.5, 5.6, 3.4)]
    for entries, step, zw, zr, rstep in rows:
        for i, (name, bones, atlas, _h) in enumerate(entries):
            x = step * (i - (len(entries) - 1) / 2)
            walker = F.template(name, bones, atlas, False, [
                {"type": "Animator", "fields": {"controller": {"asset": f"anim/{name.lower()}"}}},
                {"type": "EnemyAnimation", "fields": {"walkState": "walk", "damageState": "damage"}}])
            walker["name"] = "Walk_" + name
            walker["transform"] = {"position": [x, 0, zw], "euler": [0, 200, 0], "scale": [2, 2, 2] if name == "Rabbit" else [1, 1, 1]}
            kids.append(walker)
            rag = F.template("Rag_" + name, bones, atlas, True, [], ref_prefix=f"Rag_{name}/")
            rx = rstep * (i - (len(entries) - 1) / 2)
            drop = [-80, 150 + i * 23, 10] if entries is humans else [0, 120 + i * 40, 85]
            rag["transform"] = {"position": [rx, 0.8, zr], "euler": drop,
                                "scale": [2, 2, 2] if name == "Rabbit" else [1, 1, 1]}
            kids.append(rag)
    # the box zombie hiding in its box, and a frozen walker in the ice of "3D_Recovery_04"
    box = next(e for e in humans if e[0] == "Zombie_Box")
    hider = F.template("Hide_Zombie_Box", box[1], box[2], False, [])
    hider["transform"] = {"position": [humans_x(-1) + 1.2, box_hide_height(), 1.2], "euler": [0, 200, 0]}
    kids.append(hider)
    frozen_src = humans[0]
    frozen = F.template("Frozen_" + frozen_src[0], frozen_src[1], frozen_src[2], False, [])
    frozen["transform"] = {"position": [humans_x(-1) + 0.3, 0, 4.5], "euler": [0, 160, 0]}
    kids.append(frozen)
    ice = effects()["3D_Recovery_04"]
    ice["transform"] = {"position": [humans_x(-1) + 0.3, 0, 4.5]}
    kids.append(ice)
    # bars as the battle shows them: full, hurt, nearly dead, and half converted
    kids.append(bar_root("Bars", (0, 0, 0), (13, 0, 0), [
        hp_bar(1.0, 0.0, "Bar1", (humans_x(0) * 100, 205, 300)), hp_bar(0.55, 0.0, "Bar2", (humans_x(1) * 100, 140, 300)),
        hp_bar(0.2, 0.0, "Bar3", (humans_x(2) * 100, 195, 300)), hp_bar(0.8, 0.5, "Bar4", (humans_x(3) * 100, 215, 300))]))
    return {"name": "Zombies", "components": [D.showcase_entity()],
            "children": kids}


def write_all(write, lineup):
    write("arrows/Arrow_Plain.json", arrow())
    write("prefabs/HpBar.json", hp_bar())
    for name, tpl in effects().items():
        write(f"effects/{name}.json", tpl)
    write("scene/MenuClearing.json", menu_clearing())
    write("scene/Game.json", game_scene())
    write("scene/zombies.json", lineup_scene(lineup))
