#!/usr/bin/env python3
"""Writes the rocket game's scene and templates into src/Flingfall.Game/Content.

The rocket, its obstacles, collectables and effects are built from the engine's primitive shapes in the
game's low-poly style; the HUD is anchored to the screen edges. Run it from anywhere:

    python3 tools/make_rocket.py
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Flingfall.Game", "Content")
SKY_LAYER = "Sky"       # drawn only by the far-sky camera
SKY_BIT = 1 << 11


# ---------------------------------------------------------------- writing

def dump(value, indent=0):
    """JSON with one component or small value per line: easy to read and to diff."""
    pad = " " * indent
    if isinstance(value, dict):
        if "type" in value or all(not isinstance(v, (dict, list)) or small(v) for v in value.values()):
            return json.dumps(value, separators=(", ", ": "))
        items = [f'{pad}  {json.dumps(k)}: {dump(v, indent + 2)}' for k, v in value.items()]
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(value, list):
        if small(value):
            return json.dumps(value, separators=(", ", ": "))
        items = [pad + "  " + dump(v, indent + 2) for v in value]
        return "[\n" + ",\n".join(items) + "\n" + pad + "]"
    return json.dumps(value)


def small(v):
    return not isinstance(v, (dict, list)) or len(json.dumps(v)) < 90 and not any(isinstance(x, dict) and ("children" in x or "components" in x) for x in (v if isinstance(v, list) else v.values()))


def write(path, comment, document):
    full = os.path.join(ROOT, path)
    with open(full, "w", encoding="utf-8") as f:
        f.write(f"// {comment} Written by tools/make_rocket.py.\n")
        f.write(dump(document) + "\n")
    print("wrote", os.path.relpath(full))


def obj(name, components=None, children=None, position=None, rotation=None, scale=None, tag=None, layer=None, active=None, template=None):
    o = {"name": name}
    if template: o["template"] = template
    if tag: o["tag"] = tag
    if layer is not None: o["layer"] = layer
    if active is not None: o["active"] = active
    if position is not None: o["position"] = position
    if rotation is not None: o["rotation"] = rotation
    if scale is not None: o["scale"] = scale
    if components: o["components"] = components
    if children: o["children"] = children
    return o


def mesh(kind, color, **extra):
    c = {"type": "MeshRenderer", "mesh": kind, "color": color}
    c.update(extra)
    return c


def part(name, kind, color, position, scale, rotation=None, **extra):
    return obj(name, [mesh(kind, color, **extra)], position=position, rotation=rotation, scale=scale)


def ref(path):
    return {"ref": path}


def tpl(name):
    return {"template": name}


def particles(**fields):
    c = {"type": "ParticleSystem"}
    c.update(fields)
    return c


# ---------------------------------------------------------------- the rocket

def rocket_model():
    """The rocket's look, about 1.2 units tall, nose up, window to the camera (-z)."""
    white, red, dark, glass = "#f4f1ea", "#ff4b3e", "#3b4252", "#7fd8ff"
    return [
        part("Body", "Capsule", white, [0, 0.02, 0], [0.46, 0.92, 0.46]),
        part("Band", "Cylinder", red, [0, -0.12, 0], [0.47, 0.08, 0.47]),
        part("Nose", "Cone", red, [0, 0.6, 0], [0.36, 0.36, 0.36]),
        part("Window Rim", "Torus", "#c9ced8", [0, 0.2, -0.2], [0.24, 0.24, 0.24], rotation=[90, 0, 0]),
        part("Window", "Sphere", glass, [0, 0.2, -0.19], [0.18, 0.18, 0.08], emission="#1d4b66"),
        part("Fin Left", "Cube", red, [-0.27, -0.34, 0], [0.07, 0.32, 0.22], rotation=[0, 0, -18]),
        part("Fin Right", "Cube", red, [0.27, -0.34, 0], [0.07, 0.32, 0.22], rotation=[0, 0, 18]),
        part("Fin Back", "Cube", red, [0, -0.34, 0.24], [0.22, 0.32, 0.07], rotation=[18, 0, 0]),
        part("Nozzle", "Cone", dark, [0, -0.5, 0], [0.3, 0.2, 0.3], rotation=[180, 0, 0]),
    ]


def flame():
    return obj("Flame", [particles(
        looping=True, playOnAwake=True, duration=1, rateOverTime=0, shape="Cone", radius=0.06, angle=14,
        startSpeed=[3, 5], startLifetime=[0.18, 0.32], startSize=[0.16, 0.3], damping=2, texture="Glow",
        maxParticles=120, simulationSpace="World",
        colorOverLifetime=["#fffbe0", "#ffc23a", "#ff5a1e88", "#ff2a0000"], sizeOverLifetime=[1, 0.8, 0.3])],
        position=[0, -0.78, 0], rotation=[90, 0, 0])


def rocket_ship_template():
    # the store's preview rocket: the same look, its fitted parts shown from the equipment
    graphics = rocket_model() + fitted_parts()
    write("templates/RocketShip.json", "The rocket's model, for the store's preview: it hovers and turns on its stand.",
          {"object": obj("RocketShip", [{"type": "ShipWoogle", "frequency": 1.8, "amplitude": 0.08},
                                        {"type": "Spinner", "axis": [0, 1, 0], "degreesPerSecond": 25, "bobHeight": 0}], children=graphics)})


def fitted_parts():
    """Parts that show an upgrade is fitted (switched by ShowFromInventory)."""
    boost = lambda n, x: part(n, "Cylinder", "#8d96a8", [x, -0.28, -0.05], [0.12, 0.34, 0.12])
    parts = []
    for level, colour in (("1", "#35e8ff"), ("2", "#ffd23f"), ("3", "#ff5ad0")):
        parts.append(obj(f"Thrust {level}", [{"type": "ShowFromInventory", "itemName": f"THRUST_{level}"}],
                         children=[boost("Booster Left", -0.3), boost("Booster Right", 0.3),
                                   part("Glow", "Ring", colour, [0, -0.47, 0], [0.44, 0.02, 0.44], unlit=True)]))
        parts.append(obj(f"Gas {level}", [{"type": "ShowFromInventory", "itemName": f"GAS_{level}"}],
                         children=[part("Tank", "Capsule", "#ff9f1c", [0, -0.05, 0.27], [0.2, 0.5 + 0.1 * int(level), 0.2])]))
        parts.append(obj(f"Magnet {level}", [{"type": "ShowFromInventory", "itemName": f"MAGNET_{level}"}],
                         children=[part("Dish", "Torus", "#ff4b7d", [0, 0.82, 0], [0.2 + 0.06 * int(level), 0.2 + 0.06 * int(level), 0.2 + 0.06 * int(level)], rotation=[90, 0, 0]),
                                   part("Mast", "Cylinder", "#c9ced8", [0, 0.74, 0], [0.04, 0.14, 0.04])]))
    return parts


# ---------------------------------------------------------------- obstacles and enemies

def asteroid(name, seed, scale, colour):
    return obj(name, [{"type": "SphereCollider", "radius": 0.42}], children=[
        obj("Rock", [mesh("Rock", colour, meshSeed=seed, texture="Noise")], scale=[scale, scale * 0.85, scale * 0.9]),
        obj("Crater", [mesh("Sphere", "#5b5466")], position=[0.12 * scale, 0.14 * scale, -0.36 * scale], scale=[0.22 * scale, 0.22 * scale, 0.08 * scale]),
    ])


