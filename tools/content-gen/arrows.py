"""The arrow kinds and the tools: "arrows/<sPrefab>" for every arrow and tool row, their parts ("arrows/parts/..."),
the dinosaurs' clips and the effects they show."""
import math

import scenes as S
from figures import key, cycle, r3

mesh, group, particles = S.mesh, S.group, S.particles


def body(mass, kinematic, gravity=False, extra=None):
    f = {"mass": mass, "isKinematic": kinematic, "useGravity": gravity}
    f.update(extra or {})
    return {"type": "Rigidbody", "fields": f}


# ------------------------------------------------------------------------------------------------
# arrows

def ball():
    red, yellow, blue, white = (0.92, 0.16, 0.12), (1.0, 0.85, 0.1), (0.12, 0.4, 0.95), (0.97, 0.97, 0.95)
    # a beach ball: blue, with a wide yellow and a wide red band crossing at the poles
    bands = [mesh("BandYellow", "Sphere", (0, 0, 0), (0.81, 0.81, 0.34), yellow),
             mesh("BandRed", "Sphere", (0, 0, 0), (0.34, 0.81, 0.81), red),
             mesh("Cap", "Sphere", (0, 0, 0), (0.82, 0.2, 0.2), white)]
    return {"name": "Ball_Bounce", "layer": "Arrow", "components": [
        {"type": "BounceBall", "fields": {"speed": 18, "lifeTime": 4, "damage": 8, "explosionRadius": 2, "explosionOffset": 0.5,
                                          "angleVelocity": [14, 0, 0], "hitEffect": "3D_BallHit_01"}},
        body(4, False, extra={"angularDrag": 0}),
        {"type": "SphereCollider", "fields": {"radius": 0.4}}],
        "children": [mesh("Ball", "Sphere", (0, 0, 0), (0.8, 0.8, 0.8), blue)] + bands + [
            {"name": "Trail", "components": [{"type": "TrailRenderer", "fields": {
                "time": 0.3, "startWidth": 0.35, "endWidth": 0.0, "minVertexDistance": 0.2,
                "startColor": [1, 0.9, 0.3, 0.6], "endColor": [1, 0.4, 0.2, 0]}}]}]}


def transfer_arrow():
    green, glow, wood = (0.25, 0.95, 0.35), (0.7, 1.0, 0.6), (0.3, 0.6, 0.3)
    return {"name": "Arrow_Transfer", "layer": "Arrow", "components": [
        {"type": "TransferArrow", "fields": {"speed": 24, "lifeTime": 2, "damage": 12, "explosionRadius": 2, "explosionOffset": 0.5}},
        body(10, False, extra={"constraints": "FreezeRotation"}),
        {"type": "CapsuleCollider", "fields": {"center": [0, 0, 0.1], "radius": 0.1, "height": 1.2, "direction": 2}}],
        "children": [
            mesh("Shaft", "Cylinder", (0, 0, 0), (0.06, 0.5, 0.06), wood, euler=(90, 0, 0)),
            # a heart for a head: the arrow that makes friends
            mesh("HeartL", "Sphere", (-0.07, 0, 0.6), (0.18, 0.16, 0.18), green),
            mesh("HeartR", "Sphere", (0.07, 0, 0.6), (0.18, 0.16, 0.18), green),
            mesh("HeartTip", "Cube", (0, 0, 0.7), (0.17, 0.15, 0.17), green, euler=(0, 45, 0)),
            mesh("FeatherV", "Cube", (0, 0, -0.42), (0.015, 0.22, 0.26), glow),
            mesh("FeatherH", "Cube", (0, 0, -0.42), (0.22, 0.015, 0.26), glow),
            {"name": "Trail", "transform": {"position": [0, 0, -0.3]}, "components": [{"type": "TrailRenderer", "fields": {
                "time": 0.35, "startWidth": 0.2, "endWidth": 0.0, "minVertexDistance": 0.15,
                "startColor": [0.4, 1, 0.5, 0.8], "endColor": [0.2, 1, 0.4, 0]}}]}]}


