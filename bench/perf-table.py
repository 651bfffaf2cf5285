#!/usr/bin/env python3
"""Runs every row of the README's performance table on this machine and prints the table.

Rows: the game-logic frame on the largest level (BenchmarkDotNet), the headless simulation
speed, a single headless level (the framework build and the native one), the physics calls at 200 / 2,000 / 20,000 colliders (BenchmarkDotNet), the window frame
on every shipped level (median and 99th percentile under Xvfb), the renderer against the bare
Raylib-cs loop (on the benchmark's 1,000 boxes and on every shipped level, each level's frames
drawn both ways along the same camera path), start-up to the first frame, and the peak memory of a
real window session.

The window rows run first, alone and on every core, as a player's machine has them. The window
session (capped at 60 frames a second, as a player has it) then runs beside the other rows for its
whole length, pinned to the last three cores while those rows are pinned to the rest, so neither
takes the other's processors; it ends by itself after --session-seconds.

    bench/perf-table.py                      # the whole table, about 25 minutes
    bench/perf-table.py --session-seconds 60 --levels 1,2 --quick   # a try of every row
"""

import argparse
import csv
import glob
import os
import re
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Parapet/bin/Release/net10.0/parapet")
NATIVE = os.path.join(ROOT, "src/Parapet/bin/Release/net10.0/linux-x64/publish/parapet")
SINGLE_LEVEL = ["--headless", "--level", "3", "--autopilot", "--frames", "3000"]
BENCH = ["dotnet", "run", "-c", "Release", "--no-build", "--project", os.path.join(ROOT, "bench/Parapet.Bench"), "--"]
XVFB = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"]
STATS = re.compile(r"Frame stats \((\d+) frames, medians\): frame ([\d.]+) ms \(99th percentile ([\d.]+) ms\)")
FIRST = re.compile(r"First frame (drawn|stepped) (\d+) ms after start")


CPUS = os.cpu_count() or 1
# The session's cores and the others' (no pinning on a small machine).
SESSION_CPUS = f"{CPUS - 3}-{CPUS - 1}" if CPUS >= 8 else None
OTHER_CPUS = f"0-{CPUS - 4}" if CPUS >= 8 else None


def pinned(args, cpus):
    return ["taskset", "-c", cpus, *args] if cpus else list(args)


def log(text):
    print(text, file=sys.stderr, flush=True)


def run(args, env=None, timeout=None, pin=True):
    full_env = dict(os.environ, **(env or {}))
    if pin:
        args = pinned(args, OTHER_CPUS)
    result = subprocess.run(args, cwd=ROOT, env=full_env, capture_output=True, text=True, timeout=timeout)
    if result.returncode != 0:
        log(f"  exit {result.returncode}: {' '.join(args)}\n{result.stderr[-2000:]}")
    return result


def temp_dir(tag):
    return tempfile.mkdtemp(prefix=f"parapet-perf-{tag}-")


def bdn(filter_, artifacts, quick):
    args = BENCH + ["--filter", filter_, "--exporters", "csv", "--artifacts", artifacts]
    if quick:
        args += ["--job", "dry"]
    run(args)
    rows = []
    for path in glob.glob(os.path.join(artifacts, "results", "*-report.csv")):
        with open(path, newline="") as f:
            rows += list(csv.DictReader(f))
    return rows


def micro(text):
    """A BenchmarkDotNet time cell in microseconds."""
    value, unit = text.replace(",", "").split()
    return float(value) * {"ns": 1e-3, "us": 1.0, "μs": 1.0, "ms": 1e3, "s": 1e6}[unit]


def show_time(us):
    if us < 1:
        return f"{us * 1000:.1f} ns"
    if us < 1000:
        return f"{us:.2f} µs" if us < 10 else f"{us:.1f} µs"
    return f"{us / 1000:.2f} ms"


def game_frame(quick):
    log("game-logic frame (BenchmarkDotNet)...")
    art = temp_dir("bdn-frame")
    rows = bdn("*GameFrameBench*", art, quick)
    if not rows:
        return "failed"
    r = rows[0]
    return f"{show_time(micro(r['Mean']))} per frame, {r.get('Allocated', '?')} allocated"


def physics(quick):
    log("physics calls (BenchmarkDotNet)...")
    art = temp_dir("bdn-physics")
    by = {}
    for r in bdn("*PhysicsBench*", art, quick):
        n = r["Boxes"]
        by.setdefault(r["Method"], {})[int(n.replace(",", ""))] = (micro(r["Mean"]), r.get("Allocated", "?"))
    return by


