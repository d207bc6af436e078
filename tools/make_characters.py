#!/usr/bin/env python3
"""Writes the character templates (Content/templates/Character<N>.json), one per skin, the fever
runner's figures (RunnerCharacter<N>.json) and the menu shop's display models (CharacterModel<N>.json).

The rig is the same for every skin: a root with the animator, IK and ragdoll switch, a "Ragdoll"
container and 13 bones from the hips down, each drawn with primitive meshes. Skins differ in colours
and accessories. The runner's figure is the same rig and look without the ragdoll's bodies, colliders
and joints, driven by the runner's controller. Run from the repository root after changing the rig or a skin.
"""
import json, math, os

OUT = os.path.join("src", "Flingfall.Game", "Content", "templates")

# bone: (parent, position in character space, total mesh length); character faces +z, right is +x
HIPS_Y = 0.60
BONES = {
    "Hips":          (None,            (0.0, HIPS_Y, 0.0)),
    "Chest":         ("Hips",          (0.0, 0.72, 0.0)),
    "Head":          ("Chest",         (0.0, 0.99, 0.0)),
    "LeftUpperArm":  ("Chest",         (-0.165, 0.94, 0.0)),
    "LeftLowerArm":  ("LeftUpperArm",  (-0.165, 0.70, 0.0)),
    "LeftHand":      ("LeftLowerArm",  (-0.165, 0.48, 0.0)),
    "RightUpperArm": ("Chest",         (0.165, 0.94, 0.0)),
    "RightLowerArm": ("RightUpperArm", (0.165, 0.70, 0.0)),
    "RightHand":     ("RightLowerArm", (0.165, 0.48, 0.0)),
    "LeftUpperLeg":  ("Hips",          (-0.085, 0.56, 0.0)),
    "LeftLowerLeg":  ("LeftUpperLeg",  (-0.085, 0.31, 0.0)),
    "LeftFoot":      ("LeftLowerLeg",  (-0.085, 0.07, 0.0)),
    "RightUpperLeg": ("Hips",          (0.085, 0.56, 0.0)),
    "RightLowerLeg": ("RightUpperLeg", (0.085, 0.31, 0.0)),
    "RightFoot":     ("RightLowerLeg", (0.085, 0.07, 0.0)),
}
ORDER = list(BONES)

def r(v):
    return [round(x, 4) for x in v]

def sub(a, b): return tuple(x - y for x, y in zip(a, b))

def hips_local(v):
    # the hips are turned -90 degrees about z (their -x points to the head); undo that for offsets
    x, y, z = v
    return (-y, x, z)

def local_position(name):
    parent, pos = BONES[name]
    if parent is None:
        return pos
    d = sub(pos, BONES[parent][1])
    return hips_local(d) if parent == "Hips" else d

def local_rotation(name):
    parent = BONES[name][0]
    if parent is None: return [0, 0, -90]
    if parent == "Hips": return [0, 0, 90]
    return [0, 0, 0]

