#!/usr/bin/env python3
"""Lays out the generated chapters of the level catalogue from the lots' own bays.

The first chapters of each mode are designed by hand and kept as they are; the later chapters are
composed here from every lot's painted bays, spawn areas, gate and traffic loop, so that a bay is
always a real bay of its lot, parked cars stand only in other bays, and the aisles stay open.

  dotnet tests/LotPreview/bin/Release/net10.0/LotPilot.LotPreview.dll --layout > /tmp/layout.jsonl
  python3 tools/level-forge.py /tmp/layout.jsonl [measured.txt]

measured.txt is the level tests' detailed output (LevelPlayTests writes each level's measured drive);
with it, countdowns follow the measured shortest drive instead of the rough estimate.
"""
import json, math, random, re, sys
from pathlib import Path

CONTENT = Path(__file__).resolve().parent.parent / "src" / "Game" / "Content"
PACE = 15 / 3.6
SECONDS_PER_BAY = 8.0
CAR_KINDS = {"Compact": (1.75, 4.0), "Sedan": (1.8, 4.6), "Suv": (1.92, 4.75), "Van": (1.96, 5.0)}
TRIGGER = (3.0, 6.0)
GENERATED = re.compile(r"^[CT]\d+L\d+")

# Chapters composed here: mode, chapter number, lot, variant, name, the lesson of each level.
CHAPTERS = [
    (0, 4, "CityStreet", "", "The high street",
     ["kerb", "kerb", "kerb-tight", "kerb", "kerb-traffic", "kerb-tight", "kerb-traffic", "truck", "kerb2", "kerb2-traffic"]),
    (0, 5, "SupermarketLot", "", "Shopping run",
     ["row", "row-reverse", "row-trolleys", "row-tight", "row", "row2", "row-traffic", "row2-tight", "row3", "row3-traffic"]),
    (0, 6, "CarParkDeck", "", "The deck",
     ["deck", "deck-reverse", "deck-gate", "deck-tight", "deck", "deck2", "deck-traffic", "deck-gate-tight", "deck3", "deck3-traffic"]),
    (0, 7, "SurfaceLot", "Night", "Night shift",
     ["surface", "surface-reverse", "surface", "surface-tight", "surface2", "surface-traffic", "surface-tight", "surface2-traffic", "surface3", "surface3-traffic"]),
    (0, 8, "CityStreet", "Night", "City lights",
     ["kerb", "kerb-tight", "kerb-traffic", "kerb", "truck", "kerb2", "kerb-tight-traffic", "kerb2-traffic", "kerb3", "kerb3-traffic"]),
    (0, 9, "SupermarketLot", "Night", "Late opening",
     ["row-tight", "row-trolleys", "row2", "row-traffic", "drift", "row2-tight", "row-gate", "row3-tight", "row3-traffic", "row4-traffic"]),
    (0, 10, "CarParkDeck", "", "Top deck",
     ["deck-tight", "deck-gate", "deck2-tight", "deck-traffic", "deck2-gate", "deck3", "deck-tight-traffic", "deck3-tight", "deck3-gate-traffic", "deck4-traffic"]),
    (1, 3, "CityStreet", "Rain", "Street sprints",
     ["kerb", "kerb", "kerb-tight", "kerb", "kerb-tight", "kerb2", "kerb", "kerb2-tight", "kerb2", "kerb3"]),
    (1, 4, "SupermarketLot", "Night", "Late shopping",
     ["row", "row", "row-trolleys", "row-tight", "row", "row2", "row-tight", "row2", "row2-tight", "row3"]),
    (1, 5, "CarParkDeck", "", "Deck dash",
     ["deck", "deck", "deck-tight", "deck", "deck-tight", "deck2", "deck-gate", "deck2-tight", "deck3", "deck3-tight"]),
]

