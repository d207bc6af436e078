#!/usr/bin/env python3
"""Writes the flip level S-1, world 1's secret level, played with the flip character.

Run from the repository root:  python3 tools/Flingfall.LevelTool/make_flip_level.py
What ships is the JSON this writes; edit the layout here, not the scene file.

Each stone gets a landing volume over its top: the flip character lands by entering it, and dies on any
solid touch in flight, so a stone must be reached from above. High stones and long drops give the air time
for flips; riding stones must be met where they will be.
"""
import json, os, random, sys

sys.path.insert(0, os.path.dirname(__file__))
import make_levels as world1

SCENES = world1.SCENES
r = world1.r

NAME = "S-1"
NEXT = "1-3"
SEED = 21
LANDING_H = 0.55     # height of a landing volume above the stone's top
LANDING_D = 1.4      # its depth along z, about the play plane

# (centre distance from the previous target, top height, kind, motion); the first entry is where the player
# starts. A riding stone (kind "platform", the obstacle kit's) goes to and fro by (dx, dy), a leg taking that long.
LAYOUT = [
    (0, 0.0, "large", None),
    (5.0, 1.2, "medium", None),
    (4.8, 3.0, "small", None),       # a climb
    (5.4, 5.2, "rock", None),        # the first high perch
    (5.6, 1.6, "medium", None),      # a long drop over the saw: room for a flip or two
    (5.2, 2.4, "platform", (0, 2.2, 2.2)),   # a lift
    (5.4, 4.2, "small", None),
    (5.8, 4.6, "checkpoint", None),  # under the hammer's swing
    (6.0, 5.0, "platform", (2.6, 0, 2.6)),   # a ferry
    (6.4, 7.8, "rock", None),        # the top of the falls
    (5.8, 2.4, "small", None),       # the big drop, past the second saw
    (5.4, 3.2, "platform", (0, 2.4, 2.0)),
    (5.8, 5.4, "finish", None),
]
KINDS = dict(world1.KINDS, platform=("MovingPlatform", 3.0, 0.6))

# what kills in the air: (template, index of the stone the gap starts at, fraction of the way, height over the line between the tops)
HAZARDS = [
    ("Saw", 3, 0.5, 0.2),
    ("Hammer", 6, 0.5, 5.8),
    ("Saw", 9, 0.55, 0.6),
]

# gems hang where good flights go: (index of the stone the flight leaves, fraction of the way, height above the line)
GEM_ARCS = [(0, 0.5, 1.6), (1, 0.5, 2.0), (2, 0.5, 2.3), (3, 0.3, 2.3), (3, 0.55, 2.4), (4, 0.5, 2.6), (5, 0.55, 2.4),
            (6, 0.5, 2.9), (7, 0.5, 2.2), (8, 0.5, 2.8), (9, 0.3, 1.6), (9, 0.6, 2.2), (10, 0.5, 2.6), (11, 0.5, 2.4)]


def landing(tag, width):
    return {"name": "Landing", "tag": tag, "position": [0, r(LANDING_H / 2), 0],
            "components": [{"type": "BoxCollider", "isTrigger": True, "size": [r(width - 0.2), LANDING_H, LANDING_D]}]}


def target(i, x, top, kind, motion):
    tpl, w, _ = KINDS[kind]
    tag = {"finish": "Win", "checkpoint": "Checkpoint"}.get(kind, "TargetObject")
    name = ("Start" if i == 0 else "Finish" if kind == "finish" else "Checkpoint" if kind == "checkpoint"
            else f"Lift {i}" if motion and motion[0] == 0 else f"Ferry {i}" if motion else f"Target {i}")
    obj = {"name": name, "template": tpl, "position": [r(x), r(top), 0], "children": [landing(tag, w)]}
    if i == 0:
        obj["rotation"] = [0, 8, 0]
    if motion:
        dx, dy, seconds = motion
        obj["components"] = [{"type": "MovingObject", "movePointsList": [{"ref": f"{name}/Way A"}, {"ref": f"{name}/Far Point"}],
                              "moveTime": seconds}]
        obj["children"].append({"name": "Far Point", "position": [dx, dy, 0]})
    return name, obj


def between(placed, i, f, lift):
    (ax, ay, _, _), (bx, by, _, _) = placed[i], placed[i + 1]
    return [r(ax + (bx - ax) * f), r(ay + (by - ay) * f + lift), 0]


def level():
    rng = random.Random(SEED)
    x = 0.0
    placed = []
    for gap, top, kind, motion in LAYOUT:
        x += gap
        placed.append((x, top, kind, motion))
    x0, top0, _, _ = placed[0]
    x1, _, _, _ = placed[1]
    objs = world1.spawn_and_camera(x0, top0, x1, min_distance=9)
    objs += world1.backdrop(rng, placed[0][0], placed[-1][0])
    for i, (x, top, kind, motion) in enumerate(placed):
        name, obj = target(i, x, top, kind, motion)
        objs.append(obj)
        if kind in world1.FLOATING:
            objs.append(world1.roots(f"{name} Roots", x, top, kind))
        if not motion:
            objs += world1.decorations(rng, x, top, kind, i)
    for n, (tpl, i, f, lift) in enumerate(HAZARDS):
        objs.append({"name": f"{tpl} {n + 1}", "template": tpl, "position": between(placed, i, f, lift)})
    for n, (i, f, lift) in enumerate(GEM_ARCS):
        objs.append({"name": f"Gem {n}", "template": "Gem", "position": between(placed, i, f, lift)})
    # the controller builds the level when it wakes, so it comes after everything it looks for
    objs.append({"name": "GameController", "components": [{
        "type": "GameController",
        "playerTemplates": [{"template": f"FlipPlayer{i}"} for i in range(6)],
        "spawnPoint": {"ref": "SpawnPoint"},
        "canvasTemplate": {"template": "LevelUI"},
        "soundManagerTemplate": {"template": "LevelSound"},
        "levelName": NAME, "nextLevelName": NEXT}]})
    with open(os.path.join(SCENES, NAME + ".json"), "w") as f:
        f.write(f"// Level {NAME}, the flip level. Written by tools/Flingfall.LevelTool/make_flip_level.py; edit the layout there.\n")
        json.dump({"objects": objs}, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    level()
    print("wrote", NAME)
