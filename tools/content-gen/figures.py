"""Zombie, cow and rabbit figures: one bone tree rendered twice, as the walking template and as its ragdoll,
plus each kind's walk and damage clips and its animator controller."""
import math

from textures import QUAD_OFFSET

HALF = [0.5, 0.5]


def r3(v):
    return [round(float(x), 4) for x in v]


class Part:
    """A mesh below a bone: a box of the atlas quadrant `quad` (or plain colour), or the skinned body."""

    def __init__(self, name, pos, size, color=(1, 1, 1), quad=None, tex=None, skinned=False, euler=None):
        self.name, self.pos, self.size, self.color = name, pos, size, color
        self.quad, self.tex, self.skinned, self.euler = quad, tex, skinned, euler

    def node(self, atlas):
        fields = {"color": r3(self.color) + [1]}
        tex = self.tex or (atlas if self.quad else None)
        if tex:
            fields["mainTexture"] = {"asset": tex}
        if self.quad:
            fields["mainTextureScale"] = HALF
            fields["mainTextureOffset"] = QUAD_OFFSET[self.quad]
        if self.skinned:
            comps = [{"type": "SkinnedMeshRenderer", "fields": dict({"primitive": "Cube"}, **fields)}]
        else:
            comps = [{"type": "MeshFilter", "fields": {"primitive": "Cube"}}, {"type": "MeshRenderer", "fields": fields}]
        t = {"position": r3(self.pos), "scale": r3(self.size)}
        if self.euler:
            t["euler"] = r3(self.euler)
        return {"name": self.name, "transform": t, "components": comps}


class Bone:
    """A joint of the figure. `body` makes it a ragdoll body: (mass, box centre, box size, joint parent path)."""

    def __init__(self, name, pos, euler=(0, 0, 0), parts=(), bones=(), body=None):
        self.name, self.pos, self.euler = name, pos, euler
        self.parts, self.bones, self.body = list(parts), list(bones), body

    def node(self, atlas, ragdoll, root, path):
        me = f"{path}/{self.name}"
        n = {"name": self.name, "transform": {"position": r3(self.pos), "euler": r3(self.euler)}}
        if ragdoll and self.body:
            mass, centre, size, joint = self.body
            n["layer"] = "Ragdoll"
            comps = [{"type": "BoxCollider", "fields": {"center": r3(centre), "size": r3(size)}},
                     {"type": "Rigidbody", "fields": {"mass": mass, "angularDrag": 0.5}}]
            if joint:
                comps.append({"type": "CharacterJoint", "fields": {
                    "anchor": [0, 0, 0], "axis": [0, 1, 0], "swingAxis": [1, 0, 0],
                    "connectedBody": {"ref": root + joint, "component": "Rigidbody"}}})
            n["components"] = comps
        n["children"] = [p.node(atlas) for p in self.parts] + [b.node(atlas, ragdoll, root, me) for b in self.bones]
        return n


def template(name, bones, atlas, ragdoll, root_components, ref_prefix=""):
    """`ref_prefix` is the path of the figure inside its template ("" when it is the template's root)."""
    root = {"name": name, "layer": "Ragdoll" if ragdoll else "Unit1", "components": root_components,
            "children": [b.node(atlas, ragdoll, ref_prefix, name) for b in bones]}
    return root


# ------------------------------------------------------------------------------------------------
# Humanoid zombies

