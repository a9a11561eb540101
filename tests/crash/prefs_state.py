#!/usr/bin/env python3
"""Reads a data folder as the game does (prefs.json plus the change journal that continues it) and checks one kill.

usage: prefs_state.py DATA_DIR TRACE_LOG PREVIOUS_STATE_JSON NEXT_STATE_JSON
Prints one line; exits 1 when a check fails. The state file carries the figures from one kill to the next.
"""
import json, struct, sys, zlib

def read_store(folder):
    try:
        main = open(f"{folder}/prefs.json", "rb").read()
    except FileNotFoundError:
        return None, 0                              # nothing written yet
    doc = json.loads(main.decode("utf-8"))          # raises on a damaged file: that is a failure
    store = {}
    for section in ("int", "float", "string"):
        for k, v in doc.get(section, {}).items():
            store[k] = v
    try:
        j = open(f"{folder}/prefs.json.journal", "rb").read()
    except FileNotFoundError:
        return store, 0
    if len(j) < 12 or j[:4] != b"CRJ1" or struct.unpack_from("<iI", j, 4) != (len(main), zlib.crc32(main)):
        return store, 0
    at, records = 12, 0
    while at + 8 <= len(j):
        n, crc = struct.unpack_from("<iI", j, at)
        payload = j[at + 8: at + 8 + n]
        if n <= 0 or len(payload) < n or zlib.crc32(payload) != crc:
            break
        rec = json.loads(payload.decode("utf-8"))
        for k in rec.get("deleted", []):
            store.pop(k, None)
        for section in ("int", "float", "string"):
            store.update(rec.get(section, {}))
        records += 1
        at += 8 + n
    return store, records

def figures(store):
    """Money, and the shop floor's progress as counters that only ever grow in play."""
    money = float(store.get("MoneyOwned", "nan")) if "MoneyOwned" in store else None
    tree = store.get("SaveFile")
    if not tree:
        return {"money": money, "paid": 0, "unlocked": 0, "levels": 0, "tree": 0}
    t = json.loads(tree)
    paid = unlocked = levels = 0
    for area in t.get("allAreas", []):
        for rec in [area.get("areaData") or {}] + area.get("sellingPoints", []) + area.get("onlineShops", []):
            paid += rec.get("moneyPaid", 0)
            unlocked += 1 if rec.get("isUnlocked") else 0
            levels += rec.get("stockUpgradeLevel", 0) + rec.get("speedUpgradeLevel", 0)
    for key in ("workerUpgradeData", "customerUpgradeData"):
        levels += sum(v for v in (t.get(key) or {}).values() if isinstance(v, int))
    levels += t.get("unlockedAssistants", 0) + (1 if t.get("isCashierUnlocked") else 0)
    return {"money": money, "paid": paid, "unlocked": unlocked, "levels": levels,
            "tree": zlib.crc32(tree.encode("utf-8"))}

def main():
    folder, trace, prev_path, next_path = sys.argv[1:5]
    store, records = read_store(folder)
    try:
        prev = json.load(open(prev_path))
    except FileNotFoundError:
        prev = None
    problems = []
    if store is None:
        if prev is not None and (prev["money"] is not None or prev["tree"] != 0):
            problems.append("prefs.json is gone")
        store = {}
    now = figures(store)

    # the disk holds the last write the game reported, or the one after it (killed between its write and its line)
    saves = [dict(p.split("=", 1) for p in l.split()[1:]) for l in open(trace, errors="replace") if l.startswith("saved: ")]
    behind = None
    money_text = store.get("MoneyOwned", "-")
    def on_disk(s):
        return s["money"] == money_text and int(s["tree"], 16) == now["tree"]
    if saves:
        if on_disk(saves[-1]):
            behind = 0.0
        else:
            older = [s for s in saves[:-1] if on_disk(s)]
            if older:
                # a write reported as done is not on the disk (the same state may come back within a second, though)
                behind = float(saves[-1]["t"]) - float(older[-1]["t"])
                if behind > 1.0:
                    problems.append(f"the disk holds the write of t={older[-1]['t']}, {behind:.3f} s of play before the last one reported")
            else:
                behind = -1.0  # the write after the last line: killed between its write and its line
    # against the previous kill: the game started from that state
    if prev is not None:
        for k in ("paid", "unlocked", "levels"):
            if now[k] < prev[k]:
                problems.append(f"{k} went back from {prev[k]} to {now[k]}")
        if prev["money"] is not None and now["money"] is not None:
            drop = prev["money"] - now["money"]
            bought = now["paid"] - prev["paid"]
            if drop > bought + 1e-6 and now["levels"] == prev["levels"] and now["unlocked"] == prev["unlocked"]:
                problems.append(f"money fell by {drop:g} but only {bought} was paid in and nothing was bought")
        if prev["money"] is not None and now["money"] is None:
            problems.append("the money was lost")
        if prev["tree"] != 0 and now["tree"] == 0:
            problems.append("the save tree was lost")
    json.dump(now, open(next_path, "w"))
    money = "-" if now["money"] is None else f"{now['money']:g}"
    print(f"money={money} paid={now['paid']} unlocked={now['unlocked']} levels={now['levels']} "
          f"journal_records={records} writes_reported={len(saves)} behind={'-' if behind is None else f'{behind:.3f}'}"
          + ("" if not problems else " FAIL: " + "; ".join(problems)))
    sys.exit(1 if problems else 0)

main()
