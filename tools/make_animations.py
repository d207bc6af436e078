#!/usr/bin/env python3
"""Writes the humanoid clip set (Content/animations/HumanoidClips.json).

Each clip is a list of key poses. A pose gives bones Euler angles in degrees about the character's own
axes (x right, y up, z forward; +x swings a hanging limb backwards, +z turns a hanging left arm inwards)
on top of the bind pose, and "hips" an offset in units. Bones a key leaves out sit at the clip's
"base" pose. Run from the repository root after changing a move.
"""
import json, math, os

OUT = os.path.join("src", "Flingfall.Game", "Content", "animations", "HumanoidClips.json")

def mirror(p):
    """Left and right swapped: y and z turns change sign."""
    out = {}
    for k, v in p.items():
        if k == "hips":
            out[k] = [-v[0], v[1], v[2]]
            continue
        m = k.replace("Left", "#").replace("Right", "Left").replace("#", "Right")
        out[m] = [v[0], -v[1], -v[2]]
    return out

def merge(*ps):
    out = {}
    for p in ps:
        for k, v in p.items():
            out[k] = list(v)
    return out

def legs(thigh, knee, side="both", foot=None):
    f = -(thigh + knee) if foot is None else foot
    p = {}
    if side in ("both", "left"): p.update({"LeftUpperLeg": [thigh, 0, 0], "LeftLowerLeg": [knee, 0, 0], "LeftFoot": [f, 0, 0]})
    if side in ("both", "right"): p.update({"RightUpperLeg": [thigh, 0, 0], "RightLowerLeg": [knee, 0, 0], "RightFoot": [f, 0, 0]})
    return p

def arms(upper_x, upper_z, elbow, side="both", twist=0):
    p = {}
    if side in ("both", "left"): p.update({"LeftUpperArm": [upper_x, -twist, -upper_z], "LeftLowerArm": [-elbow, 0, 0]})
    if side in ("both", "right"): p.update({"RightUpperArm": [upper_x, twist, upper_z], "RightLowerArm": [-elbow, 0, 0]})
    return p

REST = merge(arms(0, 9, 12), legs(0, 0), {"Chest": [0, 0, 0], "Head": [0, 0, 0], "Hips": [0, 0, 0], "hips": [0, 0, 0]})

def crouch(depth, thigh, knee, lean):
    return merge(legs(thigh, knee), {"hips": [0, -depth, 0], "Chest": [lean, 0, 0]})

clips = []

def clip(name, length, keys, loop=False, events=None, base=REST):
    keys = [(t, merge(base, p)) for t, p in keys]
    bones = sorted({b for _, p in keys for b in p if b != "hips"})
    tracks = {b: [[round(t, 4), [round(x, 2) for x in p.get(b, [0, 0, 0])]] for t, p in keys] for b in bones}
    c = {"name": name, "length": length, "loop": loop, "tracks": tracks,
         "hips": [[round(t, 4), [round(x, 4) for x in p.get("hips", [0, 0, 0])]] for t, p in keys]}
    if events: c["events"] = events
    clips.append(c)

# ---- standing ----

def idle_key(phase):
    s = math.sin(phase * 2 * math.pi)
    c = math.cos(phase * 2 * math.pi)
    return merge(arms(-2 + 2 * s, 9 + 2.5 * s, 12 + 4 * s), legs(-2 * (1 + s) / 2, 4 * (1 + s) / 2),
                 {"Chest": [2.5 * s - 1, 2 * c, 0], "Head": [-2 * s, 4 * math.sin(phase * math.pi * 2 + 1), 1.5 * c],
                  "Hips": [0, 1.5 * c, 1.2 * s], "hips": [0, -0.012 * (1 + s) / 2, 0]})

clip("idle", 2.4, [(i * 0.3, idle_key(i / 8)) for i in range(8)], loop=True)

PREP = merge(crouch(0.13, -55, 85, 28), arms(48, 12, 25), {"Head": [-22, 0, 0], "Hips": [12, 0, 0]})
def prep_key(s):
    return merge(PREP, {"hips": [0, -0.13 - 0.012 * s, 0], "LeftUpperArm": [48 + 6 * s, 0, -12], "RightUpperArm": [48 + 6 * s, 0, 12],
                        "Chest": [28 + 3 * s, 0, 0]})