def satellite():
    panel = lambda n, x: part(n, "Cube", "#2b5fd9", [x, 0, 0], [0.55, 0.28, 0.03], emission="#0b1e4a")
    return obj("RocketSatellite", [{"type": "BoxCollider", "size": [1.5, 0.45, 0.4]}], children=[
        part("Core", "Cylinder", "#d8dde6", [0, 0, 0], [0.3, 0.38, 0.3], rotation=[0, 0, 90]),
        part("Gold Foil", "Cube", "#e8b43a", [0, 0, 0], [0.26, 0.26, 0.26]),
        panel("Panel Left", -0.5), panel("Panel Right", 0.5),
        part("Dish", "Cone", "#f4f1ea", [0, 0.24, 0], [0.22, 0.1, 0.22]),
        part("Light", "Sphere", "#ff3b3b", [0, 0.32, 0], [0.06, 0.06, 0.06], emission="#ff2020", unlit=True),
    ])


def ufo():
    # shuttles sideways while the rocket is near
    return obj("RocketUfo", [
        {"type": "SphereCollider", "radius": 0.5, "center": [0, 0.02, 0]},
        {"type": "BasicEnemy", "checkTime": 0.2, "moveTime": 1.6, "direction": [1, 0, 0], "velocity": 2.2, "startDistance": 9},
    ], children=[obj("Model", [{"type": "StayUpright"}], children=[
        part("Saucer", "Sphere", "#a6adbb", [0, 0, 0], [1.1, 0.26, 1.1], texture="Stripes"),
        part("Dome", "Sphere", "#7cf7c8", [0, 0.14, 0], [0.46, 0.4, 0.46], emission="#1e6b55"),
        part("Rim", "Torus", "#5d6577", [0, -0.02, 0], [1.12, 0.5, 1.12]),
        part("Light 1", "Sphere", "#ffe14d", [0.44, -0.04, -0.2], [0.09, 0.09, 0.09], unlit=True),
        part("Light 2", "Sphere", "#ffe14d", [-0.44, -0.04, -0.2], [0.09, 0.09, 0.09], unlit=True),
        part("Light 3", "Sphere", "#ffe14d", [0, -0.04, -0.48], [0.09, 0.09, 0.09], unlit=True),
        obj("Beam", [particles(rateOverTime=10, shape="Cone", radius=0.2, angle=6, startSpeed=[0.6, 1], startLifetime=[0.5, 0.8],
                               startSize=[0.2, 0.35], texture="Glow", maxParticles=20, colorOverLifetime=["#9dffdc66", "#59ffc000"])],
            position=[0, -0.12, 0], rotation=[90, 0, 0]),
    ])])


def gravity_well(name, pull, core, glow):
    # pulls (or, with a negative direction, pushes) the rocket while it is in range; drifts up and down
    return obj(name, [
        {"type": "SphereCollider", "radius": 0.36},
        {"type": "GravityEnemy", "checkTime": 0.2, "moveTime": 2.2, "direction": [0, 1, 0], "velocity": 0.8, "startDistance": 10,
         "forceDirection": pull, "attractForce": 180, "attractRange": 3.5},
    ], children=[
        part("Core", "Sphere", core, [0, 0, 0], [0.62, 0.62, 0.62], emission=glow),
        part("Ring", "Torus", glow, [0, 0, 0], [1.3, 1.3, 1.3], rotation=[70, 0, 20], unlit=True, blend="Additive"),
        obj("Swirl", [particles(rateOverTime=24, shape="Sphere", radius=1.6, startSpeed=[-1.6, -1.0] if pull > 0 else [1.0, 1.6],
                                startLifetime=[0.6, 0.9], startSize=[0.1, 0.2], texture="Spark", maxParticles=40,
                                colorOverLifetime=[glow + "00", glow + "cc", "#ffffff00"])]),
    ])


# ---------------------------------------------------------------- collectables

def power_up_template():
    coin = obj("Coin", [
        {"type": "SphereCollider", "radius": 0.45, "isTrigger": True},
        {"type": "CoinPowerUp", "totalCoins": 5, "particle": tpl("RocketCoinFX")},
    ], tag="PowerUp", layer="Pickup", children=[
        part("Face", "Cylinder", "#ffcc33", [0, 0, 0], [0.72, 0.1, 0.72], rotation=[90, 0, 0], emission="#6b4a00"),
        part("Rim", "Torus", "#e08a00", [0, 0, 0], [0.74, 0.9, 0.74], rotation=[90, 0, 0]),
        part("Star", "Gem", "#fff2a8", [0, 0, -0.06], [0.26, 0.08, 0.26], rotation=[90, 0, 0], emission="#7a6a20"),
    ])
    can = obj("FuelCan", [
        {"type": "SphereCollider", "radius": 0.5, "isTrigger": True},
        {"type": "GasPowerUp", "totalGas": 30, "particle": tpl("RocketFuelFX")},
    ], tag="PowerUp", layer="Pickup", children=[
        part("Tank", "Cube", "#2ecc71", [0, 0, 0], [0.46, 0.56, 0.22], emission="#0b3d1f"),
        part("Label", "Cube", "#f4f1ea", [0, -0.02, -0.115], [0.3, 0.2, 0.01]),
        part("Drop", "Gem", "#2ecc71", [0, -0.02, -0.13], [0.1, 0.12, 0.04], rotation=[0, 0, 180]),
        part("Handle", "Torus", "#1e9e57", [0, 0.33, 0], [0.26, 0.2, 0.26], rotation=[90, 0, 0]),
        part("Spout", "Cylinder", "#f4f1ea", [0.16, 0.33, 0], [0.07, 0.12, 0.07], rotation=[0, 0, -30]),
    ])
    astronaut = obj("Astronaut", [
        {"type": "SphereCollider", "radius": 0.5, "isTrigger": True},
        {"type": "AstronautPowerUp", "totalCoins": 20, "particle": tpl("RocketAstronautFX"), "sounds": ["astronaut1", "astronaut2", "astronaut3"]},
    ], tag="PowerUp", layer="Pickup", children=[
        part("Suit", "Capsule", "#f4f1ea", [0, -0.08, 0], [0.34, 0.44, 0.26]),
        part("Helmet", "Sphere", "#f4f1ea", [0, 0.24, 0], [0.32, 0.32, 0.32]),
        part("Visor", "Sphere", "#ffb03a", [0, 0.25, -0.1], [0.22, 0.16, 0.14], emission="#5a3200"),
        part("Pack", "Cube", "#c9ced8", [0, -0.04, 0.15], [0.26, 0.3, 0.1]),
        part("Arm Left", "Capsule", "#f4f1ea", [-0.22, -0.02, 0], [0.1, 0.3, 0.1], rotation=[0, 0, -40]),
        part("Arm Right", "Capsule", "#f4f1ea", [0.22, 0.06, 0], [0.1, 0.3, 0.1], rotation=[0, 0, 140]),
        obj("Beacon", [particles(rateOverTime=6, shape="Sphere", radius=0.3, startSpeed=[0.1, 0.3], startLifetime=[0.8, 1.2],
                                 startSize=[0.5, 0.8], texture="Glow", maxParticles=10, colorOverLifetime=["#7fd8ff00", "#7fd8ff55", "#7fd8ff00"])]),
    ])
    write("templates/RocketPowerUp.json", "A collectable of the flight: one of coin, fuel can and astronaut, picked when it is spawned.",
          {"object": obj("RocketPowerUp", [{"type": "RandomPowerUp", "weights": [0.55, 0.33, 0.12]}], children=[coin, can, astronaut])})