# Which painted bays each lesson family draws from.
FAMILIES = {
    "kerb": lambda b: b["name"].startswith("Kerb"),
    "row": lambda b: True,
    "deck": lambda b: True,
    "surface": lambda b: not b["name"].startswith("Accessible"),
}

NAMES = {
    "kerb": ["Kerbside", "Between two", "Shop front", "Corner spot", "Bus stop", "Outside the bakery", "Double yellow", "By the lamp", "Café corner", "Florist's"],
    "row": ["Trolley dash", "Near the door", "Weekly shop", "Click and collect", "End of aisle", "Car wash corner", "Parent bay", "Flower stall", "Pharmacy", "Bottle bank"],
    "deck": ["Level zero", "Pillar to post", "Between columns", "Stairwell", "Pay station", "Lift lobby", "Low beam", "Spine wall", "Ramp foot", "Corner column"],
    "surface": ["Moonlight", "Lamp light", "Dark row", "Night owl", "Headlights", "Late arrival", "Stars out", "Midnight", "Blackout", "Last light"],
}


def load_layouts(path):
    lots = {}
    for line in Path(path).read_text().splitlines():
        if line.strip():
            d = json.loads(line)
            lots[d["lot"]] = d
    return lots


def rot(yaw, x, z):
    a = math.radians(yaw)
    # Unity-style yaw: local +z is (sin, cos) in world x, z; local +x is (cos, -sin).
    return (x * math.cos(a) + z * math.sin(a), -x * math.sin(a) + z * math.cos(a))


def parallel(b):
    return b["l"] > b["w"] * 2 and b["l"] >= 5.9


def trigger_of(b):
    """The level's bay for a painted bay: its centre and heading (the painted bay opens at local +z, the trigger's back line is at its +z)."""
    if parallel(b):
        # Kerbside: heading with the traffic; moved off the kerb so the wider trigger clears it.
        ox, oz = rot(b["yaw"], 0.0, 0.0)
        sx, sz = rot(b["yaw"], 1.0, 0.0)
        # The kerb is on the side away from the street's centre line.
        side = 1.0 if (b["x"] * sx + b["z"] * sz) > 0 else -1.0
        shift = (TRIGGER[0] - b["w"]) / 2 + 0.1
        return (b["x"] - sx * side * shift, b["z"] - sz * side * shift, b["yaw"] % 360)
    shift = (TRIGGER[1] - b["l"]) / 2 + 0.05
    fx, fz = rot(b["yaw"], 0.0, 1.0)
    return (b["x"] + fx * shift, b["z"] + fz * shift, (b["yaw"] + 180) % 360)


def row_key(b):
    along = rot(b["yaw"], 1.0, 0.0)
    across = rot(b["yaw"], 0.0, 1.0)
    if parallel(b):
        along, across = across, along
    return (round(b["yaw"]) % 360, round(b["x"] * across[0] + b["z"] * across[1], 1)), b["x"] * along[0] + b["z"] * along[1]


def rows_of(bays):
    rows = {}
    for b in bays:
        key, pos = row_key(b)
        rows.setdefault(key, []).append((pos, b))
    return {k: [b for _, b in sorted(v, key=lambda t: t[0])] for k, v in rows.items()}


def near(a, b, d):
    return (a[0] - b[0]) ** 2 + (a[1] - b[1]) ** 2 < d * d


def parked_car(b, kind, rng, paint):
    w, l = CAR_KINDS[kind]
    if parallel(b):
        yaw = b["yaw"]
        return {"kind": kind, "x": round(b["x"], 2), "z": round(b["z"], 2), "yaw": float(yaw % 360), "paint": paint}
    back = max(0.0, (b["l"] - l) / 2 - 0.1)
    bx, bz = rot(b["yaw"], 0.0, -back)
    yaw = (b["yaw"] + (180 if rng.random() < 0.7 else 0)) % 360
    return {"kind": kind, "x": round(b["x"] + bx, 2), "z": round(b["z"] + bz, 2), "yaw": float(yaw), "paint": paint}


