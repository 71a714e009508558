#!/usr/bin/env python3
"""Writes content/scenes/Main.json: the camera, light, backdrop, interface, player rig, the
GameManager and the levels. Levels are described in the table below; each guard is a copy of
content/templates/Guard.json (its wrapper, body and waypoints) placed on its route.
Run it after changing a level or the guard template, and commit both."""
import copy, json, os, sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
WITH_PLAYER = "--no-player" not in sys.argv

MAT = lambda name: {"asset": "materials/" + name}
SND = lambda name: {"asset": "sounds/" + name}
REF = lambda key: {"ref": key}


def shape(kind, material):
    return {"type": "PrimitiveShape", "shape": kind, "material": MAT(material)}


def box(name, center, size, material, layer="Environment", collider=True):
    o = {"name": name, "layer": layer, "position": list(center), "scale": list(size), "components": [shape("Cube", material)]}
    if collider:
        o["components"].append({"type": "BoxCollider"})
    return o


def ground(center, size, name="Ground"):
    """A platform whose top is at y = center[1] + size[1] / 2."""
    return box(name, center, size, "Ground")


def wall(center, size, name="Wall"):
    return box(name, center, size, "Wall")


def wind(center, size, direction, strength):
    return {"name": "Wind", "layer": "Ignore Raycast", "position": list(center),
            "components": [{"type": "BoxCollider", "m_IsTrigger": True, "m_Size": list(size)},
                           {"type": "WindVolume", "windDirection": list(direction), "windStrength": strength}],
            "children": [{"name": "Streak%d" % i, "position": [0, -size[1] / 2 + 0.05, (i - 1) * size[2] / 3.5],
                          "scale": [size[0] * 0.8, 0.05, 0.22],
                          "components": [shape("Cube", "Wind")]} for i in range(3)]}


GUARD = json.load(open(os.path.join(ROOT, "templates", "Guard.json")))


def guard(prefix, name, route, yaw=None):
    """A guard from the template: standing on route[0], with one waypoint per route point."""
    g = copy.deepcopy(GUARD)
    g["name"] = name
    body = next(c for c in g["children"] if c.get("id") == "guard")
    template_points = [c for c in g["children"] if c.get("id", "").startswith("w")]
    g["children"] = [body]
    for i, p in enumerate(route):
        w = copy.deepcopy(template_points[0])
        w["id"], w["name"], w["position"] = "w%d" % i, "Waypoint%d" % i, list(p)
        g["children"].append(w)
    behaviour = next(c for c in body["components"] if c["type"].endswith("GuardBehaviour"))
    behaviour["guardWaypoints"] = [REF("w%d" % i) for i in range(len(route))]
    body["position"] = list(route[0])
    if yaw is None and len(route) > 1:
        dx, dz = route[1][0] - route[0][0], route[1][2] - route[0][2]
        import math
        yaw = math.degrees(math.atan2(dx, dz))
    body["rotation"] = [0, yaw or 0, 0]

    # Ids are unique per guard: prefix every id and every reference of the copy.
    def walk(o):
        if isinstance(o, dict):
            if "id" in o and isinstance(o["id"], str):
                o["id"] = prefix + "/" + o["id"]
            if set(o.keys()) == {"ref"}:
                o["ref"] = prefix + "/" + o["ref"]
                return
            for v in o.values():
                walk(v)
        elif isinstance(o, list):
            for v in o:
                walk(v)
    walk(g)
    return g