HUMANS = {
    "Zombie_Normal": dict(seed=1, skin=(0.52, 0.64, 0.45), clothes="plaid", sleeve=(0.2, 0.33, 0.62), pants=(0.38, 0.28, 0.18),
                          hip=0.88, leg_w=0.2, torso=(0.5, 0.62, 0.28), head=0.34, arm=(0.14, 0.66), lean=10,
                          eye=(0.95, 0.85, 0.2), hair=(0.22, 0.16, 0.1),
                          gait=dict(period=1.3, leg=26, drag=0.55, arm_fwd=-82, arm_bob=7, roll=7, bob=0.04, head_roll=14, nod=6)),
    "Zombie_Small": dict(seed=2, skin=(0.6, 0.72, 0.52), clothes="stripes", sleeve=(0.95, 0.78, 0.2), sleeve_len=10,
                         pants=(0.75, 0.2, 0.18), pants_len=16, hip=0.5, leg_w=0.15, torso=(0.36, 0.42, 0.22), head=0.34,
                         arm=(0.1, 0.42), lean=6, eye=(1.0, 0.35, 0.25), hair=(0.85, 0.6, 0.25),
                         gait=dict(period=0.7, leg=32, drag=0.8, arm_fwd=-88, arm_bob=12, roll=9, bob=0.04, head_roll=10, nod=10)),
    "Zombie_Fat": dict(seed=3, skin=(0.56, 0.62, 0.42), clothes="tank", sleeve=None, pants=(0.45, 0.45, 0.5),
                       hip=0.78, leg_w=0.28, torso=(0.86, 0.78, 0.62), head=0.36, arm=(0.18, 0.6), lean=-4,
                       eye=(0.9, 0.9, 0.3), hair=None,
                       gait=dict(period=1.6, leg=18, drag=0.8, arm_fwd=-70, arm_bob=6, roll=11, bob=0.05, head_roll=8, nod=5,
                                 shake=0.03), hit_shake=0.04),
    "Zombie_Runner": dict(seed=4, skin=(0.47, 0.57, 0.46), clothes="track", sleeve=(0.78, 0.14, 0.12), sleeve_len=20,
                          pants=(0.7, 0.13, 0.11), hip=1.0, leg_w=0.17, torso=(0.42, 0.62, 0.24), head=0.3,
                          arm=(0.12, 0.7), lean=30, eye=(1.0, 0.2, 0.15), hair=(0.1, 0.1, 0.1),
                          gait=dict(period=0.62, leg=44, drag=0.85, arm_fwd=-75, arm_bob=22, roll=5, bob=0.08, head_roll=6, nod=8)),
    "Zombie_Box": dict(seed=5, skin=(0.5, 0.6, 0.48), clothes="plain", shirt=(0.38, 0.44, 0.36), sleeve=(0.38, 0.44, 0.36),
                       pants=(0.24, 0.3, 0.5), hip=0.85, leg_w=0.2, torso=(0.46, 0.6, 0.26), head=0.34, arm=(0.14, 0.64),
                       lean=8, eye=(0.95, 0.85, 0.2), hair=(0.3, 0.3, 0.3), box=True,
                       gait=dict(period=1.1, leg=22, drag=0.6, arm_fwd=-85, arm_bob=5, roll=9, bob=0.05, head_roll=12, nod=6)),
    "Zombie_Giant": dict(seed=6, skin=(0.38, 0.5, 0.36), clothes="vest", sleeve=None, pants=(0.3, 0.24, 0.18), pants_len=20,
                         hip=1.55, leg_w=0.42, torso=(1.2, 1.25, 0.7), head=0.5, arm=(0.32, 1.45), lean=22,
                         eye=(1.0, 0.25, 0.1), hair=None,
                         gait=dict(period=2.0, leg=20, drag=0.7, arm_fwd=-62, arm_bob=8, roll=6, bob=0.1, head_roll=6, nod=5,
                                   shake=0.12), hit_shake=0.08),
}


def human_bones(k):
    hip, lw = k["hip"], k["leg_w"]
    tw, th, td = k["torso"]
    hs = k["head"]
    aw, al = k["arm"]
    skin = k["skin"]
    low = -0.12 * (th / 0.62)
    top = low + th
    torso = [Part("Torso", (0, low + th / 2, 0), (tw, th, td), quad="shirt", skinned=True)]
    torso_body = ((0, low + th / 2, 0), (tw, th, td))
    if k.get("box"):
        torso.append(Part("Box", (0, low + th * 0.42, 0.02), (tw + 0.34, th * 0.95, td + 0.42), tex="textures/cardboard"))
        torso_body = ((0, low + th * 0.42, 0.02), (tw + 0.34, th * 0.95, td + 0.42))
    face = [Part("Skull", (0, hs * 0.58, 0), (hs, hs * 0.95, hs * 0.95), quad="extra"),
            Part("EyeL", (-hs * 0.22, hs * 0.66, hs * 0.47), (hs * 0.2, hs * 0.14, 0.04), color=k["eye"]),
            Part("EyeR", (hs * 0.22, hs * 0.62, hs * 0.47), (hs * 0.17, hs * 0.12, 0.04), color=k["eye"])]
    if k.get("hair"):
        face.append(Part("Hair", (0.02, hs * 1.08, -0.03), (hs * 1.06, hs * 0.16, hs * 1.0), color=k["hair"], euler=(0, 0, 6)))
    jaw = Bone("Jaw", (0, hs * 0.16, hs * 0.08), (20, 0, 4),
               parts=[Part("JawMesh", (0, -hs * 0.06, hs * 0.24), (hs * 0.78, hs * 0.18, hs * 0.5), color=(0.8, 0.8, 0.8), quad="extra")])
    head = Bone("Head", (0, top + 0.01, 0.02), (0, 0, 0), parts=face, bones=[jaw],
                body=(1.0, (0, hs * 0.55, 0), (hs, hs, hs), "Hips"))
    arms = []
    for side, sx in (("L", -1), ("R", 1)):
        arms.append(Bone("Arm" + side, (sx * (tw / 2 + aw / 2 + 0.01), top - aw * 0.6, 0), (k["gait"]["arm_fwd"], 0, 0),
                         parts=[Part("ArmMesh", (0, -al / 2, 0), (aw, al, aw), quad="sleeve")],
                         body=(0.8, (0, -al / 2, 0), (aw, al, aw), "Hips")))
    hips = Bone("Hips", (0, hip, 0), (k["lean"], 0, 0), parts=torso, bones=[head] + arms,
                body=(3.0, torso_body[0], torso_body[1], None))
    legs = [Bone("Leg" + side, (sx * lw * 0.62, hip, 0), (0, 0, 0),
                 parts=[Part("LegMesh", (0, -hip / 2, 0), (lw, hip, lw * 1.1), quad="pants")],
                 body=(1.2, (0, -hip / 2, 0), (lw, hip, lw), "Hips")) for side, sx in (("L", -1), ("R", 1))]
    return [hips] + legs