def burst(name, colours, sound=None, count=30, speed=(2, 4), size=(0.12, 0.26), texture="Spark", voice=False):
    comps = [particles(looping=False, duration=0.4, rateOverTime=0, bursts=[{"time": 0, "count": count}], shape="Sphere", radius=0.2,
                       startSpeed=list(speed), startLifetime=[0.35, 0.7], startSize=list(size), damping=2.5, texture=texture,
                       maxParticles=count + 10, colorOverLifetime=colours, sizeOverLifetime=[1, 0.7, 0.2])]
    if sound: comps.append({"type": "AudioSource", "clip": sound, "playOnAwake": True, "volume": 0.8})
    if voice: comps.append({"type": "AudioSource", "playOnAwake": False, "volume": 0.9})
    if sound or voice: comps.insert(0, {"type": "SoundSwitch"})
    return {"object": obj(name, comps)}


def explosion_template():
    fire = particles(looping=False, duration=0.5, rateOverTime=0, bursts=[{"time": 0, "count": 60}], shape="Sphere", radius=0.3,
                     startSpeed=[2.5, 6], startLifetime=[0.4, 0.9], startSize=[0.35, 0.8], damping=3, texture="Glow", maxParticles=70,
                     colorOverLifetime=["#ffffff", "#ffd23f", "#ff6a1f", "#7a1d0a00"], sizeOverLifetime=[0.6, 1.2, 1.5])
    smoke = obj("Smoke", [particles(looping=False, duration=0.6, rateOverTime=0, bursts=[{"time": 0.05, "count": 26}], shape="Sphere", radius=0.5,
                                    startSpeed=[0.6, 1.8], startLifetime=[1.2, 2.2], startSize=[0.7, 1.3], damping=1.2, gravityModifier=-0.05,
                                    texture="SoftCircle", blend="Transparent", maxParticles=30,
                                    colorOverLifetime=["#c8c3bccc", "#8e8a86aa", "#5a575500"], sizeOverLifetime=[0.6, 1.3, 1.8])])
    sparks = obj("Sparks", [particles(looping=False, duration=0.3, rateOverTime=0, bursts=[{"time": 0, "count": 40}], shape="Sphere", radius=0.1,
                                      startSpeed=[5, 9], startLifetime=[0.3, 0.6], startSize=[0.08, 0.16], damping=2, texture="Spark",
                                      maxParticles=45, colorOverLifetime=["#ffffff", "#ffe08a", "#ff8a1f00"])])
    write("templates/RocketExplosion.json", "The blast at lift-off and when the rocket is lost: fire, sparks, smoke and a boom.",
          {"object": obj("RocketExplosion", [{"type": "SoundSwitch"}, fire, {"type": "AudioSource", "clip": "explosion", "playOnAwake": True, "volume": 0.7}], children=[smoke, sparks])})


# ---------------------------------------------------------------- the far sky

def planet(name, y, x, z, radius, colour, ring=None, moon=None, glow="#000000", craters=None):
    kids = [part("Globe", "Sphere", colour, [0, 0, 0], [radius * 2] * 3, texture="Noise", emission=glow)]
    for i, (cx, cy, cr) in enumerate(craters or []):
        kids.append(part(f"Crater {i + 1}", "Sphere", craters_colour(colour), [cx * radius, cy * radius, -0.9 * radius], [cr * radius, cr * radius, 0.25 * radius]))
    if ring:
        kids.append(part("Ring", "Ring", ring, [0, 0, 0], [radius * 4.2, 1, radius * 4.2], rotation=[-68, 0, 18], unlit=True, blend="Transparent"))
    if moon:
        kids.append(part("Moon", "Sphere", moon, [radius * 1.8, radius * 0.9, -radius], [radius * 0.5] * 3, texture="Noise"))
    for k in kids: k["layer"] = SKY_LAYER      # every part: only the far-sky camera draws this layer
    return obj(name, children=kids, position=[x, y, z], layer=SKY_LAYER)


def craters_colour(colour):
    r, g, b = (int(colour[i:i + 2], 16) for i in (1, 3, 5))
    return "#{:02x}{:02x}{:02x}".format(int(r * 0.78), int(g * 0.78), int(b * 0.8))


def sky_objects():
    # stars at two depths; planets passed on the way up (heights are rocket y: 5 per metre)
    layer = lambda n, z, count, size, bright, seed, start, end: obj(n, [
        {"type": "MeshRenderer", "mesh": "Quad", "unlit": True, "blend": "Additive", "texture": "Glow", "color": "#e8f0ffff"},
        {"type": "StarField", "stars": count, "width": 520, "tileHeight": 420, "size": size, "fadeStart": start, "fadeEnd": end,
         "brightness": bright, "seed": seed, "viewer": ref("ParallaxCamera")},
    ], position=[0, 0, z], layer=SKY_LAYER)
    objs = [
        layer("Far Stars", 420, 520, [0.9, 2.4], 0.9, 11, 15, 150),
        layer("Near Stars", 260, 220, [0.7, 2.0], 1.0, 12, 40, 220),
        planet("Moon", 150, -100, 330, 20, "#b9b6c8", glow="#24222e", craters=[(-0.3, 0.35, 0.45), (0.35, -0.1, 0.35), (-0.1, -0.45, 0.3), (0.4, 0.45, 0.2)]),
        planet("Ringed Planet", 480, 95, 420, 48, "#f0b36a", ring="#ffe2b088", glow="#40200a"),
        planet("Ice Giant", 950, -120, 500, 60, "#6fd3e8", moon="#c9ced8", glow="#0c2f38"),
        planet("Red Planet", 1500, 80, 380, 30, "#e0603c", glow="#3a1208"),
        planet("Violet Giant", 2300, -90, 520, 70, "#a46cf0", ring="#e0c8ff77", glow="#24103e"),
        planet("Green World", 3300, 110, 460, 45, "#5fd37a", moon="#f4f1ea", glow="#0e3318"),
        planet("Sun Twin", 4400, -60, 600, 90, "#ffd23f", glow="#a05a00"),
    ]
    return objs


def launch_site():
    ground_green, soil = "#63c45a", "#b07a4f"
    objs = [
        obj("Ground", [mesh("Cube", ground_green, texture="Noise", tiling=[20, 4]), {"type": "BoxCollider"}], position=[0, -2.2, 6], scale=[140, 2, 40]),
        part("Soil", "Cube", soil, [0, -4.2, 6], [140, 2.2, 40.5], texture="Noise"),
        obj("Launch Pad", [mesh("Platform", "#8d96a8", texture="Noise"), {"type": "BoxCollider"}], position=[0, -0.95, 0], scale=[3.2, 0.5, 3.2]),
        part("Pad Stripe", "Ring", "#ffd23f", [0, -0.69, 0], [2.6, 1, 2.6], unlit=True),
        part("Tower", "Cube", "#ff4b3e", [2.1, 1.4, 0.6], [0.3, 5, 0.3], texture="Stripes"),
        part("Tower Arm", "Cube", "#c9ced8", [1.45, 2.6, 0.6], [1.1, 0.12, 0.16]),
        part("Tower Light", "Sphere", "#ff3b3b", [2.1, 4.0, 0.6], [0.22, 0.22, 0.22], unlit=True),
        part("Hangar", "Cube", "#c9ced8", [-6.5, 0.2, 4], [5, 2.8, 4]),
        part("Hangar Roof", "Cylinder", "#8d96a8", [-6.5, 1.6, 4], [4.9, 3.98, 2.0], rotation=[90, 0, 0]),   # ends just inside the walls: no faces fighting for depth
        part("Hangar Door", "Cube", "#3b4252", [-6.5, -0.1, 1.98], [2.6, 2.2, 0.05]),
    ]
    trees = [(-12, 6, "World1Tree"), (-16, 10, "World1Palm"), (10, 5, "World1Tree"), (14, 9, "World1Palm"), (18, 4, "World1Bush"),
             (-20, 3, "World1Bush"), (7, 12, "World1Tree"), (-9, 14, "World1Palm"), (24, 14, "World1Tree"), (-26, 12, "World1Tree")]
    for i, (x, z, t) in enumerate(trees):
        objs.append(obj(f"Tree {i + 1}", template=t, position=[x, -1.2, z], scale=[1.6, 1.6, 1.6]))
    clouds = [(15, 10, 8), (-11, 24, 12), (-14, 38, 10), (6, 52, 16), (16, 70, 14), (-6, 86, 18), (-18, 104, 12), (12, 122, 20)]
    for i, (x, y, z) in enumerate(clouds):
        objs.append(obj(f"Cloud {i + 1}", template="World1Cloud", position=[x, y, z], scale=[1.3, 1.3, 1.3]))
    return objs


