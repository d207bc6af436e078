#!/usr/bin/env python3
"""Kills the game with SIGKILL at random moments of play, again and again, on one data folder, and checks
after every kill that settings.json is a valid settings file holding no less progress than before (gems,
open levels), that no file was ever set aside as damaged, and that the next run saves again.

    tools/kill-loop.py [--runs 200] [--seed 1] [--data-dir DIR] [--keep]

It builds the game (Release) into a folder of its own first. Each run plays a level headless with the bot
(1-0, 1-1, 1-2 in turn, a new bot seed each time) and is killed after a random 0.1 to 4 seconds, which
lands in level loads, flights, saves and the writes themselves. Exit 0 when every check held.
"""
import argparse
import glob
import json
import os
import random
import signal
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
LEVELS = ["1-0", "1-1", "1-2"]


def strict_json(text):
    """json.loads, but refusing NaN and Infinity, which are not JSON (and which the game must never write)."""
    def refuse(name):
        raise ValueError(f"{name} is not JSON")
    return json.loads(text, parse_constant=refuse)


def progress(path):
    """(gems, open levels) of a settings file, or raises with the reason it is not a valid one."""
    with open(path, encoding="utf-8") as f:
        data = strict_json(f.read())
    if not isinstance(data, dict) or not isinstance(data.get("version"), int):
        raise ValueError("no format version")
    ints = data.get("ints", {})
    if not isinstance(ints, dict) or not all(isinstance(v, int) and not isinstance(v, bool) for v in ints.values()):
        raise ValueError("the ints are not all whole numbers")
    for section in ("floats", "strings"):
        if not isinstance(data.get(section, {}), dict):
            raise ValueError(f"'{section}' is not a group of values")
    levels = {k for k, v in ints.items() if k.startswith("level_") and v == 1}
    return ints.get("gems", 0), levels


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--runs", type=int, default=200)
    ap.add_argument("--seed", type=int, default=1, help="seed of the kill moments")
    ap.add_argument("--data-dir", help="the one data folder (default: a new temporary one)")
    ap.add_argument("--keep", action="store_true", help="keep the temporary folders")
    args = ap.parse_args()
    rnd = random.Random(args.seed)

    work = tempfile.mkdtemp(prefix="flingfall-kill-loop-")
    game_dir = os.path.join(work, "game")
    data = os.path.abspath(args.data_dir or os.path.join(work, "data"))
    os.makedirs(data, exist_ok=True)
    print(f"building the game into {game_dir}", flush=True)
    subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "-nologo", os.path.join(ROOT, "src", "Flingfall.Game"), "-o", game_dir],
                   check=True, stdout=subprocess.DEVNULL)
    game = [os.path.join(game_dir, "Flingfall")]
    settings = os.path.join(data, "settings.json")

    best_gems, best_levels = 0, set()
    if os.path.exists(settings):
        best_gems, best_levels = progress(settings)
    faults = []
    killed_while_writing = 0
    ended_alone = 0
    started = time.monotonic()
    for run in range(1, args.runs + 1):
        level = LEVELS[run % len(LEVELS)]
        cmd = game + ["--headless", "--scene", level, "--autoplay", "--seed", str(run), "--data-dir", data]
        p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
        time.sleep(rnd.uniform(0.1, 4.0))
        if p.poll() is None:
            os.kill(p.pid, signal.SIGKILL)
        else:
            ended_alone += 1
        _, err = p.communicate()
        if os.path.exists(settings + ".tmp"):
            killed_while_writing += 1
        for line in err.decode(errors="replace").splitlines():
            if "[error]" in line:
                faults.append(f"run {run}: the game logged: {line}")
        damaged = glob.glob(settings + ".damaged-*")
        if damaged:
            faults.append(f"run {run}: a settings file was set aside as damaged: {damaged}")
            break
        if not os.path.exists(settings):
            if best_gems or best_levels:
                faults.append(f"run {run}: settings.json is gone")
                break
            continue
        try:
            gems, levels = progress(settings)
        except (ValueError, OSError) as e:
            faults.append(f"run {run}: settings.json is not valid: {e}")
            break
        if gems < best_gems or not levels >= best_levels:
            faults.append(f"run {run}: progress went back: gems {best_gems} -> {gems}, levels {sorted(best_levels)} -> {sorted(levels)}")
            break
        best_gems, best_levels = gems, levels
        if run % 20 == 0:
            print(f"{run} runs: gems {gems}, open levels {sorted(levels)}", flush=True)

    # after all that, a run that is left alone still saves (a temporary file left by a kill does not block it)
    final = subprocess.run(game + ["--headless", "--scene", "1-1", "--autoplay", "--seed", "5", "--data-dir", data],
                           stdout=subprocess.PIPE, stderr=subprocess.PIPE, timeout=600)
    if final.returncode not in (0, 1):
        faults.append(f"the last, unkilled run failed with exit code {final.returncode}: {final.stderr.decode(errors='replace')[-400:]}")
    try:
        gems, levels = progress(settings)
        if gems < best_gems or not levels >= best_levels:
            faults.append(f"the last run lost progress: gems {best_gems} -> {gems}")
        best_gems, best_levels = gems, levels
    except (ValueError, OSError) as e:
        faults.append(f"after the last run settings.json is not valid: {e}")
    if os.path.exists(settings + ".tmp"):
        faults.append("the last run left settings.json.tmp behind")

    took = time.monotonic() - started
    print(f"{args.runs} kills in {took:.0f} s ({ended_alone} runs ended before their kill, "
          f"{killed_while_writing} kills left a temporary file mid-save); final gems {best_gems}, open levels {sorted(best_levels)}")
    for f in faults:
        print("FAULT:", f)
    if not args.keep:
        import shutil
        shutil.rmtree(work, ignore_errors=True)
    print("kill loop: " + ("all checks held" if not faults else f"{len(faults)} fault(s)"))
    return 0 if not faults else 1


if __name__ == "__main__":
    sys.exit(main())