def dino_parts(s, skin, belly, name):
    """A low-poly tyrannosaur standing on the origin, facing +z; `s` its size. Bones: Body/Head/Jaw, Body/Tail, LegL, LegR."""
    eye, tooth = (0.05, 0.05, 0.05), (0.97, 0.95, 0.88)
    hip = 0.9 * s
    legs = [group(f"Leg{side}", (sx * 0.28 * s, hip, 0), [
        mesh("Thigh", "Cube", (0, -0.3 * s, 0.05 * s), (0.26 * s, 0.6 * s, 0.36 * s), skin),
        mesh("Shin", "Cube", (0, -0.68 * s, -0.02 * s), (0.18 * s, 0.45 * s, 0.2 * s), skin),
        mesh("Foot", "Cube", (0, -0.86 * s, 0.12 * s), (0.24 * s, 0.1 * s, 0.38 * s), belly)]) for side, sx in (("L", -1), ("R", 1))]
    head = group("Head", (0, 0.45 * s, 0.75 * s), [
        mesh("Skull", "Cube", (0, 0.12 * s, 0.25 * s), (0.5 * s, 0.42 * s, 0.72 * s), skin),
        mesh("EyeL", "Cube", (-0.26 * s, 0.22 * s, 0.3 * s), (0.03, 0.1 * s, 0.1 * s), eye),
        mesh("EyeR", "Cube", (0.26 * s, 0.22 * s, 0.3 * s), (0.03, 0.1 * s, 0.1 * s), eye),
        mesh("Teeth", "Cube", (0, -0.1 * s, 0.45 * s), (0.42 * s, 0.06 * s, 0.3 * s), tooth),
        group("Jaw", (0, -0.1 * s, 0.05 * s), [
            mesh("JawMesh", "Cube", (0, -0.06 * s, 0.26 * s), (0.44 * s, 0.14 * s, 0.62 * s), belly),
            mesh("LowTeeth", "Cube", (0, 0.03 * s, 0.4 * s), (0.38 * s, 0.05 * s, 0.28 * s), tooth)])])
    trunk = group("Body", (0, hip + 0.15 * s, 0), [
        mesh("Torso", "Cube", (0, 0, 0.1 * s), (0.7 * s, 0.75 * s, 1.2 * s), skin, euler=(-12, 0, 0)),
        mesh("Belly", "Cube", (0, -0.2 * s, 0.25 * s), (0.55 * s, 0.4 * s, 0.8 * s), belly, euler=(-12, 0, 0)),
        mesh("Neck", "Cube", (0, 0.3 * s, 0.55 * s), (0.4 * s, 0.45 * s, 0.4 * s), skin, euler=(-30, 0, 0)),
        mesh("ArmL", "Cube", (-0.3 * s, -0.05 * s, 0.65 * s), (0.08 * s, 0.08 * s, 0.28 * s), skin, euler=(30, 0, 0)),
        mesh("ArmR", "Cube", (0.3 * s, -0.05 * s, 0.65 * s), (0.08 * s, 0.08 * s, 0.28 * s), skin, euler=(30, 0, 0)),
        mesh("Spikes", "Cube", (0, 0.42 * s, -0.05 * s), (0.08 * s, 0.14 * s, 1.0 * s), belly, euler=(-12, 0, 0)),
        group("Tail", (0, 0, -0.5 * s), [
            mesh("Tail1", "Cube", (0, -0.05 * s, -0.4 * s), (0.45 * s, 0.45 * s, 0.8 * s), skin, euler=(-8, 0, 0)),
            mesh("Tail2", "Cube", (0, -0.1 * s, -1.05 * s), (0.26 * s, 0.26 * s, 0.7 * s), skin, euler=(-4, 0, 0))]),
        head])
    return [trunk] + legs


def dino_run(name, s, period, shake=None):
    T = period
    sw = lambda p: math.sin(2 * math.pi * p)
    hip = 0.9 * s
    clip = {"name": name, "wrapMode": "Loop", "length": T, "curves": [
        {"path": "LegL", "property": "localEulerAngles", "interp": "smooth", "keys": cycle(T, 8, lambda p: (35 * sw(p), 0, 0))},
        {"path": "LegR", "property": "localEulerAngles", "interp": "smooth", "keys": cycle(T, 8, lambda p: (-35 * sw(p), 0, 0))},
        {"path": "Body", "property": "localPosition", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (0, hip + 0.15 * s + 0.08 * s * abs(math.cos(2 * math.pi * p)), 0))},
        {"path": "Body/Tail", "property": "localEulerAngles", "interp": "smooth", "keys": cycle(T, 8, lambda p: (0, 14 * sw(p), 0))},
        {"path": "Body/Head", "property": "localEulerAngles", "interp": "smooth", "keys": cycle(T, 8, lambda p: (6 * sw(2 * p), 0, 0))},
    ]}
    if shake is not None:
        clip["events"] = [{"time": round(T * 0.25, 4), "function": "OnShake", "float": shake},
                          {"time": round(T * 0.75, 4), "function": "OnShake", "float": shake}]
    return clip