def human_height(k):
    th = k["torso"][1]
    return k["hip"] + (-0.12 * (th / 0.62)) + th + k["head"] * 1.08


def key(t, v):
    return [round(t, 4), r3(v) if isinstance(v, (list, tuple)) else round(v, 3)]


def cycle(period, n, f):
    return [key(period * i / n, f(i / n)) for i in range(n + 1)]


def human_walk(name, k):
    g = k["gait"]
    T, A, lean, arm = g["period"], g["leg"], k["lean"], g["arm_fwd"]
    s = lambda p, ph=0.0: math.sin(2 * math.pi * (p + ph))
    curves = [
        {"path": "Hips", "property": "localPosition", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (math.sin(2 * math.pi * p) * 0.03, k["hip"] + g["bob"] * (0.5 - 0.5 * math.cos(4 * math.pi * p)), 0))},
        {"path": "Hips", "property": "localEulerAngles", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (lean + 3 * math.cos(4 * math.pi * p), 6 * s(p), g["roll"] * s(p)))},
        {"path": "Hips/Head", "property": "localEulerAngles", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (g["nod"] * s(2 * p) + 8, 8 * s(p, 0.1), g["head_roll"] + g["head_roll"] * 0.5 * s(p, 0.25)))},
        {"path": "Hips/Head/Jaw", "property": "localEulerAngles.x", "interp": "smooth",
         "keys": cycle(T, 4, lambda p: 16 + 10 * math.sin(4 * math.pi * p))},
        {"path": "Hips/ArmL", "property": "localEulerAngles", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (arm + g["arm_bob"] * s(p), 0, -4 - 5 * s(p, 0.3)))},
        {"path": "Hips/ArmR", "property": "localEulerAngles", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (arm + 6 - g["arm_bob"] * s(p), 0, 6 + 5 * s(p, 0.1)))},
        # the left leg strides, the right one drags behind it: a limp
        {"path": "LegL", "property": "localEulerAngles", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (-A * s(p), 0, -2))},
        {"path": "LegR", "property": "localEulerAngles", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (A * g["drag"] * s(p) + A * 0.15, -8, 3))},
    ]
    clip = {"name": name, "wrapMode": "Loop", "length": T, "curves": curves}
    if g.get("shake"):
        clip["events"] = [{"time": round(T * 0.25, 4), "function": "OnShake", "float": g["shake"]},
                          {"time": round(T * 0.75, 4), "function": "OnShake", "float": g["shake"]}]
    return clip