# ---------------------------------------------------------------- HUD

def rect(amin, amax, pivot, pos, size):
    return {"type": "UIRect", "anchorMin": amin, "anchorMax": amax, "pivot": pivot, "anchoredPosition": pos, "sizeDelta": size}


def fill():
    return rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0])


def label(text, size, colour="#ffffff", align="MiddleCenter", outline="#141a4a", extra=None, wrap=False):
    comps = [{"type": "Label", "text": text, "fontSize": size, "color": colour, "alignment": align, "fontStyle": "Bold", "raycastTarget": False}]
    if wrap: comps[0]["wrap"] = True
    if outline:
        comps.append({"type": "Outline", "effectDistance": 2.5, "effectColor": outline})
        comps.append({"type": "Shadow", "effectDistance": [0, -3], "effectColor": "#0a105080", "soft": False})
    return comps


def text(name, r, txt, size, **kw):
    return obj(name, [r] + label(txt, size, **kw))


def image(name, r, sprite, colour="#ffffff", **extra):
    c = {"type": "Image", "sprite": sprite, "color": colour, "raycastTarget": False}
    c.update(extra)
    return obj(name, [r, c])


def button(name, r, colour, caption, target, method, icon=None, size=30, argument=None):
    call = {"target": ref(target), "method": method}
    if argument is not None: call["argument"] = argument
    kids = []
    if icon:
        kids.append(image("Icon", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [44, 2], [44, 44]), icon, preserveAspect=True))
        kids.append(text("Caption", rect([0, 0], [1, 1], [0.5, 0.5], [22, 2], [-60, 0]), caption, size))
    elif caption:
        kids.append(text("Caption", rect([0, 0], [1, 1], [0.5, 0.5], [0, 2], [0, 0]), caption, size))
    return obj(name, [r, {"type": "Image", "sprite": "button", "color": colour, "imageType": "Sliced"},
                      {"type": "Shadow", "effectDistance": [0, -5], "effectColor": "#00000050", "soft": True},
                      {"type": "Button", "onClick": [call]}], children=kids)


def round_button(name, r, colour, icon, target, method):
    return obj(name, [r, {"type": "Image", "sprite": "circle", "color": colour},
                      {"type": "Shadow", "effectDistance": [0, -4], "effectColor": "#00000045", "soft": True},
                      {"type": "Button", "onClick": [{"target": ref(target), "method": method}]}],
               children=[image("Icon", rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 1], [34, 34]), icon, preserveAspect=True)])


def panel(name, alpha, children, extra=None, catches=None):
    comps = [fill(), {"type": "PanelGroup", "alpha": alpha, "catchesInput": alpha > 0 if catches is None else catches, "interactable": alpha > 0},
             {"type": "UIScreenDisplay"}]
    if extra: comps += extra
    return obj(name, comps, children=children)


def window(w, h, children, colour="#1d2a6bf2", y=0):
    return obj("Window", [rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, y], [w, h]),
                          {"type": "Image", "sprite": "panel", "color": colour, "imageType": "Sliced"},
                          {"type": "Shadow", "effectDistance": [0, -8], "effectColor": "#00000060", "soft": True}], children=children)


def dim():
    return obj("Dim", [fill(), {"type": "Image", "sprite": "white", "color": "#050a2a99"}])


