#!/usr/bin/env python3
"""Writes the generated battle content into content/: figure templates and their ragdolls, their clips and
controllers, textures, backdrop materials, the plain arrow, the effects, the battle field ("scene/Game") and
the line-up scene ("scene/zombies"), the arrow showcase ("scene/ballScene", "arrows/<name>_Show"), the scenes behind a won day ("scene/winScene1" to 3). Run it after changing anything here: python3 tools/content-gen/gen.py
The output is deterministic, so an unchanged generator rewrites identical files."""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import arrows as A           # noqa: E402
import figures as F          # noqa: E402
import scenes as S           # noqa: E402
import showcase as SC        # noqa: E402
import textures as T         # noqa: E402
import winscenes as W         # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content"))


def write(rel, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if isinstance(data, (dict, list)):
        data = (json.dumps(data, indent=1) + "\n").encode()
    with open(path, "wb") as f:
        f.write(data)


def kind_file(name):
    return name.lower()


def zombie_components(name, kind_comp, height, radius, mass, centre=None, direction=1):
    low = kind_file(name)
    comps = [kind_comp] if kind_comp else []
    comps += [
        {"type": "EnemyAnimation", "fields": {"idleState": "idle", "walkState": "walk", "damageState": "damage", "originalScale": 1}},
        {"type": "Animator", "fields": {"controller": {"asset": f"anim/{low}"}}},
        {"type": "CapsuleCollider", "fields": {"center": centre or [0, round(height / 2, 3), 0], "radius": round(radius, 3),
                                               "height": round(height, 3), "direction": direction}},
        {"type": "Rigidbody", "fields": {"mass": mass, "isKinematic": True, "useGravity": False}},
    ]
    return comps


def figure(name, bones, atlas, comps, walk, damage):
    low = kind_file(name)
    write(f"prefabs/{name}.json", F.template(name, bones, atlas, False, comps))
    write(f"prefabs/{name}_Ragdoll.json", F.template(name + "_Ragdoll", bones, atlas, True, [{"type": "EnemyRagdoll"}]))
    write(f"anim/{low}_walk.anim", walk)
    write(f"anim/{low}_damage.anim", damage)
    write(f"anim/{low}.controller", F.controller(low))


def main():
    lineup = []
    for name, k in F.HUMANS.items():
        atlas = f"textures/{kind_file(name)}"
        write(atlas + ".png", T.zombie_atlas(k).png())
        bones = F.human_bones(k)
        h = F.human_height(k)
        kind = {"type": "CommonEnemy"}
        if k.get("box"):
            kind = {"type": "BoxEnemy", "fields": {"offsetYInBox": round(S.box_hide_height(), 3), "speedScaleInBox": 0.01,
                                                   "nextInBoxTime": [2.5, 5], "inBoxTime": [2, 3.5]}}
        radius = max(k["torso"][0], k["torso"][2]) / 2 + 0.06
        figure(name, bones, atlas, zombie_components(name, kind, h, radius, 60),
               F.human_walk(kind_file(name) + "_walk", k), F.human_damage(kind_file(name) + "_damage", k))
        lineup.append((name, bones, atlas, h))
    for name, k in F.COWS.items():
        atlas = f"textures/{kind_file(name)}"
        write(atlas + ".png", T.hide_atlas(k["seed"], k["base"], k["patch"], 9, k["face"]).png())
        bones, body_y = F.cow_bones(k)
        s = k["size"]
        comps = zombie_components(name, {"type": "CommonEnemy"}, 2.5 * s, 0.55 * s, 300,
                                  centre=[0, round(body_y, 3), 0.15 * s], direction=2)
        figure(name, bones, atlas, comps, F.cow_walk(kind_file(name) + "_walk", k, body_y), F.cow_damage(kind_file(name) + "_damage", k))
        lineup.append((name, bones, atlas, body_y + 0.7 * s))
    atlas = "textures/rabbit"
    write(atlas + ".png", T.rabbit_atlas().png())
    bones = F.rabbit_bones()
    damage = F.rabbit_damage("rabbit_damage")
    del damage["events"]
    figure("Rabbit", bones, atlas, zombie_components("Rabbit", {"type": "StrollEnemy"}, 0.55, 0.18, 5), F.rabbit_walk("rabbit_walk"), damage)
    lineup.append(("Rabbit", bones, atlas, 0.6))

    write("textures/cardboard.png", T.cardboard().png())
    write("textures/ground.png", T.ground().png())
    write("textures/lightmap_clearing.png", T.lightmap_clearing().png())
    for n in range(1, 15):
        write(f"textures/backdrop_{n:02d}.png", T.backdrop(n).png())
        write(f"scene/SceneBG{n}.mat", {"texture": f"textures/backdrop_{n:02d}"})

    S.write_all(write, lineup)
    SC.write_all(write)
    A.write_all(write)
    W.write_all(write)


if __name__ == "__main__":
    # --out DIR writes the same files under DIR in place of content/ (tools/content-check.sh compares the two)
    if len(sys.argv) == 3 and sys.argv[1] == "--out":
        ROOT = os.path.abspath(sys.argv[2])
    elif len(sys.argv) > 1:
        sys.exit("usage: gen.py [--out DIR]")
    main()
