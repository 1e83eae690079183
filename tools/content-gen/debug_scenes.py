"""The developers' test scenes: the zombie viewer ("scene/testanimation"), the arrow viewer
("scene/testdromelka") and the guide lines ("scene/gizmos"), each with its camera, sun and floor."""
import scenes as S


def camera(pos, euler, background=(0.78, 0.82, 0.86)):
    return {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": list(pos), "euler": list(euler)},
            "components": [{"type": "Camera", "fields": {"fieldOfView": 45, "farClipPlane": 200, "clearFlags": "SolidColor",
                                                         "backgroundColor": list(background) + [1]}}]}


def sun():
    return {"name": "Sun", "transform": {"euler": [50, 30, 0]},
            "components": [{"type": "Light", "fields": {"color": [1, 0.97, 0.9, 1], "intensity": 1.1}}]}


def floor(colour=(0.7, 0.72, 0.7)):
    return {"name": "Floor", "layer": "Ground", "transform": {"position": [0, 0, 0], "scale": [2, 1, 2]}, "components": [
        {"type": "MeshFilter", "fields": {"primitive": "Plane"}},
        {"type": "MeshRenderer", "fields": {"color": list(colour) + [1]}},
        {"type": "BoxCollider", "fields": {"center": [0, -0.5, 0], "size": [10, 1, 10]}}]}


def test_animation():
    viewer = {"name": "TestAnimation", "components": [{"type": "TestAnimation", "fields": {"allWalkName": ["walk"]}}]}
    return {"name": "TestAnimation", "children": [camera((0, 1.6, -4.2), (12, 0, 0)), sun(), floor(), viewer]}


def test_dromelka():
    viewer = {"name": "TestDromelka", "components": [{"type": "TestDromelka"}]}
    return {"name": "TestDromelka", "children": [camera((2.4, 0.9, 0.3), (15, -90, 0)), sun(), floor(), viewer]}


def gizmos():
    circle = {"name": "Range", "transform": {"position": [-1.6, 0.02, 1], "euler": [0, 0, 0], "scale": [1, 1, 1]},
              "components": [{"type": "GizmosCircle", "fields": {"mTransform": {"ref": "Range"},
                                                                 "mRadius": 1.2, "mTheta": 0.1}}]}
    start = S.group("Start", (0.4, 0.05, -0.5))
    handle_a = S.group("StartHandle", (0.8, 2.2, 0.4))
    handle_b = S.group("EndHandle", (2.6, -0.6, 1.4))
    end = S.group("End", (2.8, 0.05, 2.4))
    path = {"name": "Path", "components": [{"type": "BezierLineCheck", "fields": {
        "startPoint": {"ref": "Start"}, "endPoint": {"ref": "End"},
        "startHandle": {"ref": "StartHandle"}, "endHandle": {"ref": "EndHandle"}}}]}
    markers = [S.mesh("Marker" + n, "Sphere", p, (0.12, 0.12, 0.12), (0.85, 0.3, 0.2)) for n, p in
               (("Start", (0.4, 0.05, -0.5)), ("End", (2.8, 0.05, 2.4)))]
    caption = {"name": "Caption", "components": [{"type": "ScreenText", "fields": {
        "text": "Guide lines (F3 or --debug-overlay): a GizmosCircle, green; a BezierLineCheck, white",
        "position": [16, 16], "fontSize": 18, "color": [0.92, 0.94, 0.9, 1]}}]}
    return {"name": "Gizmos", "children": [camera((0, 4.2, -5.2), (38, 0, 0), (0.2, 0.24, 0.3)), sun(), floor((0.3, 0.34, 0.32)),
                                           circle, start, handle_a, handle_b, end, path, caption] + markers}


def write_all(write):
    write("scene/testanimation.json", test_animation())
    write("scene/testdromelka.json", test_dromelka())
    write("scene/gizmos.json", gizmos())