def hud():
    G = "GUIManager"
    counter = lambda name, y, sprite: obj(name, [rect([0, 1], [0, 1], [0, 1], [24, y], [150, 48]),
                                                             {"type": "Image", "sprite": "pill", "color": "#161b4fcc", "imageType": "Sliced", "raycastTarget": False}],
                                                      children=[image("Icon", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [10, 1], [56, 56]), sprite, preserveAspect=True),
                                                                text("Value", rect([0, 0], [1, 1], [0.5, 0.5], [18, 1], [-50, 0]), "0", 28)])
    fuel_bar = obj("FuelBar", [rect([0, 1], [0, 1], [0, 1], [24, -20], [300, 44]),
                               {"type": "Image", "sprite": "pill", "color": "#161b4fcc", "imageType": "Sliced", "raycastTarget": False},
                               {"type": "UIFillBarControl", "label": "FUEL", "fillAmount": 1}],
                   children=[
                       obj("FillImage", [rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [-10, -10]),
                                         {"type": "Image", "sprite": "pill", "color": "#ff9f1c", "imageType": "Sliced", "fillMethod": "Horizontal", "raycastTarget": False}]),
                       image("Icon", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [4, 1], [58, 58]), "fuel", preserveAspect=True),
                       text("FillText", rect([0, 0], [1, 1], [0.5, 0.5], [14, 1], [-40, 0]), "FUEL", 24),
                   ])
    hud_root = obj("HUD", [fill(), {"type": "PanelGroup", "alpha": 1, "catchesInput": True}], children=[
        fuel_bar,
        counter("Coins", -76, "coin"),
        counter("Astronauts", -132, "astronaut"),
        text("Height", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -12], [420, 64]), "0.00m", 54),
        text("HeightCaption", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -74], [300, 28]), "HEIGHT", 20, colour="#c8d8ff"),
        round_button("PauseButton", rect([1, 1], [1, 1], [1, 1], [-24, -18], [64, 64]), "#3d8bff", "pause", G + "/PausePanel", "PauseButtonEvent"),
    ])
    tap = panel("TapAnywhere", 1, [
        text("Hint", rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 150], [900, 70]), "TAP ANYWHERE TO LAUNCH", 46, colour="#ffe066"),
        text("Keys", rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 96], [900, 40]), "or SPACE to thrust, LEFT and RIGHT to steer", 26),
    ], catches=False)
    tutorial = panel("Tutorial", 0, [
        obj("Card", [rect([0, 0], [0, 0], [0, 0], [20, 20], [500, 150]),
                     {"type": "Image", "sprite": "panel", "color": "#1d2a6be6", "imageType": "Sliced"},
                     {"type": "TutorialShow"}], children=[
            text("Line1", rect([0, 1], [1, 1], [0.5, 1], [0, -14], [-30, 34]), "TAP BELOW THE ROCKET TO PUSH IT UP", 22),
            text("Line2", rect([0, 1], [1, 1], [0.5, 1], [0, -48], [-30, 30]), "TAP TO ONE SIDE TO STEER. TAPS BURN FUEL!", 19, colour="#c8d8ff"),
            button("GotIt", rect([0.5, 0], [0.5, 0], [0.5, 0], [0, 12], [180, 52]), "#2ecc71", "GOT IT", G + "/Tutorial/Card", "DontShow", size=24),
        ]),
    ])
    ads = panel("AdsPanel", 0, [dim(), window(620, 420, [
        text("Title", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -26], [560, 60]), "KEEP FLYING?", 48, colour="#ffe066"),
        text("Offer", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -96], [560, 34]), "CONTINUE FROM HERE WITH A FULL TANK", 22),
        obj("ContinueButton", [rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, -6], [360, 84]),
                               {"type": "Image", "sprite": "button", "color": "#2ecc71", "imageType": "Sliced"},
                               {"type": "Shadow", "effectDistance": [0, -5], "effectColor": "#00000050", "soft": True},
                               {"type": "Button", "onClick": [{"target": ref(G + "/AdsPanel"), "method": "ContinueForCoins"}]}], children=[
            text("Caption", rect([0, 0], [1, 1], [0.5, 0.5], [-40, 2], [-120, 0]), "CONTINUE", 32),
            image("Coin", rect([1, 0.5], [1, 0.5], [0.5, 0.5], [-96, 2], [44, 44]), "coin", preserveAspect=True),
            text("Price", rect([1, 0.5], [1, 0.5], [0.5, 0.5], [-44, 2], [70, 50]), "50", 32),
        ]),
        text("Reason", rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, -70], [560, 30]), "", 20, colour="#ffb3b3"),
        obj("Balance", [rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, -104], [300, 36])], children=[
            text("Caption", rect([0, 0], [0.6, 1], [0.5, 0.5], [0, 0], [0, 0]), "YOU HAVE", 20, colour="#c8d8ff", align="MiddleRight"),
            image("Coin", rect([0.6, 0.5], [0.6, 0.5], [0.5, 0.5], [22, 0], [30, 30]), "coin", preserveAspect=True),
            text("Value", rect([0.6, 0], [1, 1], [0, 0.5], [42, 0], [-42, 0]), "0", 22, align="MiddleLeft"),
        ]),
        button("NoThanksButton", rect([0.5, 0], [0.5, 0], [0.5, 0], [0, 28], [260, 60]), "#ff4d6d", "NO THANKS", G + "/AdsPanel", "OnCancelAds", size=26),
    ])], extra=[{"type": "AdsShow", "gameID": "", "continuePrice": 50, "continueButton": ref(G + "/AdsPanel/Window/ContinueButton"), "declineButton": ref(G + "/AdsPanel/Window/NoThanksButton"),
                 "priceLabel": ref(G + "/AdsPanel/Window/ContinueButton/Price"), "balanceLabel": ref(G + "/AdsPanel/Window/Balance/Value"),
                 "reasonLabel": ref(G + "/AdsPanel/Window/Reason")}])
    game_over = panel("GameOverPanel", 0, [dim(), window(620, 470, [
        text("Title", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -26], [560, 64]), "GAME OVER", 52, colour="#ffe066"),
        text("HeightCaption", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -100], [560, 28]), "HEIGHT", 22, colour="#c8d8ff"),
        text("CurrentScore", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -132], [560, 60]), "0.00m", 50),
        text("BestCaption", rect([0.5, 1], [0.5, 1], [0.5, 1], [-130, -196], [240, 26]), "BEST", 20, colour="#c8d8ff"),
        text("BestScore", rect([0.5, 1], [0.5, 1], [0.5, 1], [-130, -222], [240, 40]), "0.00m", 32, colour="#ffd23f"),
        # what there is to spend in the store after this flight
        text("CoinsCaption", rect([0.5, 1], [0.5, 1], [0.5, 1], [130, -196], [240, 26]), "YOUR COINS", 20, colour="#c8d8ff"),
        obj("Coins", [rect([0.5, 1], [0.5, 1], [0.5, 1], [130, -222], [240, 40])], children=[
            image("Icon", rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [-52, 0], [38, 38]), "coin", preserveAspect=True),
            text("Value", rect([0.5, 0], [0.5, 1], [0, 0.5], [-28, 0], [140, 0]), "0", 32, colour="#ffd23f", align="MiddleLeft"),
        ]),
        button("FlyAgainButton", rect([0.5, 0], [0.5, 0], [0.5, 0], [0, 112], [360, 76]), "#2ecc71", "FLY AGAIN", G, "RetryButtonEvent", icon="restart", size=30),
        button("StoreButton", rect([0.5, 0], [0.5, 0], [1, 0], [-8, 28], [240, 66]), "#ffb020", "UPGRADES", G, "StoreButtonEvent", icon="rocket", size=24),
        button("MenuButton", rect([0.5, 0], [0.5, 0], [0, 0], [8, 28], [240, 66]), "#3d8bff", "MENU", G, "MenuButtonEvent", icon="home", size=24),
    ])])
    pause = panel("PausePanel", 0, [dim(), window(480, 320, [
        text("Title", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -30], [420, 64]), "PAUSED", 52, colour="#ffe066"),
        button("ResumeButton", rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, -10], [300, 76]), "#2ecc71", "RESUME", G + "/PausePanel", "ResumeButtonEvent", icon="play", size=30),
        button("MenuButton", rect([0.5, 0], [0.5, 0], [0.5, 0], [0, 28], [300, 64]), "#3d8bff", "MENU", G, "MenuButtonEvent", icon="home", size=26),
    ])], extra=[{"type": "RocketPause", "ship": ref("Rocket"), "panel": ref(G + "/PausePanel")}])
    keys = {"type": "ScreenKeys", "escapeFallback": ref(G + "/HUD/PauseButton"), "panels": [
        {"panel": ref(G + "/PausePanel"), "enter": ref(G + "/PausePanel/Window/ResumeButton"), "back": ref(G + "/PausePanel/Window/ResumeButton")},
        {"panel": ref(G + "/GameOverPanel"), "enter": ref(G + "/GameOverPanel/Window/FlyAgainButton"), "back": ref(G + "/GameOverPanel/Window/MenuButton")},
        {"panel": ref(G + "/AdsPanel"), "enter": ref(G + "/AdsPanel/Window/ContinueButton"), "back": ref(G + "/AdsPanel/Window/NoThanksButton")},
        {"panel": ref(G + "/Tutorial"), "enter": ref(G + "/Tutorial/Card/GotIt"), "back": ref(G + "/Tutorial/Card/GotIt")},
    ]}
    return obj(G, [
        rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [0, 0]),
        {"type": "Canvas", "sortingOrder": 10, "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5},
        {"type": "CanvasPointerInput"},
        {"type": "GUIManager", "ship": ref("Rocket"), "totalHeightHUDLabel": ref(G + "/HUD/Height"), "gameOverPanel": ref(G + "/GameOverPanel"),
         "tapAnywherePanel": ref(G + "/TapAnywhere"), "adsPanel": ref(G + "/AdsPanel"), "gasBar": ref(G + "/HUD/FuelBar"),
         "coinsLabel": ref(G + "/HUD/Coins/Value"), "astronautsLabel": ref(G + "/HUD/Astronauts/Value"),
         "resultTitle": ref(G + "/GameOverPanel/Window/Title"), "resultCoins": ref(G + "/GameOverPanel/Window/Coins/Value")},
        {"type": "TapToStart", "onPress": [{"target": ref("Rocket"), "method": "CanPlay"}]},
        {"type": "ButtonClicks", "clip": "click"},
        {"type": "RocketNavigation", "storeButton": ref(G + "/GameOverPanel/Window/StoreButton")},
        keys,
    ], children=[hud_root, tap, tutorial, ads, game_over, pause])


# ---------------------------------------------------------------- the scene

