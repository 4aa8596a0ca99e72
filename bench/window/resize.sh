#!/usr/bin/env bash
# Resident memory of the published game (or the bare window) around live window resizes: a real window
# on a virtual display of its own with openbox, resized by xdotool the way a player drags its border.
# After each resize it waits for the program to log "Window resized: WxH", lets it draw for a few seconds
# at the new size, and samples /proc/PID/smaps split by kind of mapping.
#
# usage: bench/window/resize.sh game|bare OUT.tsv [PUBLISHED_DIR] [-- GAME FLAGS...]
#   e.g. bench/window/resize.sh game level.tsv bench/window/out -- --start LevelScene
#   PUBLISHED_DIR holds game/ and bare/ as bench/window/compare.sh publishes them (default
#   bench/window/out). The run: the window at 1334x750, one resize to 1000x560, five more sizes, back to
#   1334x750, then BACK_AND_FORTH (default 20) resizes between 1000x560 and 1334x750, then DRAGS (default
#   0) drags of the corner from 1334 wide down to DRAG_MIN (700) and up to DRAG_MAX (1334; the screen,
#   SCREEN=WxH, default 1700x1000, must hold it) and back, a few pixels a step, sampled at 1334x750 after
#   each. SETTLE (default 4) is the seconds between a resize and its sample. Writes one line a sample:
#   "step, size, VmRSS, [heap] (the C heap), other anonymous, shared memory (SysV, memfd, /dev/shm),
#   file-backed" in MiB; the program's own output goes to OUT.tsv.log, and with SMAPS=1 a copy of
#   /proc/PID/smaps at each sample to OUT.tsv.smaps.N. QUIET=1 runs the game without --verbose (as a
#   player does; it then says nothing of resizes, and each step only waits SETTLE). WRAP="heaptrack -o
#   FILE" runs the game under heaptrack.
set -euo pipefail
cd "$(dirname "$0")/../.."
what=$1; out=$2; dir=${3:-bench/window/out}
shift $(( $# >= 3 ? 3 : $# ))
[ "${1:-}" = -- ] && shift
extra=("$@")
settle=${SETTLE:-4}
back_and_forth=${BACK_AND_FORTH:-20}
drags=${DRAGS:-0}
drag_min=${DRAG_MIN:-700}; drag_max=${DRAG_MAX:-1334}
screen=${SCREEN:-1700x1000}

data=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$data"; }
trap cleanup EXIT
trap 'exit 130' INT TERM

case $what in
  game)
    # --verbose has the game say when it has taken a new size; QUIET=1 runs it as a player does, without.
    program=("$dir/game/HaloSentry" --size 1334x750 --seed 1 --mute)
    [ -n "${QUIET:-}" ] || program+=(--verbose)
    program+=("${extra[@]}" --data-dir "$data") ;;
  bare) program=("$dir/bare/BareWindow" --size 1334x750 --quad --resizable --frames 100000000) ;;
  *) echo "usage: $0 game|bare OUT.tsv [PUBLISHED_DIR] [-- GAME FLAGS...]" >&2; exit 2 ;;
esac

exec {fd}<> <(:)
Xvfb -displayfd "$fd" -screen 0 "${screen}x24" -nolisten tcp >/dev/null 2>&1 &
pids+=($!)
read -r -u "$fd" display
export DISPLAY=":$display" XDG_CACHE_HOME="$data/cache"
openbox >/dev/null 2>&1 &
pids+=($!)
sleep 1

# shellcheck disable=SC2086
${WRAP:-} "${program[@]}" >"$out.log" 2>&1 &
pids+=($!)
app=$!
if [ -n "${WRAP:-}" ]; then
  app=
  for _ in $(seq 150); do app=$(pgrep -n -f -- "^${program[0]} .*--data-dir $data\$") && break; sleep 0.2; done
  [ -n "$app" ] || { echo "the wrapped program did not start" >&2; exit 1; }
  pids+=($app)
fi