def obstacles_for(target, row, keep_clear, rng, tight, trolleys):
    """Parked cars either side of the target (and further along the row), cones at a tight mouth, trolleys in empty bays."""
    i = row.index(target)
    items = []
    reach = 3 if tight else 2
    kinds = ["Suv", "Van", "Sedan"] if tight else ["Compact", "Sedan", "Sedan", "Suv"]
    for j in range(max(0, i - reach), min(len(row), i + reach + 1)):
        if j == i:
            continue
        b = row[j]
        if any(near((b["x"], b["z"]), c, 3.6) for c in keep_clear):
            continue
        if abs(j - i) == reach and rng.random() < 0.4:
            if trolleys and not parallel(b):
                items.append({"kind": "Trolley", "x": round(b["x"], 2), "z": round(b["z"], 2), "yaw": float(rng.choice([0, 90, 180, 270]) + b["yaw"]) % 360, "paint": 0})
            continue
        items.append(parked_car(b, rng.choice(kinds), rng, rng.randrange(8)))
    if tight and not parallel(target):
        # Cones either side of the bay's mouth leave a gap barely wider than the bay.
        for side in (-1.0, 1.0):
            cx, cz = rot(target["yaw"], side * 1.8, target["l"] / 2 + 0.6)
            items.append({"kind": "Cone", "x": round(target["x"] + cx, 2), "z": round(target["z"] + cz, 2), "yaw": 0.0, "paint": 0})
    if trolleys:
        for j in (i - reach - 1, i + reach + 1):
            if 0 <= j < len(row) and not parallel(row[j]):
                b = row[j]
                items.append({"kind": "Trolley", "x": round(b["x"], 2), "z": round(b["z"], 2), "yaw": float(b["yaw"] % 360), "paint": 0})
    return items


def start_for(lot, lesson, rng, index):
    a = lot["anchors"]
    if "gate" in lesson:
        g = a["Gate"]
        return (g["x"], g["z"] - 6.0, 0.0)
    spawns = lot["spawns"]
    if index % 3 == 0:
        s = a["PlayerStart"]
        return (s["x"], s["z"], s["yaw"] % 360)
    s = spawns[index % len(spawns)]
    # A point along the spawn area's length, facing along it.
    t = rng.uniform(-0.3, 0.3) * s["l"]
    dx, dz = rot(s["yaw"], 0.0, t)
    return (round(s["x"] + dx, 2), round(s["z"] + dz, 2), s["yaw"] % 360)


def vec(x, z, y=0.0):
    return {"x": round(x, 3), "y": round(y, 3), "z": round(z, 3)}


def traffic_for(lot, start, targets, rng):
    """A traffic car on the loop away from the start and the bays, and the zone on the player's way that wakes it."""
    loop = lot["loop"]
    t = targets[0]
    zone = ((start[0] + t[0]) / 2, (start[1] + t[1]) / 2)
    best = None
    for k in range(len(loop)):
        a, b = loop[k], loop[(k + 1) % len(loop)]
        m = ((a[0] + b[0]) / 2, (a[1] + b[1]) / 2)
        d = math.dist(m, start[:2])
        # The zone finds the nearest traffic car within 60 m.
        score = d + rng.random() * 10
        if d < 14 or math.dist(m, zone) > 50 or any(math.dist(m, t[:2]) < 9 for t in targets):
            continue
        if best is None or score > best[0]:
            best = (score, m, math.degrees(math.atan2(b[0] - a[0], b[1] - a[1])) % 360)
    if best is None:
        return []
    _, m, yaw = best
    return [
        {"BonusEkstraName": "Traffic car", "EkstraStartPosition": vec(*m), "EkstraStartRotation": {"x": 0, "y": round(yaw, 1), "z": 0}, "EkstraObject": {"template": "Props/TrafficCar"}},
        {"BonusEkstraName": "Traffic zone", "EkstraStartPosition": vec(*zone), "EkstraStartRotation": {"x": 0, "y": 0, "z": 0}, "EkstraObject": {"template": "Props/TrafficWakeZone"}},
    ]


