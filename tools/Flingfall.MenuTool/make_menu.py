#!/usr/bin/env python3
"""Writes the start-up scene (Startup) and the menu scene (Menu): their objects, panels and layout.

Run from the repository root:  python3 tools/Flingfall.MenuTool/make_menu.py
What ships is the JSON this writes; edit the menus here, not the scene files.

The UI is laid out on a 1280 x 720 reference that always fits the window (the canvas grows its units on
wider or taller windows), and every element is anchored to the edge or the middle it belongs to.
"""
import json, os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Flingfall.Game", "Content")
SCENES = os.path.join(ROOT, "scenes")

UI = "MenuUI"

# palette
INK = "#1d2a7a"          # outlines of big titles
NAVY = "#161b4f"
GREEN, GREEN_DARK = "#3ccf6e", "#1f8a48"
ORANGE, ORANGE_DARK = "#ff9f1c", "#b86200"
PURPLE, PURPLE_DARK = "#8e5cff", "#4b2aa8"
BLUE, BLUE_DARK = "#3d8bff", "#1c4fb0"
RED = "#ff4d6d"
PINK = "#ff4d9d"
GOLD = "#ffd23f"
GREY_TEXT = "#7d839c"
DARK_TEXT = "#2b2d42"
DIM = "#0b0f2ea8"


# ---------------------------------------------------------------- building blocks

def ref(path):
    return {"ref": path} if path else None