def dino_bite(name):
    T = 0.5
    return {"name": name, "wrapMode": "Loop", "length": T, "curves": [
        {"path": "Body/Head/Jaw", "property": "localEulerAngles", "interp": "smooth",
         "keys": [key(0, (0, 0, 0)), key(0.15, (38, 0, 0)), key(0.3, (0, 0, 0)), key(T, (0, 0, 0))]},
        {"path": "Body/Head", "property": "localEulerAngles", "interp": "smooth",
         "keys": [key(0, (0, 0, 0)), key(0.15, (-18, 0, 0)), key(0.3, (22, 0, 0)), key(T, (0, 0, 0))]},
        {"path": "Body", "property": "localEulerAngles", "interp": "smooth",
         "keys": [key(0, (0, 0, 0)), key(0.3, (8, 0, 0)), key(T, (0, 0, 0))]},
    ]}


def dinosaur():
    return {"name": "Dinosaur", "layer": "Arrow", "components": [
        {"type": "DinosaurBall", "fields": {"speed": 7, "lifeTime": 6, "damage": 20, "explosionRadius": 2, "explosionOffset": 0.5}},
        body(20, True),
        {"type": "SphereCollider", "fields": {"center": [0, 0.8, 0.4], "radius": 0.95, "isTrigger": True}},
        {"type": "Animation", "fields": {"clip": {"asset": "anim/dino_run"}, "clips": [{"asset": "anim/dino_run"}, {"asset": "anim/dino_bite"}]}}],
        "children": dino_parts(1.0, (0.3, 0.72, 0.25), (0.85, 0.85, 0.45), "Dinosaur")}


def swordfish(name, back, side):
    bill, fin, eye = (0.85, 0.85, 0.9), back, (0.05, 0.05, 0.08)
    # twice life size, so a fish reads as one across the field
    return {"name": name, "layer": "Arrow", "transform": {"scale": [2, 2, 2]}, "components": [
        {"type": "SwordFishArrow", "fields": {"speed": 20, "lifeTime": 2.5, "damage": 12, "explosionRadius": 2, "explosionOffset": 0.5,
                                              "multiAngle": 10, "hitEffect": "3D_Splash_01"}},
        body(8, True),
        {"type": "BoxCollider", "fields": {"center": [0, 0, 0.2], "size": [0.5, 0.6, 1.8], "isTrigger": True}}],
        "children": [
            mesh("Body", "Sphere", (0, 0, 0), (0.32, 0.42, 1.2), side),
            mesh("Back", "Sphere", (0, 0.08, -0.05), (0.26, 0.34, 1.05), back),
            mesh("Sword", "Cone", (0, 0.02, 1.05), (0.09, 0.9, 0.09), bill, euler=(90, 0, 0)),
            mesh("Dorsal", "Cube", (0, 0.3, 0.05), (0.03, 0.35, 0.55), fin, euler=(-20, 0, 0)),
            mesh("TailUp", "Cube", (0, 0.17, -0.72), (0.03, 0.35, 0.18), fin, euler=(35, 0, 0)),
            mesh("TailDown", "Cube", (0, -0.17, -0.72), (0.03, 0.35, 0.18), fin, euler=(-35, 0, 0)),
            mesh("EyeL", "Sphere", (-0.15, 0.06, 0.38), (0.06, 0.07, 0.07), eye),
            mesh("EyeR", "Sphere", (0.15, 0.06, 0.38), (0.06, 0.07, 0.07), eye),
            {"name": "Trail", "transform": {"position": [0, 0, -0.6]}, "components": [{"type": "TrailRenderer", "fields": {
                "time": 0.25, "startWidth": 0.25, "endWidth": 0.0, "minVertexDistance": 0.2,
                "startColor": [0.7, 0.9, 1, 0.7], "endColor": [0.5, 0.8, 1, 0]}}]}]}


# ------------------------------------------------------------------------------------------------
# tool parts