for _ in $(seq 150); do
  xdotool search --onlyvisible --pid "$app" >/dev/null 2>&1 && break
  sleep 0.2
done
win=$(xdotool search --onlyvisible --pid "$app" | head -1)
xdotool windowactivate --sync "$win" 2>/dev/null || true
if [ "$what" = game ]; then
  for _ in $(seq 300); do grep -q "First frame" "$out.log" && break; sleep 0.1; done
fi

# MiB of resident memory by kind of mapping.
sample() {
  awk '
    /^[0-9a-f]+-[0-9a-f]+ / { path = $6; for (i = 7; i <= NF; i++) path = path " " $i
      kind = path == "[heap]" ? "heap" : path == "" || path ~ /^\[/ ? "anon" \
        : path ~ /^\/SYSV|^\/memfd:|^\/dev\/shm\/|^\/drm/ ? "shm" : "file"; next }
    $1 == "Rss:" { kb[kind] += $2 }
    END { printf "%.1f\t%.1f\t%.1f\t%.1f", kb["heap"] / 1024, kb["anon"] / 1024, kb["shm"] / 1024, kb["file"] / 1024 }
  ' "/proc/$app/smaps"
}
row() {
  local step=$1 size=$2 rss
  rss=$(awk '$1 == "VmRSS:" { printf "%.1f", $2 / 1024 }' "/proc/$app/status")
  printf '%s\t%s\t%s\t%s\n' "$step" "$size" "$rss" "$(sample)" >>"$out"
  rows=$((rows + 1))
  [ -z "${SMAPS:-}" ] || cp "/proc/$app/smaps" "$out.smaps.$rows"
}

resized=0
rows=0
resize_to() {
  local w=${1%x*} h=${1#*x}
  xdotool windowsize "$win" "$w" "$h"
  resized=$((resized + 1))
  # The program says so once it has its new back buffer; then it draws a few seconds at that size.
  for _ in $(seq 100); do
    [ -z "${QUIET:-}" ] || break
    [ "$(grep -c "Window resized: $1" "$out.log")" -ge "$(count_of "$1")" ] && break
    sleep 0.1
  done
  sleep "$settle"
}
declare -A asked
count_of() { echo "${asked[$1]}"; }
step() { asked[$2]=$(( ${asked[$2]:-0} + 1 )); resize_to "$2"; row "$1" "$2"; }

printf 'step\tsize\trss_mib\theap_mib\tanon_mib\tshm_mib\tfile_mib\n' >"$out"
sleep "$settle"
row start 1334x750
asked[1334x750]=0
step "resize 1" 1000x560
for s in 1200x675 800x450 1500x844 1100x700 1334x600; do step "size $s" "$s"; done
step "back 1334x750" 1334x750
for ((i = 1; i <= back_and_forth; i++)); do
  if ((i % 2)); then step "back-and-forth $i" 1000x560; else step "back-and-forth $i" 1334x750; fi
done
# Drags of the window's corner: from 1334x750 down to 700 wide and back in steps of a few pixels (a
# different step each drag, so each drag passes through sizes the others did not), a frame or two at each.
for ((d = 1; d <= drags; d++)); do
  by=$((3 + d % 7))
  for ((w = 1334; w >= drag_min; w -= by)); do xdotool windowsize "$win" "$w" $((w * 9 / 16)); sleep 0.04; done
  for ((w = drag_min; w <= drag_max; w += by)); do xdotool windowsize "$win" "$w" $((w * 9 / 16)); sleep 0.04; done
  for ((w = drag_max; w > 1334; w -= by)); do xdotool windowsize "$win" "$w" $((w * 9 / 16)); sleep 0.04; done
  xdotool windowsize "$win" 1334 750
  sleep "$settle"
  row "drag $d (by $by px)" 1334x750
done
kill -0 "$app" 2>/dev/null || { echo "the program ended during the run" >&2; exit 1; }
cp "/proc/$app/smaps" "$out.smaps.end" 2>/dev/null || true
