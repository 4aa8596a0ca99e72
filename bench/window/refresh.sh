#!/usr/bin/env bash
# The arc under a held key, picture by picture, at a refresh rate above the game's 60 steps: the published
# game (as compare.sh publishes it) in endless play (seed 67, whose first three seconds of play are quiet)
# with --refresh HZ, W held for SECONDS in each of RUNS runs, its frame marks (HALO_FRAME_MARKS) giving the
# arc's turn as drawn in every picture shown. Prints, over the pictures between the first and the last that
# show the arc turning, how far each turned per run of the loop (3° × 60 / HZ expected: 1.25° at 144 Hz,
# 1.5° at 120), how many were within 0.1° of that, and how many pictures stood for more than one run.
#
# With OF=Arrow no key is held: the marks follow the first arrow drawn, and what is printed is how evenly its
# drawn place moves, picture by picture, along each stretch of flight (an arrow on a straight path moves
# as far every step; on a circular one nearly so).
#
# usage: bench/window/refresh.sh HZ [SECONDS] [RUNS]     (default 2 s, 5 runs; GAME=PATH another build)
set -euo pipefail
cd "$(dirname "$0")/../.."
hz=$1 secs=${2:-2} runs=${3:-5} of=${OF:-P1}
here=bench/window
game=${GAME:-}
if [ -z "$game" ]; then
  dotnet publish src/HaloSentry -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -v q -o "$here/out/game" >/dev/null
  game=$here/out/game/HaloSentry
fi
. "$here/desk.sh"
for ((r = 0; r < runs; r++)); do
  rm -rf "$data/store" && mkdir -p "$data/store"
  echo '{ "help_tip_count": 3 }' >"$data/store/progress.json"
  log="$data/run$r.log"
  HALO_FRAME_MARKS="$data/run$r.marks" HALO_FRAME_MARKS_OF=$of "$game" --size 1334x750 --mute --verbose --refresh "$hz" \
    --data-dir "$data/store" --start GameScene --mode endless --seed 67 >"$log" 2>&1 &
  prog=$!
  for _ in $(seq 300); do grep -q "Play started" "$log" && break; sleep 0.05; done
  grep -q "Play started" "$log" || { echo "play did not start (run $r)" >&2; exit 1; }
  win=$(xdotool search --onlyvisible --pid "$prog" 2>/dev/null | head -1)
  if [ "$of" = P1 ]; then
    xdotool windowactivate --sync "$win" keydown w
    sleep "$secs"
    xdotool keyup w
  else
    sleep "$secs"
  fi
  sleep 0.3
  grep -q "Play over" "$log" && echo "run $r: the arc was shot while the key was held; its pictures after that do not turn" >&2
  kill "$prog" 2>/dev/null || true; wait "$prog" 2>/dev/null || true; prog=""
done
if [ "$of" != P1 ]; then
  python3 - "$hz" "$data"/run*.marks <<'PY'
import sys, math, statistics as st
hz = float(sys.argv[1])
spreads, pictures = [], 0
for path in sys.argv[2:]:
    rows = [l.split() for l in open(path)]
    rows = [(int(r[1]), float(r[5]), float(r[6])) for r in rows if len(r) == 7 and r[5] != '-']
    track = []
    def close(track):
        global pictures
        if len(track) < 20: return
        inner = track[1:-1]
        m = st.median(inner)
        pictures += len(inner)
        spreads.append(max(abs(v - m) for v in inner) / m)
    for (ra, xa, ya), (rb, xb, yb) in zip(rows, rows[1:]):
        d = math.hypot(xb - xa, yb - ya) / max(1, rb - ra)
        # Another arrow drawn first, or none moving: a new stretch.
        if d > 30 or d < 1e-3:
            close(track); track = []; continue
        track.append(d)
    close(track)
print(f"{hz:.0f} Hz: {len(spreads)} stretches of an arrow's flight, {pictures} pictures; the move a picture strays from its "
      f"stretch's median by at most {100 * max(spreads):.2f}% (median of the stretches {100 * st.median(spreads):.2f}%)")
PY
  exit 0
fi
python3 - "$hz" "$data"/run*.marks <<'PY'
import sys
hz = float(sys.argv[1]); want = -3 * 60 / hz
inner, runs_per = [], {}
for path in sys.argv[2:]:
    rows = [l.split() for l in open(path)]
    rows = [(int(r[1]), float(r[4])) for r in rows if len(r) == 7 and r[4] != '-']
    moving = []
    for (ra, ta), (rb, tb) in zip(rows, rows[1:]):
        d = (tb - ta + 180) % 360 - 180
        if abs(d) > 1e-4: moving.append((rb - ra, d))
    for n, d in moving[1:-1]:
        inner.append(d / n); runs_per[n] = runs_per.get(n, 0) + 1
good = sum(1 for a in inner if abs(a - want) <= 0.1)
print(f"{hz:.0f} Hz: {len(inner)} pictures of a held key ({len(inner) / hz:.1f} s), {good} within 0.1° of {want:.3f}° a run; "
      f"per run min {min(inner):.3f}° max {max(inner):.3f}°; pictures by runs they stood for: {dict(sorted(runs_per.items()))}")
PY