def bomb(name, shell, band):
    return {"name": name, "layer": "Arrow", "components": [
        body(5, False, True), {"type": "SphereCollider", "fields": {"radius": 0.42}}],
        "children": [
            mesh("Shell", "Sphere", (0, 0, 0), (0.85, 0.85, 0.85), shell),
            mesh("Band", "Cylinder", (0, 0, 0), (0.87, 0.06, 0.87), band),
            mesh("Cap", "Cylinder", (0, 0.45, 0), (0.26, 0.06, 0.26), (0.55, 0.55, 0.58)),
            mesh("Fuse", "Cylinder", (0.05, 0.6, 0), (0.05, 0.12, 0.05), (0.8, 0.7, 0.5), euler=(0, 0, -20)),
            {"name": "Spark", "transform": {"position": [0.1, 0.74, 0]}, "components": [particles(
                duration=1, loop=True, rateOverTime=40, startLifetime=0.25, startSpeed=1.5, startSize=0.14,
                startColor=[1, 0.9, 0.3, 1], startColor2=[1, 0.4, 0.1, 1], randomStartColor=True, shape="Sphere", shapeRadius=0.03,
                maxParticles=24, colorOverLifetimeStart=[1, 1, 1, 1], colorOverLifetimeEnd=[1, 0.3, 0, 0])]}]}


def car(name, paint, roof):
    glass, tyre, rim, light = (0.55, 0.75, 0.9), (0.1, 0.1, 0.1), (0.75, 0.75, 0.78), (1, 0.97, 0.7)
    wheels = [mesh(f"Wheel{i}", "Cylinder", (x, 0.32, z), (0.64, 0.12, 0.64), tyre, euler=(90, 0, 0))
              for i, (x, z) in enumerate([(-0.85, 0.72), (0.85, 0.72), (-0.85, -0.72), (0.85, -0.72)])]
    rims = [mesh(f"Rim{i}", "Cylinder", (x, 0.32, z), (0.34, 0.13, 0.34), rim, euler=(90, 0, 0))
            for i, (x, z) in enumerate([(-0.85, 0.72), (0.85, 0.72), (-0.85, -0.72), (0.85, -0.72)])]
    # the car drives along its local +x
    return {"name": name, "layer": "Arrow", "components": [
        body(800, True), {"type": "BoxCollider", "fields": {"center": [0, 0.7, 0], "size": [2.6, 1.3, 1.5], "isTrigger": True}}],
        "children": [
            mesh("Chassis", "Cube", (0, 0.6, 0), (2.6, 0.55, 1.45), paint),
            mesh("Cabin", "Cube", (-0.15, 1.12, 0), (1.4, 0.5, 1.3), roof),
            mesh("Windscreen", "Cube", (0.56, 1.1, 0), (0.04, 0.4, 1.2), glass),
            mesh("WindowL", "Cube", (-0.15, 1.12, 0.66), (1.2, 0.36, 0.02), glass),
            mesh("WindowR", "Cube", (-0.15, 1.12, -0.66), (1.2, 0.36, 0.02), glass),
            mesh("LampL", "Cube", (1.31, 0.68, 0.5), (0.04, 0.16, 0.3), light),
            mesh("LampR", "Cube", (1.31, 0.68, -0.5), (0.04, 0.16, 0.3), light),
            mesh("Bumper", "Cube", (1.32, 0.4, 0), (0.08, 0.14, 1.5), rim)] + wheels + rims}


# ------------------------------------------------------------------------------------------------
# tools

def tool_bomb_rain():
    return {"name": "Tool_BombRain", "layer": "Arrow", "components": [
        {"type": "ExplosionArrow", "fields": {"speed": 25, "lifeTime": 5, "damage": 40, "explosionRadius": 4, "explosionOffset": 1,
                                              "bombNumber": 8, "bombPrefabs": [{"asset": "arrows/parts/Bomb_Black"}, {"asset": "arrows/parts/Bomb_Red"}],
                                              "effectName": "3D_Explosion_01", "bombRegion": [-5, -3, 5, 4], "bombHeight": 10,
                                              "bombInterval": 0.2, "distanceFromCamera": 13}},
        body(30, True)]}


def tool_dinosaur():
    return {"name": "Tool_DinosaurCharge", "layer": "Arrow", "components": [
        {"type": "DinosaurTool", "fields": {"speed": 7, "lifeTime": 5, "damage": 60, "explosionRadius": 4, "explosionOffset": 1,
                                            "checkTime": 0.1, "distanceFromCamera": 3}},
        body(60, True),
        {"type": "Animation", "fields": {"clip": {"asset": "anim/dino_charge_run"}, "clips": [{"asset": "anim/dino_charge_run"}]}}],
        "children": dino_parts(2.2, (0.85, 0.45, 0.15), (0.98, 0.85, 0.55), "Tool_DinosaurCharge")}


