#!/usr/bin/env python3
"""Writes data folders of generated analytics lines, shaped like the game's, for the report's scale run.

usage: generate-events.py OUT_DIR LINES [INSTALLS]

Each install gets its own data folder (OUT_DIR/install-N/analytics/analytics-YYYY-MM-DD.jsonl) and plays
launches over up to 30 days: the funnel and tutorial steps once, then games, ads, diamonds, ratings and page
views, until LINES lines are written in all. Seeded, so every run writes the same files.
"""
import json, os, random, sys, uuid
from datetime import datetime, timedelta, timezone

out, total = sys.argv[1], int(sys.argv[2])
installs = int(sys.argv[3]) if len(sys.argv) > 3 else max(1, total // 1500)
rng = random.Random(20260)
start = datetime(2026, 3, 1, 8, 0, tzinfo=timezone.utc)
STEPS = ["open_app", "loading_page", "new_game_click", "guide_start", "first_move", "second_move", "third_move", "enter"]
written = 0


def line(when, provider, kind, name, value=None, parameters=None, ids=None):
    install, launch, seq, offset = ids
    return json.dumps({"time": when.strftime("%Y-%m-%dT%H:%M:%S.") + f"{when.microsecond // 1000:03d}Z",
                       "provider": provider, "kind": kind, "name": name, "value": value, "parameters": parameters,
                       "install": install, "launch": launch, "seq": seq, "version": "1.0.0", "offset": offset},
                      separators=(",", ":"))


per_install = max(1, total // installs)
for n in range(installs):
    if written >= total:
        break
    install = uuid.UUID(int=rng.getrandbits(128)).hex
    offset = rng.choice([0, 60, -300, 330, 540])
    folder = os.path.join(out, f"install-{n}", "analytics")
    os.makedirs(folder, exist_ok=True)
    budget = total - written if n == installs - 1 else min(per_install, total - written)
    day = rng.randrange(0, 10)
    step = 0
    files = {}
    while budget > 0 and day < 90:
        launch = uuid.UUID(int=rng.getrandbits(128)).hex
        when = start + timedelta(days=day, minutes=rng.randrange(0, 600))
        local = (when + timedelta(minutes=offset)).strftime("%Y-%m-%d")
        f = files.get(local) or open(os.path.join(folder, f"analytics-{local}.jsonl"), "a", encoding="utf-8")
        files[local] = f
        seq = 0
        lines = []

        def emit(provider, kind, name, value=None, parameters=None):
            global written
            nonlocal_seq[0] += 1
            lines.append(line(when, provider, kind, name, value, parameters, (install, launch, nonlocal_seq[0], offset)))

        nonlocal_seq = [0]
        emit("Firebase", "event", "InitAdSdk", None, {"InitAdSdk": "Start"})
        while step < len(STEPS) and rng.random() < 0.93:
            for provider in ("Firebase", "GA", "Attribution"):
                emit(provider, "design" if provider == "GA" else "event", STEPS[step], None, {} if provider == "Attribution" else None)
            step += 1
            if step == 3:
                break
        for _ in range(rng.randrange(1, 6)):
            emit("GA", "design", "game_start"); emit("Firebase", "event", "game_start")
            for _ in range(rng.randrange(5, 60)):
                when += timedelta(seconds=rng.randrange(2, 20))
                r = rng.random()
                if r < 0.05:
                    form, fmt = rng.choice([("ADInterstitial", "INTER"), ("ADRewardVideo", "REWARDED"), ("ADBanner", "BANNER")])
                    emit("GA", "design", f"{form}:Request:maxm")
                    if rng.random() < 0.9:
                        emit("GA", "design", f"{form}:Loaded:maxm")
                        emit("GA", "design", f"{form}:Open:maxm")
                        emit("Firebase", "event", "ad_impression", None, {"ad_platform": "max", "ad_source": "sim", "ad_format": fmt,
                                                                          "ad_unit_name": "unit", "currency": "USD", "value": 0.002})
                        if form == "ADRewardVideo" and rng.random() < 0.8:
                            emit("GA", "design", f"{form}:Finished:maxm")
                elif r < 0.09:
                    reason, amount = rng.choice([("use smash prop when fail", 150), ("use exchange prop when fail", 100),
                                                 ("combo reward", 20), ("unlock new block reward", 50)])
                    emit("Game", "asset", "asset_cost" if "prop" in reason else "asset_get", None,
                         {"asset_name": "diamond", "change_reason": reason, "change_amount": amount, "amount_after": 300})
                else:
                    emit("Firebase", "event", "page_view", None, {"page_view": rng.choice(["game_page", "home_page"])})
            emit("GA", "design", f"ScoreRange:Replay:{rng.randrange(0, 400)}")
            emit("GA", "design", f"MaxBlockValue:Replay:{int(rng.gauss(14, 2))}")
            emit("Firebase", "event", "game_complete", None, {"is_use_tool": "False", "is_highest": "False"})
            emit("GA", "design", "game_complete")
        if rng.random() < 0.05:
            emit("GA", "design", "rating_end", rng.randrange(1, 6))
        lines = lines[:budget]
        f.write("\n".join(lines) + "\n")
        budget -= len(lines)
        written += len(lines)
        day += rng.choice([1, 1, 2, 3, 7])
    for f in files.values():
        f.close()
print(f"{written} lines for {n + 1} installs in {out}")
