#!/usr/bin/env python3
"""The stored records of a data folder, for the window checks: read them back, or rewrite them atomically.

  records.py game DIR                    "score" then the board, one row a line
  records.py field DIR RECORD PATH       one field of a record (DataPlayer, DataGame, ...) by a dotted path
  records.py set-int DIR RECORD FIELD N  sets one top-level field of a record to an integer
  records.py board512 DIR [--balance N] [--clear-tallies] [--rating asked|unasked]
                                         a board one merge away from the first 512 (see prepare_512)
"""
import argparse
import json
import os
import sys


def load(folder):
    with open(os.path.join(folder, "preferences.json")) as f:
        return json.load(f)


def save(folder, prefs):
    path = os.path.join(folder, "preferences.json")
    with open(path + ".tmp", "w") as f:
        json.dump(prefs, f)
    os.replace(path + ".tmp", path)


def record(prefs, name):
    return json.loads(prefs["strings"][name])


def put(prefs, name, data):
    prefs["strings"][name] = json.dumps(data)


def game(args):
    data = record(load(args.dir), "DataGame")
    print(data["score"])
    for row in data["numMap"]:
        print(" ".join(str(v) for v in row))


def field(args):
    value = record(load(args.dir), args.record)
    for key in args.path.split("."):
        value = value[key]
    print(json.dumps(value) if isinstance(value, (dict, list)) else value)


def set_int(args):
    prefs = load(args.dir)
    data = record(prefs, args.record)
    data[args.field] = args.value
    put(prefs, args.record, data)
    save(args.dir, prefs)


def prepare_512(args):
    """Two 256s side by side in the bottom row (7,1 and 7,2), a pair of 2s at the top right (0,3 and 0,4) so that
    a move is left afterwards, every other neighbour (diagonals included) different; the highest block is 256."""
    prefs = load(args.dir)
    board = [[3 + (y + 2 * x) % 5 for y in range(5)] for x in range(8)]
    board[7][1] = board[7][2] = 8
    board[0][3] = board[0][4] = 1
    data = record(prefs, "DataGame")
    data.update(score=0.0, numMap=board, newData=False,
                dataSource={"indexRange": {"Item1": 6, "Item2": 1}, "maxIndex": {"Item1": 8, "Item2": 1}})
    put(prefs, "DataGame", data)
    player = record(prefs, "DataPlayer")
    player["maxIndex"] = 8
    if args.balance is not None:
        player["diamond"] = args.balance
    put(prefs, "DataPlayer", player)
    if args.clear_tallies:
        achieve = record(prefs, "DataAchieve")
        achieve["numDict"] = {}
        put(prefs, "DataAchieve", achieve)
    # Already asked: the first 512 would otherwise queue the rating prompt behind the unlock dialog.
    if args.rating == "asked":
        put(prefs, "RateCtrlSaveDate", {"askedRateTime": 0, "isRated": True})
    elif args.rating == "unasked":
        prefs["strings"].pop("RateCtrlSaveDate", None)
    save(args.dir, prefs)


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    sub = parser.add_subparsers(dest="command", required=True)
    p = sub.add_parser("game")
    p.add_argument("dir")
    p.set_defaults(run=game)
    p = sub.add_parser("field")
    p.add_argument("dir")
    p.add_argument("record")
    p.add_argument("path")
    p.set_defaults(run=field)
    p = sub.add_parser("set-int")
    p.add_argument("dir")
    p.add_argument("record")
    p.add_argument("field")
    p.add_argument("value", type=int)
    p.set_defaults(run=set_int)
    p = sub.add_parser("board512")
    p.add_argument("dir")
    p.add_argument("--balance", type=int)
    p.add_argument("--clear-tallies", action="store_true")
    p.add_argument("--rating", choices=("asked", "unasked"))
    p.set_defaults(run=prepare_512)
    args = parser.parse_args()
    args.run(args)


if __name__ == "__main__":
    sys.exit(main())
