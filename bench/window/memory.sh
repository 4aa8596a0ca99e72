#!/usr/bin/env bash
# Resident memory of a long run in a real window with real, random input: the published game in an
# endless game (or the bare window, for its own curve beside the game's) on a virtual display of its
# own with a window manager, driven by xdotool (arc turns by keys and wheel, drags and clicks inside the
# window, a pause and its continue now and then), one sample a minute.
#
# usage: bench/window/memory.sh game|bare MINUTES OUT.tsv [PUBLISHED_DIR]
#   PUBLISHED_DIR holds game/ and bare/ as bench/window/compare.sh publishes them (default
#   bench/window/out). Writes "minute, resident MiB, anonymous MiB, file-backed MiB" lines to OUT.tsv
#   as they come; the program's own output goes to OUT.tsv.log. WRAP="heaptrack -o FILE" (or any other
#   command that runs the program it is given) runs the program under it; FRAMES=N has the game quit
#   after N frames (its last lines say what the run cost).
set -euo pipefail
cd "$(dirname "$0")/../.."
what=$1; minutes=$2; out=$3; dir=${4:-bench/window/out}
size=1334x750
# The screen has room around the window and its frame, so no input lands on the frame or the desktop.
screen=1600x900

case $what in
  game) program=("$dir/game/HaloSentry" --size "$size" --seed 1 --start GameScene --mode endless) ;;
  bare) program=("$dir/bare/BareWindow" --size "$size" --quad --frames 100000000) ;;
  *) echo "usage: $0 game|bare MINUTES OUT.tsv [PUBLISHED_DIR]" >&2; exit 2 ;;
esac

data=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$data"; }
trap cleanup EXIT
trap 'exit 130' INT TERM

# Xvfb picks a free display number itself and writes it to the descriptor.
exec {fd}<> <(:)
Xvfb -displayfd "$fd" -screen 0 "${screen}x24" -nolisten tcp >/dev/null 2>&1 &
pids+=($!)
read -r -u "$fd" display
export DISPLAY=":$display"
openbox >/dev/null 2>&1 &
pids+=($!)
sleep 1

if [ "$what" = game ]; then program+=(${FRAMES:+--frames "$FRAMES"} --data-dir "$data"); fi
# shellcheck disable=SC2086
${WRAP:-} "${program[@]}" >"$out.log" 2>&1 &
pids+=($!)
app=$!
if [ -n "${WRAP:-}" ]; then
  # The program under the wrapper: the one of this run, found by its own data folder.
  [ "$what" = game ] || { echo "WRAP runs the game only" >&2; exit 2; }
  app=
  for _ in $(seq 150); do app=$(pgrep -n -f -- "^${program[0]} .*--data-dir $data\$") && break; sleep 0.2; done
  [ -n "$app" ] || { echo "the wrapped program did not start" >&2; exit 1; }
  pids+=($app)
fi

# The window is there when xdotool finds it.
for _ in $(seq 100); do
  xdotool search --onlyvisible --pid "$app" >/dev/null 2>&1 && break
  sleep 0.2
done
win=$(xdotool search --onlyvisible --pid "$app" | head -1)
xdotool windowactivate --sync "$win" 2>/dev/null || true
eval "$(xdotool getwindowgeometry --shell "$win")"
x0=$X; y0=$Y; w=$WIDTH; h=$HEIGHT

# The random player: its own random numbers, seeded, so two runs get the same input.
player() {
  RANDOM=7
  while kill -0 "$app" 2>/dev/null; do
    # A point inside the window, and a drag that stays inside it.
    x=$((x0 + 150 + RANDOM % (w - 300))); y=$((y0 + 150 + RANDOM % (h - 300)))
    case $((RANDOM % 10)) in
      0|1) xdotool keydown w sleep 0.$((RANDOM % 9 + 1)) keyup w ;;
      2|3) xdotool keydown s sleep 0.$((RANDOM % 9 + 1)) keyup s ;;
      4) xdotool mousemove "$x" "$y" click --repeat $((RANDOM % 5 + 1)) $((RANDOM % 2 + 4)) ;;
      5|6) xdotool mousemove "$x" "$y" mousedown 1 mousemove_relative -- $((RANDOM % 200 - 100)) $((RANDOM % 200 - 100)) \
             sleep 0.2 mousemove_relative -- $((RANDOM % 200 - 100)) $((RANDOM % 200 - 100)) mouseup 1 ;;
      7) xdotool mousemove "$x" "$y" click 1 ;;
      8) xdotool key p sleep 1 key Escape ;;
      9) xdotool key space ;;
    esac
    sleep 0.$((RANDOM % 5 + 1))
  done
}
player >/dev/null 2>&1 &
pids+=($!)

kib() { awk -v k="$1" '$1 == k ":" { print $2 }' "/proc/$app/status"; }
mib() { awk -v v="$1" 'BEGIN { printf "%.1f", v / 1024 }'; }
printf 'minute\trss_mib\tanon_mib\tfile_mib\n' >"$out"
start=$(date +%s)
for ((m = 0; m <= minutes; m++)); do
  # Sample at whole minutes from the start.
  while [ $(( $(date +%s) - start )) -lt $((m * 60)) ]; do sleep 1; done
  if ! kill -0 "$app" 2>/dev/null; then echo "the program ended before minute $m" >&2; exit 1; fi
  printf '%d\t%s\t%s\t%s\n' "$m" "$(mib "$(kib VmRSS)")" "$(mib "$(kib RssAnon)")" "$(mib "$(kib RssFile)")" >>"$out"
  [ "$m" -lt "$minutes" ] && cp "/proc/$app/smaps" "$out.smaps.$m" 2>/dev/null || true
done
