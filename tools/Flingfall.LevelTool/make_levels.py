#!/usr/bin/env python3
"""Writes the world-1 level scenes (1-0, 1-1, 1-2) and the world-1 scenery templates.

Run from the repository root:  python3 tools/Flingfall.LevelTool/make_levels.py
What ships is the JSON this writes; edit the layouts here, not the scene files.
"""
import json, os, random

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Flingfall.Game", "Content")
SCENES = os.path.join(ROOT, "scenes")
TEMPLATES = os.path.join(ROOT, "templates")

STONE_COLOURS = ["#ffb347", "#ff7eb6", "#6ee7b7", "#ffd95a", "#8fb8ff", "#c59bff", "#ff9671"]
PLATE_H = 0.5      # thickness of a stone's top plate
DEPTH = 2.2        # stones are this deep along z, centred on the play plane z = 0


def r(v):
    return round(v, 3)


def mesh(mesh, colour, **kw):
    c = {"type": "MeshRenderer", "mesh": mesh, "color": colour}
    c.update(kw)
    return c


# ---------------------------------------------------------------- templates

def write_template(name, obj, comment):
    with open(os.path.join(TEMPLATES, name + ".json"), "w") as f:
        f.write(f"// {comment} Written by tools/Flingfall.LevelTool/make_levels.py.\n")
        json.dump({"object": obj}, f, indent=1)
        f.write("\n")


def templates():
    write_template("World1Sky", {
        "name": "World1Sky",
        "children": [
            {"name": "Sun", "rotation": [48, 28, 0], "components": [{"type": "Light", "color": "#fff4e0", "intensity": 0.95}]},
            {"name": "Atmosphere", "components": [{
                "type": "RenderSettings", "ambientSky": "#7d92c4", "ambientGround": "#5a6b4a",
                "fog": True, "fogColor": "#cfe9ff", "fogStart": 22, "fogEnd": 95,
                "skyTop": "#3d8be0", "skyHorizon": "#d8f0ff", "skyBottom": "#bfe4ff", "rimStrength": 0.4}]},
        ]}, "World 1 (Sunny Isles): sun, ambient light, fog and the sky gradient.")

    write_template("World1Water", {
        "name": "World1Water",
        "children": [
            {"name": "Sea", "scale": [400, 1, 220],
             "components": [mesh("Plane", "#35a7d8", texture="Noise", tiling=[60, 30]),
                            {"type": "TextureScroller", "speed": [0.02, 0.01]}]},
            {"name": "Shallows", "position": [0, 0.02, -6], "scale": [400, 1, 8],
             "components": [mesh("Plane", "#7fdcf0a0", blend="Transparent", texture="Noise", tiling=[50, 2])]},
        ]}, "World 1 sea: a wide plane with a slowly drifting ripple texture and lighter shallows in front.")

    write_template("World1Hill", {
        "name": "World1Hill",
        "components": [mesh("Rock", "#7fbf6a", meshSeed=3)],
        "children": [
            {"name": "Cap", "position": [0.05, 0.36, 0.02], "scale": [0.55, 0.3, 0.55], "components": [mesh("Rock", "#9bd67f", meshSeed=5)]},
        ]}, "A grassy backdrop hill; scale it per instance.")

    write_template("World1FarHill", {
        "name": "World1FarHill",
        "components": [mesh("Rock", "#8fb0d8", meshSeed=8)],
        }, "A far bluish hill behind the fog line.")

    write_template("World1Tree", {
        "name": "World1Tree",
        "children": [
            {"name": "Trunk", "position": [0, 0.45, 0], "scale": [0.18, 0.9, 0.18], "components": [mesh("Cylinder", "#8a5a3b")]},
            {"name": "Crown Low", "position": [0, 1.15, 0], "scale": [0.95, 0.9, 0.95], "components": [mesh("Cone", "#3fae5a")]},
            {"name": "Crown High", "position": [0, 1.65, 0], "scale": [0.7, 0.75, 0.7], "components": [mesh("Cone", "#57c46b")]},
        ]}, "A low-poly pine, 2 units tall.")

    write_template("World1Bush", {
        "name": "World1Bush",
        "children": [
            {"name": "Ball 1", "position": [0, 0.22, 0], "scale": [0.55, 0.45, 0.5], "components": [mesh("Sphere", "#4cbf5e")]},
            {"name": "Ball 2", "position": [0.28, 0.16, 0.05], "scale": [0.38, 0.32, 0.36], "components": [mesh("Sphere", "#62d173")]},
            {"name": "Flower", "position": [0.1, 0.42, -0.18], "scale": 0.09, "components": [mesh("Sphere", "#ff6fa8", emission="#401828")]},
        ]}, "A round bush with a flower.")

    write_template("World1Cloud", {
        "name": "World1Cloud",
        "children": [
            {"name": "Puff 1", "scale": [4.2, 1.5, 2], "components": [mesh("Sphere", "#ffffff", emission="#50545c")]},
            {"name": "Puff 2", "position": [1.5, 0.5, 0.2], "scale": [2.8, 1.8, 1.8], "components": [mesh("Sphere", "#ffffff", emission="#50545c")]},
            {"name": "Puff 3", "position": [-1.6, 0.25, 0.1], "scale": [2.2, 1.3, 1.5], "components": [mesh("Sphere", "#ffffff", emission="#50545c")]},
        ], "components": [{"type": "Drifter", "speed": 0.35, "range": 6}]},
        "A soft cloud that drifts to and fro.")

    write_template("World1Palm", {
        "name": "World1Palm",
        "children": [
            {"name": "Trunk", "position": [0.1, 0.8, 0], "rotation": [0, 0, -8], "scale": [0.16, 1.6, 0.16], "components": [mesh("Cylinder", "#a8794f")]},
            {"name": "Leaf 1", "position": [0.5, 1.62, 0], "rotation": [0, 0, -20], "scale": [1.1, 0.08, 0.35], "components": [mesh("Sphere", "#44b85c")]},
            {"name": "Leaf 2", "position": [-0.2, 1.62, 0], "rotation": [0, 0, 25], "scale": [1.0, 0.08, 0.35], "components": [mesh("Sphere", "#3aa352")]},
            {"name": "Leaf 3", "position": [0.15, 1.65, 0.35], "rotation": [0, 90, -20], "scale": [0.9, 0.08, 0.32], "components": [mesh("Sphere", "#4fc866")]},
            {"name": "Leaf 4", "position": [0.15, 1.65, -0.35], "rotation": [0, 90, 20], "scale": [0.9, 0.08, 0.32], "components": [mesh("Sphere", "#44b85c")]},
        ]}, "A palm tree for the islands.")

    write_template("World1Islet", {
        "name": "World1Islet",
        "children": [
            {"name": "Sand", "position": [0, -0.1, 0], "scale": [5, 0.6, 3.4], "components": [mesh("Platform", "#f3d9a4")]},
            {"name": "Grass", "position": [0, 0.25, 0], "scale": [3.6, 0.35, 2.4], "components": [mesh("Platform", "#73c95c")]},
            {"name": "Palm", "template": "World1Palm", "position": [0.6, 0.35, 0.2]},
            {"name": "Bush", "template": "World1Bush", "position": [-0.9, 0.4, -0.3]},
        ]}, "A sandy islet with a palm, for the middle distance.")


