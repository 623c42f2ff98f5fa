#!/usr/bin/env python3
"""Start-up of one build or two, interleaved (A, B, A, B...):

    bench/startup.py [--rounds N] [--phases] A.dll [B.dll [C.dll]]

For each build and round, with the texture cache empty (cold) and then filled (warm):
  menu   wall time of `--scene 0 --frames 1` (process start to exit after the first menu frame)
  house  wall time of `--scene 1 --frames 1`
  and, for builds that log them, `scene 0: first frame N ms after the process started` and, from
  `--load-after 10 --frames 12`, `scene 1: first frame N ms after its load was asked for` (as after pressing Start).
Medians in milliseconds. With --phases, also the median of each step the program logs with
STEELWARDEN_PHASES=1 (`phase NAME: N ms`) in the `--load-after` run, per build and cache.
"""
import argparse, os, random, re, shutil, statistics, subprocess, sys, tempfile, time


def run(dll, args, home, phases=False):
    env = dict(os.environ, XDG_DATA_HOME=os.path.join(home, "data"), XDG_CACHE_HOME=os.path.join(home, "cache"))
    if phases:
        env["STEELWARDEN_PHASES"] = "1"
    for attempt in range(12):
        cmd = ["xvfb-run", "-n", str(random.randint(300, 9000)), "-s", "-screen 0 1280x720x24", "dotnet", dll] + args
        t0 = time.monotonic()
        out = subprocess.run(cmd, env=env, capture_output=True, text=True, timeout=300)
        wall = (time.monotonic() - t0) * 1000.0
        if "frames=" in out.stdout:
            return wall, out.stdout
        if "unknown option" in out.stderr:
            return None, ""  # an older build without the option
        time.sleep(0.5)
    sys.exit(f"no run of {' '.join(cmd)}:\n{out.stdout}\n{out.stderr}")


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("builds", nargs="+")
    ap.add_argument("--rounds", type=int, default=5)
    ap.add_argument("--phases", action="store_true")
    a = ap.parse_args()
    res = {}
    steps = {}  # (build, cache) -> {name: [ms]}, names in the order first seen
    for r in range(a.rounds):
        for b, dll in enumerate(a.builds):
            home = tempfile.mkdtemp(prefix="sw-start-")
            try:
                for cache in ("cold", "warm"):
                    if cache == "cold":
                        shutil.rmtree(os.path.join(home, "cache"), ignore_errors=True)
                    wall, _ = run(dll, ["--scene", "0", "--frames", "1"], home)
                    res.setdefault((b, cache, "menu wall"), []).append(wall)
                    if cache == "cold":
                        shutil.rmtree(os.path.join(home, "cache"), ignore_errors=True)
                    wall, _ = run(dll, ["--scene", "1", "--frames", "1"], home)
                    res.setdefault((b, cache, "house wall"), []).append(wall)
                    if cache == "cold":
                        shutil.rmtree(os.path.join(home, "cache"), ignore_errors=True)
                    _, out = run(dll, ["--load-after", "10", "--frames", "12"], home, a.phases)
                    seen = {}
                    for name, ms in re.findall(r"phase (.+?): ([\d.]+) ms", out):
                        # "3D pass (merge N ms)": the merge as a step of its own, under it
                        m = re.match(r"(.*) \(merge ([\d.]+) ms\)", name)
                        name = m.group(1) if m else name
                        # the same step in the menu's and the house's load: keep them apart
                        n = seen.get(name, 0)
                        seen[name] = n + 1
                        by = steps.setdefault((b, cache), {})
                        tag = "" if n == 0 else f" #{n + 1}"
                        by.setdefault(name + tag, []).append(float(ms))
                        if m: by.setdefault("  of it the merge" + tag, []).append(float(m.group(2)))
                    m = re.search(r"scene 0: first frame (\d+) ms", out)
                    if m: res.setdefault((b, cache, "first menu frame"), []).append(float(m.group(1)))
                    m = re.search(r"scene 1: first frame (\d+) ms", out)
                    if m: res.setdefault((b, cache, "house after Start"), []).append(float(m.group(1)))
            finally:
                shutil.rmtree(home, ignore_errors=True)
            print(".", end="", flush=True, file=sys.stderr)
    print(file=sys.stderr)
    names = ["menu wall", "house wall", "first menu frame", "house after Start"]
    print(f"{'':18} " + " ".join(f"{'ABC'[b]}-{c:4}" for b in range(len(a.builds)) for c in ("cold", "warm")))
    for n in names:
        cells = []
        for b in range(len(a.builds)):
            for c in ("cold", "warm"):
                v = res.get((b, c, n))
                cells.append(f"{statistics.median(v):6.0f}" if v else "     -")
        print(f"{n:18} " + " ".join(cells))
    print(f"(median ms over {a.rounds} rounds; wall = process start to exit after one frame)")
    for (b, cache), by in sorted(steps.items()):
        print(f"\nsteps of {'ABC'[b]} ({a.builds[b]}), {cache} cache (median ms):")
        for name, v in by.items():
            print(f"  {name:40} {statistics.median(v):7.1f}")


if __name__ == "__main__":
    main()
