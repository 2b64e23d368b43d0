#!/usr/bin/env python3
"""Starts the game headless on many damaged copies of a played data folder.

A good data folder is made first by a short headless run that plays (a best score, a saved game,
the statistics, the promotion's date, the leaderboard cache, the hosted service's store and its id
secret). Each case copies it and damages one or more of its stored files (truncated, flipped
bytes, content of the wrong form, a lone surrogate, a huge sparse file, a link to /dev/zero, a
FIFO, a folder) or one or more keys of prefs.json (a wrong JSON type, out of range, a lone
surrogate escape, malformed text, the key twice). The game is then started on it under a wall
timeout and a memory cap, and the case fails on an exit status other than 0, a stack trace on
its output, a hang, or a best score that was lost although prefs.json still held it readably.

    python3 tests/fuzz/damaged_data_folders.py                  # build, 500 cases, table
    python3 tests/fuzz/damaged_data_folders.py --case 17 --keep # one case again, folder kept
    python3 tests/fuzz/damaged_data_folders.py --command 'artifacts/publish/Tessel'

Standard library only. Every child runs with --data-dir in a temporary folder, with HOME and the
XDG folders pointed into it, stdin from /dev/null, in its own process group.
"""

import argparse
import concurrent.futures
import json
import os
import random
import re
import shlex
import shutil
import signal
import stat
import subprocess
import sys
import tempfile
import time
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
DLL = ROOT / "src/Tessel/bin/Release/net10.0/Tessel.dll"

# The play that makes the good folder. The first two starts are behind it ("timeplay": 3), so no
# tutorial runs and this start weighs the promotion (which writes its date and showing count):
# close the pop-up, let the bot play one game to its end, open the leaderboard (the hosted service
# makes its store and the id secret, the game caches the answer), then start a new game and land
# three pieces so a saved game and the statistics are kept.
PLAY_SCRIPT = """\
wait 2
click promoclose
wait 1
autoplay 1
wait 8
click leaderboard
wait 0.1
net
wait 1
key back
wait 0.5
click tryagain
wait 1
drag 0 3 3
wait 0.5
drag 1 0 0
wait 0.5
drag 2 6 6
wait 0.5
dump -
"""

# Every damaged start: the state after the start, then the hosted service started (it opens its
# store), then the state again.
START_SCRIPT = """\
wait 1
dump -
net
dump -
"""

# A start whose prefs.json and consent.json are whole plays on as the good folder's did: the bot
# ends the saved game and the leaderboard is opened, so the service reads its id secret.
LEADERBOARD_SCRIPT = """\
wait 1
dump -
autoplay 1
wait 8
click leaderboard
wait 0.1
net
dump -
"""

FILES = [
    "prefs.json", "device-id", "consent.json", "leaderboard.db", "leaderboard.db.player-id-secret",
    "log.txt", "log.1.txt", "analytics.jsonl", "analytics.1.jsonl", "tessel.lock", "BlockAlias.png",
]
# Made by the damage itself (the good folder has none): a leftover of an atomic write.
STRAY_TEMP = ".prefs.json.0.tmp"
FILE_KINDS = ["truncated", "flipped", "wrongtype", "surrogate", "huge", "devzero", "fifo", "folder"]
STRAY_KINDS = ["huge", "devzero", "fifo", "folder"]
JSON_FILES = {"prefs.json", "consent.json"}
JSONL_FILES = {"analytics.jsonl", "analytics.1.jsonl"}

INT_KEYS = ["best", "continue", "sound", "timeplay", "click", "show"]
TEXT_KEYS = ["continuedata", "continueskins", "stats", "date", "leaderboard"]
KEY_KINDS = ["wrongtype", "range", "surrogate", "malformed", "twice"]

HUGE_BYTES = 3 * 1000 ** 3
LONE = "\ud800"  # dumped by json.dumps as the escape \ud800
LONE_UTF8 = b"\xed\xa0\x80"  # the same surrogate encoded as if it were a character: not UTF-8
TRACE = re.compile(r"^\s+at \S|Unhandled exception", re.MULTILINE)


# ---------------------------------------------------------------------------------------------
# Damage


def all_targets():
    """Every (target, kind) a case can apply; a target is a file name or 'prefs.json:KEY'."""
    combos = [(f, k) for f in FILES for k in FILE_KINDS]
    combos += [(STRAY_TEMP, k) for k in STRAY_KINDS]
    combos += [(f"prefs.json:{key}", k) for key in INT_KEYS + TEXT_KEYS for k in KEY_KINDS]
    return combos