def human_damage(name, k):
    lean, arm = k["lean"], k["gait"]["arm_fwd"]
    ease = lambda a, b: [key(0, a), key(0.08, b), key(0.4, a)]
    return {"name": name, "wrapMode": "Once", "length": 0.4, "curves": [
        {"path": "Hips", "property": "localEulerAngles", "interp": "smooth", "keys": ease((lean, 0, 0), (lean - 18, 0, 6))},
        {"path": "Hips/Head", "property": "localEulerAngles", "interp": "smooth", "keys": ease((8, 0, 10), (-25, 10, -6))},
        {"path": "Hips/ArmL", "property": "localEulerAngles", "interp": "smooth", "keys": ease((arm, 0, -4), (arm - 45, 0, -20))},
        {"path": "Hips/ArmR", "property": "localEulerAngles", "interp": "smooth", "keys": ease((arm + 6, 0, 6), (arm - 40, 0, 22))},
    ], "events": [{"time": 0.02, "function": "OnShake", "float": k.get("hit_shake", 0.02)}]}


# ------------------------------------------------------------------------------------------------
# Cows

COWS = {
    "Cow_Brown": dict(seed=20, base=(0.55, 0.33, 0.18), patch=(0.95, 0.93, 0.88), face=(0.95, 0.93, 0.88), size=1.0, muzzle=(0.85, 0.7, 0.66),
                      horns=0.12, udder=True, eye=(0.1, 0.08, 0.06), ring=False, period=1.1, shake=0.0, hit_shake=0.03),
    "Cow_Black": dict(seed=21, base=(0.12, 0.11, 0.11), patch=(0.95, 0.95, 0.95), face=(0.95, 0.95, 0.95), size=1.1, muzzle=(0.75, 0.62, 0.6),
                      horns=0.12, udder=True, eye=(0.1, 0.08, 0.06), ring=False, period=1.2, shake=0.0, hit_shake=0.04),
    "Cow_Bull": dict(seed=22, base=(0.32, 0.14, 0.08), patch=(0.24, 0.1, 0.06), face=(0.4, 0.2, 0.12), size=1.25, muzzle=(0.45, 0.32, 0.28),
                     horns=0.42, udder=False, eye=(0.9, 0.15, 0.1), ring=True, period=1.0, shake=0.05, hit_shake=0.06),
}


def cow_bones(k):
    s = k["size"]
    leg = 0.75 * s
    bw, bh, bl = 0.9 * s, 0.85 * s, 1.8 * s
    horn = (0.93, 0.88, 0.75)
    head_parts = [Part("HeadMesh", (0, 0.02 * s, 0.22 * s), (0.5 * s, 0.5 * s, 0.6 * s), quad="sleeve"),
                  Part("Muzzle", (0, -0.1 * s, 0.54 * s), (0.42 * s, 0.26 * s, 0.16 * s), color=k["muzzle"]),
                  Part("EyeL", (-0.255 * s, 0.1 * s, 0.34 * s), (0.03, 0.09 * s, 0.1 * s), color=k["eye"]),
                  Part("EyeR", (0.255 * s, 0.1 * s, 0.34 * s), (0.03, 0.09 * s, 0.1 * s), color=k["eye"]),
                  Part("EarL", (-0.34 * s, 0.16 * s, 0.12 * s), (0.22 * s, 0.07 * s, 0.12 * s), euler=(0, 0, 20), quad="shirt"),
                  Part("EarR", (0.34 * s, 0.16 * s, 0.12 * s), (0.22 * s, 0.07 * s, 0.12 * s), euler=(0, 0, -20), quad="shirt"),
                  Part("HornL", (-0.24 * s, 0.28 * s + k["horns"] * 0.4, 0.12 * s), (0.08 * s, 0.14 * s + k["horns"], 0.08 * s),
                       euler=(0, 0, 35), color=horn),
                  Part("HornR", (0.24 * s, 0.28 * s + k["horns"] * 0.4, 0.12 * s), (0.08 * s, 0.14 * s + k["horns"], 0.08 * s),
                       euler=(0, 0, -35), color=horn)]
    if k["ring"]:
        head_parts.append(Part("NoseRing", (0, -0.22 * s, 0.66 * s), (0.18 * s, 0.1 * s, 0.03), color=(0.85, 0.75, 0.3)))
    jaw = Bone("Jaw", (0, -0.2 * s, 0.3 * s), (6, 0, 0),
               parts=[Part("JawMesh", (0, -0.04 * s, 0.16 * s), (0.38 * s, 0.1 * s, 0.36 * s), quad="extra")])
    head = Bone("Head", (0, 0.22 * s, bl * 0.48), (18, 0, 0), parts=head_parts, bones=[jaw],
                body=(2.0, (0, 0, 0.3 * s), (0.5 * s, 0.5 * s, 0.8 * s), "Body"))
    body_parts = [Part("Torso", (0, 0, 0), (bw, bh, bl), quad="shirt", skinned=True)]
    if k["udder"]:
        body_parts.append(Part("Udder", (0, -bh * 0.55, -bl * 0.22), (0.3 * s, 0.16 * s, 0.32 * s), quad="extra"))
    tail = Bone("Tail", (0, bh * 0.3, -bl * 0.5), (20, 0, 0),
                parts=[Part("TailMesh", (0, -0.3 * s, -0.02), (0.07 * s, 0.6 * s, 0.07 * s), quad="shirt")])
    legs = []
    for name, x, z in (("LegFL", -1, 1), ("LegFR", 1, 1), ("LegBL", -1, -1), ("LegBR", 1, -1)):
        legs.append(Bone(name, (x * bw * 0.32, -bh * 0.3, z * bl * 0.36), (0, 0, 0),
                         parts=[Part("LegMesh", (0, -leg / 2, 0), (0.2 * s, leg + 0.1, 0.22 * s), quad="pants")]))
    body = Bone("Body", (0, leg + bh * 0.3, 0), (0, 0, 0), parts=body_parts, bones=[head, tail] + legs,
                body=(8.0, (0, -bh * 0.1, 0), (bw, bh + 0.2 * s, bl), None))
    return [body], leg + bh * 0.3