def tool_cars():
    return {"name": "Tool_Cars", "layer": "Arrow", "components": [
        {"type": "TrafficTool", "fields": {"speed": 16, "lifeTime": 2.2, "damage": 100, "explosionRadius": 4, "explosionOffset": 1,
                                           "carNumber": 10, "carPrefabs": [{"asset": "arrows/parts/Car_Red"}, {"asset": "arrows/parts/Car_Blue"},
                                                                           {"asset": "arrows/parts/Car_Yellow"}],
                                           "effectName": "3D_Explosion_01", "carRegion": [-17, -4, -15, 5], "carInterval": 0.2,
                                           "distanceFromCamera": 13}},
        body(50, True)]}


def tool_magnet():
    red, steel = (0.9, 0.1, 0.1), (0.85, 0.87, 0.9)
    # a horseshoe magnet hovering over the ground, poles down
    shoe = group("Magnet", (0, 3.2, 0), [
        mesh("Top", "Cube", (0, 0.55, 0), (1.5, 0.4, 0.45), red),
        mesh("ArmL", "Cube", (-0.55, 0, 0), (0.4, 1.1, 0.45), red),
        mesh("ArmR", "Cube", (0.55, 0, 0), (0.4, 1.1, 0.45), red),
        mesh("PoleL", "Cube", (-0.55, -0.68, 0), (0.42, 0.3, 0.47), steel),
        mesh("PoleR", "Cube", (0.55, -0.68, 0), (0.42, 0.3, 0.47), steel),
        {"name": "Field", "transform": {"position": [0, -1.0, 0]}, "components": [particles(
            duration=1, loop=True, rateOverTime=30, startLifetime=0.8, startSpeed=2.5, startSize=0.2,
            startColor=[0.5, 0.8, 1, 0.8], startColor2=[0.9, 0.95, 1, 0.8], randomStartColor=True, shape="Sphere", shapeRadius=0.4,
            maxParticles=40, colorOverLifetimeStart=[1, 1, 1, 1], colorOverLifetimeEnd=[0.5, 0.7, 1, 0])]}])
    return {"name": "Tool_Magnet", "layer": "Arrow", "components": [
        {"type": "MagnetArrow", "fields": {"speed": 30, "lifeTime": 1, "damage": 0, "explosionRadius": 8, "explosionOffset": 2,
                                           "checkTime": 0.1, "floatSpeed": 0.5, "floatAcc": 0.1, "explosionHeight": 10, "scaleTime": 1,
                                           "radiusIncreaseSpeed": 0.5, "maxRadius": 5, "radiusFlySpeed": 4}},
        body(45, True)], "children": [shoe]}


def tool_black_hole():
    return {"name": "Tool_BlackHole", "layer": "Arrow", "components": [
        {"type": "BlackHoleArrow", "fields": {"speed": 1.5, "lifeTime": 6, "damage": 0, "explosionRadius": 4, "explosionOffset": 1,
                                              "checkTime": 0.1, "distanceFromCamera": 13, "effectName": "3D_BlackHole_01"}},
        body(60, True)], "children": [
            mesh("Hole", "Cylinder", (0, 0.02, 0), (3.2, 0.01, 3.2), (0.02, 0.0, 0.04)),
            mesh("Rim", "Cylinder", (0, 0.01, 0), (4.0, 0.01, 4.0), (0.45, 0.1, 0.7))]}


def tool_sun():
    return {"name": "Tool_Sun", "layer": "Arrow", "components": [
        {"type": "SunArrow", "fields": {"speed": 15, "lifeTime": 1, "damage": 200, "explosionRadius": 6, "explosionOffset": 1,
                                        "distanceFromCamera": 12, "effectName": "3D_SunFlash_01"}},
        body(20, True)]}


def tool_hat():
    return {"name": "Tool_Hat", "layer": "Arrow", "components": [
        {"type": "MJHatArrow", "fields": {"speed": 5, "lifeTime": 1, "damage": 0, "explosionRadius": 2, "explosionOffset": 0.5,
                                          "effectName": "3D_HatMagic_01", "effectNum": 8, "effectRegion": [-6, 0, 6, 9],
                                          "distanceFromCamera": 6}},
        body(5, True)]}