def rocket_scene():
    # a quick climb out of the blue into the dark, then the colours of deep space in turn
    sky = ["#7ec8ff", "#3f86e8", "#24479e", "#1a2566", "#150f3d", "#0c0a26", "#0a1030", "#0b1f3a", "#0d2b3a",
           "#16203e", "#2a1240", "#1c0d30", "#0a0a22", "#101a44"]
    camera = obj("Main Camera", [
        {"type": "Camera", "fieldOfView": 55, "clearFlags": "DepthOnly", "cullingMask": ~SKY_BIT, "backgroundColor": sky[0], "farClipPlane": 200},
        {"type": "AudioListener"},
        {"type": "AudioSource", "clip": "music_rocket", "loop": True, "playOnAwake": False, "volume": 0.55},
        {"type": "SceneMusic"}, {"type": "SoundSwitch", "music": True},
        {"type": "BackgroundColors", "backgroundColors": sky, "currentColor": 0, "timeForChange": 2.5},
        {"type": "FollowCamera", "target": ref("Rocket"), "offset": [0, 0.3, 0], "parallaxCamera": ref("ParallaxCamera")},
    ], tag="MainCamera", position=[0, 3, -17])
    parallax = obj("ParallaxCamera", [
        {"type": "Camera", "fieldOfView": 55, "depth": -1, "clearFlags": "SolidColor", "cullingMask": SKY_BIT, "backgroundColor": sky[0],
         "farClipPlane": 2500, "nearClipPlane": 5},
    ], position=[0, 3, -10])
    light = obj("Directional Light", [{"type": "Light", "intensity": 1.1}], rotation=[40, -30, 0])
    settings = obj("Render Settings", [{"type": "RenderSettings", "fog": False, "ambientSky": "#8fa3d6", "ambientGround": "#4a4060", "rimStrength": 0.12}])
    obstacles = obj("ObstacleCreator", [{
        "type": "ObstacleCreator",
        # the first is also the side wall; enemies are a third of the draws
        "obstacles": [tpl("RocketAsteroid"), tpl("RocketAsteroidSmall"), tpl("RocketSatellite"), tpl("RocketAsteroidDark"), tpl("RocketAsteroid"),
                      tpl("RocketUfo"), tpl("RocketGravityWell"), tpl("RocketAsteroidSmall"), tpl("RocketRepulsor")],
        "wallPosition": 16, "rowIndexToSpawnEnemies": 100, "rowIndexToSpawnNewEnemies": 300,
        "powerUps": [tpl("RocketPowerUp")], "powerUpsProbabilities": [0.35], "obstacleSpawnBuffer": 10,
    }])
    rocket = obj("Rocket", [
        {"type": "Rigidbody", "mass": 1, "useGravity": False, "constraints": 8 | 112, "collisionChecks": "Continuous"},
        {"type": "CapsuleCollider", "radius": 0.32, "height": 1.45, "center": [0, 0.02, 0]},
        {"type": "AudioSource", "clip": "rocket_burst", "playOnAwake": False, "volume": 0.7}, {"type": "SoundSwitch"},
        {"type": "ShipController", "jumpForce": 190, "gravityForce": 3.0, "maxVelocity": 9, "explosion": tpl("RocketExplosion"),
         "attractControl": False, "isTiltController": False, "heightToWin": 1000, "totalGas": 200, "thrustle": "rocket_burst",
         "thrustParticles": ref("Rocket/Graphics/Flame")},
    ], tag="Player", layer="Player", position=[0, 0.1, 0], children=[
        obj("Graphics", children=[obj("Model", children=rocket_model(), scale=[1.25, 1.25, 1.25]), flame()]),
    ])
    objects = [camera, parallax, light, settings, hud(), rocket, obstacles] + launch_site() + sky_objects()
    write("scenes/Rocket.json", "The rocket-flight game: tap to thrust through rows of obstacles as high as the fuel lasts.", {"objects": objects})


# ---------------------------------------------------------------- the upgrade store

CATALOGUE = [
    # id, nameID, title, description, price, height needed (m), icon
    (1, "THRUST_1", "STEADY JETS", "Stops a fall, but climbs slower", 300, 0, "thrust"),
    (2, "THRUST_2", "TWIN BOOSTERS", "Strong pushes, some climb kept", 800, 60, "thrust"),
    (3, "THRUST_3", "TURBO NOZZLE", "Light pushes that keep the speed", 1800, 120, "thrust"),
    (4, "GAS_1", "SPARE TANK", "100 more fuel every flight", 250, 0, "fuel"),
    (5, "GAS_2", "BIG TANK", "150 more fuel every flight", 700, 50, "fuel"),
    (6, "GAS_3", "MEGA TANK", "200 more fuel every flight", 1600, 100, "fuel"),
    (7, "MAGNET_1", "COIN MAGNET", "Pulls in what passes within 1 m", 200, 0, "magnet"),
    (8, "MAGNET_2", "STRONG MAGNET", "Pulls in what passes within 2 m", 600, 50, "magnet"),
    (9, "MAGNET_3", "SUPER MAGNET", "Pulls in what passes within 3 m", 1400, 100, "magnet"),
]


def catalogue_items():
    items = []
    for item_id, name_id, title, blurb, price, height, icon in CATALOGUE:
        group = name_id.rsplit("_", 1)[0]
        items.append({"itemID": item_id, "nameID": name_id, "name": title, "description": blurb, "price": price, "realPrice": 0,
                      "isRealPrice": False, "packName": group.lower(), "heightNeeded": height, "amount": 1,
                      "unequips": [f"{group}_{n}" for n in (1, 2, 3) if f"{group}_{n}" != name_id], "isEquippable": True, "sprite": icon})
    return items


def shop_card(index, item):
    """A fixed store button: icon, title, text, the price button and the lock over it all."""
    item_id, name_id, title, blurb, price, height, icon = item
    S = "StoreUI"
    me = f"{S}/Window/Grid/Card{item_id}"
    col, row = index % 3, index // 3
    card = rect([0, 1], [0, 1], [0, 1], [col * 270, -row * 126], [260, 118])
    return obj(f"Card{item_id}", [card, {"type": "Image", "sprite": "panel_small", "color": "#eef2ff", "imageType": "Sliced", "raycastTarget": False},
                                  {"type": "ShopButton", "productID": item_id, "productName": name_id}, {"type": "PurchaseItem"}], children=[
        image("ItemImage", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [44, 8], [68, 68]), icon, preserveAspect=True),
        text("ItemName", rect([0, 1], [1, 1], [0, 1], [84, -10], [-92, 30]), title, 20, colour="#1d2a6b", align="MiddleLeft", outline=None),
        text("Description", rect([0, 1], [1, 1], [0, 1], [84, -38], [-92, 36]), blurb, 14, colour="#55608a", align="UpperLeft", outline=None, wrap=True),
        obj("BuyButton", [rect([1, 0], [1, 0], [1, 0], [-8, 8], [128, 40]), {"type": "Image", "sprite": "button", "color": "#2ecc71", "imageType": "Sliced"},
                          {"type": "Button", "onClick": [{"target": ref(me), "method": "OnButtonClick"}]}], children=[
            image("CoinIcon", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [22, 2], [28, 28]), "coin", preserveAspect=True),
            text("Price", rect([0, 0], [1, 1], [0.5, 0.5], [14, 2], [-30, 0]), str(price), 20),
        ]),
        # locked: the picture fades and a dark plate with the padlock and the height needed takes the price
        # button's place, so the name and what the upgrade does still read
        obj("Lock", [fill()], children=[
            image("Veil", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [44, 8], [74, 74]), "panel_small", colour="#eef2ffc0", imageType="Sliced"),
            obj("Plate", [rect([1, 0], [1, 0], [1, 0], [-8, 8], [150, 40]),
                          {"type": "Image", "sprite": "pill", "color": "#1d2a6b", "imageType": "Sliced", "raycastTarget": True}], children=[
                image("LockIcon", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [22, 1], [30, 30]), "lock", preserveAspect=True),
                text("LockText", rect([0, 0], [1, 1], [0.5, 0.5], [16, 1], [-40, 0]), "", 20, colour="#ffe066"),
            ]),
        ]),
    ])


