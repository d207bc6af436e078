"""The obstacle kit: level objects built on MovingObject, AnimatedObstacle and ParticleObstacle.

Colour code, so a player reads a scene at a glance: what carries is a bright stepping stone with a
glowing trim and a landing ring; what kills is red and black (hazard stripes, dark metal, red tips);
particle hazards always show a small pilot flame or wisp, even while they are off.
"""

PLAYER_MASK = 1 << 8        # the "Player" layer
RED, DARK, METAL, STEEL = "#e0323c", "#2b2b36", "#7b7f8f", "#c9ced8"


def mesh(m, colour, **kw):
    c = {"type": "MeshRenderer", "mesh": m, "color": colour}
    c.update(kw)
    return c


def sound(clip, volume, loop=True, play=True, near=6, far=16):
    return [{"type": "AudioSource", "clip": clip, "loop": loop, "playOnAwake": play, "volume": volume},
            {"type": "NearbySound", "volume": volume, "nearDistance": near, "farDistance": far}]


def moving_platform():
    return {
        "name": "MovingPlatform", "tag": "TargetObject",
        # no rigid body: a body carried by a kinematic one gets a jolt each physics step (frames and steps
        # do not line up), so the player carries itself along with the stone instead
        "components": [
            {"type": "MovingObject", "movePointsList": [{"ref": "MovingPlatform/Way A"}, {"ref": "MovingPlatform/Way B"}],
             "moveTime": 2.4, "movePingPong": True},
        ] + sound("obstacle_hum", 0.22),
        "children": [
            # the way points are read once at start, so they may ride along afterwards
            {"name": "Way A"},
            {"name": "Way B", "position": [0, 2.5, 0]},
            {"name": "Stone", "tag": "TargetObject", "position": [0, -0.3, 0], "scale": [3.0, 0.6, 2.2],
             "components": [mesh("Platform", "#5ee0c8", texture="Noise", tiling=[3, 1]), {"type": "BoxCollider"}]},
            {"name": "Trim", "position": [0, -0.64, 0], "scale": [3.15, 0.1, 2.35],
             "components": [mesh("Platform", "#7ff5e6", emission="#1f9e90")]},
            {"name": "Engine", "position": [0, -0.82, 0], "scale": [1.2, 0.3, 1.0],
             "components": [mesh("Cylinder", METAL)]},
            {"name": "Exhaust", "position": [0, -1.0, 0], "rotation": [90, 0, 0],
             "components": [{"type": "ParticleSystem", "shape": "Cone", "radius": 0.35, "angle": 10, "rateOverTime": 18,
                             "startSpeed": [1.2, 1.8], "startLifetime": [0.35, 0.55], "startSize": [0.25, 0.4], "maxParticles": 24,
                             "texture": "Glow", "colorOverLifetime": ["#aefcffcc", "#3fd6e688", "#1a7a9000"], "sizeOverLifetime": [1, 0.4]}]},
            {"name": "TargetPoint", "template": "TargetPoint", "position": [0, 0.02, 0], "scale": 0.8},
        ]}


def slider():
    return {
        "name": "Slider",
        "children": [
            {"name": "From"},
            {"name": "To", "position": [4, 0, 0]},
            {"name": "Rail", "position": [2, 0, 0.7], "scale": [5.4, 0.16, 0.16], "components": [mesh("Cube", DARK)]},
            {"name": "Rail End A", "position": [-0.7, 0, 0.7], "scale": 0.3, "components": [mesh("Sphere", METAL)]},
            {"name": "Rail End B", "position": [4.7, 0, 0.7], "scale": 0.3, "components": [mesh("Sphere", METAL)]},
            {"name": "Block",
             "components": [
                 {"type": "AnimatedObstacle", "animationType": "Linear", "animationTime": 1.7,
                  "points": [{"ref": "Slider/From"}, {"ref": "Slider/To"}]},
             ] + sound("obstacle_grind", 0.3),
             "children": [
                 {"name": "Body", "scale": [1.1, 1.1, 1.1],
                  "components": [mesh("Cube", RED, texture="Stripes", tiling=[1, 1]), {"type": "BoxCollider"}]},
                 {"name": "Spike Up", "position": [0, 0.85, 0], "scale": [0.5, 0.6, 0.5], "components": [mesh("Spike", STEEL)]},
                 {"name": "Spike Down", "position": [0, -0.85, 0], "rotation": [180, 0, 0], "scale": [0.5, 0.6, 0.5], "components": [mesh("Spike", STEEL)]},
                 {"name": "Spike Left", "position": [-0.85, 0, 0], "rotation": [0, 0, 90], "scale": [0.5, 0.6, 0.5], "components": [mesh("Spike", STEEL)]},
                 {"name": "Spike Right", "position": [0.85, 0, 0], "rotation": [0, 0, -90], "scale": [0.5, 0.6, 0.5], "components": [mesh("Spike", STEEL)]},
             ]},
        ]}