def cow_walk(name, k, body_y):
    T, s = k["period"], k["size"]
    sin = lambda p: math.sin(2 * math.pi * p)
    curves = [
        {"path": "Body", "property": "localPosition", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (0, body_y + 0.03 * s * math.cos(4 * math.pi * p), 0))},
        {"path": "Body", "property": "localEulerAngles", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (1.5 * math.sin(4 * math.pi * p), 3 * sin(p), 3 * sin(p)))},
        {"path": "Body/Head", "property": "localEulerAngles", "interp": "smooth",
         "keys": cycle(T, 8, lambda p: (18 + 8 * math.sin(4 * math.pi * p), 10 * sin(p), 0))},
        {"path": "Body/Head/Jaw", "property": "localEulerAngles.x", "interp": "smooth",
         "keys": cycle(T, 4, lambda p: 6 + 8 * max(0, math.sin(2 * math.pi * p)))},
        {"path": "Body/Tail", "property": "localEulerAngles", "interp": "smooth",
         "keys": cycle(T, 4, lambda p: (20, 0, 25 * sin(p)))},
    ]
    for leg, ph in (("LegFL", 0), ("LegBR", 0), ("LegFR", 0.5), ("LegBL", 0.5)):
        curves.append({"path": "Body/" + leg, "property": "localEulerAngles.x", "interp": "smooth",
                       "keys": cycle(T, 8, lambda p, ph=ph: -24 * sin(p + ph))})
    clip = {"name": name, "wrapMode": "Loop", "length": T, "curves": curves}
    if k["shake"]:
        clip["events"] = [{"time": round(T * 0.25, 4), "function": "OnShake", "float": k["shake"]},
                          {"time": round(T * 0.75, 4), "function": "OnShake", "float": k["shake"]}]
    return clip


def cow_damage(name, k):
    e = lambda a, b: [key(0, a), key(0.1, b), key(0.45, a)]
    return {"name": name, "wrapMode": "Once", "length": 0.45, "curves": [
        {"path": "Body", "property": "localEulerAngles", "interp": "smooth", "keys": e((0, 0, 0), (-8, 0, 8))},
        {"path": "Body/Head", "property": "localEulerAngles", "interp": "smooth", "keys": e((18, 0, 0), (-20, 15, 0))},
        {"path": "Body/Head/Jaw", "property": "localEulerAngles.x", "interp": "smooth", "keys": e(6, 30)},
    ], "events": [{"time": 0.02, "function": "OnShake", "float": k["hit_shake"]}]}


# ------------------------------------------------------------------------------------------------
# The rabbit of the hat tool (spawned at twice this size)