def headless_speed(runs):
    log("headless simulation speed...")
    walls = []
    for _ in range(runs):
        data = temp_dir("headless")
        start = time.monotonic()
        run([GAME, "--headless", "--autopilot", "--frames", "60000", "--data-dir", data])
        walls.append(time.monotonic() - start)
        shutil.rmtree(data, ignore_errors=True)
    wall = statistics.median(walls)
    return f"{1000 / wall:.0f} simulated s per wall s (60,000 frames of 1/60 s in {wall:.1f} s, median of {runs})"


def single_level(runs):
    """One level headless, the framework build and the native one in turn, each from a fresh data folder."""
    log("single headless level, framework and native builds...")
    built = subprocess.run(["dotnet", "publish", "src/Parapet", "-c", "Release", "--nologo", "-v", "q"], cwd=ROOT).returncode == 0
    walls = {GAME: [], NATIVE: []}
    for _ in range(runs):
        for game in walls:
            if game == NATIVE and not built:
                continue
            data = temp_dir("single")
            start = time.monotonic()
            run([game, *SINGLE_LEVEL, "--data-dir", data])
            walls[game].append(time.monotonic() - start)
            shutil.rmtree(data, ignore_errors=True)
    med = lambda xs: f"{statistics.median(xs):.3f} s" if xs else "failed"
    return f"framework build {med(walls[GAME])}, native build {med(walls[NATIVE])} of wall time (median of {runs} each, in turn)"


def start_up(runs):
    log("start-up to the first frame...")
    drawn, stepped = [], []
    for _ in range(runs):
        for window, into in ((True, drawn), (False, stepped)):
            data = temp_dir("start")
            args = ([*XVFB, GAME] if window else [GAME, "--headless"]) + ["--frames", "1", "--verbose", "--data-dir", data]
            m = FIRST.search(run(args).stdout)
            if m:
                into.append(int(m.group(2)))
            shutil.rmtree(data, ignore_errors=True)
    med = lambda xs: f"{statistics.median(xs):.0f} ms" if xs else "failed"
    return f"{med(drawn)} to the first drawn frame ({min(drawn, default=0)}-{max(drawn, default=0)} ms over {len(drawn)} runs); headless, to the first stepped frame: {med(stepped)}"


def level_frames(levels):
    log("window frame per level...")
    out = {}
    for level in levels:
        data = temp_dir("level")
        r = run([*XVFB, GAME, "--level", str(level), "--autopilot", "--frames", "700", "--verbose", "--data-dir", data],
                env={"PARAPET_FRAME_STATS": "300"}, timeout=600, pin=False)
        windows = STATS.findall(r.stdout)
        # The second window (frames 301-600) is the run itself, past the consent panel and the start.
        out[level] = (float(windows[1][1]), float(windows[1][2])) if len(windows) >= 2 else None
        shutil.rmtree(data, ignore_errors=True)
        lines = [line for line in r.stdout.splitlines() if "Frame stats (" in line]
        log(f"  level {level}: {out[level]}" + (f"; {lines[1].strip()}" if len(lines) >= 2 else ""))
    return out


def bare_loop():
    log("renderer against the bare loop...")
    r = run([*XVFB] + BENCH + ["frametime"], timeout=900, pin=False)
    ratios = re.findall(r"\| ratio Parapet / bare, ([^|]+) \| ([\d.]+) \|", r.stdout)
    medians = re.findall(r"\| (Parapet renderer|bare raylib loop), (with shadows|no shadows) \| ([\d.]+) \|", r.stdout)
    if not ratios:
        return "failed"
    ms = {(who, variant): float(v) for who, variant, v in medians}
    parts = []
    for variant, ratio in ratios:
        variant = variant.strip()
        parts.append(f"{variant}: {ms.get(('Parapet renderer', variant), 0):.1f} ms against {ms.get(('bare raylib loop', variant), 0):.1f} ms, ratio {ratio}")
    return "; ".join(parts)


LEVEL_ROW = re.compile(r"^\| (\d+) \| ([\d.]+) \| ([\d.]+) \| ([\d.]+) \| ([\d.]+) \| ([\d.]+) \| ([\d.]+) \| (\d+) / (\d+) \| (\d+) \| ([\d.]+) / ([\d.]+) \|", re.M)
PICTURE = re.compile(r"level (\d+), [^:]*: (\d+) pixels \(([\d.]+) %\) differ by more than (\d+)/255; the largest difference is (\d+)/255( — NOT THE SAME PICTURE)?")