def gate_props(lot):
    g, c = lot["anchors"]["Gate"], lot["anchors"]["CameraPole"]
    return [
        {"BonusEkstraName": "Barrier gate", "EkstraStartPosition": vec(g["x"], g["z"]), "EkstraStartRotation": {"x": 0, "y": round(g["yaw"], 1), "z": 0}, "EkstraObject": {"template": "Props/BarrierGate"}},
        {"BonusEkstraName": "Camera", "EkstraStartPosition": vec(c["x"], c["z"]), "EkstraStartRotation": {"x": 0, "y": round(c["yaw"], 1), "z": 0}, "EkstraObject": {"template": "Props/CameraPole"}},
    ]


def ceil5(v):
    return float(int(math.ceil(v / 5.0)) * 5)


def compose(mode, number, lot_name, variant, chapter_name, lessons, lots, measured, sets):
    lot = lots[lot_name]
    rng = random.Random(number * 131 + mode * 17 + len(lot_name))
    family = lessons[0].split("-")[0].rstrip("0123456789")
    bays = [b for b in lot["bays"] if FAMILIES[family](b)]
    rows = rows_of(bays)
    # Rows long enough to have neighbours on both sides.
    rows = {k: v for k, v in rows.items() if len(v) >= 5}
    used = set()
    levels = []
    prefix = ("C" if mode == 0 else "T") + str(number)
    for li, lesson in enumerate(lessons):
        parts = lesson.split("-")
        head = parts[0]
        count = int(head[-1]) if head[-1].isdigit() else 1
        tight = "tight" in parts
        traffic = "traffic" in parts
        trolleys = "trolleys" in parts or (family == "row" and li % 4 == 3)
        start = start_for(lot, lesson, rng, li)
        level = {"LevelName": "", "LevelActive": False, "gameBehaviorType": 3,
                 "StartPosition": vec(start[0], start[1]), "StartRotation": {"x": 0, "y": start[2], "z": 0},
                 "FinishPosition": vec(0, 0), "FinishRotation": {"x": 0, "y": 0, "z": 0}, "parks": [],
                 "TimeTotal": 0, "StarTotal": 3, "rewardCoinCount": 0, "rewardFailedCoinCount": 0, "ObstaclesName": "", "bonusEkstras": []}
        name_pool = NAMES[family]
        targets = []
        if head == "truck":
            level.update(truck_level(lot, rng, prefix, li, sets))
            targets = [(level["FinishPosition"]["x"], level["FinishPosition"]["z"], 0.0)]
            level["LevelName"] = "Delivery van" if number == 4 else "Night delivery"
        elif head == "drift":
            level.update(drift_level(lot))
            targets = [(level["FinishPosition"]["x"], level["FinishPosition"]["z"], 90.0)]
            level["LevelName"] = "Handbrake turn"
        else:
            keep = [start[:2]]
            previous = None
            row_keys = sorted(rows)
            for k in range(count):
                for _ in range(400):
                    key = rng.choice(row_keys)
                    row = rows[key]
                    # Keep away from the row's ends so both neighbours exist.
                    b = row[rng.randrange(1, len(row) - 1)]
                    if b["name"] in used:
                        continue
                    t = trigger_of(b)
                    if any(near(t[:2], p[:2], 12) for p in targets) or near(t[:2], start[:2], 10):
                        continue
                    if "reverse" in parts and not parallel(b):
                        pass
                    break
                used.add(b["name"])
                targets.append(t)
                clear = [previous[:2]] if previous else []
                items = obstacles_for(b, row, clear, rng, tight, trolleys)
                set_name = f"{prefix}L{li + 1}" + (chr(ord("a") + k) if count > 1 else "")
                sets.append({"path": f"Chapter{number}/{set_name}", "lot": lot_name, "items": items})
                if count > 1:
                    level["parks"].append({"ParkName": f"Bay {k + 1}", "FinishPosition": vec(t[0], t[1]), "FinishRotation": {"x": 0, "y": t[2], "z": 0}, "ObstaclesName": set_name})
                else:
                    level["ObstaclesName"] = set_name
                previous = t
            level["FinishPosition"] = vec(targets[0][0], targets[0][1])
            level["FinishRotation"] = {"x": 0, "y": targets[0][2], "z": 0}
            title = name_pool[li % len(name_pool)]
            if count > 1:
                title += f", {count} bays"
            level["LevelName"] = title
        if "gate" in parts:
            level["bonusEkstras"] += gate_props(lot)
        if traffic:
            level["bonusEkstras"] += traffic_for(lot, start, targets, rng)
        # Countdown: the measured drive if known, else a rough one from the legs' lengths.
        lid = f"{'career' if mode == 0 else 'time'}:{number}:{li + 1}"
        if lid in measured:
            estimate = measured[lid]
        else:
            path, here = 0.0, start
            for t in targets:
                path += 1.35 * (abs(t[0] - here[0]) + abs(t[1] - here[1]))
                here = t
            estimate = path / PACE + SECONDS_PER_BAY * len(targets)
        level["TimeTotal"] = ceil5(2.2 * estimate) if mode == 1 else max(ceil5(3.0 * estimate), 60.0 + 30.0 * (len(targets) - 1))
        levels.append(level)
    return {"ChapterName": chapter_name, "levels": levels}