def shop_tab_template():
    """One entry of the scrolling list. Its Background is a glow twice as wide as the card, which the list's width counts by halves."""
    T = "RocketShopTab"
    entry = obj(T, [rect([0, 0.5], [0, 0.5], [0, 0.5], [0, 0], [170, 176]),
                    {"type": "ShopTabFiller", "title": ref(T + "/Card/Title"), "description": ref(T + "/Card/Description"), "price": ref(T + "/Card/Price"),
                     "reachText": ref(T + "/Card/Reach"), "lockSprite": ref(T + "/Card/Lock"), "sprite": ref(T + "/Card/Icon")}], children=[
        image("Background", rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [340, 220]), "glow", colour="#5a8bff55"),
        obj("Card", [rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [158, 170]),
                     {"type": "Image", "sprite": "panel_small", "color": "#eef2ff", "imageType": "Sliced"},
                     {"type": "Button", "onClick": [{"target": ref(T), "method": "OnItemPurchase"}]}], children=[
            image("Icon", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -8], [60, 60]), "rocket", preserveAspect=True),
            text("Title", rect([0, 1], [1, 1], [0.5, 1], [0, -70], [-10, 24]), "", 16, colour="#1d2a6b", outline=None),
            text("Description", rect([0, 1], [1, 1], [0.5, 1], [0, -92], [-16, 34]), "", 12, colour="#55608a", outline=None, wrap=True),
            text("Price", rect([0, 0], [1, 0], [0.5, 0], [0, 26], [-10, 26]), "", 20, colour="#e07a10", outline=None),
            text("Reach", rect([0, 0], [1, 0], [0.5, 0], [0, 6], [-10, 20]), "", 14, colour="#ff4d6d", outline=None),
            obj("Lock", [rect([1, 1], [1, 1], [1, 1], [-4, -4], [38, 38]), {"type": "Image", "sprite": "lock", "color": "#ffffff00", "preserveAspect": True, "raycastTarget": False}]),
        ]),
    ])
    write("templates/RocketShopTab.json", "One entry of the upgrade store's scrolling list, filled from the catalogue.", {"object": entry})


def store_effects():
    swirl = particles(looping=True, duration=1, rateOverTime=70, shape="Sphere", radius=1.3, startSpeed=[-0.9, -0.4], startLifetime=[0.5, 0.9],
                      startSize=[0.08, 0.18], texture="Spark", maxParticles=120, colorOverLifetime=["#ffffff00", "#9fdcffff", "#ffe06600"])
    glow = obj("Glow", [particles(looping=True, duration=1, rateOverTime=12, shape="Sphere", radius=0.4, startSpeed=[0.1, 0.3],
                                  startLifetime=[0.5, 0.8], startSize=[1.2, 1.8], texture="Glow", maxParticles=20,
                                  colorOverLifetime=["#5a8bff00", "#5a8bff66", "#5a8bff00"])])
    write("templates/RocketChangeFX.json", "The store's preview rocket being refitted: sparks drawn in around it.",
          {"object": obj("RocketChangeFX", [swirl], children=[glow])})
    burst_fx = particles(looping=False, duration=0.4, rateOverTime=0, bursts=[{"time": 0, "count": 70}], shape="Sphere", radius=0.4,
                         startSpeed=[2.5, 5], startLifetime=[0.5, 1.1], startSize=[0.12, 0.3], damping=2.5, texture="Spark", maxParticles=80,
                         colorOverLifetime=["#ffffff", "#ffe066", "#ff9f1c00"], sizeOverLifetime=[1, 0.7, 0.2])
    ring = obj("Ring", [particles(looping=False, duration=0.3, rateOverTime=0, bursts=[{"time": 0, "count": 40}], shape="CircleEdge", radius=0.5,
                                  startSpeed=[3, 4], startLifetime=[0.4, 0.6], startSize=[0.2, 0.35], damping=3, texture="Glow", maxParticles=45,
                                  colorOverLifetime=["#ffffff", "#9fdcff", "#3d8bff00"])], rotation=[90, 0, 0])
    write("templates/RocketFinalFX.json", "The store's preview rocket rebuilt: a burst of stars and a ring of light.",
          {"object": obj("RocketFinalFX", [{"type": "SoundSwitch"}, burst_fx, {"type": "AudioSource", "clip": "unlock", "playOnAwake": True, "volume": 0.8}], children=[ring])})


def store_ui():
    S = "StoreUI"
    W = S + "/Window"
    grid = obj("Grid", [rect([0, 1], [0, 1], [0, 1], [440, -96], [800, 374])],
               children=[shop_card(i, item) for i, item in enumerate(CATALOGUE)])
    shelf = obj("List", [rect([0, 0], [0, 0], [0, 0], [440, 20], [800, 196]),
                         {"type": "Image", "sprite": "panel", "color": "#0b124099", "imageType": "Sliced", "raycastTarget": False}], children=[
        obj("Viewport", [rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [-16, -8]), {"type": "Image", "sprite": "white", "color": "#ffffff01"},
                         {"type": "RectMask"}, {"type": "ScrollRect", "content": ref(W + "/List/Viewport/Content"), "horizontal": True, "vertical": False,
                                                "movementType": "Elastic"}, {"type": "ScrollToFocus"}], children=[
            obj("Content", [rect([0, 0], [0, 1], [0, 0.5], [0, 0], [800, 0]),
                            {"type": "HorizontalLayoutGroup", "spacing": 0, "childAlignment": "MiddleCenter"}], children=[
                # the list keeps two glows' width free at its ends: the captions sit there
                text("Start", rect([0, 0.5], [0, 0.5], [0, 0.5], [30, 0], [280, 120]) | {"ignoreLayout": True}, "ALL UPGRADES\nDRAG TO BROWSE", 22, colour="#c8d8ff", align="MiddleLeft"),
                text("End", rect([1, 0.5], [1, 0.5], [1, 0.5], [-30, 0], [280, 120]) | {"ignoreLayout": True}, "THAT'S EVERY\nUPGRADE!", 22, colour="#c8d8ff", align="MiddleRight"),
            ]),
        ]),
    ])
    shelf["components"].append({"type": "ShopScrollFiller", "shopTabTemplate": tpl("RocketShopTab"), "container": ref(W + "/List/Viewport/Content")})
    top = [
        round_button("BackButton", rect([0, 1], [0, 1], [0, 1], [24, -18], [64, 64]), "#ff4d6d", "arrow_left", S, "MenuButtonEvent"),
        text("Title", rect([0, 1], [0, 1], [0, 1], [104, -18], [420, 64]), "ROCKET UPGRADES", 44, align="MiddleLeft"),
        obj("Balance", [rect([1, 1], [1, 1], [1, 1], [-24, -22], [190, 56]), {"type": "Image", "sprite": "pill", "color": "#161b4fcc", "imageType": "Sliced", "raycastTarget": False}], children=[
            image("Icon", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [10, 1], [60, 60]), "coin", preserveAspect=True),
            obj("Value", [rect([0, 0], [1, 1], [0.5, 0.5], [20, 1], [-56, 0])] + label("0", 30) + [{"type": "MoneyUpdater"}]),
        ]),
        obj("Best", [rect([1, 1], [1, 1], [1, 1], [-230, -22], [230, 56])], children=[
            text("Caption", rect([0, 0], [0.45, 1], [0.5, 0.5], [0, 0], [0, 0]), "BEST", 20, colour="#c8d8ff", align="MiddleRight"),
            obj("Value", [rect([0.45, 0], [1, 1], [0, 0.5], [10, 0], [-10, 0])] + label("0.00m", 28, colour="#ffd23f", align="MiddleLeft") + [{"type": "BestHeightLabel"}]),
        ]),
    ]
    fly = obj("FlyButton", [rect([0, 0], [0, 0], [0, 0], [40, 28], [340, 84]), {"type": "Image", "sprite": "button", "color": "#ffb020", "imageType": "Sliced"},
                            {"type": "Shadow", "effectDistance": [0, -5], "effectColor": "#00000050", "soft": True},
                            {"type": "Button", "onClick": [{"target": ref(S), "method": "RetryButtonEvent"}]}], children=[
        image("Icon", rect([0, 0.5], [0, 0.5], [0.5, 0.5], [48, 2], [60, 60]), "rocket", preserveAspect=True),
        text("Caption", rect([0, 0], [1, 1], [0.5, 0.5], [24, 2], [-70, 0]), "FLY!", 40),
    ])
    window_root = obj("Window", [fill(), {"type": "PanelGroup", "alpha": 1, "catchesInput": True},
                                 {"type": "FocusGroup", "firstFocus": ref(W + "/Grid/Card1/BuyButton"), "backButton": ref(W + "/BackButton")}],
                      children=top + [grid, shelf, fly])
    no_coins = panel("NoCoins", 0, [dim(), window(560, 330, [
        image("Coin", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -24], [84, 84]), "coin", preserveAspect=True),
        text("Title", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -112], [520, 56]), "NOT ENOUGH COINS", 40, colour="#ffe066"),
        text("Text", rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -164], [520, 30]), "FLY AGAIN: EVERY COIN AND ASTRONAUT PAYS", 20),
        button("OkButton", rect([0.5, 0], [0.5, 0], [0, 0], [10, 26], [220, 64]), "#3d8bff", "OK", S + "/NoCoins", "Hide", size=28),
        button("FlyButton", rect([0.5, 0], [0.5, 0], [1, 0], [-10, 26], [220, 64]), "#ffb020", "FLY", S, "RetryButtonEvent", icon="rocket", size=28),
    ])], extra=[{"type": "FocusGroup", "firstFocus": ref(S + "/NoCoins/Window/OkButton"), "backButton": ref(S + "/NoCoins/Window/OkButton")}])
    # two names for the same screen: the catalogue code shows the one named "NoCoins"
    return obj(S, [
        rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [0, 0], [0, 0]),
        {"type": "Canvas", "sortingOrder": 10, "scaleMode": "FitReference", "referenceResolution": [1280, 720]},
        {"type": "CanvasPointerInput"},
        {"type": "RocketNavigation"},
        {"type": "ButtonClicks", "clip": "click"},
    ], children=[window_root, no_coins])