def plan_case(n, seed):
    """The damages of case n: the first cases take each (target, kind) once, alone; the others
    one to three at random on distinct targets. Case n's plan depends only on n and the seed."""
    rng = random.Random(f"{seed}:{n}")
    combos = all_targets()
    if n < len(combos):
        return rng, [combos[n]]
    count = rng.choice([1, 1, 2, 2, 3])
    chosen = []
    for target, kind in rng.sample(combos, len(combos)):
        if len(chosen) == count:
            break
        taken = {t for t, _ in chosen}
        # A target takes one damage, and prefs.json damaged whole takes no key damage beside it.
        whole_prefs = "prefs.json" in taken or (target == "prefs.json" and any(":" in t for t in taken))
        if target in taken or whole_prefs or (":" in target and "prefs.json" in taken):
            continue
        chosen.append((target, kind))
    # Key damages are applied before any damage of the whole file (which then has none), files in
    # a fixed order, so the same case damages the same way each time.
    chosen.sort(key=lambda d: (":" not in d[0], d[0]))
    return rng, chosen


def replace_with_special(path, kind):
    if path.is_symlink() or path.exists():
        if path.is_dir() and not path.is_symlink():
            shutil.rmtree(path)
        else:
            path.unlink()
    if kind == "huge":
        with open(path, "wb"):
            pass
        os.truncate(path, HUGE_BYTES)
    elif kind == "devzero":
        os.symlink("/dev/zero", path)
    elif kind == "fifo":
        os.mkfifo(path)
    elif kind == "folder":
        path.mkdir()
        (path / "inside.txt").write_text("a file inside the folder\n")


def wrong_form(name, data, rng):
    """Content that reads but is not of the file's form."""
    if name in JSON_FILES:
        return rng.choice([b"[]", b"42", b'"text"', b"null", b"true", b'[{"best": 1}]', b"{}",
                           b'{"status": 5, "accepted": "yes", "best": [1]}'])
    if name in JSONL_FILES:
        return rng.choice([b"[1, 2]\n", b"42\n", b'{"time": 5, "event": [], "params": "x"}\n', b"null\n"])
    if name in ("device-id", "leaderboard.db.player-id-secret"):
        return rng.choice([b"", b"\n", b" \t \n", b"not hex at all " * 40, b"{\"id\": 1}", b"\x00" * 32])
    if name == "tessel.lock":
        return rng.choice([b"", b"-1", b"abc", b"99999999999999999999", b"1\n", b"0", b"\x00\x00"])
    if name == "leaderboard.db":
        return rng.choice([b"", b"not a database\n", b"SQLite format 3\x00" + bytes(rng.randrange(256) for _ in range(200))])
    if name == "BlockAlias.png":
        return rng.choice([b"", b"\x89PNG\r\n\x1a\n", b"GIF89a" + bytes(64), b"not an image\n"])
    # log.txt, log.1.txt
    return bytes(rng.randrange(256) for _ in range(max(1, len(data))))


def add_surrogate(name, data, rng):
    """A lone surrogate: an escape inside a JSON string, elsewhere its bytes as if it were text."""
    if name in JSON_FILES or name in JSONL_FILES:
        lines = data.split(b"\n") if name in JSONL_FILES else [data]
        idx = [i for i, line in enumerate(lines) if line.strip()]
        if idx:
            i = rng.choice(idx)
            try:
                value = json.loads(lines[i])
                strings = []

                def walk(v, at):
                    if isinstance(v, str):
                        strings.append(at)
                    elif isinstance(v, dict):
                        for k in v:
                            walk(v[k], at + [k])
                    elif isinstance(v, list):
                        for j, x in enumerate(v):
                            walk(x, at + [j])

                walk(value, [])
                if strings:
                    at = rng.choice(strings)
                    holder = value
                    for step in at[:-1]:
                        holder = holder[step]
                    text = holder[at[-1]]
                    cut = rng.randrange(len(text) + 1)
                    holder[at[-1]] = text[:cut] + rng.choice([LONE, "\udc00", "\udfff"]) + text[cut:]
                    lines[i] = json.dumps(value, indent=2 if name in JSON_FILES else None).encode()
                    return b"\n".join(lines)
            except ValueError:
                pass
    cut = rng.randrange(len(data) + 1)
    return data[:cut] + LONE_UTF8 + data[cut:]


