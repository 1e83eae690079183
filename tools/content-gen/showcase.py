"""The showcase: "scene/ballScene" (a camera of its own and the turning holder "t") and one standing model
per arrow kind, "arrows/<sShowPrefab>": meshes only, no projectile, body or collider."""
from scenes import mesh, group

# far above the field, so the field camera never sees it and its camera sees nothing else
SCENE_POS = (0, 300, 0)
# camera poses: the menu shows the model in the middle of the window, the arrow screen draws it into a picture
# on its page and comes closer; the template stands in the arrow screen's pose (a result page's own showcase)
# and the menu starts it at the tween's start
MENU_CAMERA = (0, -0.2, -5.6)
ARROW_CAMERA = (0, 0.05, -4.6)


def showcase_scene():
    camera = {"name": "Camera", "transform": {"position": list(ARROW_CAMERA)}, "components": [
        {"type": "Camera", "fields": {"fieldOfView": 30, "nearClipPlane": 0.1, "farClipPlane": 20,
                                      "clearFlags": "Depth", "depth": 5}},
        {"type": "TweenPosition", "enabled": False, "fields": {"from": list(MENU_CAMERA), "to": list(ARROW_CAMERA),
                                                              "duration": 0.35, "method": "EaseInOut"}}]}
    holder = {"name": "t", "components": [
        {"type": "TweenRotation", "fields": {"from": [0, 0, 0], "to": [0, 360, 0], "duration": 14, "style": "Loop"}}]}
    return {"name": "ballScene", "transform": {"position": list(SCENE_POS)}, "children": [camera, holder]}


WOOD, STEEL, RED, WHITE = (0.55, 0.38, 0.2), (0.72, 0.74, 0.78), (0.85, 0.15, 0.12), (0.95, 0.95, 0.92)


def arrow_parts(shaft, head, fv, fh, tip="Cone"):
    return [
        mesh("Shaft", "Cylinder", (0, 0, 0), (0.06, 0.55, 0.06), shaft, euler=(90, 0, 0)),
        mesh("Head", tip, (0, 0, 0.68), (0.17, 0.28, 0.17), head, euler=(90, 0, 0)),
        mesh("FeatherV", "Cube", (0, 0, -0.46), (0.016, 0.22, 0.3), fv),
        mesh("FeatherH", "Cube", (0, 0, -0.46), (0.22, 0.016, 0.3), fh),
        mesh("Nock", "Cube", (0, 0, -0.6), (0.08, 0.08, 0.05), shaft)]


def plain():
    # tilted so the whole length shows while it turns
    return group("Arrow_Plain_Show", children=[group("Model", euler=(-28, 0, 0), children=arrow_parts(WOOD, STEEL, RED, WHITE))])


def transfer():
    pink, purple, glow = (0.98, 0.45, 0.7), (0.45, 0.22, 0.62), (1.0, 0.85, 0.95)
    parts = arrow_parts(purple, pink, pink, glow)
    parts += [mesh("HeartL", "Sphere", (-0.07, 0, 0.5), (0.13, 0.13, 0.13), pink),
              mesh("HeartR", "Sphere", (0.07, 0, 0.5), (0.13, 0.13, 0.13), pink),
              mesh("Ring", "Cylinder", (0, 0, 0.12), (0.13, 0.02, 0.13), glow, euler=(90, 0, 0))]
    return group("Arrow_Transfer_Show", children=[group("Model", euler=(-28, 0, 0), children=parts)])


def ball():
    red, yellow, blue = (0.92, 0.22, 0.18), (1.0, 0.85, 0.25), (0.25, 0.5, 0.95)
    return group("Ball_Bounce_Show", children=[group("Model", euler=(0, 0, 18), children=[
        mesh("Ball", "Sphere", (0, 0, 0), (0.72, 0.72, 0.72), red),
        mesh("BandY", "Cylinder", (0, 0, 0), (0.735, 0.05, 0.735), yellow),
        mesh("BandB", "Cylinder", (0, 0, 0), (0.735, 0.05, 0.735), blue, euler=(0, 0, 90)),
        mesh("Shine", "Sphere", (-0.16, 0.2, -0.22), (0.14, 0.1, 0.06), WHITE, euler=(30, -30, 0))])])