clip("prepare", 1.2, [(0, prep_key(0)), (0.3, prep_key(1)), (0.6, prep_key(0)), (0.9, prep_key(-1))], loop=True)

LAND = merge(crouch(0.11, -45, 75, 20), arms(-20, 28, 35), {"Head": [-8, 0, 0], "Hips": [8, 0, 0]})
clip("stand", 0.7, [(0, LAND), (0.25, merge(crouch(0.05, -20, 35, 10), arms(-8, 18, 20))), (0.7, idle_key(0))],
     events=[[0.7, "OnStandUp"]])

# ---- getting up ----

ON_BACK = merge({"Hips": [-88, 0, 0], "hips": [0, -0.49, -0.05]}, arms(-8, 22, 8), legs(-4, 8, foot=30), {"Head": [-10, 0, 0]})
clip("getup_back", 2.3, [
    (0.0, ON_BACK),
    (0.35, merge(ON_BACK, {"Head": [25, 0, 0]}, arms(25, 25, 30))),
    (0.8, merge({"Hips": [-25, 0, 0], "hips": [0, -0.47, -0.05], "Chest": [30, 0, 0], "Head": [10, 0, 0]},
                legs(-75, 95, foot=-25), arms(55, 20, 10))),
    (1.25, merge({"Hips": [15, 0, 0], "hips": [0, -0.33, 0.02], "Chest": [35, 0, 0], "Head": [-10, 0, 0]},
                 legs(-110, 140), arms(-35, 25, 40))),
    (1.75, merge({"Hips": [10, 0, 0], "hips": [0, -0.12, 0], "Chest": [18, 0, 0]}, legs(-50, 80), arms(-15, 20, 25))),
    (2.3, idle_key(0)),
], events=[[2.3, "OnStandUp"]])

ON_BELLY = merge({"Hips": [88, 0, 0], "hips": [0, -0.49, 0.05]}, arms(-150, 30, 10), legs(4, 6, foot=50), {"Head": [-30, 0, 0]})
clip("getup_belly", 2.2, [
    (0.0, ON_BELLY),
    (0.35, merge(ON_BELLY, arms(-75, 20, 60))),
    (0.8, merge({"Hips": [65, 0, 0], "hips": [0, -0.4, 0.08], "Chest": [-5, 0, 0], "Head": [-35, 0, 0]},
                arms(-65, 15, 5), legs(-35, 90, foot=20))),
    (1.25, merge({"Hips": [28, 0, 0], "hips": [0, -0.3, 0.03], "Chest": [25, 0, 0], "Head": [-15, 0, 0]},
                 legs(-105, 135), arms(-30, 20, 30))),
    (1.7, merge({"Hips": [10, 0, 0], "hips": [0, -0.1, 0], "Chest": [15, 0, 0]}, legs(-45, 70), arms(-12, 18, 22))),
    (2.2, idle_key(0)),
], events=[[2.2, "OnStandUp"]])

# ---- dances (looping; integer "dance" picks one) ----

def bounce(t, depth=0.05):
    return crouch(depth * (0.5 - 0.5 * math.cos(t * 2 * math.pi)), -22 * (0.5 - 0.5 * math.cos(t * 2 * math.pi)), 40 * (0.5 - 0.5 * math.cos(t * 2 * math.pi)), 4)

def sampled(name, length, fn, n):
    clip(name, length, [(length * i / n, fn(i / n)) for i in range(n)], loop=True)

# 0: wave both arms overhead side to side, hips swaying
sampled("dance0", 1.6, lambda u: merge(bounce(2 * u), {
    "Hips": [0, 0, 10 * math.sin(u * 2 * math.pi)], "Chest": [0, 0, -14 * math.sin(u * 2 * math.pi)],
    "Head": [0, 0, 8 * math.sin(u * 2 * math.pi)], "hips": [0.04 * math.sin(u * 2 * math.pi), -0.05 * abs(math.sin(u * 2 * math.pi)), 0]},
    arms(0, 150 + 15 * math.sin(u * 2 * math.pi), 25 + 15 * math.cos(u * 2 * math.pi))), 8)

