#!/usr/bin/env python3
"""Frame figures of the named views (SteelWarden --view), at each quality level, for one build or two.

    bench/views.py [options] A.dll [B.dll]

Every (view, quality) is run --rounds times; with two builds the runs go A, B, A, B... so that the load of a busy
machine falls on both alike, and the table gives B's median over A's as a ratio (below 1: B is faster).
Each run is its own process under its own Xvfb (xvfb-run -n with a number of its own), with XDG_DATA_HOME and
XDG_CACHE_HOME in a temp folder.
Fragments, per pixel of the 3D pass: over = every pixel every draw covers, before the depth test (exact: the frame's
draws replayed inside a samples-passed query), pass = those that passed the depth test, blocks = the GL's count of
fragment shader invocations (llvmpipe counts whole 4x4 blocks where a triangle's edge crosses one). An older build
without the blocks field printed that count as overdraw; it is shown under blocks.
"""
import argparse, os, random, re, statistics, subprocess, sys, tempfile, time

FIELDS = ("median_ms", "cpu_ms", "draw_calls", "triangles", "overdraw", "passed", "blocks", "alloc_per_frame")


def run(dll, view, quality, frames, size, home, shot=None):
    # one seed for every run: the tools lie in the same places, so a view shows the same objects in A and B
    args = ["dotnet", dll, "--view", view, "--seed", "1", "--quality", str(quality), "--frames", str(frames)]
    if shot:
        args += ["--screenshot", shot]
    env = dict(os.environ, XDG_DATA_HOME=os.path.join(home, "data"), XDG_CACHE_HOME=os.path.join(home, "cache"))
    for attempt in range(12):
        # a display number of our own, picked at random: xvfb-run -a races the other runs on a busy machine
        cmd = ["xvfb-run", "-n", str(random.randint(300, 9000)), "-s", f"-screen 0 {size}x24"] + args
        out = subprocess.run(cmd, env=env, capture_output=True, text=True, timeout=300)
        m = re.search(r"^view=.*$", out.stdout, re.M)
        if m:
            break
        time.sleep(0.5)
    if not m:
        sys.exit(f"no view line from {' '.join(cmd)}:\n{out.stdout}\n{out.stderr}")
    vals = dict(kv.split("=", 1) for kv in m.group(0).split())
    if "overdraw" in vals and "blocks" not in vals:
        # a build from before the exact count: its overdraw was the GL's count of shader invocations
        vals["blocks"] = vals.pop("overdraw")
    # a build from before a field was added has none: NaN
    return {k: float(re.match(r"[-\d.naN]+", vals[k]).group(0)) if k in vals else float("nan") for k in FIELDS}


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("builds", nargs="+", help="SteelWarden.dll of build A (and of build B)")
    ap.add_argument("--views", default="start,corridor,living,bedroom,hall,garage,kitchen,menu")
    ap.add_argument("--quality", default="3,2,1", help="quality levels, comma separated")
    ap.add_argument("--rounds", type=int, default=3)
    ap.add_argument("--frames", type=int, default=150)
    ap.add_argument("--size", default="1280x720")
    ap.add_argument("--shots", help="folder for one screenshot per build, view and quality")
    a = ap.parse_args()
    if len(a.builds) > 2:
        sys.exit("one build, or two to compare")
    views = a.views.split(",")
    levels = [int(q) for q in a.quality.split(",")]
    results = {}  # (build, view, q) -> list of dicts
    with tempfile.TemporaryDirectory(prefix="sw-views-") as home:
        for r in range(a.rounds):
            for q in levels:
                for v in views:
                    for b, dll in enumerate(a.builds):
                        shot = None
                        if a.shots and r == 0:
                            os.makedirs(a.shots, exist_ok=True)
                            shot = os.path.join(a.shots, f"{'AB'[b]}-{v}-q{q}.png")
                        results.setdefault((b, v, q), []).append(run(dll, v, q, a.frames, a.size, home, shot))
                        print(".", end="", flush=True, file=sys.stderr)
    print(file=sys.stderr)

    def med(b, v, q, k):
        return statistics.median(x[k] for x in results[(b, v, q)])

    def ratio(v, q, k):
        a_, b_ = med(0, v, q, k), med(1, v, q, k)
        return b_ / a_ if a_ > 0 else float("nan")  # NaN stays NaN: A may be a build without the field

    head = (f"{'view':<9} {'q':>1} | {'ms':>6} {'cpu':>6} {'calls':>5} {'tris':>6} {'over':>5} {'pass':>5} "
            f"{'blocks':>6} {'B/fr':>4}")
    if len(a.builds) == 2:
        head = (f"{'':<11} | {'A':^52} | {'B':^52} | B/A\n" + head + " | " + head.split("| ", 1)[1]
                + f" | {'ms':>4} {'cpu':>4}")
    print(head)
    for q in levels:
        for v in views:
            cells = []
            for b in range(len(a.builds)):
                cells.append(f"{med(b, v, q, 'median_ms'):6.2f} {med(b, v, q, 'cpu_ms'):6.1f} {med(b, v, q, 'draw_calls'):5.0f} "
                             f"{med(b, v, q, 'triangles'):6.0f} {med(b, v, q, 'overdraw'):5.2f} "
                             f"{med(b, v, q, 'passed'):5.2f} {med(b, v, q, 'blocks'):6.2f} "
                             f"{med(b, v, q, 'alloc_per_frame'):4.0f}")
            line = f"{v:<9} {q:>1} | " + " | ".join(cells)
            if len(a.builds) == 2:
                line += f" | {ratio(v, q, 'median_ms'):4.2f} {ratio(v, q, 'cpu_ms'):4.2f}"
            print(line)
    print(f"(median over {a.rounds} runs of {a.frames} frames each, the first 30 left out; "
          f"cpu = CPU ms per frame over all the process's threads, the GL's rasteriser threads included, steadier "
          f"than ms on a busy machine; per pixel of the 3D pass: over = the pixels every draw covers, before the "
          f"depth test (exact), pass = the fragments that passed the depth test, blocks = the GL's count of fragment "
          f"shader invocations (a software GL counts whole 4x4 blocks at triangle edges); "
          f"B/fr = bytes allocated per frame)")


if __name__ == "__main__":
    main()