def dinosaur():
    green, belly, dark, eye = (0.36, 0.7, 0.3), (0.85, 0.88, 0.55), (0.2, 0.42, 0.18), (0.1, 0.08, 0.06)
    return group("Dinosaur_Show", (0, -0.45, 0), children=[
        mesh("Body", "Cube", (0, 0.35, 0), (0.42, 0.38, 0.62), green),
        mesh("Belly", "Cube", (0, 0.28, 0.04), (0.36, 0.26, 0.5), belly),
        mesh("Neck", "Cube", (0, 0.55, 0.3), (0.26, 0.3, 0.22), green, euler=(-20, 0, 0)),
        mesh("Head", "Cube", (0, 0.72, 0.45), (0.32, 0.24, 0.4), green),
        mesh("Jaw", "Cube", (0, 0.6, 0.5), (0.28, 0.08, 0.34), belly),
        mesh("EyeL", "Cube", (-0.165, 0.78, 0.52), (0.02, 0.06, 0.06), eye),
        mesh("EyeR", "Cube", (0.165, 0.78, 0.52), (0.02, 0.06, 0.06), eye),
        mesh("Tail", "Cube", (0, 0.34, -0.48), (0.22, 0.2, 0.46), green, euler=(12, 0, 0)),
        mesh("TailTip", "Cube", (0, 0.26, -0.78), (0.12, 0.12, 0.26), green, euler=(20, 0, 0)),
        mesh("LegL", "Cube", (-0.14, 0.1, -0.05), (0.13, 0.26, 0.16), dark),
        mesh("LegR", "Cube", (0.14, 0.1, -0.05), (0.13, 0.26, 0.16), dark),
        mesh("ArmL", "Cube", (-0.14, 0.4, 0.3), (0.06, 0.06, 0.16), dark, euler=(30, 0, 0)),
        mesh("ArmR", "Cube", (0.14, 0.4, 0.3), (0.06, 0.06, 0.16), dark, euler=(30, 0, 0)),
        mesh("Spike1", "Cube", (0, 0.58, 0.05), (0.04, 0.12, 0.12), dark, euler=(45, 0, 0)),
        mesh("Spike2", "Cube", (0, 0.56, -0.15), (0.04, 0.12, 0.12), dark, euler=(45, 0, 0)),
        mesh("Spike3", "Cube", (0, 0.48, -0.36), (0.04, 0.1, 0.1), dark, euler=(45, 0, 0))])


def fish(name, pos, body, fin):
    return group(name, pos, children=[
        mesh("Body", "Sphere", (0, 0, 0), (0.2, 0.26, 0.62), body),
        mesh("Belly", "Sphere", (0, -0.05, 0.02), (0.17, 0.17, 0.5), (0.95, 0.95, 0.98)),
        mesh("Bill", "Cone", (0, 0.02, 0.5), (0.05, 0.42, 0.05), fin, euler=(90, 0, 0)),
        mesh("Dorsal", "Cube", (0, 0.17, -0.02), (0.02, 0.16, 0.3), fin, euler=(-20, 0, 0)),
        mesh("TailUp", "Cube", (0, 0.09, -0.38), (0.02, 0.2, 0.12), fin, euler=(35, 0, 0)),
        mesh("TailDown", "Cube", (0, -0.09, -0.38), (0.02, 0.2, 0.12), fin, euler=(-35, 0, 0)),
        mesh("Eye", "Sphere", (0, 0.05, 0.22), (0.21, 0.05, 0.05), (0.08, 0.08, 0.1))])


def swordfish():
    return group("SwordFish_Show", children=[
        fish("Blue", (-0.22, 0.12, 0.05), (0.2, 0.42, 0.85), (0.12, 0.25, 0.6)),
        fish("Silver", (0.22, -0.14, -0.08), (0.7, 0.74, 0.8), (0.4, 0.44, 0.52))])


MODELS = {"Arrow_Plain_Show": plain, "Ball_Bounce_Show": ball, "Arrow_Transfer_Show": transfer,
          "Dinosaur_Show": dinosaur, "SwordFish_Show": swordfish}


def write_all(write):
    write("scene/ballScene.json", showcase_scene())
    for name, make in MODELS.items():
        write(f"arrows/{name}.json", make())