# Each level: name, throw height, environment objects, guards (route, optional facing).
LEVELS = [
    ("Edge", 5, [ground((0, -1, 14), (14, 2, 8))],
     [("Guard", [(-5, 0, 14), (5, 0, 14)], None)]),
    ("Wall", 6, [ground((0, -1, 17), (14, 2, 8)), wall((6.75, 1.25, 17), (0.5, 2.5, 8))],
     [("Guard", [(-5, 0, 17), (4.5, 0, 17)], None)]),
    ("Bump", 6, [ground((-1, -1, 19), (14, 2, 8)), wall((-7.75, 1.25, 19), (0.5, 2.5, 8))],
     [("Walker", [(-6, 0, 19), (1, 0, 19)], None), ("Stander", [(3.5, 0, 19)], 90)]),
    ("Standing", 5, [ground((0, -1, 16), (12, 2, 8))],
     [("Guard", [(2, 0, 16)], 90)]),
    ("Wind", 7, [ground((0, -1, 16), (15, 2, 6)), wall((-7.25, 1.25, 16), (0.5, 2.5, 6)), wall((7.25, 1.25, 16), (0.5, 2.5, 6)),
                 wind((3, 1.5, 16), (7, 3, 6), (0, 0, 1), 25)],
     [("Guard", [(-6, 0, 16), (-1.5, 0, 16)], None)]),
    ("Crowd", 7, [ground((0, -1, 21), (16, 2, 18))],
     [("Front", [(-6, 0, 15), (6, 0, 15)], None), ("Back", [(6, 0, 26), (-6, 0, 26)], None), ("Stander", [(5, 0, 21)], 90)]),
]


def level_object(index, name, height, environment, guards):
    lid = "level%d" % (index + 1)
    return {"id": lid, "name": "Level%d %s" % (index + 1, name), "active": False,
            "components": [{"type": "Level", "guardParent": REF(lid + "/guards"), "throwHeight": height}],
            "children": environment + [{"id": lid + "/guards", "name": "Guards", "children": [
                guard("%s/g%d" % (lid, i), gname, route, yaw) for i, (gname, route, yaw) in enumerate(guards)]}]}


def key(t, v, slope_in=0.0, slope_out=0.0):
    return {"time": t, "value": v, "inTangent": slope_in, "outTangent": slope_out}


def ui_image(name, anchor, size, color, order=0, position=(0, 0)):
    return {"id": name, "name": name, "components": [{"type": "Image", "anchor": list(anchor), "anchoredPosition": list(position),
                                                       "size": list(size), "color": list(color), "sortingOrder": order,
                                                       "raycastTarget": False}]}


def ui_label(name, anchor, size, text, font, color=(1, 1, 1, 1), order=1, position=(0, 0)):
    return {"id": name, "name": name, "components": [{"type": "Label", "anchor": list(anchor), "anchoredPosition": list(position),
                                                       "size": list(size), "text": text, "fontSize": font, "color": list(color),
                                                       "alignment": "Center", "sortingOrder": order}]}


def player():
    dots = [{"name": "Dot%02d" % i, "scale": 0.28 - 0.006 * i, "components": [shape("Sphere", "Dot")]} for i in range(20)]
    components = []
    if WITH_PLAYER:
        components.append({
            "type": "Game.PlayerController",
            "leftHandBananaTrans": REF("player/bananaHold"), "handIKTrans": REF("player/handTarget"),
            "bananaPrefab": {"template": "Banana"},
            "throwCurve": {"keys": [key(0, 0, 0, 1.5), key(0.6, 1.12), key(1, 1, -0.3, 0)]},
            "recoveryCurve": {"keys": [key(0, 0, 0, 2), key(1, 1)]},
            "trajectoryParent": REF("player/trajectory"),
            "horizontalVelocity": AIM_SIDEWAYS, "distanceVelocity": AIM_FORWARD, "constantHeightVelocity": 6,
            "audioSource": REF("player"), "throwSound": SND("throw"), "winSound": SND("win"), "loseSound": SND("lose"),
            "tp": REF("player"), "playerAnimator": REF("player"), "playerIK": REF("player"),
            "levelCompleteOBJs": [REF("complete"), REF("confetti")], "lostUI": REF("lost"),
        })
    components += [
        {"type": "Animator", "defaultClip": "idle", "triggers": [{"name": "Celebrate", "clipName": "celebrate", "fadeDuration": 0.2}]},
        {"type": "HandIK", "target": REF("player/handTarget")},
        {"type": "TrajectoryPredictor", "iterationLimit": 150, "timeStep": 0.02},
        {"type": "AudioSource", "playOnAwake": False},
        {"type": "FigureBody", "bodyMaterial": MAT("PlayerShirt"), "skinMaterial": MAT("Skin"), "legMaterial": MAT("PlayerPants")},
    ]
    return {"id": "player", "name": "Player", "layer": "Player", "components": components, "children": [
        {"id": "player/handTarget", "name": "HandTarget", "position": [0.45, 1.45, 0.35]},
        {"id": "player/bananaHold", "name": "BananaHold", "layer": "Trap", "position": [-0.45, 1.0, 0.3]},
        {"id": "player/trajectory", "name": "Trajectory", "active": False, "position": [0, 1.95, 0], "children": dots},
    ]}