# ---------------------------------------------------------------- level pieces

def stone(name, x, top, width, colour, tag="TargetObject", ring=True, extra=None, decor=None):
    """A floating stepping stone: bright top plate, rocky underside, collider on the plate."""
    centre = top - PLATE_H / 2
    children = [
        {"name": "Plate", "scale": [width, PLATE_H, DEPTH], "components": [mesh("Platform", colour, texture="Noise", tiling=[2, 1])]},
        {"name": "Grass", "position": [0, PLATE_H / 2 + 0.01, 0], "scale": [r(width * 0.86), 0.06, r(DEPTH * 0.84)],
         "components": [mesh("Cylinder", "#8ee07a")]},
        {"name": "Underside", "position": [0, -PLATE_H / 2 - 0.75, 0], "rotation": [180, 0, 0], "scale": [r(width * 0.92), 1.6, r(DEPTH * 0.9)],
         "components": [mesh("Spike", "#9c7b6b")]},
    ]
    if ring:
        children.append({"name": "TargetPoint", "template": "TargetPoint", "position": [0, PLATE_H / 2 + 0.03, 0]})
    children += decor or []
    obj = {"name": name, "tag": tag, "position": [r(x), r(centre), 0],
           "components": [{"type": "BoxCollider", "size": [r(width), PLATE_H, DEPTH]}] + (extra or []),
           "children": children}
    return obj