# ------------------------------------------------------------------------------------------------
# effects

def burst(duration, count, life, speed, size, c1, c2, gravity=0.0, radius=0.1, fade_to=(1, 1, 1, 0), **more):
    f = dict(duration=duration, rateOverTime=0, bursts=[{"time": 0, "count": count}], startLifetime=life, startSpeed=speed,
             startSize=size, startColor=list(c1), startColor2=list(c2), randomStartColor=True, gravityModifier=gravity,
             shape="Sphere", shapeRadius=radius, maxParticles=count + 8, colorOverLifetimeStart=[1, 1, 1, 1], colorOverLifetimeEnd=list(fade_to))
    f.update(more)
    return particles(**f)


def effects():
    out = {}
    out["3D_BallHit_01"] = {"name": "3D_BallHit_01", "layer": "Effect", "components": [
        burst(0.5, 16, 0.4, 5, 0.2, (1, 0.9, 0.2, 1), (0.3, 0.6, 1, 1), gravity=0.8)]}
    out["3D_Splash_01"] = {"name": "3D_Splash_01", "layer": "Effect", "components": [
        burst(0.6, 20, 0.5, 4, 0.2, (0.6, 0.85, 1, 1), (1, 1, 1, 1), gravity=1.4, fade_to=(0.6, 0.8, 1, 0))]}
    out["3D_Explosion_01"] = {"name": "3D_Explosion_01", "layer": "Effect", "components": [
        burst(1.0, 40, 0.6, 9, 0.7, (1, 0.8, 0.2, 1), (1, 0.35, 0.05, 1), gravity=-0.2, radius=0.3,
              sizeOverLifetime=True, sizeOverLifetimeStart=1, sizeOverLifetimeEnd=0.3, fade_to=(0.6, 0.2, 0.05, 0))],
        "children": [
            {"name": "Fireball", "components": [burst(0.5, 3, 0.35, 0, 4.0, (1, 0.95, 0.6, 0.95), (1, 0.6, 0.2, 0.9), radius=0.01,
                                                      sizeOverLifetime=True, sizeOverLifetimeStart=0.5, sizeOverLifetimeEnd=1.3)]},
            {"name": "Smoke", "transform": {"position": [0, 0.5, 0]}, "components": [
                burst(1.0, 14, 0.9, 2, 1.6, (0.3, 0.28, 0.26, 0.8), (0.15, 0.14, 0.13, 0.8), gravity=-0.1, radius=0.6,
                      sizeOverLifetime=True, sizeOverLifetimeStart=0.6, sizeOverLifetimeEnd=1.6)]}]}
    swirl = particles(duration=1, loop=True, rateOverTime=60, startLifetime=1.0, startSpeed=-3.0, startSize=0.35,
                      startColor=[0.6, 0.2, 1, 1], startColor2=[0.2, 0.05, 0.4, 1], randomStartColor=True, shape="Sphere",
                      shapeRadius=3.0, maxParticles=80, colorOverLifetimeStart=[1, 1, 1, 0.3], colorOverLifetimeEnd=[0.1, 0, 0.2, 1],
                      sizeOverLifetime=True, sizeOverLifetimeStart=1.2, sizeOverLifetimeEnd=0.2)
    out["3D_BlackHole_01"] = {"name": "3D_BlackHole_01", "layer": "Effect", "components": [swirl], "children": [
        {"name": "Core", "transform": {"position": [0, 0.4, 0]}, "components": [particles(
            duration=1, loop=True, rateOverTime=8, startLifetime=0.6, startSpeed=0, startSize=2.8, startColor=[0.05, 0, 0.1, 0.9],
            shape="Sphere", shapeRadius=0.01, maxParticles=8, colorOverLifetimeStart=[1, 1, 1, 1], colorOverLifetimeEnd=[1, 1, 1, 0.5])]}]}
    rays = burst(1.2, 60, 1.0, 14, 0.6, (1, 1, 0.6, 1), (1, 0.75, 0.1, 1), radius=0.5, fade_to=(1, 0.8, 0.2, 0),
                 sizeOverLifetime=True, sizeOverLifetimeStart=1, sizeOverLifetimeEnd=0.2)
    out["3D_SunFlash_01"] = {"name": "3D_SunFlash_01", "layer": "Effect", "components": [rays], "transform": {"position": [0, 0, 0]},
                             "children": [
        {"name": "Sun", "transform": {"position": [0, 5, 0]}, "components": [burst(1.2, 2, 1.1, 0, 7, (1, 0.95, 0.5, 1), (1, 0.85, 0.3, 1),
                                                                                 radius=0.01, sizeOverLifetime=True, sizeOverLifetimeStart=0.6,
                                                                                 sizeOverLifetimeEnd=1.2, fade_to=(1, 0.9, 0.5, 0))]},
        {"name": "Glow", "transform": {"position": [0, 5, 0]}, "components": [burst(1.2, 40, 1.0, 10, 0.9, (1, 1, 0.8, 1), (1, 0.7, 0.2, 1),
                                                                                  radius=1.5, fade_to=(1, 0.8, 0.3, 0))]}]}
    black, band, pink = (0.06, 0.05, 0.08), (0.9, 0.2, 0.6), (1, 0.5, 0.9)
    out["3D_HatMagic_01"] = {"name": "3D_HatMagic_01", "layer": "Effect", "components": [
        burst(1.5, 30, 1.2, 2.5, 0.3, (0.9, 0.4, 1, 1), (1, 0.95, 0.5, 1), gravity=-0.3, radius=0.4, fade_to=(0.8, 0.4, 1, 0))],
        "children": [
            {"name": "Smoke", "components": [burst(1.5, 8, 1.2, 0.8, 1.4, (0.75, 0.55, 0.95, 0.7), (0.95, 0.7, 1, 0.7), gravity=-0.1,
                                                   radius=0.3, fade_to=(1, 1, 1, 0))]},
            group("Hat", (0, 0.9, 0), [
                mesh("Brim", "Cylinder", (0, 0, 0), (0.9, 0.03, 0.9), black),
                mesh("Crown", "Cylinder", (0, 0.35, 0), (0.55, 0.35, 0.55), black),
                mesh("Band", "Cylinder", (0, 0.1, 0), (0.57, 0.07, 0.57), band),
                mesh("Star", "Cube", (0, 0.45, 0.28), (0.12, 0.12, 0.02), pink, euler=(0, 0, 45))], euler=(-10, 0, 8))]}
    return out