def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=None):
    return {"type": "UIRect", "anchorMin": list(anchor), "anchorMax": list(anchor), "pivot": list(pivot or anchor),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


def stretch(left=0, bottom=0, right=0, top=0):
    return {"type": "UIRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
            "anchoredPosition": [(left - right) / 2, (bottom - top) / 2], "sizeDelta": [-(left + right), -(top + bottom)]}


def band(anchor_y, height, pos_y=0):
    """A strip across the whole width at one height."""
    return {"type": "UIRect", "anchorMin": [0, anchor_y], "anchorMax": [1, anchor_y], "pivot": [0.5, anchor_y],
            "anchoredPosition": [0, pos_y], "sizeDelta": [0, height]}


def image(sprite, color="#ffffff", sliced=False, raycast=False, **kw):
    c = {"type": "Image", "sprite": sprite, "color": color}
    if sliced:
        c["imageType"] = "Sliced"
    if not raycast:
        c["raycastTarget"] = False
    c.update(kw)
    return c


def text(t, size, color="#ffffff", align="MiddleCenter", **kw):
    c = {"type": "Label", "text": t, "fontSize": size, "color": color, "alignment": align, "fontStyle": "Bold", "raycastTarget": False}
    c.update(kw)
    return c


def outline(distance, color):
    return {"type": "Outline", "effectDistance": distance, "effectColor": color}


def shadow(offset=(0, -5), color="#00000040", soft=True):
    return {"type": "Shadow", "effectDistance": list(offset), "effectColor": color, "soft": soft}


def node(name, *components, children=(), active=None, scale=None):
    o = {"name": name, "components": [c for c in components if c is not None]}
    if children:
        o["children"] = list(children)
    if active is not None:
        o["active"] = active
    if scale is not None:
        o["scale"] = scale
    return o


def call(target, method, argument=None):
    c = {"target": ref(target), "method": method}
    if argument is not None:
        c["argument"] = argument
    return c


def button_component(target, method, argument=None, interactable=True):
    return {"type": "Button", "interactable": interactable, "onClick": [call(target, method, argument)]}


def caption(t, size, color="#ffffff", edge=None, pos=(0, 3), inset=(0, 0), align="MiddleCenter", name="Label"):
    return node(name, {**stretch(), "anchoredPosition": list(pos), "sizeDelta": [-inset[0], -inset[1]]},
                text(t, size, color, align), outline(2, edge) if edge else None)


def pill_button(name, target, method, label, color, edge, anchor, pos, size, icon=None, font=34, argument=None, sprite="button", extra=(), colors=None):
    children = []
    if icon:
        children.append(node("Icon", rect((0, 0.5), (22, 3), (size[1] * 0.46, size[1] * 0.46), (0, 0.5)),
                             image(icon, preserveAspect=True)))
    if label:
        children.append(caption(label, font, "#ffffff", edge, pos=(18 if icon else 0, 3), inset=(56 if icon else 16, 4)))
    children.extend(extra)
    b = button_component(target, method, argument)
    if colors:
        b["colors"] = colors
    return node(name, rect(anchor, pos, size), image(sprite, color, sliced=True, raycast=True), shadow(), b, children=children)


def round_button(name, target, method, icon, color, anchor, pos, size=80, argument=None, icon_scale=0.56):
    return node(name, rect(anchor, pos, (size, size)), image("circle", color, raycast=True), shadow((0, -4), "#00000045"),
                button_component(target, method, argument),
                children=[node("Icon", rect((0.5, 0.5), (0, 2), (size * icon_scale, size * icon_scale)), image(icon, preserveAspect=True))])


def counter(name, icon, anchor, pos, width=200, pivot=None):
    """A dark pill with an icon and a number: the player's gems, boosters."""
    return node(name, rect(anchor, pos, (width, 56), pivot), image("pill", NAVY + "cc", sliced=True),
                children=[
                    node("Icon", rect((0, 0.5), (8, 2), (62, 62), (0, 0.5)), image(icon, preserveAspect=True)),
                    node("Value", {**stretch(), "anchoredPosition": [24, 1], "sizeDelta": [-64, -2]}, text("0", 32)),
                ])


def title(t, anchor=(0.5, 1), pos=(0, -34), size=52, width=760, height=70, color="#ffffff", edge=INK):
    return node("Title", rect(anchor, pos, (width, height)), text(t, size, color), outline(3.5, edge),
                shadow((0, -5), "#0a105060", soft=False))


def panel(name, kind, fields, children, shown=False, focus=None, back=None, fade=0.2):
    comps = [stretch(), {"type": "PanelGroup", "alpha": 1 if shown else 0, "catchesInput": shown},
             {"type": kind, "fadeSpeed": fade, **{k: v for k, v in fields.items() if v is not None}},
             {"type": "FocusGroup", "firstFocus": ref(focus), "backButton": ref(back)}]
    return node(name, *comps, children=children)


def dim(color=DIM):
    return node("Dim", stretch(), image("white", color, raycast=True))


def window(width, height, header_color, header_text, children, pos=(0, 0)):
    return node("Window", rect((0.5, 0.5), pos, (width, height)), image("panel", "#ffffff", sliced=True, raycast=True),
                shadow((0, -10), "#0a105070"),
                children=[node("Header", {**band(1, 78), "pivot": [0.5, 1]}, image("panel", header_color, sliced=True),
                               children=[node("Flat", {**band(0, 24), "pivot": [0.5, 0]}, image("white", header_color)),
                                         node("Title", {**stretch(), "anchoredPosition": [0, 2], "sizeDelta": [-120, -4]},
                                              text(header_text, 34), outline(2.5, "#00000030"),
                                              shadow((0, -3), "#00000030", soft=False))])] + list(children))


def notice(name, pos, anchor=(0.5, 0), color=GOLD, size=30):
    return node(name, rect(anchor, pos, (900, 48)), text("", size, color), outline(3, INK), shadow((0, -4), "#0a105070", soft=False),
                {"type": "NoticeLabel"})


def toggle(name, target, method, pos):
    # the knob is the toggle's own child, so the caller gives the toggle's path
    return lambda own_path: node(name, rect((1, 0.5), pos, (112, 56), (1, 0.5)), image("pill", "#4cd964", sliced=True, raycast=True),
                                 {"type": "Toggle", "isOn": True, "knob": ref(own_path + "/Knob"), "knobOffPosition": [-28, 0],
                                  "knobOnPosition": [28, 0], "tintBackground": True, "onColor": "#3ccf6e", "offColor": "#b8bccb",
                                  "onValueChanged": [call(target, method)]},
                                 children=[node("Knob", rect((0.5, 0.5), (28, 0), (48, 48)), image("knob"), shadow((0, -2), "#00000030"))])


# ---------------------------------------------------------------- the 3D menu world

def world():
    """The first world's islands around the stone the hero stands on, and the two camera poses."""
    def at(name, template, pos, rot=None, scale=None, **extra):
        o = {"name": name, "template": template, "position": pos}
        if rot is not None:
            o["rotation"] = rot
        if scale is not None:
            o["scale"] = scale
        o.update(extra)
        return o
    objs = [
        {"name": "Main Camera", "tag": "MainCamera", "position": WIDE_POSE[0], "rotation": WIDE_POSE[1],
         "components": [{"type": "Camera", "fieldOfView": 42, "clearFlags": "Sky", "farClipPlane": 400}, {"type": "AudioListener"},
                        {"type": "MenuCamera", "widePose": ref("Camera Poses/Wide"), "closePose": ref("Camera Poses/Close"), "seconds": 0.6}]},
        {"name": "Camera Poses", "children": [
            {"name": "Wide", "position": WIDE_POSE[0], "rotation": WIDE_POSE[1]},
            {"name": "Close", "position": CLOSE_POSE[0], "rotation": CLOSE_POSE[1]}]},
        at("Sky", "World1Sky", [0, 0, 0]),
        at("Water", "World1Water", [10, -5, 60]),
    ]
    for i, (x, z, w) in enumerate([(-25, 110, 30), (0, 100, 34), (25, 105, 32), (50, 112, 36)]):
        objs.append(at(f"Far Hill {i}", "World1FarHill", [x, -6, z], scale=[w, 18, 18]))
    for i, (x, z, ry) in enumerate([(-18, 46, 20), (-2, 44, 150), (14, 47, 240), (30, 50, 300)]):
        objs.append(at(f"Hill {i}", "World1Hill", [x, -5.5, z], [0, ry, 0], [14, 9, 8.5]))
    for i, (x, z) in enumerate([(-9, 15), (7, 17), (17, 22)]):
        objs.append(at(f"Islet {i}", "World1Islet", [x, -5, z], scale=1.2))
    for i, (x, y, z) in enumerate([(-14, 12, 40), (4, 10, 36), (18, 13, 44)]):
        objs.append(at(f"Cloud {i}", "World1Cloud", [x, y, z]))
    objs += [
        at("Stone", "TargetLarge", [0, 0, 0], [0, 8, 0]),
        at("Stone Roots", "World1Roots", [0, -1.3, 0], scale=[3.78, 2.45, 3.36]),
        at("Far Stone", "TargetMedium", [5.6, 1.0, 2.5]),
        at("Far Stone Roots", "World1Roots", [5.6, -0.1, 2.5], scale=[2.52, 2.1, 2.24]),
        at("Tree", "World1Tree", [-1.5, 0, 0.9], scale=0.55),
        {"name": "MenuSound", "template": "MenuSound"},
    ]
    # the shop models: one per character, in character order, all out of sight until a panel (or the hero) shows one
    for i in range(len(CHARACTERS)):
        objs.append(at(f"Model {i}", f"CharacterModel{i}", HERO_SPOT, [0, 180, 0], active=False,
                       components=[{"type": "ModelTint"}]))
    objs.append({"name": "Hero", "components": [{"type": "MenuHero", "models": [ref(f"Model {i}") for i in range(len(CHARACTERS))]}]})
    return objs


HERO_SPOT = [0.0, 0.02, -0.2]
WIDE_POSE = ([0.0, 2.3, -8.6], [8, 0, 0])
CLOSE_POSE = ([0.0, 0.48, -4.2], [0, 0, 0])

CHARACTERS = [("SUNNY", 0), ("PUNK", 250), ("ASTRONAUT", 500), ("NINJA", 1000), ("KING", 2000), ("ROBOT", 4000)]
MOVES = [("ARMS UP", 0), ("DISCO", 150), ("ROBOT", 300), ("STAR JUMPS", 500), ("THE TWIST", 800), ("CHICKEN", 1200), ("THE WAVE", 2000)]
WORLDS = [
    # name, sky, glow, far hills, near hills
    ("WORLD 1: SUNNY ISLES", "#5ab8f0", "#fff3c4", "#8fd6a8", "#4caf6a"),
    ("WORLD 2: DUSTY DUNES", "#f6a85c", "#fff1b8", "#eec07a", "#d98a3e"),
    ("WORLD 3: FROSTY PEAKS", "#8ccdf5", "#ffffff", "#e6f5ff", "#b9def5"),
    ("WORLD 4: LAVA LANDS", "#5a1f2e", "#ff7a3d", "#7a2e2e", "#3d1518"),
    ("WORLD 5: STARRY SKIES", "#1c1f5a", "#7b6cff", "#2e3180", "#16183f"),
]
STORE_ITEMS = [
    # name, price in dollars, count, icon; the gem counts are the purchase tiers' amounts
    ("HANDFUL OF GEMS", 0.99, 2000, "gem"),
    ("BAG OF GEMS", 1.99, 5500, "gem"),
    ("SUPER JUMPS", 0.99, 10, "booster_superjump"),
    ("SHIELDS", 0.99, 10, "booster_shield"),
]
# the game's pages on the social networks; a button shows only once its address is set here
LINKS = {
    "facebookUrl": "",
    "instagramUrl": "",
    "twitterUrl": "",
}


# ---------------------------------------------------------------- panels

P = UI + "/"


def main_menu():
    me = P + "MainMenu"
    return panel("MainMenu", "MainMenu", {
        "settingsMenu": ref(P + "SettingsMenu"), "shopMenu": ref(P + "ShopMenu"), "levelsMenu": ref(P + "LevelsMenu"),
        "moreGamesMenu": ref(P + "MoreGamesMenu"), "portalsText": ref(me + "/Portals"), "totalPortals": 5,
        "gemsText": ref(me + "/GemCounter/Value"), **LINKS,
        "facebookButton": ref(me + "/FacebookButton"), "instagramButton": ref(me + "/InstagramButton"), "twitterButton": ref(me + "/TwitterButton"),
    }, shown=True, focus=me + "/PlayButton", children=[
        counter("GemCounter", "gem", (0, 1), (24, -20), pivot=(0, 1)),
        node("Title", rect((0.5, 1), (0, -28), (900, 120)), text("FLINGFALL", 96, GOLD), outline(5, INK),
             shadow((0, -8), "#0a105080", soft=False)),
        node("Portals", rect((0.5, 1), (0, -150), (700, 40)), text("PORTALS DISCOVERED: 0 / 5", 24), outline(2.5, INK)),
        round_button("SettingsButton", me, "SettingsButtonEvent", "gear", BLUE, (1, 1), (-150, -62)),
        round_button("ExitButton", me, "ExitButtonEvent", "power", RED, (1, 1), (-62, -62)),
        pill_button("ShopButton", me, "ShopButtonEvent", "SHOP", ORANGE, ORANGE_DARK, (0.5, 0), (-335, 84), (260, 84), icon="cart", font=32),
        pill_button("PlayButton", me, "PlayButtonEvent", "PLAY", GREEN, GREEN_DARK, (0.5, 0), (0, 90), (320, 100), icon="play", font=48),
        pill_button("MoreGamesButton", me, "MoreGamesButtonEvent", "MORE GAMES", PURPLE, PURPLE_DARK, (0.5, 0), (335, 84), (260, 84),
                    icon="gamepad", font=26),
        round_button("FacebookButton", me, "FacebookButtonEvent", "facebook", "#3b5998", (0, 0), (52, 204), 64),
        round_button("InstagramButton", me, "InstagramButtonEvent", "instagram", "#d6307a", (0, 0), (52, 128), 64),
        round_button("TwitterButton", me, "TwitterButtonEvent", "twitter", "#1d9bf0", (0, 0), (52, 52), 64),
    ])


def settings_menu():
    me = P + "SettingsMenu"
    win = me + "/Window"
    rows = []
    for i, (key, label, icon, method) in enumerate([
            ("Sound", "SOUND", "speaker", "SoundToggleButtonEvent"),
            ("Music", "MUSIC", "note", "MusicToggleButtonEvent"),
            ("Fullscreen", "FULL SCREEN (F11)", "expand", "FullscreenToggleButtonEvent")]):
        row_path = f"{win}/{key}Row"
        rows.append(node(f"{key}Row", rect((0.5, 1), (0, -112 - i * 82), (460, 64), (0.5, 1)), children=[
            node("Badge", rect((0, 0.5), (0, 0), (56, 56), (0, 0.5)), image("circle", "#eef2ff"),
                 children=[node("Icon", rect((0.5, 0.5), (0, 1), (34, 34)), image(icon, BLUE, preserveAspect=True))]),
            node("Label", {**stretch(left=74, right=130)}, text(label, 26, DARK_TEXT, "MiddleLeft")),
            toggle("Toggle", me, method, (0, 0))(row_path + "/Toggle"),
        ]))
    return panel("SettingsMenu", "SettingsMenu", {
        "mainMenu": ref(P + "MainMenu"), "soundToggle": ref(win + "/SoundRow/Toggle"), "musicToggle": ref(win + "/MusicRow/Toggle"),
        "fullscreenToggle": ref(win + "/FullscreenRow/Toggle"),
    }, focus=win + "/SoundRow/Toggle", back=win + "/BackButton", children=[
        dim(),
        window(560, 490, BLUE, "SETTINGS", rows + [
            pill_button("BackButton", me, "BackButtonEvent", "BACK", GREEN, GREEN_DARK, (0.5, 0), (0, 30), (220, 76),
                        icon="arrow_left", font=30),
        ]),
    ])


def shop_menu():
    me = P + "ShopMenu"
    cards = []
    for i, (key, label, icon, color, edge, method) in enumerate([
            ("Characters", "CHARACTERS", "portrait:#f1c27d:#ff8c1a:#2b59c3:#ffe6a8", ORANGE, ORANGE_DARK, "SkinsButtonEvent"),
            ("DanceMoves", "DANCE MOVES", "note", PINK, "#a81e5d", "DanceMovesButtonEvent"),
            ("Items", "ITEM STORE", "gem", BLUE, BLUE_DARK, "ItemsButtonEvent")]):
        tint = "#ffffff" if icon.startswith("portrait") or icon == "gem" else color
        cards.append(node(f"{key}Button", rect((0.5, 0.5), (-330 + i * 330, -20), (290, 330)), image("panel", "#ffffff", sliced=True, raycast=True),
                          shadow((0, -8), "#0a105060"), button_component(me, method), children=[
            node("Header", {**band(1, 84), "pivot": [0.5, 1]}, image("panel", color, sliced=True),
                 children=[node("Flat", {**band(0, 24), "pivot": [0.5, 0]}, image("white", color)),
                           node("Label", {**stretch(), "anchoredPosition": [0, 2]}, text(label, 30), outline(2.5, edge))]),
            node("Glow", rect((0.5, 0.5), (0, -30), (200, 200)), image("circle", "#eef2ff")),
            node("Icon", rect((0.5, 0.5), (0, -30), (150, 150)), image(icon, tint, preserveAspect=True)),
        ]))
    return panel("ShopMenu", "ShopMenu", {
        "skinsMenu": ref(P + "CharactersMenu"), "danceMovesMenu": ref(P + "DanceMovesMenu"), "itemsMenu": ref(P + "ItemsMenu"),
        "mainMenu": ref(P + "MainMenu"), "gemsText": ref(me + "/GemCounter/Value"),
    }, focus=me + "/CharactersButton", back=me + "/BackButton", children=[
        dim("#0b0f2e70"),
        title("SHOP", pos=(0, -34), size=60),
        round_button("BackButton", me, "BackButtonEvent", "arrow_left", RED, (0, 1), (62, -62)),
        counter("GemCounter", "gem", (1, 1), (-24, -20), pivot=(1, 1)),
    ] + cards)


def browse_panel(name, kind, heading, fields, count, first_price):
    """The character and dance-move panels: the model in the middle, arrows at its sides, select or buy below."""
    me = P + name
    return panel(name, kind, {
        "shopMenu": ref(P + "ShopMenu"), **fields,
        "priceText": ref(me + "/PurchaseButton/Price"), "gemsText": ref(me + "/GemCounter/Value"),
        "pageText": ref(me + "/Page/Number"), "nameText": ref(me + "/Name"),
        "selectButton": ref(me + "/SelectButton"), "purchaseButton": ref(me + "/PurchaseButton"),
        "notice": ref(me + "/Notice"), "menuCamera": ref("Main Camera"),
    }, focus=me + "/NextButton", back=me + "/BackButton", children=[
        title(heading, pos=(0, -30), size=54),
        round_button("BackButton", me, "BackButtonEvent", "arrow_left", RED, (0, 1), (62, -62)),
        counter("GemCounter", "gem", (1, 1), (-24, -20), pivot=(1, 1)),
        round_button("PrevButton", me, "PrevButtonEvent", "arrow_left", BLUE, (0.5, 0.5), (-300, 10), 100),
        round_button("NextButton", me, "NextButtonEvent", "arrow_right", BLUE, (0.5, 0.5), (300, 10), 100),
        node("Name", rect((0.5, 0), (0, 224), (700, 60)), text("", 46), outline(3.5, INK), shadow((0, -5), "#0a105060", soft=False)),
        node("Page", rect((0.5, 0), (0, 172), (120, 40)), image("pill", NAVY + "b0", sliced=True), children=[
            node("Number", {**stretch(right=60)}, text("1", 24, "#ffffff", "MiddleRight")),
            node("Of", {**stretch(left=60)}, text(f" / {count}", 24, "#c9d2f0", "MiddleLeft")),
        ]),
        notice("Notice", (0, 134)),
        pill_button("SelectButton", me, "SelectButtonEvent", "SELECT", GREEN, GREEN_DARK, (0.5, 0), (0, 30), (300, 84), icon="check", font=38),
        node("PurchaseButton", rect((0.5, 0), (0, 30), (300, 84)), image("button", GOLD, sliced=True, raycast=True), shadow(),
             button_component(me, "PurchaseButtonEvent"), active=False, children=[
                 node("Icon", rect((0, 0.5), (20, 3), (52, 52), (0, 0.5)), image("gem", preserveAspect=True)),
                 node("Price", {**stretch(), "anchoredPosition": [22, 3], "sizeDelta": [-70, -4]}, text(f"{first_price:,}", 38, "#ffffff"),
                      outline(2.5, ORANGE_DARK)),
             ]),
    ])


def characters_menu():
    return browse_panel("CharactersMenu", "CharactersMenu", "CHARACTERS", {
        "characters": [{"model": ref(f"Model {i}"), "price": price, "characterName": n} for i, (n, price) in enumerate(CHARACTERS)],
    }, len(CHARACTERS), CHARACTERS[1][1])


def dance_moves_menu():
    return browse_panel("DanceMovesMenu", "DanceMovesMenu", "DANCE MOVES", {
        "prices": [p for _, p in MOVES], "moveNames": [n for n, _ in MOVES],
        "characters": [ref(f"Model {i}") for i in range(len(CHARACTERS))],
    }, len(MOVES), MOVES[1][1])


def items_menu():
    me = P + "ItemsMenu"
    tab = me + "/Tabs/Tab"
    return panel("ItemsMenu", "ItemsMenu", {
        "items": [{"itemName": n, "price": price, "count": count, "icon": icon} for n, price, count, icon in STORE_ITEMS],
        "purchaseTab": ref(tab), "shopMenu": ref(P + "ShopMenu"),
        "gemsText": ref(me + "/Counters/Gems/Value"), "superJumpText": ref(me + "/Counters/SuperJumps/Value"),
        "invincibilityText": ref(me + "/Counters/Shields/Value"), "eventSystem": ref(UI),
        "referenceDPI": 100, "referencePixelDrag": 8, "notice": ref(me + "/Notice"),
    }, focus=tab + "/BuyButton", back=me + "/BackButton", children=[
        dim("#0b0f2ec0"),
        title("ITEM STORE", pos=(0, -30), size=54),
        round_button("BackButton", me, "BackButtonEvent", "arrow_left", RED, (0, 1), (62, -62)),
        node("Counters", rect((0.5, 1), (0, -118), (760, 56), (0.5, 1)), children=[
            counter("Gems", "gem", (0.5, 0.5), (-260, 0), 220),
            counter("SuperJumps", "booster_superjump", (0.5, 0.5), (0, 0), 220),
            counter("Shields", "booster_shield", (0.5, 0.5), (260, 0), 220),
        ]),
        node("Tabs", rect((0.5, 0.5), (0, -8), (1200, 280)),
             {"type": "HorizontalLayoutGroup", "spacing": 26, "childAlignment": "MiddleCenter"}, children=[
            node("Tab", rect((0.5, 0.5), (0, 0), (236, 280)), image("panel", "#ffffff", sliced=True), shadow((0, -8), "#0a105060"),
                 {"type": "PurchaseTab", "nameText": ref(tab + "/Name"), "priceText": ref(tab + "/BuyButton/Price"),
                  "countText": ref(tab + "/Count"), "icon": ref(tab + "/Icon"), "PurchaseButton": ref(tab + "/BuyButton")},
                 {"type": "IAPProduct"}, children=[
                node("Name", {**band(1, 40, -14), "pivot": [0.5, 1]}, text("ITEM", 20, GREY_TEXT)),
                node("Icon", rect((0.5, 1), (0, -50), (88, 88), (0.5, 1)), image("gem", preserveAspect=True)),
                node("Count", rect((0.5, 1), (0, -140), (220, 48), (0.5, 1)), text("0", 38, DARK_TEXT)),
                node("BuyButton", rect((0.5, 0), (0, 18), (196, 76)), image("button", GREEN, sliced=True, raycast=True), shadow(),
                     {"type": "Button", "interactable": True}, children=[
                         node("Price", {**stretch(), "anchoredPosition": [0, 3]}, text("BUY FOR\n$0.99", 22, "#ffffff", lineSpacing=0.9),
                              outline(2, GREEN_DARK))]),
            ]),
        ]),
        node("Honesty", rect((0.5, 0), (0, 108), (1000, 36)),
             text("PRICES ARE SHOWN ONLY: THIS COMPUTER HAS NO STORE SERVICE, SO NOTHING CAN BE BOUGHT HERE", 20, "#dfe4ff"),
             outline(2, NAVY)),
        notice("Notice", (0, 160)),
        node("RestoreButton", rect((0.5, 0), (0, 34), (330, 56)), image("pill", "#ffffff30", sliced=True, raycast=True),
             button_component(me, "RestorePurchasesButtonEvent"), children=[caption("RESTORE PURCHASES", 22, "#ffffff", NAVY, pos=(0, 1))]),
    ])


def world_background(i, world):
    name, sky, glow, far, near = world
    hills = []
    # rolling hills from big discs, a far row and a near row
    for k, (x, y, r) in enumerate([(-560, -420, 520), (-80, -470, 560), (420, -430, 520), (900, -460, 560)]):
        hills.append(node(f"Far Hill {k}", rect((0.5, 0.5), (x, y), (r * 2, r * 2)), image("circle", far)))
    for k, (x, y, r) in enumerate([(-760, -560, 560), (-200, -600, 600), (380, -580, 560), (960, -600, 600)]):
        hills.append(node(f"Near Hill {k}", rect((0.5, 0.5), (x, y), (r * 2, r * 2)), image("circle", near)))
    deco = []
    if i == 4:
        for k, (x, y, s) in enumerate([(-520, 250, 34), (-300, 300, 22), (-120, 210, 18), (180, 290, 26), (420, 230, 20), (560, 320, 30),
                                       (-620, 120, 16), (620, 140, 18), (-420, 60, 14), (300, 110, 14)]):
            deco.append(node(f"Star {k}", rect((0.5, 0.5), (x, y), (s, s)), image("star", "#fff6c8")))
        deco.append(node("Moon", rect((0.5, 0.5), (470, 170), (140, 140)), image("circle", "#fff4d6")))
    elif i == 2:
        for k, (x, y, s) in enumerate([(-480, 220, 30), (-180, 300, 22), (160, 250, 26), (480, 300, 20), (600, 180, 24), (-620, 320, 18)]):
            deco.append(node(f"Flake {k}", rect((0.5, 0.5), (x, y), (s, s)), image("star", "#ffffffb0")))
    elif i == 3:
        deco.append(node("Ember Glow", rect((0.5, 0), (0, -120), (1800, 700)), image("glow", "#ff5a1f80")))
    return node(f"World {i + 1}", stretch(), image("white", sky), active=(i == 0), children=[
        node("Sun", rect((0.5, 1), (-380, -40), (700, 700)), image("glow", glow + "c0")),
    ] + deco + hills + [node("Shade", stretch(), image("vignette", "#ffffff80"))])


# a locked button stays solid, only greyed: see-through buttons look broken over the hills
LOCKED_COLORS = {"disabledColor": "#a9b0c8"}


def level_button(me, index):
    return node(f"Level {index}", rect((0.5, 0.5), (-344 + (index - 1) * 172, 10), (150, 150)),
                image("button", "#ffffff", sliced=True, raycast=True), shadow((0, -6), "#0a105060"),
                {**button_component(me, "LevelButtonEvent", index), "colors": LOCKED_COLORS}, children=[
                    node("Label", {**stretch(), "anchoredPosition": [0, 6]}, text(f"1-{index}", 44, "#2b3a8f")),
                    lock_badge(),
                ])


def lock_badge(size=48):
    # hangs over the button's top-right corner, clear of its label
    return node("Lock", rect((1, 1), (10, 12), (size, size), (1, 1)), image("lock", preserveAspect=True), shadow((0, -2), "#00000040"))


def levels_menu():
    me = P + "LevelsMenu"
    return panel("LevelsMenu", "LevelsMenu", {
        "mainMenu": ref(P + "MainMenu"), "loadingMenu": ref(P + "LoadingMenu"), "tutorialButton": ref(me + "/TutorialButton"),
        "nextLevelButton": ref(me + "/NextButton"), "prevLevelButton": ref(me + "/PrevButton"),
        "levelButtons": [ref(f"{me}/Levels/Level {i}") for i in range(1, 6)],
        "bonusLevelButton": ref(me + "/BonusButton"), "secretLevelButton": ref(me + "/SecretButton"),
        "portalLevelButton": ref(me + "/PortalButton"),
        "backgrounds": [ref(f"{me}/Backgrounds/World {i + 1}") for i in range(5)], "currentLevel": 1,
        "worldTitle": ref(me + "/Title"), "worldNames": [w[0] for w in WORLDS], "comingSoon": ref(me + "/ComingSoon"),
        "notice": ref(me + "/Notice"),
    }, focus=me + "/TutorialButton", back=me + "/BackButton", children=[
        node("Backgrounds", stretch(), children=[world_background(i, w) for i, w in enumerate(WORLDS)]),
        title(WORLDS[0][0], pos=(0, -34), size=48, width=1000),
        round_button("BackButton", me, "BackButtonEvent", "arrow_left", RED, (0, 1), (62, -62)),
        pill_button("TutorialButton", me, "TutorialButtonEvent", "TUTORIAL", ORANGE, ORANGE_DARK, (0.5, 0.5), (0, 178), (300, 80),
                    icon="play", font=34, extra=[lock_badge()], colors=LOCKED_COLORS),
        node("ComingSoon", rect((0.5, 0.5), (0, 178), (420, 70)), image("pill", NAVY + "c0", sliced=True), active=False,
             children=[caption("COMING SOON", 34, GOLD, None, pos=(0, 2))]),
        node("Levels", stretch(), children=[level_button(me, i) for i in range(1, 6)]),
        pill_button("BonusButton", me, "BonusLevelButtonEvent", "BONUS", GOLD, ORANGE_DARK, (0.5, 0.5), (-270, -160), (230, 76),
                    icon="star", font=30, extra=[lock_badge()], colors=LOCKED_COLORS),
        pill_button("SecretButton", me, "SecretLevelButtonEvent", "SECRET", PURPLE, PURPLE_DARK, (0.5, 0.5), (0, -160), (230, 76),
                    icon="question", font=30, extra=[lock_badge()], colors=LOCKED_COLORS),
        pill_button("PortalButton", me, "PortalLevelButtonEvent", "PORTAL", "#23c4c4", "#0f7a7a", (0.5, 0.5), (270, -160), (230, 76),
                    icon="swirl", font=30, extra=[lock_badge()], colors=LOCKED_COLORS),
        round_button("PrevButton", me, "PrevLevelButtonEvent", "arrow_left", BLUE, (0, 0.5), (80, 10), 96),
        round_button("NextButton", me, "NextLevelButtonEvent", "arrow_right", BLUE, (1, 0.5), (-80, 10), 96),
        # says why a locked level does not open
        notice("Notice", (0, 70)),
    ])


def loading_menu():
    me = P + "LoadingMenu"
    return panel("LoadingMenu", "LoadingMenu", {
        "progressBar": ref(me + "/Progress/Fill"), "sceneText": ref(me + "/Caption"), "fallbackMenu": ref(P + "LevelsMenu"),
    }, fade=0.2, children=[
        node("Backdrop", stretch(), image("white", "#1f3a8a", raycast=True), children=[
            node("Light", rect((0.5, 0.5), (0, 120), (1400, 1000)), image("glow", "#4f8dffa0")),
            node("Vignette", stretch(), image("vignette")),
        ]),
        node("Gem", rect((0.5, 0.5), (0, 70), (150, 150)), image("gem", preserveAspect=True),
             {"type": "Spinner", "axis": [0, 0, 1], "degreesPerSecond": -140, "bobHeight": 0}),
        node("Caption", rect((0.5, 0.5), (0, -60), (900, 60)), text("LOADING", 40), outline(3, INK)),
        node("Progress", rect((0.5, 0.5), (0, -130), (560, 30)), image("pill", "#0b1240", sliced=True), children=[
            node("Fill", stretch(4, 4, 4, 4), image("pill", GOLD, sliced=True, fillAmount=0))]),
    ])


def more_games_menu():
    me = P + "MoreGamesMenu"
    win = me + "/Window"
    cards = []
    for i, (key, label, icon, scene, color) in enumerate([("Rocket", "ROCKET", "rocket", "Rocket", BLUE),
                                                         ("RocketStore", "UPGRADES", "thrust", "RocketStore", BLUE),
                                                         ("Blocks", "BLOCKS", "blocks", "Blocks", GREEN)]):
        cards.append(node(f"{key}Button", rect((0.5, 0.5), (0, 0), (230, 220)), image("panel_small", "#eef2ff", sliced=True, raycast=True),
                          button_component(me, "PlayGameButtonEvent", i), children=[
            node("Icon", rect((0.5, 1), (0, -18), (120, 120), (0.5, 1)), image(icon, preserveAspect=True)),
            node("Label", rect((0.5, 0), (0, 24), (210, 44)), text(label, 30, color)),
        ]))
    return panel("MoreGamesMenu", "MoreGamesMenu", {
        "mainMenu": ref(P + "MainMenu"), "loadingMenu": ref(P + "LoadingMenu"),
        "games": [{"sceneName": "Rocket", "button": ref(win + "/Games/RocketButton")},
                  {"sceneName": "RocketStore", "button": ref(win + "/Games/RocketStoreButton")},
                  {"sceneName": "Blocks", "button": ref(win + "/Games/BlocksButton")}],
        "doorButton": ref(P + "MainMenu/MoreGamesButton"),
    }, focus=win + "/Games/RocketButton", back=win + "/BackButton", children=[
        dim(),
        window(860, 440, PURPLE, "MORE GAMES", [
            node("Games", rect((0.5, 0.5), (0, 10), (820, 230)),
                 {"type": "HorizontalLayoutGroup", "spacing": 30, "childAlignment": "MiddleCenter"}, children=cards),
            pill_button("BackButton", me, "BackButtonEvent", "BACK", GREEN, GREEN_DARK, (0.5, 0), (0, 28), (220, 76), icon="arrow_left", font=30),
        ]),
    ])


def menu_scene():
    ui = node(UI, stretch(), {"type": "Canvas", "sortingOrder": 10, "scaleMode": "FitReference", "referenceResolution": [1280, 720]},
              {"type": "CanvasPointerInput"}, {"type": "InputDispatcher"}, children=[
                  main_menu(), shop_menu(), characters_menu(), dance_moves_menu(), items_menu(), settings_menu(),
                  more_games_menu(), levels_menu(), loading_menu(),
              ])
    ui["components"][0] = rect((0.5, 0.5), (0, 0), (0, 0))
    return {"objects": world() + [ui]}


# ---------------------------------------------------------------- start-up

def startup_scene():
    s = "StartupUI"
    return {"objects": [
        {"name": "Main Camera", "tag": "MainCamera", "position": [0, 1.6, -7], "rotation": [4, 0, 0],
         "components": [{"type": "Camera", "fieldOfView": 46, "clearFlags": "Sky"}]},
        {"name": "Sun", "rotation": [45, 30, 0], "components": [{"type": "Light"}]},
        {"name": "Atmosphere", "components": [{"type": "RenderSettings", "skyTop": "#3d7fe0", "skyHorizon": "#cfe8ff", "skyBottom": "#cfe8ff",
                                                "fogColor": "#cfe8ff"}]},
        # our logo: a golden badge that fades in with a chime, and the spinning gem in front of it
        {"name": "Logo", "position": [0, 1.9, 1.2], "components": [
            {"type": "SpriteRenderer", "texture": "Logo", "size": [3.2, 3.2], "color": "#ffc93c80"},
            {"type": "AudioSource", "clip": "target", "playOnAwake": False, "volume": 0.7},
            {"type": "LogoAppears", "loadScene": "", "timeToLoad": 0}]},
        {"name": "Gem", "position": [0, 1.9, 0.6], "scale": 1.1, "components": [
            {"type": "MeshRenderer", "mesh": "Gem", "color": "#4d96ff", "emission": "#102040"},
            {"type": "Spinner", "degreesPerSecond": 140, "bobHeight": 0.12}]},
        node(s, rect((0.5, 0.5), (0, 0), (0, 0)),
             {"type": "Canvas", "sortingOrder": 10, "scaleMode": "FitReference", "referenceResolution": [1280, 720]},
             {"type": "Preloader", "progressBar": ref(s + "/Progress/Fill")}, children=[
                 node("Title", rect((0.5, 0), (0, 150), (900, 120)), text("FLINGFALL", 96, GOLD), outline(5, INK),
                      shadow((0, -8), "#0a105080", soft=False)),
                 node("Progress", rect((0.5, 0), (0, 80), (520, 28)), image("pill", NAVY + "cc", sliced=True), children=[
                     node("Fill", stretch(4, 4, 4, 4), image("pill", GOLD, sliced=True, fillAmount=0))]),
                 node("Cover", stretch(), image("white", "#000000"), {"type": "CoverFade", "seconds": 0.35}),
             ]),
    ]}


def write(name, scene, comment):
    path = os.path.join(SCENES, name + ".json")
    with open(path, "w") as f:
        f.write(f"// {comment} Written by tools/Flingfall.MenuTool/make_menu.py; edit the menus there.\n")
        json.dump(scene, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    write("Startup", startup_scene(), "Start-up (build index 0): our logo while the menu scene loads in the background; leaving a level comes back here.")
    write("Menu", menu_scene(), "The menu scene: main menu, level selection and loading, shop, item store, settings and the other games.")
