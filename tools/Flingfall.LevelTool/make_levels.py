#!/usr/bin/env python3
"""Writes the world-1 level scenes (1-0, 1-1, 1-2) and the world-1 scenery templates.

Run from the repository root:  python3 tools/Flingfall.LevelTool/make_levels.py
What ships is the JSON this writes; edit the layouts here, not the scene files.
"""
import json, os, random, subprocess, sys

sys.path.insert(0, os.path.dirname(__file__))
import kit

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
                "fog": True, "fogColor": "#cfe9ff", "fogStart": 30, "fogEnd": 120,
                "skyTop": "#3d8be0", "skyHorizon": "#d8f0ff", "skyBottom": "#bfe4ff", "rimStrength": 0.4}]},
        ]}, "World 1 (Sunny Isles): sun, ambient light, fog and the sky gradient.")

    write_template("World1Water", {
        "name": "World1Water",
        "children": [
            {"name": "Sea", "scale": [400, 1, 220],
             "components": [mesh("Plane", "#2f9fd4", texture="Noise", tiling=[140, 70]),
                            {"type": "TextureScroller", "speed": [0.02, 0.01]}]},
            {"name": "Shallows", "position": [0, 0.02, -6], "scale": [400, 1, 8],
             "components": [mesh("Plane", "#7fdcf0a0", blend="Transparent", texture="Noise", tiling=[50, 2])]},
            # a fall into the sea is a solid, untagged touch: the character dies on it
            {"name": "Sea Bed", "position": [0, -1.1, 0], "scale": [400, 2, 220], "components": [{"type": "BoxCollider"}]},
        ]}, "World 1 sea: a wide plane with a slowly drifting ripple texture, lighter shallows in front, and a solid bed just under the surface.")

    write_template("World1Hill", {
        "name": "World1Hill",
        "components": [mesh("Rock", "#5fae55", meshSeed=3)],
        "children": [
            {"name": "Cap", "position": [0.05, 0.36, 0.02], "scale": [0.55, 0.3, 0.55], "components": [mesh("Rock", "#7cc763", meshSeed=5)]},
        ]}, "A grassy backdrop hill; scale it per instance.")

    write_template("World1FarHill", {
        "name": "World1FarHill",
        "components": [mesh("Rock", "#7f9fd0", meshSeed=8)],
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

    write_template("World1Roots", {
        "name": "World1Roots",
        "children": [
            {"name": "Rock", "position": [0, -0.5, 0], "rotation": [180, 0, 0], "components": [mesh("Spike", "#9c7b6b")]},
            {"name": "Soil", "position": [0, -0.04, 0], "scale": [1.02, 0.1, 1.02], "components": [mesh("Cylinder", "#7a5c4e")]},
            {"name": "Pebble", "position": [0.28, -0.55, 0.1], "scale": [0.22, 0.3, 0.22], "components": [mesh("Rock", "#8d6e60", meshSeed=4)]},
        ]}, "The rocky underside of a floating stepping stone, 1 across, hanging 1 down from its origin.")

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

# The targets are the shared target templates; their top surface is at the object's origin.
# (template, stone width, stone height) — the height is where the rocky underside starts.
KINDS = {
    "small": ("TargetSmall", 1.9, 0.9),
    "medium": ("TargetMedium", 2.8, 1.1),
    "large": ("TargetLarge", 4.2, 1.3),
    "pillar": ("TargetPillar", 1.6, 4.4),
    "rock": ("TargetRock", 2.4, 2.6),
    "checkpoint": ("Checkpoint", 3.2, 1.2),
    "finish": ("Finish", 4.0, 1.3),
}
FLOATING = {"small", "medium", "large", "checkpoint", "finish"}


def roots(name, x, top, kind):
    """The rocky underside of a floating stone: scenery beside the target, not part of it, so the
    camera frames the stone's own top and sides."""
    _, w, h = KINDS[kind]
    return {"name": name, "template": "World1Roots", "position": [r(x), r(top - h), 0], "scale": [r(w * 0.9), r(1.4 + w * 0.25), r(w * 0.8)]}


def decorations(rng, x, top, kind, i):
    """A bush or a little tree behind the play plane on some stones, kept clear of the landing ring."""
    _, w, _ = KINDS[kind]
    if kind not in ("medium", "large"):
        return []
    roll = rng.random()
    side = rng.choice([-1, 1])
    pos = [r(x + side * w * 0.3), r(top), 0.95]
    if roll < 0.4:
        return [{"name": f"Bush {i}", "template": "World1Bush", "position": pos, "scale": 0.8}]
    if roll < 0.65:
        return [{"name": f"Tree {i}", "template": "World1Tree", "position": pos, "scale": 0.55}]
    return []


def backdrop(rng, x0, x1):
    objs = [{"name": "Sky", "template": "World1Sky"},
            {"name": "Water", "template": "World1Water", "position": [r((x0 + x1) / 2), -5, 60]}]
    span = x1 - x0
    for i, x in enumerate(frange(x0 - 30, x1 + 40, 22)):
        s = rng.uniform(28, 40)
        objs.append({"name": f"Far Hill {i}", "template": "World1FarHill", "position": [r(x + rng.uniform(-5, 5)), -6, r(rng.uniform(95, 115))],
                     "scale": [r(s), r(rng.uniform(14, 24)), 18]})
    for i, x in enumerate(frange(x0 - 20, x1 + 25, 14)):
        s = rng.uniform(12, 20)
        objs.append({"name": f"Hill {i}", "template": "World1Hill", "position": [r(x + rng.uniform(-4, 4)), -5.5, r(rng.uniform(40, 52))],
                     "rotation": [0, r(rng.uniform(0, 360)), 0], "scale": [r(s), r(rng.uniform(6, 11)), r(s * 0.6)]})
    for i, x in enumerate(frange(x0 - 8, x1 + 10, 11)):
        objs.append({"name": f"Islet {i}", "template": "World1Islet", "position": [r(x + rng.uniform(-3, 3)), -5, r(rng.uniform(14, 26))],
                     "rotation": [0, r(rng.uniform(-30, 30)), 0], "scale": r(rng.uniform(0.9, 1.4))})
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

# (centre distance from the previous target, top height, kind); the first entry is where the player starts.
LEVELS = {
    # World 1 ramps gently: wide stones, short gaps, small steps; each level opens differently. A tumble on a
    # stone stays on it, so a stone's width is how much error a jump forgives (a pull 10 % off lands about a
    # fifth of the gap away from where it was aimed).
    # the tutorial: a short hop up onto a wide stone, then slow climbing over wide and medium stones
    "1-0": dict(next="1-1", tutorial=True, seed=10, layout=[
        (0, 0.0, "large"),
        (5.0, 0.3, "large"),
        (4.6, 0.8, "medium"),
        (4.6, 1.2, "large"),
        (4.8, 1.8, "medium"),
        (4.8, 2.2, "large"),
        (5.0, 2.6, "finish"),
    ]),
    # opens with a drop down to a wide stone, then climbs, one rock on the way
    "1-1": dict(next="1-2", tutorial=False, seed=11, layout=[
        (0, 0.0, "large"),
        (4.6, -0.7, "large"),
        (4.8, 0.1, "medium"),
        (4.8, 0.8, "large"),
        (5.0, 1.5, "medium"),
        (4.6, 2.2, "rock"),
        (5.0, 2.6, "large"),
        (5.0, 3.2, "medium"),
        (5.2, 3.8, "finish"),
    ]),
    # opens with a longer climb and a step back down; a checkpoint halfway, one small stone after it.
    # The end of world 1 so far also opens the secret flip level (make_flip_level.py)
    "1-2": dict(next="1-3", unlock="S-1", tutorial=False, seed=12, layout=[
        (0, 0.0, "large"),
        (5.4, 1.0, "medium"),
        (4.4, 0.4, "large"),
        (4.8, 1.3, "rock"),
        (5.2, 1.9, "checkpoint"),
        (4.8, 2.7, "medium"),
        (5.0, 2.4, "small"),
        (4.8, 3.3, "rock"),
        (5.2, 3.9, "medium"),
        (5.4, 4.5, "finish"),
    ]),
}

# How a pull turns into a launch, shared by every world-1 level (the bot and the tuning tests read them).
# The arc is sampled long enough (3.2 s) to show the highest jump all the way down; it ends where the body
# would meet a surface, where the landing marker lies.
AIM = {"shootingPowerX": 4.0, "shootingPowerY": 4.0, "maxJumpMagnitude": 12.0, "superJumpMagnitude": 16.0,
       "dotSeparation": 2.0, "dotShift": 1.0, "numberOfPoints": 80}


def level(name, plan):
    rng = random.Random(plan["seed"])
    x = 0.0
    placed = []
    for gap, top, kind in plan["layout"]:
        x += gap
        placed.append((x, top, kind))
    game = game_objects(name, plan, placed)
    # the controller builds the level when it wakes, so it comes after everything it looks for
    objs = game[1:] + backdrop(rng, placed[0][0], placed[-1][0])
    for i, (x, top, kind) in enumerate(placed):
        tpl = KINDS[kind][0]
        nm = "Start" if i == 0 else ("Finish" if kind == "finish" else ("Checkpoint" if kind == "checkpoint" else f"Target {i}"))
        target = {"name": nm, "template": tpl, "position": [r(x), r(top), 0]}
        if i == 0:
            target["rotation"] = [0, 8, 0]
        objs.append(target)
        if kind in FLOATING:
            objs.append(roots(f"{nm} Roots", x, top, kind))
        objs += decorations(rng, x, top, kind, i)
    objs.append(game[0])
    with open(os.path.join(SCENES, name + ".json"), "w") as f:
        f.write(f"// Level {name}. Written by tools/Flingfall.LevelTool/make_levels.py; edit the layout there.\n")
        json.dump({"objects": objs}, f, indent=1)
        f.write("\n")


def spawn_and_camera(x0, top0, x1, min_distance):
    """The player's spawn point on the first stone and the level camera framing the first two."""
    return [
        {"name": "SpawnPoint", "position": [r(x0), r(top0 + 0.02), 0], "rotation": [0, 90, 0]},
        {"name": "Main Camera", "tag": "MainCamera", "position": [r((x0 + x1) / 2), r(top0 + 2.4), -11], "rotation": [9, 0, 0],
         "components": [
             {"type": "Camera", "fieldOfView": 42, "clearFlags": "Sky", "farClipPlane": 400},
             {"type": "AudioListener"},
             {"type": "FramingCamera", "pitch": 9, "yaw": 0, "marginLeft": 0.14, "marginRight": 0.14, "marginTop": -1.0, "marginBottom": 0.26,
              "smoothTime": 0.45, "minDistance": min_distance},
             {"type": "CameraFollow"}]},
    ]


def game_objects(name, plan, placed):
    x0, top0, _ = placed[0]
    x1, _, _ = placed[1]
    return [
        {"name": "GameController", "components": [{
            "type": "GameController",
            "playerTemplates": [{"template": f"Player{i}"} for i in range(6)],
            "spawnPoint": {"ref": "SpawnPoint"},
            "canvasTemplate": {"template": "LevelUI"},
            "soundManagerTemplate": {"template": "LevelSound"},
            "levelName": plan.get("title", name), "nextLevelName": plan["next"], **({"unlockLevelName": plan["unlock"]} if "unlock" in plan else {}),
            "isTutorialLevel": plan["tutorial"]}]},
        *spawn_and_camera(x0, top0, x1, min_distance=8),
        {"name": "Trajectory", "components": [
            # opaque most of the way, so the part where it comes down reads; fades only at its very end
            {"type": "LineRenderer", "texture": "Dots", "textureMode": "Tile", "tiling": [2.2, 1], "startWidth": 0.24, "endWidth": 0.16,
             "fadeFrom": 0.8, "sortingOrder": 1},
            dict({"type": "TrajectorySimulation", "trajectoryLine": {"ref": "Trajectory"}, "landingMarker": {"ref": "Landing Marker"}}, **AIM)]},
        {"name": "Landing Marker", "template": "LandingMarker"},
    ]


# ---------------------------------------------------------------- the obstacle course

def kit_templates():
    for name, (build, comment) in kit.KIT.items():
        write_template(name, build(), comment)


def gem_path(name, points):
    """A curve the gem loader lays gems along (laid by the level tool's bake step, not at run time)."""
    return {"name": name, "components": [{"type": "SplinePath", "points": [[r(x), r(y), 0] for x, y in points]}]}


def obstacle_course():
    """Every piece of the obstacle kit in one short level that a bot can finish: two moving stones to
    ride, a hammer, a saw, a slider and spikes to time or steer round, a fire jet and a steam vent."""
    name = "ObstacleCourse"
    rng = random.Random(16)
    placed = [(0.0, 0.0, "large"), (5.0, 0.9, "medium"), (10.0, 1.6, "medium"), None, (21.4, 2.8, "medium"),
              None, (30.4, 4.2, "medium"), (35.6, 4.8, "medium"), (41.0, 5.4, "finish")]
    plan = dict(next="", tutorial=False, title="Obstacle Course")
    statics = [p for p in placed if p is not None]
    game = game_objects(name, plan, statics)
    objs = game[1:] + backdrop(rng, statics[0][0], statics[-1][0])
    for i, p in enumerate(placed):
        if p is None:
            continue
        x, top, kind = p
        nm = "Start" if i == 0 else ("Finish" if kind == "finish" else f"Target {i}")
        objs.append({"name": nm, "template": KINDS[kind][0], "position": [r(x), r(top), 0]})
        objs.append(roots(f"{nm} Roots", x, top, kind))
        objs += decorations(rng, x, top, kind, i)
    objs += [
        # 3: a stone riding to and fro along the level, 5: one riding up and down
        {"name": "Ferry", "template": "MovingPlatform", "position": [13.6, 2.3, 0],
         "children": [{"name": "Far Point", "position": [1.8, 0.2, 0]}],
         "components": [{"type": "MovingObject", "movePointsList": [{"ref": "Ferry/Way A"}, {"ref": "Ferry/Far Point"}], "moveTime": 2.6}]},
        {"name": "Lift", "template": "MovingPlatform", "position": [25.8, 2.4, 0],
         "children": [{"name": "Top Point", "position": [0, 2.4, 0]}],
         "components": [{"type": "MovingObject", "movePointsList": [{"ref": "Lift/Way A"}, {"ref": "Lift/Top Point"}], "moveTime": 2.8}]},
        # hazards across the flight paths: wait for them, or go round
        {"name": "Spikes 1", "template": "Spikes", "position": [2.5, -1.0, 0]},
        {"name": "Hammer 1", "template": "Hammer", "position": [7.5, 9.2, 0]},
        {"name": "Fire Jet 1", "template": "FireJet", "position": [18.6, -0.4, 0]},
        {"name": "Saw 1", "template": "Saw", "position": [28.0, 1.2, 0]},
        {"name": "Slider 1", "template": "Slider", "position": [31.6, 8.6, 0]},
        {"name": "Spikes 2", "template": "Spikes", "position": [33.0, 1.4, 0]},
        {"name": "Steam Vent 1", "template": "SteamVent", "position": [38.1, 2.2, 0]},
        # boosters to pick up on the way
        {"name": "Super Jump 1", "template": "SuperJump", "position": [12.0, 6.6, 0]},
        {"name": "Invincibility 1", "template": "Invincibility", "position": [23.6, 7.4, 0]},
        # gems: laid along these paths by the bake step below
        {"name": "Gem Paths", "children": [
            gem_path("Arc 1", [(1.0, 2.2), (2.5, 5.4), (4.0, 3.2)]),
            gem_path("Arc 2", [(10.8, 3.6), (12.0, 5.2), (13.2, 4.2)]),
            gem_path("Arc 3", [(22.2, 4.6), (23.6, 6.2), (25.0, 5.2)]),
            gem_path("Arc 4", [(36.2, 6.4), (37.6, 8.4), (39.2, 7.4)]),
        ]},
        {"name": "Gems", "components": [{"type": "GemsLoader", "gemTemplate": {"template": "Gem"}, "rate": 0.55, "zPos": 0, "separator": 2}]},
    ]
    objs.append(game[0])
    path = os.path.join(SCENES, name + ".json")
    with open(path, "w") as f:
        f.write(f"// The obstacle course: every piece of the obstacle kit. Written by tools/Flingfall.LevelTool/make_levels.py; edit the layout there.\n")
        json.dump({"objects": objs}, f, indent=1)
        f.write("\n")
    return name


def fireworks():
    """The finale after the last level: fireworks over the night sea until a touch goes back to the menu."""
    colours = [("#ff5f7a", "#ffd0d8"), ("#5fd0ff", "#d8f6ff"), ("#ffd23c", "#fff6c8"), ("#7cff8a", "#e0ffe4"),
               ("#c59bff", "#f0e4ff"), ("#ff9a3c", "#ffe6c8"), ("#ff6fd8", "#ffe0f6"), ("#5f8aff", "#e0e8ff")]
    spots = [(-9, 9), (-4.5, 12), (0, 9.5), (4.5, 12.5), (9, 9.5), (-7, 15.5), (7, 15.5), (0.5, 16.5)]
    shots = []
    for i, ((main, light), (x, y)) in enumerate(zip(colours, spots)):
        burst = {"type": "ParticleSystem", "playOnAwake": False, "looping": False, "duration": 0.2, "rateOverTime": 0,
                 "bursts": [{"time": 0, "count": 220}], "shape": "Sphere", "radius": 0.3, "startSpeed": [7, 10],
                 "startLifetime": [1.2, 1.9], "startSize": [0.35, 0.6], "gravityModifier": 0.3, "damping": 1.6,
                 "maxParticles": 240, "texture": "Spark", "startColors": [main, light],
                 "colorOverLifetime": ["#ffffff", "#ffffffcc", "#ffffff00"], "sizeOverLifetime": [1, 0.8, 0.2]}
        glitter = {"type": "ParticleSystem", "playOnAwake": False, "looping": False, "duration": 0.6, "rateOverTime": 60,
                   "shape": "Sphere", "radius": 3.5, "startSpeed": [0.2, 0.6], "startLifetime": [0.5, 1.0],
                   "startSize": [0.2, 0.35], "gravityModifier": 0.15, "maxParticles": 60, "texture": "Spark",
                   "colorOverLifetime": ["#ffffff00", "#ffffff", "#ffffff00"]}
        flash = {"type": "ParticleSystem", "playOnAwake": False, "looping": False, "duration": 0.1, "rateOverTime": 0,
                 "bursts": [{"time": 0, "count": 1}], "shape": "Point", "startSpeed": [0, 0], "startLifetime": [0.35, 0.35],
                 "startSize": [9, 9], "maxParticles": 1, "texture": "Glow", "startColors": [light],
                 "colorOverLifetime": ["#ffffffcc", "#ffffff00"], "sizeOverLifetime": [0.6, 1.2]}
        shots.append({"name": f"Firework {i + 1}", "position": [x, y, 10],
                      "components": [burst, {"type": "AudioSource", "clip": "firework_bang", "playOnAwake": False, "volume": 0.7}],
                      "children": [{"name": "Glitter", "components": [glitter]}, {"name": "Flash", "components": [flash]}]})
    objs = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 4, -14], "rotation": [-16, 0, 0],
         "components": [{"type": "Camera", "fieldOfView": 55, "clearFlags": "Sky", "farClipPlane": 300}, {"type": "AudioListener"}]},
        {"name": "Moon", "rotation": [30, -20, 0], "components": [{"type": "Light", "color": "#9fb4ff", "intensity": 0.35}]},
        {"name": "Night", "components": [{"type": "RenderSettings", "ambientSky": "#1a2350", "ambientGround": "#0a0f20",
                                          "fog": True, "fogColor": "#101838", "fogStart": 30, "fogEnd": 140,
                                          "skyTop": "#050818", "skyHorizon": "#1c2a5a", "skyBottom": "#0a1230", "rimStrength": 0.3}]},
        {"name": "Sea", "position": [0, -1, 40], "scale": [300, 1, 160],
         "components": [mesh("Plane", "#0c2a50", texture="Noise", tiling=[90, 50]), {"type": "TextureScroller", "speed": [0.02, 0.01]}]},
        {"name": "Islet", "template": "World1Islet", "position": [-7, -1, 24], "scale": 1.3},
        {"name": "Islet 2", "template": "World1Islet", "position": [9, -1, 30], "rotation": [0, 40, 0], "scale": 1.1},
        {"name": "Logo", "position": [0, 8, 6], "components": [
            {"type": "SpriteRenderer", "texture": "Logo", "size": [7, 7], "billboard": True}, {"type": "DisappearAfter"}]},
    ] + shots + [
        {"name": "Canvas", "components": [
            {"type": "UIRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "sizeDelta": [0, 0]},
            {"type": "Canvas", "sortingOrder": 20, "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}],
         "children": [{"name": "BlackScreen", "components": [
             {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "sizeDelta": [0, 0]},
             {"type": "Image", "color": "#000000", "raycastTarget": False}]}]},
        {"name": "Fireworks", "components": [{"type": "FireworksController",
                                              "particleList": [{"ref": f"Firework {i + 1}"} for i in range(len(shots))],
                                              "blackScreen": {"ref": "Canvas/BlackScreen"}}]},
    ]
    with open(os.path.join(SCENES, "Fireworks.json"), "w") as f:
        f.write("// The fireworks finale. Written by tools/Flingfall.LevelTool/make_levels.py; edit it there.\n")
        json.dump({"objects": objs}, f, indent=1)
        f.write("\n")
    return "Fireworks"


def bake_gems(*scenes):
    """Lays the gems of the scenes' gem loaders into the scene files (the game's own loader does it)."""
    root = os.path.join(os.path.dirname(__file__), "..", "..")
    subprocess.run(["dotnet", "run", "--project", os.path.join(root, "tools", "Flingfall.LevelTool"), "--", "bake-gems", *scenes],
                   check=True, cwd=root)


if __name__ == "__main__":
    templates()
    kit_templates()
    for n, s in LEVELS.items():
        level(n, s)
    course = obstacle_course()
    bake_gems(course)
    print("wrote", ", ".join(list(LEVELS) + [course, fireworks()]))