# 1: disco point: right arm stabs up and down across the body, hip bumps
def disco(u):
    up = math.sin(u * 2 * math.pi)
    return merge(bounce(2 * u, 0.07), {"Hips": [0, 15 * up, 6 * up], "Chest": [0, -15 * up, -6 * up], "Head": [0, -25 * up, 0]},
                 arms(-20, 30, 70, side="left"),
                 {"RightUpperArm": [-90 - 60 * up, 0, 30 + 25 * up], "RightLowerArm": [-5, 0, 0]})
sampled("dance1", 1.2, disco, 8)

# 2: robot: stiff held poses that snap from one to the next
R1 = merge(arms(-90, 0, 90, side="right"), arms(0, 5, 90, side="left"), {"Head": [0, 30, 0], "Chest": [0, 10, 0]}, legs(-10, 15, side="left"))
R2 = merge(arms(0, 5, 90, side="right"), arms(-90, 0, 90, side="left"), {"Head": [0, -30, 0], "Chest": [0, -10, 0]}, legs(-10, 15, side="right"))
clip("dance2", 1.6, [(0, R1), (0.3, R1), (0.4, merge(R1, {"hips": [0, -0.03, 0]})), (0.5, R2), (0.8, R2), (0.9, merge(R2, {"hips": [0, -0.03, 0]})),
                     (1.0, R1), (1.3, merge(R1, {"Head": [15, 30, 0]})), (1.45, R1)], loop=True)

# 3: star jumps: arms and legs out, a hop, and back in
def star(u):
    s = 0.5 - 0.5 * math.cos(u * 2 * math.pi)
    hop = max(0.0, math.sin(u * 4 * math.pi)) * 0.06
    return merge({"hips": [0, hop - 0.04 * (1 - abs(math.cos(u * 2 * math.pi))), 0], "Head": [-6 * s, 0, 0], "Chest": [-4 * s, 0, 0]},
                 arms(0, 9 + 150 * s, 15), {"LeftUpperLeg": [0, 0, -22 * s], "RightUpperLeg": [0, 0, 22 * s],
                                            "LeftFoot": [0, 0, 22 * s], "RightFoot": [0, 0, -22 * s]})
sampled("dance3", 1.0, star, 8)

# 4: the twist: knees bent, hips and shoulders turning against each other
def twist(u):
    s = math.sin(u * 2 * math.pi)
    return merge(crouch(0.12 + 0.03 * math.cos(u * 4 * math.pi), -45, 75, 12), {"Hips": [0, 40 * s, 0], "Chest": [0, -65 * s, 0], "Head": [0, 30 * s, 0]},
                 arms(-35, 35, 95, twist=0), {"LeftUpperArm": [-35 + 20 * s, 0, -35], "RightUpperArm": [-35 - 20 * s, 0, 35]})
sampled("dance4", 1.0, twist, 8)

# 5: chicken: elbows flapping, head pecking, one knee up at a time
def chicken(u):
    s = math.sin(u * 4 * math.pi)
    step = math.sin(u * 2 * math.pi)
    p = merge(crouch(0.06, -25, 40, 18), {"Head": [20 * max(0, s) - 15, 0, 0], "hips": [0, -0.06 + 0.03 * abs(step), 0]},
              {"LeftUpperArm": [15, 0, -45 - 35 * s], "LeftLowerArm": [-140, 0, 0],
               "RightUpperArm": [15, 0, 45 + 35 * s], "RightLowerArm": [-140, 0, 0]})
    lift = max(0.0, step) * 60
    lift2 = max(0.0, -step) * 60
    p.update(legs(-25 - lift, 40 + lift, side="left", foot=-(15)))
    p.update(legs(-25 - lift2, 40 + lift2, side="right", foot=-(15)))
    return p
sampled("dance5", 1.2, chicken, 12)