def damage_file(path, kind, rng):
    name = path.name
    if kind in ("huge", "devzero", "fifo", "folder"):
        replace_with_special(path, kind)
        return
    data = path.read_bytes() if path.is_file() else b""
    if kind == "truncated":
        data = data[: rng.randrange(len(data))] if data else b""
    elif kind == "flipped":
        data = bytearray(data)
        for _ in range(rng.randint(1, 8)):
            if data:
                data[rng.randrange(len(data))] ^= 1 << rng.randrange(8)
        data = bytes(data)
    elif kind == "wrongtype":
        data = wrong_form(name, data, rng)
    elif kind == "surrogate":
        data = add_surrogate(name, data, rng)
    path.write_bytes(data)


def key_value(key, kind, good, rng):
    """(value, raw): the damaged value of KEY, as a Python value to dump or as raw JSON text."""
    is_int = key in INT_KEYS
    if kind == "wrongtype":
        if is_int:
            return rng.choice([str(good), [good], {"v": good}, True, None, 1.5]), None
        return rng.choice([5, [], {}, True, None, 1.5, [good]]), None
    if kind == "range":
        if key == "best":
            return rng.choice([-1, -good, 2 ** 31, -2 ** 31 - 1, 10 ** 20]), None
        if key in ("continue", "sound"):
            return rng.choice([2, -1, 7, 2 ** 31]), None
        if is_int:
            return rng.choice([-5, 2 ** 31, 10 ** 20]), None
        if key == "continuedata":
            cells, rest = good.split("+", 1)
            tokens = cells.split("-")[:-1]
            return rng.choice([
                "-".join(tokens[:63]) + "-+" + rest,                # a cell short
                "-".join(tokens + ["9"]) + "-+" + rest,             # a cell over
                "99-" * 64 + "+" + rest,                            # skins that are none
                cells + "+-5+" + rest.split("+", 1)[1],             # a score below zero
                cells + "+5+Q9-0+O0-99++2",                         # a piece and a rotation that are none
                cells + "+5+++" + "+" + str(2 ** 40),               # a deal count out of range
            ]), None
        if key == "continueskins":
            return rng.choice(["99+99+99+-5", "-7+-7+-7+0", "1+2+3+99999999999"]), None
        if key == "stats":
            return rng.choice(["games=-1;score=0;best=0;lines=0,0,0,0,0,0;combo=0;seconds=0",
                               "games=1;score=1;best=1;lines=0,0,0,0,0,0;combo=0;seconds=-5",
                               "games=99999999999;score=0;best=0;lines=0,0,0,0,0,0;combo=0;seconds=1e400"]), None
        if key == "date":
            return rng.choice(["9223372036854775807", "-9223372036854775808", "99999999999999999999"]), None
        if key == "leaderboard":
            return good.replace('"score":', '"score":-', 1) if rng.random() < 0.5 else \
                good.replace('"posToday":', '"posToday":99999999999', 1), None
    if kind == "surrogate":
        lone = rng.choice([LONE, "\udc00", "\udbff"])
        if is_int:
            return lone, None
        cut = rng.randrange(len(good) + 1)
        return good[:cut] + lone + good[cut:], None
    if kind == "malformed":
        if is_int:
            # Numbers that are JSON but not whole numbers the game writes.
            return None, rng.choice([f"{good}.0", f"{good}e0", "1.5e3", "1e999", "-0.0"])
        return rng.choice({
            "continuedata": ["x+y", good[: len(good) // 2], "+" * 5, "9-9-9", good.replace("-", "~")],
            "continueskins": ["a+b+c", "", "1+2", "+++"],
            "stats": ["games=abc", "", "lines=1,2", ";;;", "games=1;games=2"],
            "date": ["yesterday", "", "12:00", "1.5"],
            "leaderboard": ["{not json", "[]", good[: len(good) // 2], "null"],
        }[key]), None
    raise ValueError(kind)


def damage_keys(path, damages, rng):
    """Writes prefs.json again as its pairs, with KEY damaged as told; 'twice' writes the key a
    second time with another value, before or after the first."""
    pairs = [(k, v, None) for k, v in json.loads(path.read_text()).items()]
    for key, kind in damages:
        at = next((i for i, (k, _, _) in enumerate(pairs) if k == key), None)
        good = pairs[at][1] if at is not None else (0 if key in INT_KEYS else "")
        if kind == "twice":
            other_kind = rng.choice(["wrongtype", "range", "malformed"])
            value, raw = key_value(key, other_kind, good, rng)
            if raw is None and value == good:
                value = good + 1 if key in INT_KEYS else good + "x"
            entry = (key, value, raw)
            place = at if at is not None and rng.random() < 0.5 else (at + 1 if at is not None else len(pairs))
            pairs.insert(place, entry)
        else:
            value, raw = key_value(key, kind, good, rng)
            if at is None:
                pairs.append((key, value, raw))
            else:
                pairs[at] = (key, value, raw)
    parts = []
    for k, v, raw in pairs:
        parts.append(f"  {json.dumps(k)}: {raw if raw is not None else json.dumps(v)}")
    path.write_text("{\n" + ",\n".join(parts) + "\n}")


def apply_damages(data, damages, rng):
    keyed = [(t.split(":", 1)[1], k) for t, k in damages if ":" in t]
    if keyed:
        damage_keys(data / "prefs.json", keyed, rng)
    for target, kind in damages:
        if ":" not in target:
            damage_file(data / target, kind, rng)


class Pairs(list):
    pass


def best_readable(prefs, good_best):
    """Whether prefs.json, as the damage left it, still holds the good best readably: a regular
    file of sane size, UTF-8, JSON, an object with "best" once, a whole number equal to the good
    one. Looks at the file's type first, so a FIFO is never opened."""
    try:
        st = os.lstat(prefs)
    except FileNotFoundError:
        return False
    if not stat.S_ISREG(st.st_mode) or st.st_size > 1 << 20:
        return False

    def no_constants(name):
        raise ValueError(name)

    try:
        doc = json.loads(prefs.read_bytes().decode("utf-8"), object_pairs_hook=Pairs, parse_constant=no_constants)
    except ValueError:
        return False
    if not isinstance(doc, Pairs):
        return False
    bests = [v for k, v in doc if k == "best"]
    return len(bests) == 1 and type(bests[0]) is int and bests[0] == good_best


# ---------------------------------------------------------------------------------------------
# Running


def child_env(home):
    env = {k: v for k, v in os.environ.items()
           if not k.startswith("TESSEL_") and k not in ("LC_ALL", "LC_MESSAGES", "LANGUAGE")}
    env.update({
        "HOME": str(home), "XDG_DATA_HOME": str(home / ".local/share"),
        "XDG_CONFIG_HOME": str(home / ".config"), "XDG_CACHE_HOME": str(home / ".cache"),
        # A region in the EEA: the ads run and the consent kept in consent.json is read.
        "LANG": "de_DE.UTF-8", "DOTNET_CLI_TELEMETRY_OPTOUT": "1", "DOTNET_NOLOGO": "1",
    })
    return env


def run_game(command, data, script, out_dir, env, timeout, mem_mib, extra=()):
    """Runs one start; returns its record. The wall time counts from just before the start."""
    script_path = out_dir / "script.txt"
    script_path.write_text(script)
    args = list(command) + ["--headless", "--seed", "1", "--data-dir", str(data), "--script", str(script_path), *extra]
    # The cap is on the data segment (RLIMIT_DATA): the runtime reserves many GiB of address space
    # it never uses, so an address-space cap stops it before its first frame; what it commits
    # (a buffer filled from /dev/zero, a huge file read whole) counts here.
    wrapped = ["/bin/sh", "-c", f'ulimit -d {mem_mib * 1024} && exec "$@"', "sh", *args]
    with open(out_dir / "stdout.txt", "wb") as out, open(out_dir / "stderr.txt", "wb") as err:
        started = time.monotonic()
        proc = subprocess.Popen(wrapped, stdin=subprocess.DEVNULL, stdout=out, stderr=err, env=env,
                                start_new_session=True, cwd=out_dir)
        hung = False
        try:
            rc = proc.wait(timeout=timeout)
        except subprocess.TimeoutExpired:
            hung = True
            try:
                os.killpg(proc.pid, signal.SIGKILL)
            except ProcessLookupError:
                pass
            rc = proc.wait()
        elapsed = time.monotonic() - started
    # Nothing of the start may outlive it.
    try:
        os.killpg(proc.pid, signal.SIGKILL)
    except ProcessLookupError:
        pass
    stdout = (out_dir / "stdout.txt").read_text(errors="replace")
    stderr = (out_dir / "stderr.txt").read_text(errors="replace")
    return {"rc": rc, "hung": hung, "elapsed": elapsed, "stdout": stdout, "stderr": stderr,
            "dumps": read_dumps(stdout), "args": args}


def read_dumps(stdout):
    dumps, dec, i = [], json.JSONDecoder(), 0
    while True:
        m = re.compile(r"^\{", re.MULTILINE).search(stdout, i)
        if not m:
            return dumps
        try:
            d, i = dec.raw_decode(stdout, m.start())
            dumps.append(d)
        except ValueError:
            i = m.start() + 1


def traces(record):
    lines = []
    for text in (record["stderr"], record["stdout"]):
        for line in text.splitlines():
            if TRACE.search(line):
                lines.append(line.rstrip())
    return lines


def judge(record, expected_best, good_best):
    """The case's faults, as short phrases; none when it passed."""
    faults = []
    if record["hung"]:
        faults.append(f"hang (killed after {record['elapsed']:.1f} s)")
    elif record["rc"] != 0:
        rc = record["rc"]
        what = f"signal {-rc}" if rc < 0 else f"exit {rc}"
        if "Out of memory" in record["stderr"] or "OutOfMemoryException" in record["stderr"] or rc in (-9, 137):
            what += " (memory cap)"
        faults.append(what)
    if traces(record):
        faults.append("stack trace")
    if expected_best:
        got = record["dumps"][0].get("best") if record["dumps"] else None
        record["best"] = got
        if got != good_best:
            faults.append(f"best lost ({got} for {good_best})")
    return faults


def make_good_folder(command, root, env, mem_mib):
    good = root / "good"
    data = good / "data"
    data.mkdir(parents=True)
    (data / "prefs.json").write_text('{"timeplay": 3}')
    rec = run_game(command, data, PLAY_SCRIPT, good, env, 120, mem_mib, extra=["--consent", "decline"])
    if rec["rc"] != 0 or not rec["dumps"]:
        sys.exit(f"the play that makes the good folder failed (exit {rec['rc']}):\n{rec['stderr'][-2000:]}")
    prefs = json.loads((data / "prefs.json").read_text())
    missing = [k for k in ("continuedata", "stats", "date", "leaderboard") if not prefs.get(k)]
    if prefs.get("best", 0) <= 0 or prefs.get("continue") != 1 or missing:
        sys.exit(f"the good folder lacks a best, a saved game or {missing}: {prefs}")
    for name in ("device-id", "consent.json", "leaderboard.db", "leaderboard.db.player-id-secret"):
        if not (data / name).is_file():
            sys.exit(f"the good folder has no {name}")
    # The rotated files as a longer play leaves them: the older halves of the same lines.
    shutil.copyfile(data / "log.txt", data / "log.1.txt")
    shutil.copyfile(data / "analytics.jsonl", data / "analytics.1.jsonl")
    for leftover in data.glob("prefs.json.damaged-*"):
        sys.exit(f"the good folder has a set-aside settings file: {leftover.name}")
    return data, prefs["best"]


def script_for(damages):
    whole = {t.split(":")[0] for t, _ in damages}
    return START_SCRIPT if whole & {"prefs.json", "consent.json", STRAY_TEMP} else LEADERBOARD_SCRIPT


def run_case(n, args, command, good_data, good_best, root, env):
    rng, damages = plan_case(n, args.seed)
    case_dir = root / f"case-{n:04d}"
    data = case_dir / "data"
    case_dir.mkdir()
    shutil.copytree(good_data, data, symlinks=True)
    apply_damages(data, damages, rng)
    expected = best_readable(data / "prefs.json", good_best)
    rec = run_game(command, data, script_for(damages), case_dir, env, args.timeout, args.mem_mib)
    faults = judge(rec, expected, good_best)
    return {"n": n, "damages": damages, "expected": expected, "faults": faults, "rec": rec, "dir": case_dir}


def label(target):
    return target.replace(":", " → ")


def print_table(results):
    rows = {}
    order = [t for t in all_targets()]
    for r in results:
        for target, kind in r["damages"]:
            row = rows.setdefault((target, kind), {"starts": 0, "exit0": 0, "traces": 0, "hangs": 0, "kept": 0, "expected": 0})
            rec = r["rec"]
            row["starts"] += 1
            row["exit0"] += (rec["rc"] == 0 and not rec["hung"])
            row["traces"] += bool(traces(rec))
            row["hangs"] += rec["hung"]
            if r["expected"]:
                row["expected"] += 1
                row["kept"] += not any(f.startswith("best lost") for f in r["faults"])
    alone = {}
    for r in results:
        if len(r["damages"]) == 1:
            alone.setdefault(r["damages"][0], r)
    print("| file | damage | starts | exit 0 | traces | hangs | best kept/expected | alone |")
    print("|---|---|---:|---:|---:|---:|---:|---|")
    total = {"starts": 0, "exit0": 0, "traces": 0, "hangs": 0, "kept": 0, "expected": 0}
    for key in order:
        if key not in rows:
            continue
        row = rows[key]
        one = alone.get(key)
        one_text = "" if one is None else (f"fails (case {one['n']})" if one["faults"] else "passes")
        print(f"| {label(key[0])} | {key[1]} | {row['starts']} | {row['exit0']} | {row['traces']} | {row['hangs']} | "
              f"{row['kept']}/{row['expected']} | {one_text} |")
    for r in results:
        total["starts"] += 1
        total["exit0"] += (r["rec"]["rc"] == 0 and not r["rec"]["hung"])
        total["traces"] += bool(traces(r["rec"]))
        total["hangs"] += r["rec"]["hung"]
        if r["expected"]:
            total["expected"] += 1
            total["kept"] += not any(f.startswith("best lost") for f in r["faults"])
    print(f"| **all cases** | | {total['starts']} | {total['exit0']} | {total['traces']} | {total['hangs']} | "
          f"{total['kept']}/{total['expected']} | |")
    print("\nA case with several damages counts in each of their rows; the last row counts cases. "
          "'alone': the case that applied only this damage.")


def signatures(r):
    """What a failing case shows, in words that two cases of the same fault share."""
    rec, found = r["rec"], traces(r["rec"])
    sigs = []
    if found:
        head = next((l.strip() for l in found if "Unhandled exception" in l), "stack trace")
        head = re.sub(r"'[^']*'|/\S+", "…", head)[:160]
        frame = next((l.strip() for l in found if re.match(r"\s+at Tessel", l)), "")
        frame = re.sub(r"\(.*", "", frame)
        sigs.append(f"{head} {frame}".strip())
    for f in r["faults"]:
        if f == "stack trace":
            continue
        if f.startswith("hang"):
            sigs.append("hang past the timeout")
        elif f.startswith("best lost"):
            # A start that died or hung shows no dump: that fault is named already.
            if rec["dumps"] or len(r["faults"]) == 1:
                sigs.append("best lost " + ("(no dump)" if not rec["dumps"] else "(the dump shows another best)"))
        elif "Out of memory" in rec["stderr"]:
            sigs.append(f"{re.sub(r'[(][^)]*[)]', '', f).strip()}, the memory cap reached: Out of memory")
        elif not found:
            first = next((l.strip() for l in rec["stderr"].splitlines() if l.strip()), "")
            what = re.sub(r"[(][^)]*[)]", "", f).strip()
            first = re.sub(r"/\S+", "…", first)[:120]
            sigs.append(f"{what}: {first}" if first else what)
    return sigs


def print_faults(results):
    seen = {}
    for r in results:
        for sig in signatures(r):
            seen.setdefault(sig, []).append(r)
    print(f"\n### Distinct faults: {len(seen)}\n")
    print("| fault | cases | first case | a case with one damage |")
    print("|---|---:|---|---|")
    for sig, rs in sorted(seen.items(), key=lambda kv: -len(kv[1])):
        alone = next((x for x in rs if len(x["damages"]) == 1), None)
        alone_text = f"{alone['n']}: {label(alone['damages'][0][0])} {alone['damages'][0][1]}" if alone else "none"
        print(f"| {sig.replace('|', '/')} | {len(rs)} | {rs[0]['n']} | {alone_text} |")


def describe(r):
    rec = r["rec"]
    what = ", ".join(f"{label(t)} {k}" for t, k in r["damages"])
    lines = [f"- case {r['n']}: {what}: {'; '.join(r['faults'])} [{rec['elapsed']:.1f} s]"]
    found = traces(rec)
    first = [l for l in found if "Unhandled exception" in l][:1] + [l for l in found if "Unhandled exception" not in l][:2]
    err = [l for l in rec["stderr"].splitlines() if l.strip() and l.rstrip() not in found][:2]
    for l in err + first:
        lines.append(f"    {l.strip()[:220]}")
    return "\n".join(lines)


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n\n")[0])
    ap.add_argument("--cases", type=int, default=500, help="how many damaged folders (default 500)")
    ap.add_argument("--seed", type=int, default=1, help="seed of the damages (default 1)")
    ap.add_argument("--case", type=int, action="append", help="run only this case (again: several)")
    ap.add_argument("--keep", action="store_true", help="keep the failing cases' folders and print their commands")
    ap.add_argument("--jobs", type=int, default=8, help="starts at a time (default 8)")
    ap.add_argument("--timeout", type=float, default=5.0, help="wall seconds a start may take (default 5)")
    ap.add_argument("--mem-mib", type=int, default=2048, help="the child's data-segment cap in MiB (default 2048)")
    ap.add_argument("--command", help="the game to run, e.g. a published binary (default: build, then dotnet Tessel.dll)")
    ap.add_argument("--no-build", action="store_true", help="run the Release build as it is")
    ap.add_argument("--tmp", help="where the temporary folders go (default: the system's temp dir)")
    args = ap.parse_args()

    if args.command:
        command = shlex.split(args.command)
    else:
        if not args.no_build:
            print("building src/Tessel (Release)…", file=sys.stderr)
            build = subprocess.run(["dotnet", "build", str(ROOT / "src/Tessel"), "-c", "Release", "-nologo", "-v", "q"],
                                   cwd=ROOT, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
            if build.returncode != 0:
                sys.exit(f"the build failed:\n{build.stdout[-3000:]}")
        command = ["dotnet", str(DLL)]

    root = Path(tempfile.mkdtemp(prefix="tessel-fuzz-", dir=args.tmp))
    home = root / "home"
    home.mkdir()
    env = child_env(home)
    started = time.monotonic()
    keep_root = False
    try:
        good_data, good_best = make_good_folder(command, root, env, args.mem_mib)
        print(f"good folder: best {good_best}", file=sys.stderr)

        # One untimed warm-up start, then the good folder itself must pass both scripts within the
        # timeout: else the damaged starts could not be judged.
        for name, script, timeout in (("warm-up", START_SCRIPT, 60), ("undamaged", START_SCRIPT, args.timeout),
                                      ("undamaged+leaderboard", LEADERBOARD_SCRIPT, args.timeout)):
            d = root / f"check-{name}"
            shutil.copytree(good_data, d / "data", symlinks=True)
            rec = run_game(command, d / "data", script, d, env, timeout, args.mem_mib)
            faults = judge(rec, True, good_best)
            if faults and name != "warm-up":
                sys.exit(f"the undamaged folder fails ({name}): {faults}\n{rec['stderr'][-2000:]}")
            shutil.rmtree(d)

        cases = args.case if args.case else list(range(args.cases))
        results = []
        with concurrent.futures.ThreadPoolExecutor(max_workers=args.jobs) as pool:
            futures = [pool.submit(run_case, n, args, command, good_data, good_best, root, env) for n in cases]
            for f in concurrent.futures.as_completed(futures):
                r = f.result()
                results.append(r)
                if not (args.keep and r["faults"]):
                    shutil.rmtree(r["dir"], ignore_errors=True)
                print(f"\r{len(results)}/{len(cases)} started", end="", file=sys.stderr, flush=True)
        print(file=sys.stderr)
        results.sort(key=lambda r: r["n"])
        failing = [r for r in results if r["faults"]]

        print(f"## Damaged data folders: {len(results)} starts, seed {args.seed}, "
              f"{args.timeout:g} s timeout, {args.mem_mib} MiB cap, {time.monotonic() - started:.0f} s\n")
        print_table(results)
        print_faults([r for r in results if r["faults"]])
        print(f"\n### Failing cases: {len(failing)} of {len(results)}\n")
        for r in failing:
            print(describe(r))
        if args.keep and failing:
            keep_root = True
            print("\nKept (the script is script.txt beside each data folder):")
            for r in failing:
                print(f"  {shlex.join(['env', 'HOME=' + str(home), 'XDG_DATA_HOME=' + str(home / '.local/share'), 'LANG=de_DE.UTF-8', *r['rec']['args']])}")
        if not failing:
            print("none")
        return 1 if failing else 0
    finally:
        if keep_root:
            shutil.rmtree(root / "good", ignore_errors=True)
        else:
            shutil.rmtree(root, ignore_errors=True)


if __name__ == "__main__":
    sys.exit(main())
