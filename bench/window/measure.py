#!/usr/bin/env python3
"""Frame times, start-up and peak memory of the app's window, as ratios measured in one run.

Runs, round after round and interleaved so a busy machine weighs on all alike: the app built
before the change (with its default multisampling and without), the app after it, and the minimal
Raylib-cs program drawing as many textured quads and texts as the app after it drew, on three
screens (the remote with a mekan driving, the dance performance, the playroom of 12 toys). Then
five starts of each to the first frame, with the peak memory. Needs xvfb-run; prints a summary
and writes every figure to --out as JSON.

  measure.py --before DIR --after DIR --baseline DIR [--rounds 3] [--starts 5] [--screens remote,dance]
             [--out results.json]
"""
import argparse, json, os, re, shutil, statistics, subprocess, sys, tempfile, time

HERE = os.path.dirname(os.path.abspath(__file__))
XVFB = ["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24"]
TWELVE = "t,kx,t,kx,t,kx,quib,quib,quib,quib,quib,quib"
STARTS = (["--frames", "30"], 1)
SCREENS = {
    "remote": (["--script", "remote.txt"], 800),
    "dance": (["--script", "dance.txt"], 900),
    "playroom12": (["--roster", TWELVE, "--frames", "400"], 100),
}


def script(name, before):
    """A script for the build: the one in before/ for the build from before the change, where the menu differs."""
    older = os.path.join(HERE, "before", name)
    return older if before and os.path.exists(older) else os.path.join(HERE, name)


def run(cmd):
    launched = time.time() * 1000
    out = subprocess.run(XVFB + cmd, capture_output=True, text=True, timeout=300).stdout
    frame = re.search(r"Frame time: median ([\d.]+) ms, p95 ([\d.]+) ms", out)
    first = re.search(r"Unix time (\d+) ms", out)
    peak = re.search(r"Peak memory ([\d.]+) MiB", out)
    drawn = re.search(r"Drawn a frame \(median\): (\d+) textured quads, (\d+) texts, (\d+) shapes", out)
    if not frame:
        sys.exit("no timing in the output of " + " ".join(cmd) + ":\n" + out)
    return {
        "median": float(frame[1]), "p95": float(frame[2]),
        "first_frame_ms": int(first[1]) - launched if first else None,
        "peak_mib": float(peak[1]) if peak else None,
        "drawn": [int(drawn[1]), int(drawn[2]), int(drawn[3])] if drawn else None,
    }


def app(build, screen, extra=(), before=False):
    args, timing_from = STARTS if screen == "start" else SCREENS[screen]
    args = [script(a, before) if a.endswith(".txt") else a for a in args]
    data = tempfile.mkdtemp(prefix="mekan-measure-")
    shutil.copy(os.path.join(HERE, "known.txt"), data)
    try:
        cwd = os.getcwd()
        os.chdir(data)
        return run([*program(build), "--data-dir", data, "--no-audio",
                    "--timing", "--timing-from", str(timing_from), *args, *extra])
    finally:
        os.chdir(cwd)
        shutil.rmtree(data, ignore_errors=True)


def program(build):
    """How to start the app in a folder: its assembly with dotnet, or the program compiled to native code."""
    dll = os.path.join(build, "mekan-companion.dll")
    return ["dotnet", dll] if os.path.exists(dll) else [os.path.join(build, "mekan-companion")]


def baseline(build, quads, texts, frames=300):
    return run(["dotnet", os.path.join(build, "window-baseline.dll"), "--quads", str(quads), "--texts", str(texts),
                "--frames", str(frames), "--timing-from", "11"])


def spread(values):
    return {"min": min(values), "median": statistics.median(values), "max": max(values)}