def hammer():
    return {
        "name": "Hammer",
        "children": [
            {"name": "Mount", "rotation": [90, 0, 0], "scale": [0.7, 0.5, 0.7], "components": [mesh("Cylinder", DARK)]},
            {"name": "Beam", "position": [0, 0.45, 0], "scale": [2.2, 0.3, 0.5], "components": [mesh("Cube", DARK, texture="Stripes")]},
            {"name": "Arm",
             "components": [
                 {"type": "AnimatedObstacle", "animationType": "Swing", "animationTime": 1.5, "swingAngle": 58},
                 {"type": "AudioSource", "clip": "obstacle_whoosh", "playOnAwake": False, "volume": 0.5},
                 {"type": "NearbySound", "volume": 0.5},
                 # the head passes the bottom half-way through each swing
                 {"type": "RhythmSound", "interval": 1.5, "offset": 0.75},
             ],
             "children": [
                 {"name": "Rod", "position": [0, -1.5, 0], "scale": [0.16, 3.0, 0.16], "components": [mesh("Cylinder", METAL)]},
                 {"name": "Head", "position": [0, -3.35, 0], "scale": [1.5, 0.95, 0.95],
                  "components": [mesh("Cube", RED, texture="Stripes"), {"type": "BoxCollider"}]},
                 {"name": "Cap L", "position": [-0.8, -3.35, 0], "rotation": [0, 0, 90], "scale": [1.0, 0.12, 1.0], "components": [mesh("Cylinder", DARK)]},
                 {"name": "Cap R", "position": [0.8, -3.35, 0], "rotation": [0, 0, 90], "scale": [1.0, 0.12, 1.0], "components": [mesh("Cylinder", DARK)]},
             ]},
        ]}


def saw():
    teeth = []
    for k in range(10):
        a = k * 36
        import math
        x, y = math.cos(math.radians(a)) * 1.05, math.sin(math.radians(a)) * 1.05
        teeth.append({"name": f"Tooth {k}", "position": [round(x, 3), round(y, 3), 0], "rotation": [0, 0, a - 90],
                      "scale": [0.28, 0.36, 0.12], "components": [mesh("Spike", RED)]})
    return {
        "name": "Saw",
        "components": [
            {"type": "AnimatedObstacle", "animationType": "RotateAround", "rotateSelfObject": {"ref": "Saw/Blade"},
             "selfRotationTime": 0.7, "selfRotationDirection": -1, "selfRotationAxis": [0, 0, 1]},
        ] + sound("obstacle_saw", 0.22),
        "children": [
            {"name": "Post", "position": [0, -1.6, 0.3], "scale": [0.3, 3.2, 0.3], "components": [mesh("Cylinder", DARK)]},
            {"name": "Blade",
             "components": [{"type": "SphereCollider", "radius": 1.15}],
             "children": [
                 {"name": "Disc", "rotation": [90, 0, 0], "scale": [2.1, 0.1, 2.1], "components": [mesh("Cylinder", STEEL, texture="Rings")]},
                 {"name": "Hub", "rotation": [90, 0, 0], "scale": [0.5, 0.2, 0.5], "components": [mesh("Cylinder", RED)]},
             ] + teeth},
        ]}


def spikes():
    row = [{"name": f"Spike {k}", "position": [round(-1.0 + k * 0.5, 3), 0.35, 0], "scale": [0.42, 0.7, 0.42],
            "components": [mesh("Spike", STEEL if k % 2 else "#dfe3ea")]} for k in range(5)]
    tips = [{"name": f"Tip {k}", "position": [round(-1.0 + k * 0.5, 3), 0.62, 0], "scale": [0.12, 0.18, 0.12],
             "components": [mesh("Spike", RED, emission="#400808")]} for k in range(5)]
    return {
        "name": "Spikes",
        "children": [
            {"name": "Down", "position": [0, -0.55, 0]},
            {"name": "Up"},
            {"name": "Base", "position": [0, -0.25, 0], "scale": [2.8, 0.5, 1.4],
             "components": [mesh("Cube", DARK, texture="Stripes"), {"type": "BoxCollider"}]},
            {"name": "Teeth", "position": [0, -0.55, 0],
             "components": [
                 {"type": "AnimatedObstacle", "animationType": "Linear", "animationTime": 1.1,
                  "points": [{"ref": "Spikes/Down"}, {"ref": "Spikes/Up"}]},
                 {"type": "BoxCollider", "center": [0, 0.35, 0], "size": [2.5, 0.7, 0.6]},
                 {"type": "AudioSource", "clip": "obstacle_clank", "playOnAwake": False, "volume": 0.45},
                 {"type": "NearbySound", "volume": 0.45},
                 {"type": "RhythmSound", "interval": 1.1, "offset": 1.1},
             ],
             "children": row + tips},
        ]}


