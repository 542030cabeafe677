#!/usr/bin/env python3
"""Reads the callgrind dump of the heavy battle's counted frames, names managed code from the runtime's perf map
(/tmp/perf-PID.map) and prints instructions per frame, per logic step and the heaviest methods.
Usage: callgrind-report.py OUTPUT_FOLDER FRAMES [LOGIC_STEPS]"""
import bisect, collections, glob, os, re, sys

FOCUS = [
    ("logic step", r"Nodes\.(LogicPreCall|LogicCall|LogicLateCall|LogicFinalCall)::Call\("),
    ("pointer (PointerInput.Process)", r"PointerInput::Process\("),
    ("draw list rebuild (CanvasDrawList.Refresh)", r"CanvasDrawList::Refresh\("),
    ("hit order (CanvasDrawList.CollectHitOrder)", r"CanvasDrawList::CollectHitOrder\("),
    ("bullets (Bullet.FrameStep)", r"Bullet::FrameStep\("),
    ("view passes", r"Nodes\.(ViewCall|ViewLateCall)::Call\("),
    ("engine frame (EngineHost.Step)", r"EngineHost::Step\("),
]


def load_map(pid):
    starts, ends, names = [], [], []
    path = "/tmp/perf-%s.map" % pid
    if not os.path.exists(path):
        return starts, ends, names
    rows = []
    with open(path, errors="replace") as f:
        for line in f:
            parts = line.rstrip("\n").split(" ", 2)
            if len(parts) == 3:
                rows.append((int(parts[0], 16), int(parts[1], 16), parts[2]))
    rows.sort()
    for start, size, name in rows:
        starts.append(start)
        ends.append(start + size)
        names.append(re.sub(r"\[(Optimized|OptimizedTier1|Tier0|Tier1|QuickJitted|Instrumented|OSR|PreJIT)[^\]]*\]$", "", name).strip())
    return starts, ends, names


def namer(pid):
    starts, ends, names = load_map(pid)

    def name(raw):
        m = re.fullmatch(r"0x([0-9a-fA-F]+)", raw)
        if not m:
            return raw
        address = int(m.group(1), 16)
        i = bisect.bisect_right(starts, address) - 1
        if i >= 0 and address < ends[i]:
            return names[i]
        return raw
    return name


def parse(path, name):
    ids = {}
    objects = {}
    obj = ["?"]
    self_cost = collections.Counter()
    calls = collections.defaultdict(collections.Counter)
    current = None
    pending_call = None
    total = 0

    def named(raw):
        found = name(raw)
        if found == raw and raw.startswith("0x") and obj[0] != "???":
            return os.path.basename(obj[0]) + "+" + raw
        return found

    def resolve(value):
        m = re.match(r"\((\d+)\)(?: (.*))?$", value)
        if not m:
            return named(value)
        if m.group(2) is not None:
            ids[m.group(1)] = named(m.group(2))
        return ids.get(m.group(1), "?")

    def set_object(value):
        m = re.match(r"\((\d+)\)(?: (.*))?$", value)
        if m and m.group(2) is not None:
            objects[m.group(1)] = m.group(2)
        obj[0] = objects.get(m.group(1), value) if m else value

    with open(path, errors="replace") as f:
        for line in f:
            line = line.rstrip("\n")
            if line.startswith("ob=") or line.startswith("cob="):
                set_object(line.split("=", 1)[1])
            elif line.startswith("fn="):
                current = resolve(line[3:])
            elif line.startswith("cfn="):
                callee = resolve(line[4:])
            elif line.startswith("calls="):
                pending_call = callee
            elif line and (line[0].isdigit() or line[0] in "+-*"):
                fields = line.split()
                cost = int(fields[1]) if len(fields) > 1 else 0
                if pending_call is not None:
                    calls[current][pending_call] += cost
                    pending_call = None
                else:
                    self_cost[current] += cost
            elif line.startswith("totals:") or line.startswith("summary:"):
                total = int(line.split()[1])
    inclusive = collections.Counter()
    for fn in set(self_cost) | set(calls):
        inclusive[fn] = self_cost[fn] + sum(c for callee, c in calls[fn].items() if callee != fn)
    return total, self_cost, inclusive


def main():
    folder, frames = sys.argv[1], int(sys.argv[2])
    dumps = sorted(glob.glob(os.path.join(folder, "callgrind.*.1")))
    if not dumps:
        sys.exit("no dump of the counted frames in " + folder)
    path = dumps[-1]
    pid = re.search(r"callgrind\.(\d+)\.1$", path).group(1)
    total, self_cost, inclusive = parse(path, namer(pid))
    steps = int(sys.argv[3]) if len(sys.argv) > 3 else frames // 2
    print("Instructions over %d frames: %s; per frame: %.1f M" % (frames, format(total, ","), total / frames / 1e6))
    for label, pattern in FOCUS:
        cost = sum(c for fn, c in inclusive.items() if re.search(pattern, fn))
        per = steps if label == "logic step" else frames
        print("  %-45s %8.2f M per %s, %5.1f %% of the frames" % (label, cost / per / 1e6, "step" if label == "logic step" else "frame", 100.0 * cost / total if total else 0))
    print("Heaviest methods by inclusive instructions per frame:")
    for fn, c in inclusive.most_common(40):
        print("  %8.2f M  %5.1f %%  %s" % (c / frames / 1e6, 100.0 * c / total, fn[:160]))
    print("Heaviest methods by own instructions per frame:")
    for fn, c in self_cost.most_common(30):
        print("  %8.2f M  %5.1f %%  %s" % (c / frames / 1e6, 100.0 * c / total, fn[:160]))


main()
