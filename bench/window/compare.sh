#!/usr/bin/env bash
# Side by side: the game against a bare MonoGame DesktopGL window that only clears, same size, same
# 60 frames a second, same number of frames, under Xvfb (Mesa's llvmpipe: no graphics card), Release
# builds, the two runs alternated round by round. Prints min / median / max of the game-to-bare ratios
# of processor time per frame (after the first frame), wall time from start to the first frame, and
# peak resident memory, for each scene. Both programs are published as the game ships: Release,
# framework-dependent, ReadyToRun (compiled ahead, so start-up and the first seconds of play do not
# wait for the JIT). The game keeps, in its cache folder, a profile of what its start-up compiles, which
# the next start compiles on other cores ahead of need: each scene has one unmeasured run first (a
# player's first start), so the rounds measure the starts after it.
#
# usage: bench/window/compare.sh [ROUNDS]          (default 5; FRAMES=N overrides the frames per run;
#        SCENES=REGEX runs only the scenes whose name matches, e.g. SCENES=countdown;
#        REFRESH=HZ shows HZ pictures a second in both, the game's --refresh: the game still steps 60 times a
#        second and blends the pictures between, the reference draws each of its HZ frames as it does its 60,
#        over as long a run; the ratios are then CPU per picture shown)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-5}
load_start=$(uptime | sed "s/.*load average/load average/")
size=1334x750

out=bench/window/out
publish() { dotnet publish "$1" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -v q -o "$2" >/dev/null; }
publish src/HaloSentry "$out/game"
publish bench/window/BareWindow "$out/bare"
game=$out/game/HaloSentry
bare=$out/bare/BareWindow

# One virtual display for every run, on the first free number from 90 up.
display=90
while [ -e "/tmp/.X${display}-lock" ]; do display=$((display + 1)); done
Xvfb ":${display}" -screen 0 "${size}x24" -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
data=$(mktemp -d)
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$data"' EXIT
export DISPLAY=":${display}" LIBGL_ALWAYS_SOFTWARE=1 XDG_CACHE_HOME="$data/cache"
sleep 1

# name | frames | the game's flags | input while it runs (the reference window gets the same)
scenes=(
  "opening scene|${FRAMES:-600}||"
  "double endless, stage 8|${FRAMES:-600}|--start GameScene --mode double --stage 8|"
  "countdown|${FRAMES:-200}|--start GameScene --mode endless|"
  "level selection, scrolling|${FRAMES:-600}|--start LevelScene|scroll"
  "settings|${FRAMES:-600}|--start SettingScene|"
)

# Wheel notches over the middle of the window for as long as the program runs: six down, six up, over
# and over, so the level list is always moving (and bouncing at its ends).
scroll_while() {
  xdotool mousemove 667 420 2>/dev/null || true
  while kill -0 "$1" 2>/dev/null; do
    for button in 5 5 5 5 5 5 4 4 4 4 4 4; do xdotool click "$button" 2>/dev/null || true; sleep 0.05; done
  done
}

# Runs a program, with the input a scene asks for.
with_input() {
  local input=$1; shift
  if [ -z "$input" ]; then "$@"; return; fi
  "$@" &
  local pid=$! feeder
  scroll_while "$pid" &
  feeder=$!
  wait "$pid" || true
  kill "$feeder" 2>/dev/null || true
  wait "$feeder" 2>/dev/null || true
}

# "first cpu peak" from a run's Timings line.
timings() {
  sed -n 's/.*Timings: first frame \([0-9.]*\) s after start, \([0-9.]*\) ms CPU a frame over [0-9]* frames, peak memory \([0-9.]*\) MiB.*/\1 \2 \3/p' | tail -1
}

refresh=${REFRESH:-60}
run_bare() {
  local frames=$1 input=$2; shift 2
  # The game's --frames counts its steps, 60 a second: the reference runs as long.
  with_input "$input" "$bare" --frames $((frames * refresh / 60)) --refresh "$refresh" --size "$size" "$@" 2>/dev/null | timings
}
run_game() {
  local frames=$1 input=$2; shift 2
  # shellcheck disable=SC2086
  with_input "$input" "$game" --frames "$frames" --refresh "$refresh" --size "$size" --mute --seed 1 --data-dir "$data" $* 2>/dev/null | timings
}

# min / median / max of the numbers on stdin.
spread() { sort -g | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%.2f (%.2f-%.2f)", m, v[1], v[NR] }'; }
median() { sort -g | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%.3f", m }'; }

# One row of ratios: the game's figures over a reference's, median (min-max) over the rounds.
row() { # name, file of "game reference" lines, each side "first-frame cpu peak"
  local cpu first peak g b
  cpu=$(awk '{ print $2 / $5 }' "$2" | spread); first=$(awk '{ print $1 / $4 }' "$2" | spread); peak=$(awk '{ print $3 / $6 }' "$2" | spread)
  g="$(cut -d' ' -f2 "$2" | median), $(cut -d' ' -f1 "$2" | median), $(cut -d' ' -f3 "$2" | median)"
  b="$(cut -d' ' -f5 "$2" | median), $(cut -d' ' -f4 "$2" | median), $(cut -d' ' -f6 "$2" | median)"
  echo "| $1 | ${cpu}× | ${first}× | ${peak}× | $g | $b |"
}

header='| scene | CPU per frame | start to first frame | peak memory | game: CPU ms/frame, first frame s, peak MiB (medians) | reference (medians) |
|---|---|---|---|---|---|'
clear_rows=""; quad_rows=""
for scene in "${scenes[@]}"; do
  IFS='|' read -r name frames flags input <<<"$scene"
  if [ -n "${SCENES:-}" ] && ! [[ $name =~ $SCENES ]]; then continue; fi
  vs_clear=$(mktemp); vs_quad=$(mktemp)
  # shellcheck disable=SC2086
  run_game "$frames" "$input" $flags >/dev/null
  for ((r = 0; r < rounds; r++)); do
    # The order turns round by round, so no program always runs on a machine warmed by another.
    case $((r % 3)) in
      0) b=$(run_bare "$frames" "$input"); q=$(run_bare "$frames" "$input" --quad); g=$(run_game "$frames" "$input" $flags) ;;
      1) g=$(run_game "$frames" "$input" $flags); b=$(run_bare "$frames" "$input"); q=$(run_bare "$frames" "$input" --quad) ;;
      2) q=$(run_bare "$frames" "$input" --quad); g=$(run_game "$frames" "$input" $flags); b=$(run_bare "$frames" "$input") ;;
    esac
    if [ -z "$b" ] || [ -z "$q" ] || [ -z "$g" ]; then echo "a run of '$name' reported no timings" >&2; exit 1; fi
    echo "$g $b" >>"$vs_clear"
    echo "$g $q" >>"$vs_quad"
  done
  clear_rows+="$(row "$name" "$vs_clear")"$'\n'
  quad_rows+="$(row "$name" "$vs_quad")"$'\n'
  rm -f "$vs_clear" "$vs_quad"
done

echo "Against a bare window that only clears:"
echo
echo "$header"
printf '%s' "$clear_rows"
echo
echo "Against the same window drawing one textured quad a frame (what drawing anything at all costs on a"
echo "software rasteriser: it compiles its shaders on the first draw):"
echo
echo "$header"
printf '%s' "$quad_rows"
echo
echo "Ratios are game / reference, median (min-max) over $rounds rounds at $size and $refresh pictures a second, the"
echo "programs' order turning round by round; CPU per frame counts the frames (pictures shown) after the first. Load at the start: $load_start; at the end: $(uptime | sed 's/.*load average/load average/')."