def truck_level(lot, rng, prefix, li, sets):
    """The light truck in two kerbside bays' length, between parked cars."""
    east = sorted([b for b in lot["bays"] if b["name"].startswith("KerbEast")], key=lambda b: b["z"])
    i = 3 + (li % 4)
    a, b = east[i], east[i + 1]
    z = (a["z"] + b["z"]) / 2
    items = [parked_car(east[i - 1], "Van", rng, 2), parked_car(east[i + 2], "Suv", rng, 5)]
    name = f"{prefix}L{li + 1}"
    sets.append({"path": f"Chapter{prefix[1:]}/{name}", "lot": "CityStreet", "items": items})
    return {"FinishPosition": vec(5.45, z), "FinishRotation": {"x": 0, "y": 0, "z": 0}, "ObstaclesName": name,
            "ParkTriggerControllerEkstra": {"template": "ParkTrigger/TruckBay"}, "BONUSLEVEL": True,
            "BonusVehicle": {"template": "Vehicle/LightTruck"}, "BonusSpriteBGName": "BonusLightTruck",
            "CameraTPSDistance": 10.5, "CameraTPSHeight": 4.2}


def drift_level(lot):
    """The wide pad across the supermarket's entrance drive: a run up the drive and a slide in."""
    return {"gameBehaviorType": 2, "StartPosition": vec(-25.0, -20.0), "StartRotation": {"x": 0, "y": 90.0, "z": 0},
            "FinishPosition": vec(0.0, -19.6), "FinishRotation": {"x": 0, "y": 90.0, "z": 0},
            "ParkTriggerControllerEkstra": {"template": "ParkTrigger/DriftBay"}}


def rewards(chapters_by_mode):
    for mode, chapters in chapters_by_mode.items():
        floor = 0
        for ch in chapters:
            lv = ch["levels"]
            if all(l["rewardCoinCount"] > 0 for l in lv):
                floor = max(floor, min(l["rewardCoinCount"] for l in lv))
                top = max(l["rewardCoinCount"] for l in lv)
                continue
            base = top + 100
            for i, l in enumerate(lv):
                coins = base + 100 * i + 150 * (len(l["parks"]) > 1) + 200 * l.get("BONUSLEVEL", False)
                l["rewardCoinCount"] = coins
                l["rewardFailedCoinCount"] = int(round(coins * 0.15 / 10) * 10)
            top = max(l["rewardCoinCount"] for l in lv)