def particle_hazard(name, clip, volume, nozzle, spray, pilot, on, off):
    return {
        "name": name,
        "components": [
            {"type": "ParticleObstacle", "rootParticleSystem": {"ref": f"{name}/Spray"}, "startDelay": 0,
             "enableTime": on, "disableTime": off},
            {"type": "AudioSource", "clip": clip, "loop": True, "playOnAwake": False, "volume": volume},
            {"type": "NearbySound", "volume": volume},
        ],
        "children": nozzle + [
            {"name": "Spray", "rotation": [-90, 0, 0], "components": [spray]},
            {"name": "Pilot", "rotation": [-90, 0, 0], "position": [0, 0.1, 0], "components": [pilot]},
        ]}


def fire_jet():
    nozzle = [
        {"name": "Nozzle", "position": [0, -0.3, 0], "scale": [0.7, 0.6, 0.7], "components": [mesh("Cylinder", DARK)]},
        {"name": "Lip", "position": [0, 0.02, 0], "scale": [0.8, 0.1, 0.8], "components": [mesh("Cylinder", RED, emission="#5a1204")]},
        {"name": "Stripes", "position": [0, -0.45, 0], "scale": [0.74, 0.12, 0.74], "components": [mesh("Cylinder", "#ffd23c", texture="Stripes")]},
    ]
    # drawn over the sky, not added to it: added, a bright sky turns the flame white
    spray = {"type": "ParticleSystem", "playOnAwake": False, "blend": "Transparent", "shape": "Cone", "radius": 0.18, "angle": 9, "rateOverTime": 110,
             "startSpeed": [7.5, 9], "startLifetime": [0.4, 0.55], "startSize": [0.4, 0.7], "maxParticles": 90,
             "sizeOverLifetime": [0.6, 1.4, 0.6], "colorOverLifetime": ["#ffe27aee", "#ff8a1ce8", "#e8321add", "#6a140800"],
             "collision": True, "collidesWith": PLAYER_MASK, "lifetimeLoss": 1, "bounce": 0}
    pilot = {"type": "ParticleSystem", "shape": "Cone", "radius": 0.12, "angle": 8, "rateOverTime": 30,
             "startSpeed": [0.8, 1.2], "startLifetime": [0.35, 0.5], "startSize": [0.25, 0.4], "maxParticles": 24,
             "colorOverLifetime": ["#9fd8ff", "#3a7bffaa", "#1a2a8000"]}
    return particle_hazard("FireJet", "obstacle_fire", 0.4, nozzle, spray, pilot, 1.6, 2.4)


def steam_vent():
    nozzle = [
        {"name": "Grate", "position": [0, -0.12, 0], "scale": [1.3, 0.24, 1.1], "components": [mesh("Cube", DARK, texture="Stripes")]},
        {"name": "Pipe", "position": [0, -0.7, 0], "scale": [0.6, 1.0, 0.6], "components": [mesh("Cylinder", METAL)]},
        {"name": "Warning", "position": [0, 0.01, -0.56], "scale": [1.3, 0.06, 0.06], "components": [mesh("Cube", "#ffd23c", emission="#4a3a00")]},
    ]
    spray = {"type": "ParticleSystem", "playOnAwake": False, "blend": "Transparent", "shape": "Cone", "radius": 0.35, "angle": 12,
             "rateOverTime": 70, "startSpeed": [5, 6.5], "startLifetime": [0.6, 0.85], "startSize": [0.4, 0.7], "damping": 0.5,
             "maxParticles": 80, "sizeOverLifetime": [0.6, 1.6, 2.2], "colorOverLifetime": ["#ffffffee", "#e8f2ffaa", "#c8d8e800"],
             "collision": True, "collidesWith": PLAYER_MASK, "lifetimeLoss": 1, "bounce": 0}
    pilot = {"type": "ParticleSystem", "blend": "Transparent", "shape": "Cone", "radius": 0.3, "angle": 15, "rateOverTime": 8,
             "startSpeed": [0.4, 0.7], "startLifetime": [0.6, 1.0], "startSize": [0.3, 0.5], "maxParticles": 12,
             "colorOverLifetime": ["#ffffff60", "#ffffff00"]}
    return particle_hazard("SteamVent", "obstacle_steam", 0.35, nozzle, spray, pilot, 2.0, 3.0)