def finish(x, top, width):
    o = stone("Finish", x, top, width, "#ffe066", tag="Win", ring=False)
    o["children"] += [
        {"name": "Pole", "position": [r(width / 2 - 0.35), PLATE_H / 2 + 1.1, 0.6], "scale": [0.09, 2.2, 0.09], "components": [mesh("Cylinder", "#f5f5f5")]},
        {"name": "Flag", "position": [r(width / 2 - 0.35 - 0.45), PLATE_H / 2 + 1.95, 0.6], "scale": [0.85, 0.5, 0.04],
         "components": [mesh("Cube", "#ff4f79", texture="Checker", tiling=[3, 2], emission="#301018")]},
        {"name": "Arch Left", "position": [r(-width / 2 + 0.3), PLATE_H / 2 + 0.9, 0.9], "scale": [0.16, 1.8, 0.16], "components": [mesh("Cylinder", "#ff9f1c")]},
        {"name": "Arch Top", "position": [r(-width / 2 + 0.3), PLATE_H / 2 + 1.85, 0], "rotation": [90, 0, 0], "scale": [0.16, 1.9, 0.16], "components": [mesh("Cylinder", "#ff9f1c")]},
        {"name": "Arch Right", "position": [r(-width / 2 + 0.3), PLATE_H / 2 + 0.9, -0.9], "scale": [0.16, 1.8, 0.16], "components": [mesh("Cylinder", "#ff9f1c")]},
        {"name": "Glow", "position": [0, PLATE_H / 2 + 0.05, 0], "scale": [r(width * 0.9), 1, r(DEPTH * 0.8)],
         "components": [mesh("Ring", "#fff3a0b0", unlit=True, blend="Additive")]},
        {"name": "Sparkles", "position": [0, PLATE_H / 2 + 0.1, 0], "rotation": [-90, 0, 0], "components": [{
            "type": "ParticleSystem", "shape": "Cone", "radius": r(width * 0.4), "angle": 10, "rateOverTime": 18,
            "startLifetime": [0.9, 1.6], "startSpeed": [0.5, 1.2], "startSize": [0.1, 0.2], "maxParticles": 60, "texture": "Spark",
            "colorOverLifetime": ["#ffffff00", "#fff6b0ff", "#ffd16600"]}]},
    ]
    return o


def checkpoint_stone(x, top, width):
    o = stone("Checkpoint", x, top, width, "#7ee8fa", tag="Checkpoint", ring=True)
    o["children"] += [
        {"name": "SpawnPoint", "tag": "Checkpoint", "position": [0, PLATE_H / 2 + 0.02, 0]},
        {"name": "Banner Pole", "tag": "Checkpoint", "position": [r(-width / 2 + 0.3), PLATE_H / 2 + 0.8, 0.7], "scale": [0.08, 1.6, 0.08], "components": [mesh("Cylinder", "#ffffff")]},
        {"name": "Banner", "tag": "Checkpoint", "position": [r(-width / 2 + 0.62), PLATE_H / 2 + 1.35, 0.7], "scale": [0.6, 0.4, 0.03],
         "components": [mesh("Cube", "#2ec4b6", emission="#0a3030")]},
    ]
    # the top-most Checkpoint object carries the resume point
    o["components"].append({"type": "Checkpoint", "playerSpawnPoint": {"ref": "Checkpoint/SpawnPoint"}})
    return o


def decorations(rng, width):
    """A bush or a little tree on some stones, kept off the landing ring and the play plane."""
    out = []
    roll = rng.random()
    side = rng.choice([-1, 1])
    if roll < 0.45:
        out.append({"name": "Bush", "template": "World1Bush", "position": [r(side * width * 0.3), PLATE_H / 2, 0.75], "scale": 0.8})
    elif roll < 0.7:
        out.append({"name": "Tree", "template": "World1Tree", "position": [r(side * width * 0.28), PLATE_H / 2, 0.8], "scale": 0.55})
    return out


def backdrop(rng, x0, x1):
    objs = [{"name": "Sky", "template": "World1Sky"},
            {"name": "Water", "template": "World1Water", "position": [r((x0 + x1) / 2), -5, 60]}]
    span = x1 - x0
    # far hills behind the fog line
    for i, x in enumerate(frange(x0 - 30, x1 + 40, 22)):
        s = rng.uniform(28, 40)
        objs.append({"name": f"Far Hill {i}", "template": "World1FarHill", "position": [r(x + rng.uniform(-5, 5)), -6, r(rng.uniform(95, 115))],
                     "scale": [r(s), r(rng.uniform(14, 24)), 18]})
    # nearer green hills
    for i, x in enumerate(frange(x0 - 20, x1 + 25, 15)):
        s = rng.uniform(12, 20)
        objs.append({"name": f"Hill {i}", "template": "World1Hill", "position": [r(x + rng.uniform(-4, 4)), -5.5, r(rng.uniform(45, 60))],
                     "rotation": [0, r(rng.uniform(0, 360)), 0], "scale": [r(s), r(rng.uniform(6, 11)), r(s * 0.6)]})
    # islets in the middle distance
    for i, x in enumerate(frange(x0 - 8, x1 + 10, 11)):
        objs.append({"name": f"Islet {i}", "template": "World1Islet", "position": [r(x + rng.uniform(-3, 3)), -5, r(rng.uniform(14, 26))],
                     "rotation": [0, r(rng.uniform(-30, 30)), 0], "scale": r(rng.uniform(0.9, 1.4))})
    # clouds
    for i, x in enumerate(frange(x0 - 15, x1 + 20, 13)):
        objs.append({"name": f"Cloud {i}", "template": "World1Cloud", "position": [r(x + rng.uniform(-4, 4)), r(rng.uniform(9, 15)), r(rng.uniform(30, 50))],
                     "scale": r(rng.uniform(0.8, 1.5))})
    objs.append({"name": "Sun Glow", "position": [r(x0 + span * 0.7), 26, 120],
                 "components": [{"type": "SpriteRenderer", "texture": "Glow", "blend": "Additive", "color": "#fff4d0", "size": [46, 46], "billboard": True}]})
    return objs