def main():
    lots = load_layouts(sys.argv[1])
    measured = {}
    if len(sys.argv) > 2:
        for m in re.finditer(r"((?:career|time):\d+:\d+) '.*?': (\d+) m of driving, (\d+) bays, a steady drive (\d+) s", Path(sys.argv[2]).read_text()):
            path, bays = float(m.group(2)), int(m.group(3))
            measured[m.group(1)] = path / PACE + SECONDS_PER_BAY * bays
    catalogue = json.loads((CONTENT / "Levels.json").read_text())
    obstacles = json.loads((CONTENT / "ParkObstacles.json").read_text())
    sets = [s for s in obstacles["sets"] if not GENERATED.match(s["path"].split("/")[-1])]
    table = json.loads((CONTENT / "ParkLots.json").read_text())
    entries = {(e["mode"], e["chapter"]): e for e in table["lots"]}
    hand_made = {0: 3, 1: 2}
    for mode, keep in hand_made.items():
        catalogue["gameModeCategory"][mode]["chapters"] = catalogue["gameModeCategory"][mode]["chapters"][:keep]
    new_sets = []
    for mode, number, lot_name, variant, name, lessons in CHAPTERS:
        ch = compose(mode, number, lot_name, variant, name, lessons, lots, measured, new_sets)
        catalogue["gameModeCategory"][mode]["chapters"].append(ch)
        entry = {"mode": mode, "chapter": number, "lot": lot_name}
        if variant:
            entry["variant"] = variant
        entries[(mode, number)] = entry
    rewards({m: catalogue["gameModeCategory"][m]["chapters"] for m in (0, 1)})

    write_levels(catalogue)
    write_sets(sets + new_sets)
    table["lots"] = [entries[k] for k in sorted(entries)]
    lines = ",\n".join("    " + json.dumps(e, separators=(", ", ": ")).replace("{", "{ ").replace("}", " }") for e in table["lots"])
    (CONTENT / "ParkLots.json").write_text('{\n  "lots": [\n' + lines + '\n  ],\n  "fallback": "' + table["fallback"] + '"\n}\n')


def write_levels(catalogue):
    out = ['{"parkSystemName":' + json.dumps(catalogue["parkSystemName"]) + ',"gameModeCategory":[']
    cats = []
    for c in catalogue["gameModeCategory"]:
        chs = []
        for ch in c["chapters"]:
            lv = ",\n".join("   " + json.dumps(l, separators=(",", ":"), ensure_ascii=False) for l in ch["levels"])
            chs.append('  {"ChapterName":' + json.dumps(ch["ChapterName"], ensure_ascii=False) + ',"levels":[\n' + lv + "\n  ]}")
        cats.append(' {"GameModeName":' + json.dumps(c["GameModeName"]) + ',"gameModeList":' + str(c["gameModeList"]) + ',"chapters":[\n' + ",\n".join(chs) + "\n ]}")
    out.append(",\n".join(cats))
    out.append("]}")
    (CONTENT / "Levels.json").write_text("\n".join(out) + "\n")


def write_sets(sets):
    def item(i):
        return "      " + json.dumps(i, separators=(", ", ": ")).replace('{"', '{"').replace('", "', '", "')
    blocks = []
    for s in sets:
        items = ",\n".join(item(i) for i in s["items"])
        blocks.append('    { "path": ' + json.dumps(s["path"]) + ', "lot": ' + json.dumps(s["lot"]) + ', "items": [\n' + items + "\n    ] }")
    (CONTENT / "ParkObstacles.json").write_text('{\n  "sets": [\n' + ",\n".join(blocks) + "\n  ]\n}\n")


if __name__ == "__main__":
    main()