ARROWS = {"Ball_Bounce": ball, "Arrow_Transfer": transfer_arrow, "Dinosaur": dinosaur,
          "SwordFish_Blue": lambda: swordfish("SwordFish_Blue", (0.1, 0.25, 0.75), (0.6, 0.75, 0.95)),
          "SwordFish_Silver": lambda: swordfish("SwordFish_Silver", (0.35, 0.4, 0.5), (0.85, 0.87, 0.9))}
TOOLS = {"Tool_BombRain": tool_bomb_rain, "Tool_DinosaurCharge": tool_dinosaur, "Tool_Cars": tool_cars,
         "Tool_Magnet": tool_magnet, "Tool_BlackHole": tool_black_hole, "Tool_Sun": tool_sun, "Tool_Hat": tool_hat}
PARTS = {"Bomb_Black": lambda: bomb("Bomb_Black", (0.1, 0.1, 0.12), (0.9, 0.75, 0.2)),
         "Bomb_Red": lambda: bomb("Bomb_Red", (0.75, 0.1, 0.08), (0.1, 0.1, 0.1)),
         "Car_Red": lambda: car("Car_Red", (0.85, 0.1, 0.1), (0.95, 0.95, 0.95)),
         "Car_Blue": lambda: car("Car_Blue", (0.1, 0.35, 0.9), (0.9, 0.9, 0.95)),
         "Car_Yellow": lambda: car("Car_Yellow", (1.0, 0.8, 0.05), (0.15, 0.15, 0.15))}


def write_all(write):
    for name, f in ARROWS.items():
        write(f"arrows/{name}.json", f())
    for name, f in TOOLS.items():
        write(f"arrows/{name}.json", f())
    for name, f in PARTS.items():
        write(f"arrows/parts/{name}.json", f())
    write("anim/dino_run.anim", dino_run("run", 1.0, 0.5))
    write("anim/dino_bite.anim", dino_bite("bite"))
    write("anim/dino_charge_run.anim", dino_run("run", 2.2, 0.6, shake=0.12))
    for name, tpl in effects().items():
        write(f"effects/{name}.json", tpl)