# 6: the wave: a ripple from the left hand across the shoulders to the right hand
def ripple(u):
    a = lambda d: math.sin((u - d) * 2 * math.pi)
    return merge(bounce(u, 0.04), {"LeftUpperArm": [0, 0, -90 - 20 * a(0)], "LeftLowerArm": [0, 0, -40 * a(0.1)],
                                   "Chest": [0, 0, -8 * a(0.2)], "Head": [0, 0, 10 * a(0.25)],
                                   "RightUpperArm": [0, 0, 90 - 20 * a(0.35)], "RightLowerArm": [0, 0, -40 * a(0.45)]})
sampled("dance6", 1.4, ripple, 10)

# ---- runner ----

def run_key(u, lean):
    s = math.sin(u * 2 * math.pi)
    c = math.cos(u * 2 * math.pi)
    p = merge({"Chest": [12, -10 * s - lean * 0.6, -lean], "Hips": [5, 10 * s + lean, lean * 0.4], "Head": [-10, lean * 0.5, lean * 0.6],
               "hips": [0, -0.06 + 0.04 * abs(c), 0]},
              {"LeftUpperArm": [-55 * s, 0, -12], "LeftLowerArm": [-80 + 15 * s, 0, 0],
               "RightUpperArm": [55 * s, 0, 12], "RightLowerArm": [-80 - 15 * s, 0, 0]})
    # legs opposite to the arms; the knee folds most as the leg swings through
    lt, rt = 50 * s, -50 * s
    p.update(legs(-lt, 25 + 55 * max(0.0, c) + 30 * max(0, s), side="left", foot=-12 - 30 * s))
    p.update(legs(-rt, 25 + 55 * max(0.0, -c) + 30 * max(0, -s), side="right", foot=-12 + 30 * s))
    return p

for name, lean in (("run", 0), ("run_left", -14), ("run_right", 14)):
    sampled(name, 0.64, lambda u, l=lean: run_key(u, l), 8)

# ---- flying ----

def fly(u):
    s = math.sin(u * 2 * math.pi)
    return merge({"Chest": [-10, 0, 0], "Head": [-25, 0, 0], "hips": [0, 0.02 * s, 0]},
                 arms(-10, 80 + 12 * s, 10), legs(25 + 4 * s, 30, foot=35), {"LeftUpperLeg": [25 + 4 * s, 0, -8], "RightUpperLeg": [25 - 4 * s, 0, 8]})
sampled("fly", 1.2, fly, 8)

# ---- flipping (the flip character: a tight tuck in the air, a crouch to absorb the landing) ----

def tuck(u):
    s = math.sin(u * 2 * math.pi)
    return merge({"Chest": [38 + 2 * s, 0, 0], "Head": [6, 0, 0], "Hips": [8, 0, 0], "hips": [0, 0.05, 0]},
                 legs(-100 - 3 * s, 130, foot=-20), arms(-62, 22, 105))
sampled("flip_tuck", 0.8, tuck, 4)

FLIP_LAND = merge(crouch(0.16, -62, 100, 32), arms(-35, 38, 40), {"Head": [-14, 0, 0], "Hips": [10, 0, 0]})
clip("flip_land", 0.45, [(0, FLIP_LAND), (0.18, merge(crouch(0.07, -28, 45, 12), arms(-12, 20, 22))), (0.45, idle_key(0))])

def main():
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w") as f:
        f.write("// Humanoid clips. Written by tools/make_animations.py; edit the script, not this file.\n")
        f.write('{"clips": [\n')
        parts = []
        for c in clips:
            lines = [f'  {{"name": {json.dumps(c["name"])}, "length": {c["length"]}, "loop": {json.dumps(c["loop"])},']
            if "events" in c: lines.append(f'   "events": {json.dumps(c["events"])},')
            lines.append(f'   "hips": {json.dumps(c["hips"])},')
            lines.append('   "tracks": {')
            lines.append(",\n".join(f'    {json.dumps(b)}: {json.dumps(k)}' for b, k in c["tracks"].items()))
            lines.append("   }}")
            parts.append("\n".join(lines))
        f.write(",\n".join(parts))
        f.write("\n]}\n")
    print("wrote", OUT, len(clips), "clips")

if __name__ == "__main__":
    main()
