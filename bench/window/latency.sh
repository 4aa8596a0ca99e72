#!/usr/bin/env bash
# Input to photon: the time from an X input event (a key press, or a wheel notch) to the first picture on
# the screen that shows the arc turned, for the published game (Release, ReadyToRun, as compare.sh publishes
# it) in endless play, under Xvfb with openbox and Mesa's llvmpipe. photon/photon.c sends the event through
# XTEST and grabs the square around the arc with MIT-SHM (50-100 µs a grab) in a tight loop until enough
# pixels entered or left the arc's colour; W and S (or notches up and down) take turns, so the arc stays
# where the quiet first seconds of seed 67 keep it.
#
# usage: bench/window/latency.sh OUT_DIR [TRIALS_PER_RUN] [RUNS]     (default 12 trials, 8 runs)
#   REFRESH=HZ    the game's --refresh (default: none, the display's, which Xvfb does not tell: 60)
#   EVENTS=W,S (default) or b4,b5 for wheel notches; GAP_MIN/GAP_MAX (µs, default 40000/123333: the events'
#                 phase in the frame uniform)
#   COLD=1        every run starts with an empty cache folder (no JIT profile of an earlier start): the
#                 first trial of each run is the first key press of a cold start (summary of trial 0 apart)
#   MIN_PIXELS=N  the changed pixels that count as the turn shown (default 20)
#   GAME=PATH     another build's apphost (e.g. of an earlier commit) instead of publishing this one
# Needs cc, libx11-dev, libxext-dev, libxtst-dev, Xvfb, openbox, xdotool. Each run starts the game afresh
# and waits for "Play started"; two misses in a row (the arc was shot) end a run. Prints one summary line:
# n, median / p95 / max ms; with COLD=1 one for the first presses and one for the rest.
set -euo pipefail
cd "$(dirname "$0")/../.."
outdir=$1 per=${2:-12} runs=${3:-8}
mkdir -p "$outdir"
here=bench/window
photon=$here/out/photon
[ -x "$photon" ] || { mkdir -p "$here/out"; cc -O2 -Wall -o "$photon" "$here/photon/photon.c" -lX11 -lXext -lXtst; }
game=${GAME:-}
if [ -z "$game" ]; then
  dotnet publish src/HaloSentry -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -v q -o "$here/out/game" >/dev/null
  game=$here/out/game/HaloSentry
fi
refresh=${REFRESH:-} events=${EVENTS:-W,S} gmin=${GAP_MIN:-40000} gmax=${GAP_MAX:-123333}

. "$here/desk.sh"

all="$outdir/trials.tsv"
: >"$all"
for ((r = 0; r < runs; r++)); do
  [ -n "${COLD:-}" ] && rm -rf "$XDG_CACHE_HOME"
  rm -rf "$data/store" && mkdir -p "$data/store"
  echo '{ "help_tip_count": 3 }' >"$data/store/progress.json"
  log="$outdir/run$r.log"
  "$game" --size 1334x750 --mute --verbose ${refresh:+--refresh "$refresh"} --data-dir "$data/store" \
    --start GameScene --mode endless --seed 67 >"$log" 2>&1 &
  prog=$!
  win=""
  for _ in $(seq 200); do win=$(xdotool search --onlyvisible --pid "$prog" 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.05; done
  [ -z "$win" ] && { echo "no window (run $r)" >&2; exit 1; }
  xdotool windowactivate --sync "$win" >/dev/null 2>&1 || true
  eval "$(xdotool getwindowgeometry --shell "$win")"   # WIDTH HEIGHT
  for _ in $(seq 300); do grep -q "Play started" "$log" && break; sleep 0.05; done
  grep -q "Play started" "$log" || { echo "play did not start (run $r)" >&2; exit 1; }
  sleep 0.1
  # The arc: centred, radius a sixth of the height, 8 px thick, in the first player's colour (204, 115, 81).
  rad=$((HEIGHT / 6 + 12)) cx=$((WIDTH / 2)) cy=$((HEIGHT / 2))
  load=$(cut -d' ' -f1-3 /proc/loadavg)
  "$photon" --window "$win" --region "$((cx - rad)),$((cy - rad)),$((2 * rad)),$((2 * rad))" --events "$events" \
    --trials "$per" --metric color=cc7351 --tol 40 --min-pixels "${MIN_PIXELS:-20}" --gap-min "$gmin" --gap-max "$gmax" --settle 60 \
    --timeout 300 --max-misses 2 --seed $((r + 1)) >"$outdir/run$r.tsv" 2>"$outdir/run$r.err" || true
  [ -s "$all" ] || head -1 "$outdir/run$r.tsv" | sed 's/$/\trun\tload/' >"$all"
  tail -n +2 "$outdir/run$r.tsv" | sed "s/\$/\t$r\t$load/" >>"$all"
  kill "$prog" 2>/dev/null || true; wait "$prog" 2>/dev/null || true; prog=""
  sleep 0.3
done
label="${refresh:-60} Hz $events"
if [ -n "${COLD:-}" ]; then
  awk -F'\t' 'NR == 1 || $1 == 0' "$all" >"$outdir/first.tsv"
  awk -F'\t' 'NR == 1 || $1 != 0' "$all" >"$outdir/later.tsv"
  python3 $here/photon/summary.py "$outdir/first.tsv" "$label, first press of a cold start"
  python3 $here/photon/summary.py "$outdir/later.tsv" "$label, later presses"
else
  python3 $here/photon/summary.py "$all" "$label"
fi