def floating_label(text, colour):
    """A label floating over a booster, so a player knows what it gives before taking it."""
    return {"name": "Label", "position": [0, 0.85, 0], "components": [
        {"type": "UIRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "sizeDelta": [260, 40]},
        {"type": "Canvas", "renderMode": "WorldSpace", "referenceDistance": 11, "sortingOrder": -1}],
        "children": [{"name": "Text", "components": [
            {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "sizeDelta": [0, 0]},
            {"type": "Label", "text": text, "fontSize": 26, "color": colour, "alignment": "MiddleCenter", "fontStyle": "Bold", "raycastTarget": False},
            {"type": "Outline", "effectDistance": 3, "effectColor": "#1b2466"}]}]}


def pickup(name, reward, mesh_children, glow, sparkle_colour, radius, label=None):
    extra = [label] if label else []
    return {
        "name": name, "layer": "Pickup",
        "components": [
            {"type": "SphereCollider", "isTrigger": True, "radius": radius},
            {"type": "PickupItem", "meshObject": {"ref": f"{name}/Mesh"}, "particles": {"ref": f"{name}/Sparkle"}, "rewardType": reward},
        ],
        "children": [
            {"name": "Mesh", "layer": "Pickup", "children": mesh_children},
            {"name": "Glow", "position": [0, 0, 0.15],
             "components": [{"type": "SpriteRenderer", "texture": "Glow", "blend": "Additive", "color": glow, "size": [1.6, 1.6], "billboard": True}]},
            {"name": "Sparkle",
             "components": [{"type": "ParticleSystem", "shape": "Sphere", "radius": 0.45, "rateOverTime": 4, "texture": "Spark",
                             "startLifetime": [0.5, 0.9], "startSpeed": [0.05, 0.25], "startSize": [0.12, 0.22], "maxParticles": 8,
                             "colorOverLifetime": ["#ffffff00", sparkle_colour, "#ffffff00"]}]},
        ] + extra}


def gem():
    return pickup("Gem", "Gem", [
        {"name": "Stone", "scale": 0.5, "components": [mesh("Gem", "#5aa9ff", emission="#16306a")]},
    ], "#5aa9ff80", "#d8ecff", 0.4)


def super_jump():
    return pickup("SuperJump", "SuperJump", [
        {"name": "Shaft", "position": [0, -0.12, 0], "scale": [0.16, 0.4, 0.16], "components": [mesh("Cylinder", "#ffb02e", emission="#5a3000")]},
        {"name": "Head", "position": [0, 0.2, 0], "scale": [0.42, 0.32, 0.42], "components": [mesh("Cone", "#ffd23c", emission="#5a4000")]},
        {"name": "Band", "rotation": [90, 0, 0], "scale": [0.85, 0.85, 0.85], "components": [mesh("Torus", "#ff7a2a", emission="#401800")]},
    ], "#ffb02e90", "#fff0b0", 0.5, floating_label("SUPER JUMP", "#ffd23c"))


def invincibility():
    return pickup("Invincibility", "Immortal", [
        {"name": "Core", "scale": 0.42, "components": [mesh("Sphere", "#7cf7ff", emission="#1a6a80")]},
        {"name": "Shell", "scale": 0.7, "components": [mesh("Sphere", "#7cf7ff50", emission="#2fd8ff", blend="Additive")]},
        {"name": "Band", "rotation": [90, 0, 0], "scale": 0.8, "components": [mesh("Torus", "#e8fdff", emission="#2a8aa0")]},
    ], "#2fd8ff90", "#dffcff", 0.5, floating_label("INVINCIBILITY", "#9ff4ff"))


KIT = {
    "MovingPlatform": (moving_platform, "A stepping stone that rides between its way points (edit Way A / Way B or give it more); the player rides it."),
    "Slider": (slider, "A spiked block sliding along a rail between From and To: deadly."),
    "Hammer": (hammer, "A hammer swinging from its pivot (the object's origin), about 3.4 units long: deadly."),
    "Saw": (saw, "A spinning saw blade on a post, 2.3 units across: deadly."),
    "Spikes": (spikes, "A row of spikes shooting up from their base and sinking back: deadly."),
    "FireJet": (fire_jet, "A fire jet: a blue pilot flame, then a 4-unit blast of fire upwards (turn the object to aim it): deadly while it burns."),
    "SteamVent": (steam_vent, "A steam vent: a faint wisp, then a scalding column of steam upwards: deadly while it blows."),
    "Gem": (gem, "A gem pickup: one gem."),
    "SuperJump": (super_jump, "A super jump booster pickup."),
    "Invincibility": (invincibility, "An invincibility booster pickup."),
}