def rabbit_bones():
    white, pink, dark = (1, 1, 1), (0.95, 0.6, 0.66), (0.12, 0.05, 0.05)
    head = Bone("Head", (0, 0.12, 0.17), (-10, 0, 0), parts=[
        Part("HeadMesh", (0, 0.07, 0.05), (0.24, 0.22, 0.26), quad="shirt"),
        Part("EarL", (-0.065, 0.3, -0.01), (0.065, 0.28, 0.035), euler=(-8, 0, -8), quad="sleeve"),
        Part("EarR", (0.065, 0.3, -0.01), (0.065, 0.28, 0.035), euler=(-8, 0, 8), quad="sleeve"),
        Part("EyeL", (-0.121, 0.1, 0.1), (0.02, 0.05, 0.05), color=dark),
        Part("EyeR", (0.121, 0.1, 0.1), (0.02, 0.05, 0.05), color=dark),
        Part("Nose", (0, 0.06, 0.185), (0.05, 0.035, 0.02), color=pink)],
        bones=[Bone("Jaw", (0, 0.0, 0.12), (0, 0, 0), parts=[Part("JawMesh", (0, -0.005, 0.04), (0.1, 0.035, 0.08), quad="shirt")])],
        body=(0.3, (0, 0.07, 0.05), (0.24, 0.22, 0.26), "Body"))
    legs = [Bone("LegFL", (-0.085, -0.09, 0.12), parts=[Part("LegMesh", (0, -0.05, 0.01), (0.07, 0.13, 0.08), quad="pants")]),
            Bone("LegFR", (0.085, -0.09, 0.12), parts=[Part("LegMesh", (0, -0.05, 0.01), (0.07, 0.13, 0.08), quad="pants")]),
            Bone("LegBL", (-0.11, -0.05, -0.1), parts=[Part("LegMesh", (0, -0.07, 0.03), (0.09, 0.14, 0.22), quad="pants")]),
            Bone("LegBR", (0.11, -0.05, -0.1), parts=[Part("LegMesh", (0, -0.07, 0.03), (0.09, 0.14, 0.22), quad="pants")])]
    body = Bone("Body", (0, 0.2, 0), (-8, 0, 0), parts=[
        Part("Torso", (0, 0.02, 0), (0.3, 0.27, 0.42), quad="shirt", skinned=True),
        Part("Tail", (0, 0.07, -0.24), (0.12, 0.12, 0.09), color=white)],
        bones=[head] + legs, body=(0.8, (0, 0.02, 0), (0.3, 0.3, 0.42), None))
    return [body]


def rabbit_walk(name):
    T = 0.5
    hop = lambda p: max(0.0, math.sin(2 * math.pi * p))
    curves = [
        {"path": "Body", "property": "localPosition", "interp": "smooth", "keys": cycle(T, 8, lambda p: (0, 0.2 + 0.14 * hop(p), 0))},
        {"path": "Body", "property": "localEulerAngles.x", "interp": "smooth", "keys": cycle(T, 8, lambda p: -8 - 14 * math.sin(2 * math.pi * p))},
        {"path": "Body/Head", "property": "localEulerAngles.x", "interp": "smooth", "keys": cycle(T, 8, lambda p: -10 + 10 * math.sin(2 * math.pi * p))},
        {"path": "Body/Head/Jaw", "property": "localEulerAngles.x", "interp": "linear", "keys": cycle(T, 4, lambda p: 10 * (int(p * 4) % 2))},
        {"path": "Body/LegBL", "property": "localEulerAngles.x", "interp": "smooth", "keys": cycle(T, 8, lambda p: 40 * hop(p))},
        {"path": "Body/LegBR", "property": "localEulerAngles.x", "interp": "smooth", "keys": cycle(T, 8, lambda p: 40 * hop(p))},
        {"path": "Body/LegFL", "property": "localEulerAngles.x", "interp": "smooth", "keys": cycle(T, 8, lambda p: -35 * hop(p))},
        {"path": "Body/LegFR", "property": "localEulerAngles.x", "interp": "smooth", "keys": cycle(T, 8, lambda p: -35 * hop(p))},
    ]
    return {"name": name, "wrapMode": "Loop", "length": T, "curves": curves}


def rabbit_damage(name):
    e = lambda a, b: [key(0, a), key(0.08, b), key(0.3, a)]
    return {"name": name, "wrapMode": "Once", "length": 0.3, "curves": [
        {"path": "Body/Head", "property": "localEulerAngles", "interp": "smooth", "keys": e((-10, 0, 0), (-35, 0, 10))}],
        "events": [{"time": 0.02, "function": "OnShake", "float": 0.0}]}


def controller(kind):
    return {"layers": [
        {"name": "Base Layer", "defaultState": "walk",
         "states": [{"name": "walk", "clip": f"anim/{kind}_walk", "loop": True, "speed": 1}]},
        {"name": "Body Layer", "weight": 1, "defaultState": "empty",
         "states": [{"name": "empty"},
                    {"name": "damage", "clip": f"anim/{kind}_damage", "loop": False, "next": "empty", "fade": 0.1}]}]}