def mesh(name, shape, color, pos, scale, rot=None):
    o = {"name": name, "position": r(pos), "scale": r(scale) if isinstance(scale, (list, tuple)) else scale,
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot: o["rotation"] = rot
    return o

def limb(length, width, color, name="Mesh"):
    return mesh(name, "Capsule", color, (0, -length / 2, 0), (width, length + width * 0.6, width))

def seg_len(a, b):
    return math.dist(BONES[a][1], BONES[b][1])

def body_meshes(bone, skin):
    c = skin["colors"]
    if bone == "Hips":   # in hips-local axes: local y runs along the character's right
        return [mesh("Mesh", "Capsule", c["pants"], (0.01, 0, 0), (0.17, 0.3, 0.15))]
    if bone == "Chest":
        return [mesh("Mesh", "Capsule", c["shirt"], (0, 0.13, 0), (0.27, 0.34, 0.17)),
                mesh("Neck", "Cylinder", c["skin"], (0, 0.27, 0), (0.07, 0.06, 0.07))]
    if bone == "Head":
        eyes = c.get("eyes", "#1b1b1b")
        return [mesh("Mesh", "Sphere", c["skin"], (0, 0.11, 0), 0.24),
                mesh("EyeL", "Sphere", eyes, (-0.042, 0.125, 0.102), 0.038),
                mesh("EyeR", "Sphere", eyes, (0.042, 0.125, 0.102), 0.038)]
    if bone.endswith("UpperArm"): return [limb(seg_len(bone, bone.replace("Upper", "Lower")), 0.085, c.get("sleeve", c["shirt"]))]
    if bone.endswith("LowerArm"): return [limb(seg_len(bone, bone.replace("LowerArm", "Hand")), 0.075, c.get("forearm", c["skin"]))]
    if bone.endswith("Hand"): return [mesh("Mesh", "Sphere", c.get("gloves", c["skin"]), (0, -0.03, 0), 0.085)]
    if bone.endswith("UpperLeg"): return [limb(seg_len(bone, bone.replace("Upper", "Lower")), 0.11, c["pants"])]
    if bone.endswith("LowerLeg"): return [limb(seg_len(bone, bone.replace("LowerLeg", "Foot")), 0.095, c.get("shins", c["pants"]))]
    if bone.endswith("Foot"): return [mesh("Mesh", "Cube", c["shoes"], (0, -0.035, 0.035), (0.095, 0.07, 0.2))]
    return []

def build_bone(name, skin, extra, physics=True):
    node = {"name": name, "position": r(local_position(name)), "rotation": local_rotation(name)}
    if physics and kind(name) != "Hand": node["layer"] = "Player"
    comps = extra.get("components", {}).get(name)
    if comps: node["components"] = comps
    children = body_meshes(name, skin) + skin.get("accessories", {}).get(name, [])
    if name == "Hips":
        children.append({"name": "RaycastPoint", "position": [0, 0, 0]})
    for b in ORDER:
        if BONES[b][0] == name:
            children.append(build_bone(b, skin, extra, physics))
    node["children"] = children
    return node

# ---- skins: colours and accessories (accessory positions are local to their bone) ----

def cap(color, brim):
    return [mesh("Cap", "Sphere", color, (0, 0.17, -0.005), (0.255, 0.17, 0.255)),
            mesh("Brim", "Cube", brim, (0, 0.19, 0.12), (0.2, 0.02, 0.14), [-8, 0, 0])]

SKINS = [
    {"name": "Sunny", "colors": {"skin": "#f1c27d", "shirt": "#ff8c1a", "pants": "#2b59c3", "shoes": "#f8f8f8"},
     "accessories": {"Head": cap("#e63946", "#c1121f")}},
    {"name": "Punk", "colors": {"skin": "#e0ac69", "shirt": "#262626", "sleeve": "#262626", "pants": "#c1121f", "shoes": "#111111", "shins": "#9d0208"},
     "accessories": {"Head": [mesh(f"Spike{i}", "Cone", "#7bff3a", (0, 0.225 - abs(i) * 0.012, -0.02 + i * 0.05), (0.05, 0.12, 0.05), [i * 18, 0, 0]) for i in range(-2, 3)]
                     + [mesh("Shades", "Cube", "#111111", (0, 0.13, 0.11), (0.17, 0.04, 0.03))]}},
    {"name": "Astronaut", "colors": {"skin": "#f1e0c5", "shirt": "#f5f5f5", "sleeve": "#f5f5f5", "forearm": "#f5f5f5", "gloves": "#ff7b00", "pants": "#e9ecef", "shoes": "#6c757d"},
     "accessories": {"Head": [mesh("Helmet", "Sphere", "#f5f5f5", (0, 0.11, -0.01), 0.29),
                              mesh("Visor", "Sphere", "#1d3557", (0, 0.12, 0.06), (0.22, 0.15, 0.2))],
                     "Chest": [mesh("Backpack", "Cube", "#adb5bd", (0, 0.14, -0.13), (0.22, 0.26, 0.1)),
                               mesh("Badge", "Cube", "#ff7b00", (0.06, 0.2, 0.085), (0.06, 0.04, 0.01))]}},
    {"name": "Ninja", "colors": {"skin": "#262626", "shirt": "#1b1b1b", "sleeve": "#1b1b1b", "forearm": "#1b1b1b", "pants": "#1b1b1b", "shoes": "#111111", "eyes": "#ffffff"},
     "accessories": {"Head": [mesh("Band", "Torus", "#d62828", (0, 0.15, 0), (0.25, 0.1, 0.25)),
                              mesh("Slit", "Cube", "#e0ac69", (0, 0.125, 0.1), (0.15, 0.05, 0.03)),
                              mesh("Tail", "Cube", "#d62828", (0.03, 0.13, -0.15), (0.03, 0.12, 0.02), [0, 0, 25])],
                     "Chest": [mesh("Sash", "Cube", "#d62828", (0, 0.0, 0), (0.28, 0.04, 0.18))]}},
    {"name": "King", "colors": {"skin": "#f1c27d", "shirt": "#6a0dad", "sleeve": "#6a0dad", "pants": "#4a0072", "shoes": "#ffd700"},
     "accessories": {"Head": [mesh("Crown", "Cylinder", "#ffd700", (0, 0.235, 0), (0.19, 0.07, 0.19))]
                             + [mesh(f"Point{i}", "Cone", "#ffd700", (0.075 * math.sin(i * 1.2566), 0.29, 0.075 * math.cos(i * 1.2566)), (0.04, 0.06, 0.04)) for i in range(5)]
                             + [mesh("Jewel", "Sphere", "#e63946", (0, 0.24, 0.095), 0.03),
                                mesh("Beard", "Sphere", "#f8f8f8", (0, 0.03, 0.07), (0.17, 0.12, 0.1))],
                     "Chest": [mesh("Cape", "Cube", "#c1121f", (0, 0.1, -0.1), (0.3, 0.42, 0.02), [8, 0, 0]),
                               mesh("Collar", "Torus", "#f8f8f8", (0, 0.27, 0), (0.2, 0.05, 0.2), [90, 0, 0])]}},
    {"name": "Robot", "colors": {"skin": "#9aa5b1", "shirt": "#5c6b7a", "sleeve": "#9aa5b1", "forearm": "#9aa5b1", "gloves": "#5c6b7a", "pants": "#5c6b7a", "shins": "#9aa5b1", "shoes": "#3d4852", "eyes": "#00e5ff"},
     "accessories": {"Head": [mesh("Box", "Cube", "#9aa5b1", (0, 0.11, 0), (0.23, 0.21, 0.21)),
                              mesh("Visor", "Cube", "#00e5ff", (0, 0.13, 0.105), (0.17, 0.05, 0.01)),
                              mesh("Antenna", "Cylinder", "#3d4852", (0, 0.27, 0), (0.015, 0.12, 0.015)),
                              mesh("Bulb", "Sphere", "#ff206e", (0, 0.34, 0), 0.05)],
                     "Chest": [mesh("Panel", "Cube", "#ffbe0b", (0, 0.16, 0.09), (0.1, 0.08, 0.01))]}},
]

# ---- physics: one body, collider and joint per bone (the hands ride on the forearms) ----

# Bone masses are relative; the whole rig is scaled by MASS_SCALE. The flight steering pushes the hips with a
# fixed torque, so the rig's weight decides how fast it turns: a heavy, stiff figure keeps its launch attitude
# through a steep jump and arrives feet first, while a light one swings head down along its path.
MASS = {"Hips": 3.0, "Chest": 3.0, "Head": 1.2, "UpperArm": 0.7, "LowerArm": 0.5, "UpperLeg": 1.5, "LowerLeg": 0.9, "Foot": 0.4}
MASS_SCALE = 40
# knees and elbows bend one way only (filled in from the physics sign convention, see HINGE_SIGN); the knees
# bend little, so the shins stay over the feet in flight
KNEE_LIMITS = (0, 20)
ELBOW_LIMITS = (0, 145)
HINGE_SIGN = 1
ANGULAR_DRAG = 0.3
# ball joints: axis, swing, twist (degrees). Spine and hips are held tight so the hips cannot turn alone
# inside the body; neck, shoulders and ankles stay loose for the look of a tumble.
BALL_JOINTS = {
    "Chest": ([0, 1, 0], 5, 5), "Head": ([0, 1, 0], 40, 45), "UpperArm": ([0, -1, 0], 85, 50),
    "UpperLeg": ([0, -1, 0], 20, 20), "Foot": ([0, -1, 0], 30, 10)}

def kind(name):
    for k in ("UpperArm", "LowerArm", "UpperLeg", "LowerLeg", "Foot", "Hand"):
        if name.endswith(k): return k
    return name

def limit(v): return {"limit": v}

def bone_collider(k):
    if k == "Hips":
        return {"type": "CapsuleCollider", "center": [0.01, 0, 0], "radius": 0.085, "height": 0.3, "direction": 1}
    if k == "Chest":
        return {"type": "CapsuleCollider", "center": [0, 0.14, 0], "radius": 0.115, "height": 0.34, "direction": 1}
    if k == "Head":
        return {"type": "SphereCollider", "center": [0, 0.11, 0], "radius": 0.12}
    if k == "UpperArm":
        return {"type": "CapsuleCollider", "center": [0, -0.12, 0], "radius": 0.04, "height": 0.26, "direction": 1}
    if k == "LowerArm":
        return {"type": "CapsuleCollider", "center": [0, -0.14, 0], "radius": 0.038, "height": 0.3, "direction": 1}
    if k == "UpperLeg":
        return {"type": "CapsuleCollider", "center": [0, -0.125, 0], "radius": 0.052, "height": 0.3, "direction": 1}
    if k == "LowerLeg":
        # ends well above the sole: in a fast drop a shin and a foot reach the ground in the same step, and the
        # shin must not be the one that counts
        return {"type": "CapsuleCollider", "center": [0, -0.10, 0], "radius": 0.046, "height": 0.22, "direction": 1}
    # the foot: a boot up over the ankle
    return {"type": "BoxCollider", "center": [0, -0.005, 0.03], "size": [0.1, 0.12, 0.2]}

def physics_for(name, root):
    k = kind(name)
    if k == "Hand": return None
    path = lambda b: f"{root}/Ragdoll/" + "/".join(chain(b))
    comps = [{"type": "Rigidbody", "mass": round(MASS[k] * MASS_SCALE, 3), "isKinematic": True, "angularDrag": ANGULAR_DRAG,
              # a dropping foot meets the ground where it first reaches it, before the shin or knee behind it
              "collisionChecks": "Continuous"}, bone_collider(k)]
    parent = BONES[name][0]
    if parent is None:
        return comps
    joint = {"connectedBody": {"ref": path(parent)}, "anchor": [0, 0, 0]}
    if k == "LowerLeg":
        lo, hi = KNEE_LIMITS
        comps.append(dict(type="HingeJoint", **joint, axis=[HINGE_SIGN, 0, 0], useLimits=True, limits={"min": lo, "max": hi}))
    elif k == "LowerArm":
        lo, hi = ELBOW_LIMITS
        comps.append(dict(type="HingeJoint", **joint, axis=[-HINGE_SIGN, 0, 0], useLimits=True, limits={"min": lo, "max": hi}))
    else:
        axis, swing, twist = BALL_JOINTS[k]
        comps.append(dict(type="CharacterJoint", **joint, axis=axis, swingAxis=[0, 0, 1], lowTwistLimit=limit(-twist),
                          highTwistLimit=limit(twist), swing1Limit=limit(swing), swing2Limit=limit(swing)))
    return comps

def chain(b):
    out = []
    while b is not None:
        out.append(b)
        b = BONES[b][0]
    return list(reversed(out))

WITH_PHYSICS = True

def character(index, skin):
    extra = {"components": {}}
    if WITH_PHYSICS:
        for b in ORDER:
            c = physics_for(b, f"Character{index}")
            if c: extra["components"][b] = c
    root = {
        "name": f"Character{index}",
        "tag": "Player",
        **({"layer": "Player"} if WITH_PHYSICS else {}),
        "components": [
            {"type": "Animator", "controller": "Humanoid"},
            {"type": "BipedIK"},
            # a soft disc on the ground under the hips, animated or ragdolled
            {"type": "BlobShadow", "follow": {"ref": f"Character{index}/Ragdoll/Hips"}},
        ] + ([
            {"type": "Rigidbody", "isKinematic": True, "mass": 15},
            {"type": "CapsuleCollider", "center": [0, 0.62, 0], "radius": 0.2, "height": 1.24, "direction": 1},
            {"type": "RagdollSwitch", "ragdollRoot": {"ref": f"Character{index}/Ragdoll"}, "mainBody": {"ref": f"Character{index}/Ragdoll/Hips"}},
        ] if WITH_PHYSICS else []),
        "children": [{"name": "Ragdoll", "position": [0, 0, 0], "children": [build_bone("Hips", skin, extra)]}],
    }
    return {"object": root}

# ---- the flip character: one body that flies and spins, its ragdoll kept apart until it dies ----

# The body that flies is the root's; the bones ride the animation until the character dies, then fall as a
# ragdoll joined by character joints only (knees and elbows too, as twists about the hinge axis between
# limits). The limits are wide enough that any pose of the animation (the tuck most of all) lies inside
# them, so the ragdoll starts from where it was and never snaps. Bones weigh what a person's parts weigh
# (about 15 in all), so the death push of 20 on the hips throws the body back off what it hit.
FLIP_BODY = {"mass": 1.0, "angularDrag": 0.05}
FLIP_BONE_DRAG = 0.6
# kind: (axis, swing axis, swing 1, swing 2, low twist, high twist)
FLIP_JOINTS = {
    "Chest": ([0, 1, 0], [1, 0, 0], 50, 20, -20, 20),
    "Head": ([0, 1, 0], [1, 0, 0], 45, 35, -45, 45),
    "UpperArm": ([0, -1, 0], [0, 0, 1], 100, 100, -50, 50),
    "LowerArm": ([-HINGE_SIGN, 0, 0], [0, 1, 0], 3, 3, -5, 150),
    "UpperLeg": ([0, -1, 0], [1, 0, 0], 140, 40, -20, 20),
    "LowerLeg": ([HINGE_SIGN, 0, 0], [0, 1, 0], 3, 3, -5, 150),
    "Foot": ([0, -1, 0], [1, 0, 0], 40, 15, -10, 10),
}

def flip_physics_for(name, root):
    k = kind(name)
    if k == "Hand": return None
    comps = [{"type": "Rigidbody", "mass": MASS[k], "isKinematic": True, "angularDrag": FLIP_BONE_DRAG}, bone_collider(k)]
    parent = BONES[name][0]
    if parent is None:
        return comps
    axis, swing_axis, s1, s2, lo, hi = FLIP_JOINTS[k]
    comps.append({"type": "CharacterJoint", "connectedBody": {"ref": f"{root}/Ragdoll/" + "/".join(chain(parent))}, "anchor": [0, 0, 0],
                  "axis": axis, "swingAxis": swing_axis, "lowTwistLimit": limit(lo), "highTwistLimit": limit(hi),
                  "swing1Limit": limit(s1), "swing2Limit": limit(s2)})
    return comps

def flip_character(index, skin):
    name = f"FlipPlayer{index}"
    extra = {"components": {}}
    for b in ORDER:
        c = flip_physics_for(b, name)
        if c: extra["components"][b] = c
    bones = lambda b: f"{name}/Ragdoll/" + "/".join(chain(b))
    root = {
        "name": name,
        "tag": "Player",
        "layer": "Player",
        "components": [
            {"type": "Animator", "controller": "Flipper"},
            {"type": "BlobShadow", "follow": {"ref": bones("Hips")}},
            # flies in the level's plane and turns only about the depth axis; stands still (kinematic) on a target
            dict({"type": "Rigidbody", "isKinematic": True, "constraints": 8 | 16 | 32, "collisionChecks": "Continuous"}, **FLIP_BODY),
            # the tucked body in the air, turning about its middle
            {"type": "CapsuleCollider", "center": [0, 0.6, 0], "radius": 0.26, "height": 0.9, "direction": 1},
            {"type": "AudioSource", "playOnAwake": False},
            {"type": "RagdollController", "hips": {"ref": bones("Hips")}},
            {"type": "PlayerFlipScript", "rigidbody": {"ref": name}, "forceSpeed": FLIP_FORCE, "torqueRotation": FLIP_TORQUE,
             "leftHand": {"ref": bones("LeftHand")}, "rightHand": {"ref": bones("RightHand")}, "deathClips": ["death1", "death2", "death3"],
             "hints": FLIP_HINTS, "swipePreview": {"ref": f"{name}/SwipePreview"}},
        ],
        "children": [
            {"name": "Ragdoll", "position": [0, 0, 0], "children": [build_bone("Hips", skin, extra)]},
            # the start of the throw a swipe would make, drawn while it is drawn
            {"name": "SwipePreview", "components": [
                {"type": "LineRenderer", "texture": "Dots", "textureMode": "Tile", "tiling": [2.2, 1], "startWidth": 0.22, "endWidth": 0.1,
                 "fadeFrom": 0.5, "sortingOrder": 1}]},
            {"name": "Trail", "position": [0, 0.6, 0], "components": [
                {"type": "TrailRenderer", "time": 0.45, "minVertexDistance": 0.05, "startWidth": 0.22, "endWidth": 0,
                 "startColor": "#ffffffaa", "endColor": "#ffffff00"}]},
        ],
    }
    return {"object": root}

# what a newcomer reads on the HUD: before the first swipe, in the first flight, after the first landing
FLIP_HINTS = ["SWIPE UP TOWARDS THE NEXT STONE TO JUMP", "HOLD A ROUND BUTTON (OR LEFT / RIGHT) TO SPIN",
              "LAND ON YOUR FEET: EVERY WHOLE TURN PAYS A GEM"]

# Impulse per unit of swipe (screen fractions) on a body of mass 1, and the forward spin each swipe gives
FLIP_FORCE = 25
FLIP_TORQUE = 0.25

def compact(value, indent=0):
    """JSON with one object per line where it fits and number lists kept inline."""
    pad = "  " * indent
    if isinstance(value, dict):
        one = json.dumps(value)
        if len(one) + len(pad) <= 150:
            return one
        items = [f'{pad}  {json.dumps(k)}: {compact(v, indent + 1)}' for k, v in value.items()]
        return "{\n" + ",\n".join(items) + f"\n{pad}}}"
    if isinstance(value, list):
        one = json.dumps(value)
        if len(one) + len(pad) <= 150 or all(not isinstance(v, (dict, list)) for v in value):
            return one
        items = [f"{pad}  {compact(v, indent + 1)}" for v in value]
        return "[\n" + ",\n".join(items) + f"\n{pad}]"
    return json.dumps(value)

def figure(name, skin, controller, shadow):
    # looks and bones only: a figure that never falls needs no rig of bodies, which would cost a physics step
    components = [{"type": "Animator", "controller": controller}]
    if shadow: components.append({"type": "BlobShadow", "follow": {"ref": f"{name}/Ragdoll/Hips"}})
    root = {
        "name": name,
        "components": components,
        "children": [{"name": "Ragdoll", "position": [0, 0, 0], "children": [build_bone("Hips", skin, {}, physics=False)]}],
    }
    return {"object": root}

def runner_character(index, skin):
    return figure(f"RunnerCharacter{index}", skin, "Runner", shadow=False)

def display_model(index, skin):
    # the shop's models and the menu's hero stand, browse and dance in place
    return figure(f"CharacterModel{index}", skin, "Humanoid", shadow=True)

def write(name, comment, template):
    path = os.path.join(OUT, f"{name}.json")
    with open(path, "w") as f:
        f.write(f"// {comment} Written by tools/make_characters.py; edit the script, not this file.\n")
        f.write(compact(template))
        f.write("\n")
    print("wrote", path)

def main():
    os.makedirs(OUT, exist_ok=True)
    for i, skin in enumerate(SKINS):
        write(f"Character{i}", f"Skin {i}: {skin['name']}.", character(i, skin))
        write(f"RunnerCharacter{i}", f"Skin {i}: {skin['name']}, as the fever runner's figure.", runner_character(i, skin))
        write(f"CharacterModel{i}", f"Skin {i}: {skin['name']}, the display model of the menu's shop (no physics or IK).", display_model(i, skin))
        write(f"FlipPlayer{i}", f"Skin {i}: {skin['name']}, the flip character.", flip_character(i, skin))

if __name__ == "__main__":
    main()