def level_bare_loop(levels, quick):
    """The renderer against the bare loop on each shipped level, in one run of the benchmark."""
    log("renderer against the bare loop, shipped levels...")
    frames = ["--frames", "30", "--warmup", "10"] if quick else []
    r = run([*XVFB] + BENCH + ["frametime-levels", ",".join(map(str, levels)), *frames], timeout=3600, pin=False)
    pictures = {int(m[0]): m for m in PICTURE.findall(r.stdout)}
    out = {}
    for m in LEVEL_ROW.findall(r.stdout):
        level = int(m[0])
        rm, rp, bm, bp, ratio, ratio99 = (float(x) for x in m[1:7])
        text = (f"renderer {rm:.1f} ms median, {rp:.1f} ms 99th percentile; bare loop {bm:.1f} / {bp:.1f} ms; "
                f"ratio {ratio:.2f} (99th percentile {ratio99:.2f}); {int(m[7]):,} / {int(m[8]):,} draw calls; "
                f"renderer {m[9]} B per frame; CPU {float(m[10]):.0f} / {float(m[11]):.0f} ms per frame")
        if level in pictures:
            p = pictures[level]
            text += f"; same picture (the most different of 3 frames): {p[1]} pixels ({p[2]} %) off by more than {p[3]}/255" if not p[5] else f"; NOT THE SAME PICTURE: {p[1]} pixels ({p[2]} %) off"
        out[level] = text
        log(f"  level {level}: {text}")
    return out