def frange(a, b, step):
    x = a
    while x <= b:
        yield x
        x += step


# ---------------------------------------------------------------- levels

LEVELS = {
    # name: (next, tutorial, seed, stones [(gap to previous edge-to-edge-ish centre distance, top, width, kind)])
    "1-0": dict(next="1-1", tutorial=True, seed=10, layout=[
        (0, 0.0, 2.6, "start"),
        (4.0, 0.3, 2.4, ""),
        (4.2, 0.8, 2.4, ""),
        (4.4, 0.4, 2.2, ""),
        (4.6, 1.2, 2.2, ""),
        (4.6, 0.8, 2.4, ""),
        (5.0, 1.2, 3.2, "finish"),
    ]),
    "1-1": dict(next="1-2", tutorial=False, seed=11, layout=[
        (0, 0.0, 2.6, "start"),
        (4.4, 0.6, 2.2, ""),
        (5.2, 0.0, 2.0, ""),
        (4.6, 1.6, 2.2, ""),
        (5.6, 0.9, 2.0, ""),
        (4.8, 2.2, 2.0, ""),
        (5.8, 1.0, 2.2, ""),
        (5.0, 1.8, 2.0, ""),
        (5.4, 1.4, 3.2, "finish"),
    ]),
    "1-2": dict(next="1-3", tutorial=False, seed=12, layout=[
        (0, 0.0, 2.6, "start"),
        (5.0, 1.0, 2.0, ""),
        (5.6, 0.2, 1.9, ""),
        (4.8, 1.8, 2.0, ""),
        (6.0, 1.2, 2.4, "checkpoint"),
        (5.4, 2.4, 1.9, ""),
        (6.2, 1.0, 1.8, ""),
        (5.0, 2.6, 2.0, ""),
        (6.0, 1.6, 1.9, ""),
        (5.6, 2.2, 3.2, "finish"),
    ]),
}


def level(name, spec, game):
    rng = random.Random(spec["seed"])
    objs = []
    x = 0.0
    xs = []
    stones = []
    colour_i = rng.randrange(len(STONE_COLOURS))
    for i, (gap, top, width, kind) in enumerate(spec["layout"]):
        x += gap
        xs.append(x)
        if kind == "finish":
            stones.append(finish(x, top, width))
        elif kind == "checkpoint":
            stones.append(checkpoint_stone(x, top, width))
        else:
            colour = STONE_COLOURS[colour_i % len(STONE_COLOURS)]
            colour_i += 1
            nm = "Start" if kind == "start" else f"Target {i}"
            stones.append(stone(nm, x, top, width, colour, ring=(kind != "start"), decor=[] if kind == "start" else decorations(rng, width)))
    start_top = spec["layout"][0][1]
    objs += backdrop(rng, xs[0], xs[-1])
    objs += stones
    objs.append({"name": "SpawnPoint", "position": [0, r(start_top + 0.02), 0], "rotation": [0, 90, 0]})
    objs += game(name, spec, xs)
    with open(os.path.join(SCENES, name + ".json"), "w") as f:
        f.write(f"// Level {name}. Written by tools/Flingfall.LevelTool/make_levels.py; edit the layout there.\n")
        json.dump({"objects": objs}, f, indent=1)
        f.write("\n")


def game_objects(name, spec, xs):
    cam = {"name": "Main Camera", "tag": "MainCamera", "position": [2.2, 2.6, -10.5], "rotation": [10, 0, 0],
           "components": [{"type": "Camera", "fieldOfView": 42, "clearFlags": "Sky", "farClipPlane": 400}]}
    return [cam, {"name": "Preview Player", "template": "Character0", "position": [0, 0.02, 0], "rotation": [0, 90, 0]}]


if __name__ == "__main__":
    templates()
    for n, s in LEVELS.items():
        level(n, s, game_objects)
    print("wrote", ", ".join(LEVELS))