def arrow(anchor_y):
    """An upward arrow of stacked bars: the drag hint."""
    parts = [ui_image("hintShaft", (0.5, anchor_y), (14, 44), (1, 1, 1, 0.9), 2, (0, -8))]
    for i, w in enumerate([54, 40, 26, 12]):
        parts.append(ui_image("hintHead%d" % i, (0.5, anchor_y), (w, 8), (1, 1, 1, 0.9), 2, (0, 14 + 8 * i)))
    return parts


# The camera looks down from behind and to the left, so that an arc's rising and falling halves
# stay apart on screen whichever way the player throws.
VIEW = (0.25, -0.6, 0.6)

# The aim of a full-width and a full-height drag: enough to reach every guard of the levels
# without a drag that overshoots the whole platform.
AIM_SIDEWAYS, AIM_FORWARD = 6, 24

# Top of the catch plane under the levels.
CATCH_Y = -1.5

# Position and size of the far islands below the levels.
ISLANDS = [((-12, -34, 10), (9, 3, 7)), ((13, -40, 24), (11, 3, 8)), ((-8, -44, 40), (15, 3, 10)),
           ((14, -32, -4), (7, 3, 5)), ((4, -48, 58), (18, 3, 12))]


def main():
    hint_y = 0.8
    hint = [ui_image("hintPanel", (0.5, hint_y), (380, 130), (0.08, 0.1, 0.2, 0.45), 1)] + arrow(hint_y + 0.012)
    hint_text = ui_label("hintText", (0.5, hint_y), (380, 40), "DRAG UP TO THROW", 30, order=3, position=(0, -42))
    level_panel = ui_image("levelPanel", (0.5, 0.93), (300, 80), (0.08, 0.1, 0.2, 0.5), 1)
    level_label = ui_label("levelLabel", (0.5, 0.93), (300, 70), "LEVEL 1", 56, order=2)

    complete = {"id": "complete", "name": "LevelComplete", "active": False, "children": [
        ui_image("completePanel", (0.5, 0.62), (560, 150), (1, 0.72, 0.01, 0.92), 5),
        ui_label("completeText", (0.5, 0.62), (560, 90), "LEVEL COMPLETE!", 52, (0.13, 0.1, 0.2, 1), 6)]}
    confetti = {"id": "confetti", "name": "Confetti", "active": False, "position": [0, 3.5, 1], "children": [
        {"name": "Bit%d" % i, "position": [((i * 37) % 9 - 4) * 0.5, (i % 4) * 0.5, ((i * 53) % 7 - 3) * 0.4],
         "rotation": [i * 29 % 90, i * 47 % 180, 0], "scale": [0.22, 0.05, 0.14],
         "components": [shape("Cube", ["Confetti", "Banana", "BackdropSky", "Ground"][i % 4])]} for i in range(16)]}
    lost = {"id": "lost", "name": "LostUI", "active": False, "children": [
        ui_image("lostPanel", (0.5, 0.6), (520, 150), (0.75, 0.16, 0.2, 0.92), 5),
        ui_label("lostText", (0.5, 0.6), (520, 90), "TRY AGAIN", 56, order=6)]}

    levels = [level_object(i, *lv) for i, lv in enumerate(LEVELS)]
    backdrops = ["BackdropSky", "BackdropDusk", "BackdropLilac", "BackdropMint"]
    gameplay_images = ["hintPanel", "hintShaft", "hintHead0", "hintHead1", "hintHead2", "hintHead3"]

    objects = [
        {"name": "SceneLook", "components": [{"type": "SceneLook", "ambientLight": [0.5, 0.52, 0.58, 1],
                                              "fog": True, "fogColor": [0.56, 0.83, 0.96, 1], "fogStartDistance": 35, "fogEndDistance": 110,
                                              "ignoredCollisions": ["Guard/Trap", "Player/Trap", "Trap/ArcCatch", "Guard/ArcCatch",
                                                                    "Player/ArcCatch", "Default/ArcCatch", "Environment/ArcCatch"]}]},
        {"name": "Sun", "rotation": [55, -35, 0], "components": [{"type": "Light", "intensity": 1.05, "color": [1, 0.97, 0.9, 1]}]},
        {"id": "camera", "name": "Main Camera", "tag": "MainCamera", "position": [0, 24, -14], "rotation": [50, 0, 0],
         "components": [{"type": "Camera", "fieldOfView": 45, "clearFlags": "SolidColor", "backgroundColor": [0.56, 0.83, 0.96, 1],
                         "nearClipPlane": 0.5, "farClipPlane": 600},
                        {"type": "MultiTargetCamera", "viewDirection": list(VIEW), "upHint": [0, 0, 1], "padding": 1.4, "screenMargin": 0.05,
                         "pointPadding": 0.4, "smoothTime": 0.8, "minDistance": 14},
                        {"type": "AimCamera", "player": REF("player")}]},
        # Below the levels, seen only by rays: an arc that leaves the ground ends here, in view,
        # instead of falling for seconds; bananas and figures pass through it.
        {"name": "ArcCatch", "layer": "ArcCatch", "position": [0, CATCH_Y - 0.5, 50], "scale": [160, 1, 140],
         "components": [{"type": "BoxCollider"}]},
        # Far islands below the levels take the background colour of the level count; a backdrop
        # over the whole screen would cost a software renderer half its frame.
        {"name": "Backdrop", "children": [
            {"id": "backdrop%d" % i, "name": "Island%d" % i, "position": list(p), "scale": list(sc),
             "components": [{"type": "MeshFilter"}, {"type": "MeshRenderer"}, shape("Cube", "BackdropSky")]}
            for i, (p, sc) in enumerate(ISLANDS)]},
        box("StartPad", (0, -1, 0), (6, 2, 6), "Pad"),
        player(),
        complete, confetti, lost,
        level_panel, level_label,
        *hint, hint_text,
        {"id": "levels", "name": "Levels", "components": [{"type": "LevelManager", "levels": [REF(l["id"]) for l in levels]}],
         "children": levels},
        # Last: the levels and the player exist, so the chosen level collects its guards before the camera targets.
        {"id": "gm", "name": "GameManager", "components": [{
            "type": "GameManager", "levelManager": REF("levels"), "player": REF("player"), "camMulit": REF("camera"),
            "levelText": REF("levelLabel"),
            "gameplayUI": [REF(n) for n in gameplay_images], "gameplayUIText": [REF("hintText")],
            "bgMatls": [MAT(b) for b in backdrops], "bgs": [REF("backdrop%d" % i) for i in range(len(ISLANDS))]}]},
    ]
    scene = {"name": "Main", "gravity": [0, -18, 0], "objects": objects}
    path = os.path.join(ROOT, "scenes", "Main.json")
    tmp = path + ".tmp"
    with open(tmp, "w") as f:
        json.dump(scene, f, indent=1)
        f.write("\n")
    os.replace(tmp, path)


if __name__ == "__main__":
    main()