class Session:
    """A real window session: the autopilot plays on, capped at 60 frames a second, for a set time."""

    def __init__(self, seconds):
        self.seconds = seconds
        self.data = temp_dir("session")
        self.out = open(os.path.join(self.data, "session.log"), "w")
        self.proc = subprocess.Popen(pinned([*XVFB, GAME, "--autopilot", "--verbose", "--data-dir", self.data], SESSION_CPUS),
                                     cwd=ROOT, stdout=self.out, stderr=subprocess.STDOUT)
        self.started = time.monotonic()
        self.played = 0.0
        self.game_pid = None
        self.peak_kib = 0
        self.watch = threading.Thread(target=self.play, daemon=True)
        self.watch.start()

    def find_game(self):
        # The game is the process whose command line names this session's data folder (xvfb-run is its parent).
        for pid in os.listdir("/proc"):
            if not pid.isdigit():
                continue
            try:
                with open(f"/proc/{pid}/cmdline", "rb") as f:
                    cmd = f.read().split(b"\0")
            except OSError:
                continue
            if cmd and cmd[0].endswith(b"parapet") and self.data.encode() in cmd:
                return int(pid)
        return None

    def sample(self):
        if self.game_pid is None:
            self.game_pid = self.find_game()
        if self.game_pid is None:
            return
        try:
            with open(f"/proc/{self.game_pid}/status") as f:
                for line in f:
                    if line.startswith("VmHWM:"):
                        self.peak_kib = max(self.peak_kib, int(line.split()[1]))
        except OSError:
            pass

    def play(self):
        while time.monotonic() - self.started < self.seconds and self.proc.poll() is None:
            self.sample()
            time.sleep(2)
        self.sample()
        self.played = time.monotonic() - self.started
        if self.game_pid is not None and self.proc.poll() is None:
            os.kill(self.game_pid, signal.SIGTERM)  # quits as closing the window does
        try:
            self.proc.wait(timeout=60)
        except subprocess.TimeoutExpired:
            self.proc.kill()

    def finish(self):
        self.watch.join()
        self.out.close()
        with open(os.path.join(self.data, "session.log")) as f:
            text = f.read()
        won = len(re.findall(r"Coins \+\d+ \(LevelWon\)", text))
        shutil.rmtree(self.data, ignore_errors=True)
        return f"{self.peak_kib / 1024:.0f} MiB peak resident set (VmHWM) of the game over {self.played / 60:.1f} minutes of autopilot play, {won} levels won"


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--session-seconds", type=int, default=600)
    p.add_argument("--levels", default="1-20")
    p.add_argument("--quick", action="store_true", help="BenchmarkDotNet dry jobs and single runs: checks that every row works")
    a = p.parse_args()
    if "-" in a.levels:
        lo, hi = a.levels.split("-")
        levels = list(range(int(lo), int(hi) + 1))
    else:
        levels = [int(x) for x in a.levels.split(",")]

    began = time.monotonic()
    log("building...")
    if subprocess.run(["dotnet", "build", "Parapet.slnx", "-c", "Release", "--nologo", "-v", "q"], cwd=ROOT).returncode != 0:
        sys.exit("the build failed")
    load_start = os.getloadavg()
    per_level = level_frames(levels)
    bare = bare_loop()
    bare_levels = level_bare_loop(levels, a.quick)
    load_window = os.getloadavg()
    session = Session(a.session_seconds)
    frame = game_frame(a.quick)
    phys = physics(a.quick)
    speed = headless_speed(1 if a.quick else 3)
    single = single_level(1 if a.quick else 8)
    startup = start_up(1 if a.quick else 5)
    memory = session.finish()
    load_end = os.getloadavg()

    bench_cmd = "dotnet run -c Release --project bench/Parapet.Bench -- --filter"
    win = 'PARAPET_FRAME_STATS=300 xvfb-run -a -s "-screen 0 1280x1024x24" parapet'
    rows = [("Game logic per frame, largest shipped level (warm)", frame, "well under 1 ms; 0 B", f"`{bench_cmd} '*GameFrameBench*'`"),
            ("Headless simulation speed", speed, "—", "`parapet --headless --autopilot --frames 60000`"),
            ("Single level, headless (won at frame 1,681, played on to 3,000)", single, "0.25 s",
             f"`parapet {' '.join(SINGLE_LEVEL)}`; native: `dotnet publish src/Parapet -c Release`, then `src/Parapet/bin/Release/net10.0/linux-x64/publish/parapet`")]
    names = {"MoverMove": "Mover move (slide along a roof)", "GroundRay": "Ground ray (down, unlimited)",
             "FeetSphereCheck": "Sphere check at the feet", "TriggerPass": "Trigger pass (mover in a coin volume)",
             "TransformSync": "Moved-collider update per step"}
    for method in ["MoverMove", "GroundRay", "FeetSphereCheck", "TriggerPass", "TransformSync"]:
        if method in phys:
            cells = phys[method]
            figures = " / ".join(show_time(cells[n][0]) for n in sorted(cells))
            alloc = {cells[n][1] for n in cells}
            rows.append((f"{names[method]}, 200 / 2,000 / 20,000 colliders", f"{figures} ({', '.join(sorted(alloc))} allocated)", "0 B", f"`{bench_cmd} '*PhysicsBench*'`"))
    for level in levels:
        fig = per_level.get(level)
        text = f"{fig[0]:.1f} ms median, {fig[1]:.1f} ms 99th percentile" if fig else "failed"
        rows.append((f"Window frame, level {level} (540 x 960, frames 301-600)", text, "16.7 ms (60 fps)", f"`{win} --level {level} --autopilot --frames 700 --verbose`"))
    rows.append(("Renderer against the bare Raylib-cs loop (1,000 boxes, 540 x 960, median frame)", bare, "—", f"`xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/Parapet.Bench -- frametime`"))
    for level in levels:
        rows.append((f"Renderer against the bare Raylib-cs loop, level {level} (540 x 960, the same 300 frames along the route each way)", bare_levels.get(level, "failed"), "—",
                     f"`xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/Parapet.Bench -- frametime-levels {level}`"))
    rows.append(("Start-up to the first frame (window, under xvfb-run)", startup, "under 1 s", "`xvfb-run -a parapet --frames 1 --verbose` (\"First frame drawn ... ms after start\")"))
    rows.append((f"Peak memory of a {a.session_seconds // 60}-minute window session", memory, "—", "`xvfb-run -a parapet --autopilot`, stopped with SIGTERM; `VmHWM` of the game process"))

    print(f"Load average (1, 5, 15 min): {load_start[0]:.1f} {load_start[1]:.1f} {load_start[2]:.1f} at the start, "
          f"{load_window[0]:.1f} after the window rows, {load_end[0]:.1f} at the end; {CPUS} cores"
          + (f" (the session on cores {SESSION_CPUS}, the rest on {OTHER_CPUS})" if SESSION_CPUS else "")
          + f"; {(time.monotonic() - began) / 60:.0f} minutes in all.")
    print()
    print("| Measure | Result | Budget | Command |")
    print("|---|---|---|---|")
    for row in rows:
        print("| " + " | ".join(row) + " |")


if __name__ == "__main__":
    main()