def report_starts(starts_by_build):
    """Start-up to the first frame and peak memory of each build, with the ratios to the baseline."""
    print("\nStart-up to the first frame (ms from launch) and peak memory (MiB), min / median / max over the starts:")
    for who, starts in starts_by_build.items():
        first = spread([s["first_frame_ms"] for s in starts])
        peak = spread([s["peak_mib"] for s in starts])
        print(f"  {who}: first frame {first['min']:.0f} / {first['median']:.0f} / {first['max']:.0f}, "
              f"peak {peak['min']:.1f} / {peak['median']:.1f} / {peak['max']:.1f}")
    med = {w: statistics.median(s["first_frame_ms"] for s in st) for w, st in starts_by_build.items()}
    mem = {w: statistics.median(s["peak_mib"] for s in st) for w, st in starts_by_build.items()}
    print(f"  after / baseline: start-up {med['after'] / med['baseline']:.2f}, memory {mem['after'] / mem['baseline']:.2f}; "
          f"before / baseline: start-up {med['before'] / med['baseline']:.2f}, memory {mem['before'] / mem['baseline']:.2f}")
    if "after_aot" in med:
        print(f"  after, compiled to native code / baseline: start-up {med['after_aot'] / med['baseline']:.2f}, memory {mem['after_aot'] / mem['baseline']:.2f}")


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--before", required=True)
    p.add_argument("--after", required=True)
    p.add_argument("--baseline", required=True)
    p.add_argument("--after-aot", help="the app after as packaging/publish.sh builds it, compiled to native code: start-up and memory only")
    p.add_argument("--rounds", type=int, default=3)
    p.add_argument("--starts", type=int, default=5)
    p.add_argument("--screens", default=",".join(SCREENS), help="which screens to time, comma-separated")
    p.add_argument("--out", default="window-results.json")
    a = p.parse_args()
    # The apps run in folders of their own.
    a.before, a.after, a.baseline = map(os.path.abspath, (a.before, a.after, a.baseline))
    a.after_aot = a.after_aot and os.path.abspath(a.after_aot)
    screens = [s for s in a.screens.split(",") if s]
    unknown = set(screens) - set(SCREENS)
    if unknown:
        sys.exit("unknown screens: " + ", ".join(sorted(unknown)) + "; known: " + ", ".join(SCREENS))
    results = {"frames": {s: [] for s in screens}, "starts": {"before": [], "after": [], "baseline": []}}
    if a.after_aot:
        results["starts"]["after_aot"] = []
    for r in range(a.rounds):
        for screen in screens:
            row = {"before_msaa": app(a.before, screen, before=True), "before_no_msaa": app(a.before, screen, ["--no-msaa"], before=True)}
            row["after"] = after = app(a.after, screen)
            quads, texts, shapes = after["drawn"]
            row["baseline"] = baseline(a.baseline, quads + shapes, texts)
            results["frames"][screen].append(row)
            print(f"round {r + 1} {screen}: " + ", ".join(f"{k} {v['median']:.2f}/{v['p95']:.2f} ms" for k, v in row.items()), flush=True)
    for _ in range(a.starts):
        results["starts"]["before"].append(app(a.before, "start", before=True))
        results["starts"]["after"].append(app(a.after, "start"))
        results["starts"]["baseline"].append(baseline(a.baseline, 300, 118, frames=30))
        if a.after_aot:
            results["starts"]["after_aot"].append(app(a.after_aot, "start"))
    with open(a.out, "w") as f:
        json.dump(results, f, indent=1)

    timed = {screen: rows for screen, rows in results["frames"].items() if rows}
    if timed:
        print("\nFrame times, median of the rounds' ratios (median / p95):")
    for screen, rows in timed.items():
        def ratio(x, y, key):
            return statistics.median(row[x][key] / row[y][key] for row in rows)
        ms = {k: statistics.median(row[k]["median"] for row in rows) for k in rows[0]}
        print(f"  {screen}: after {ms['after']:.2f} ms, baseline {ms['baseline']:.2f} ms, before {ms['before_msaa']:.2f} ms "
              f"(no MSAA {ms['before_no_msaa']:.2f} ms); drawn {rows[0]['after']['drawn']}")
        print(f"    after / baseline {ratio('after', 'baseline', 'median'):.2f} / {ratio('after', 'baseline', 'p95'):.2f}; "
              f"before / after {ratio('before_msaa', 'after', 'median'):.2f} / {ratio('before_msaa', 'after', 'p95'):.2f}; "
              f"before without MSAA / after {ratio('before_no_msaa', 'after', 'median'):.2f} / {ratio('before_no_msaa', 'after', 'p95'):.2f}")
    if a.starts:
        report_starts(results["starts"])


if __name__ == "__main__":
    main()