def store_scene():
    camera = obj("Main Camera", [
        {"type": "Camera", "fieldOfView": 40, "clearFlags": "SolidColor", "backgroundColor": "#101a44", "farClipPlane": 400},
        {"type": "AudioListener"},
        {"type": "AudioSource", "clip": "music_menu", "loop": True, "playOnAwake": True, "volume": 0.5},
        {"type": "SceneMusic"}, {"type": "SoundSwitch", "music": True},
    ], tag="MainCamera", position=[3.0, 0.9, -8.2])
    light = obj("Directional Light", [{"type": "Light", "intensity": 1.15}], rotation=[35, -35, 0])
    settings = obj("Render Settings", [{"type": "RenderSettings", "fog": False, "ambientSky": "#8fa3d6", "ambientGround": "#3a3060", "rimStrength": 0.5}])
    stars = obj("Stars", [
        {"type": "MeshRenderer", "mesh": "Quad", "unlit": True, "blend": "Additive", "texture": "Glow", "color": "#e8f0ffff"},
        {"type": "StarField", "stars": 260, "width": 160, "tileHeight": 100, "size": [0.2, 0.7], "fadeStart": -1000, "fadeEnd": -999, "brightness": 0.9, "seed": 21},
    ], position=[0, 0, 60])
    planet_far = planet("Ringed Planet", 14, -26, 110, 7, "#f0b36a", ring="#ffe2b088", glow="#40200a")
    for o in [planet_far] + planet_far["children"]: o["layer"] = "Default"   # the store has one camera for everything
    pad = [
        part("Turntable", "Platform", "#3d4a7a", [0, -1.35, 0], [2.6, 0.35, 2.6], texture="Noise"),
        part("Turntable Ring", "Ring", "#35e8ff", [0, -1.16, 0], [2.4, 1, 2.4], unlit=True, blend="Transparent"),
        part("Floor Glow", "Ring", "#5a8bff55", [0, -1.5, 0], [5.5, 1, 5.5], unlit=True, blend="Transparent"),
    ]
    preview = obj("RocketShop", template="RocketShip", position=[0, 0.05, 0], scale=[1.7, 1.7, 1.7])
    database = obj("Database", [{"type": "ProductDatabase", "items": catalogue_items()}])
    updater = obj("ShipUpdater", [{"type": "ShipUpdater", "shipTemplate": tpl("RocketShip"), "changeParticles": tpl("RocketChangeFX"),
                                   "finalParticles": tpl("RocketFinalFX")}])
    manager = obj("PurchaseManager", [{"type": "PurchaseManager"}])
    write("scenes/RocketStore.json", "The rocket game's upgrade store: fixed buttons and a scrolling list around a preview rocket.",
          {"objects": [camera, light, settings, stars, planet_far] + pad + [preview, database, updater, manager, store_ui()]})


def main():
    rocket_scene()
    store_scene()
    shop_tab_template()
    store_effects()
    rocket_ship_template()
    power_up_template()
    explosion_template()
    write("templates/RocketAsteroid.json", "An asteroid: the side walls, the closing rows and the commonest obstacle.", {"object": asteroid("RocketAsteroid", 3, 0.95, "#9a8f86")})
    write("templates/RocketAsteroidSmall.json", "A small asteroid.", {"object": asteroid("RocketAsteroidSmall", 7, 0.75, "#b3a394")})
    write("templates/RocketAsteroidDark.json", "A dark iron asteroid.", {"object": asteroid("RocketAsteroidDark", 11, 0.9, "#6e6878")})
    write("templates/RocketSatellite.json", "A drifting satellite.", {"object": satellite()})
    write("templates/RocketUfo.json", "A flying saucer that shuttles sideways while the rocket is near.", {"object": ufo()})
    write("templates/RocketGravityWell.json", "A gravity well that drifts and pulls the rocket in.", {"object": gravity_well("RocketGravityWell", 1, "#2a1650", "#b266ff")})
    write("templates/RocketRepulsor.json", "A pulsar that drifts and pushes the rocket away.", {"object": gravity_well("RocketRepulsor", -1, "#103a4a", "#3fe0ff")})
    write("templates/RocketCoinFX.json", "Coin pick-up sparkle.", burst("RocketCoinFX", ["#ffffff", "#ffe066", "#ffb00000"], sound="coin"))
    write("templates/RocketFuelFX.json", "Fuel can pick-up splash.", burst("RocketFuelFX", ["#ffffff", "#8dffb0", "#2ecc7100"], sound="item", texture="Glow", size=(0.2, 0.4)))
    write("templates/RocketAstronautFX.json", "Astronaut rescue burst; the astronaut's voice plays from it.", burst("RocketAstronautFX", ["#ffffff", "#9fdcff", "#3d8bff00"], count=40, voice=True))


if __name__ == "__main__":
    main()
