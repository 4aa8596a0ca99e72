#!/usr/bin/env bash
# Side by side: the game against a bare MonoGame DesktopGL window that only clears, same size, same
# 60 frames a second, same number of frames, under Xvfb (Mesa's llvmpipe: no graphics card), Release
# builds, the two runs alternated round by round. Prints min / median / max of the game-to-bare ratios
# of processor time per frame (after the first frame), wall time from start to the first frame, and
# peak resident memory, for each scene. Both programs are published as the game ships: Release,
# framework-dependent, ReadyToRun (compiled ahead, so start-up and the first seconds of play do not
# wait for the JIT).
#
# usage: bench/window/compare.sh [ROUNDS]          (default 5; FRAMES=N overrides the frames per run)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-5}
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
export DISPLAY=":${display}" LIBGL_ALWAYS_SOFTWARE=1
sleep 1

# name | frames | the game's flags
scenes=(
  "opening scene|${FRAMES:-600}|"
  "double endless, stage 8|${FRAMES:-600}|--start GameScene --mode double --stage 8"
  "countdown|${FRAMES:-200}|--start GameScene --mode endless"
)

# "first cpu peak" from a run's Timings line.
timings() {
  sed -n 's/.*Timings: first frame \([0-9.]*\) s after start, \([0-9.]*\) ms CPU a frame over [0-9]* frames, peak memory \([0-9.]*\) MiB.*/\1 \2 \3/p' | tail -1
}

run_bare() { "$bare" --frames "$1" --size "$size" 2>/dev/null | timings; }
run_game() {
  local frames=$1; shift
  # shellcheck disable=SC2086
  "$game" --frames "$frames" --size "$size" --mute --seed 1 --data-dir "$data" $* 2>/dev/null | timings
}

# min / median / max of the numbers on stdin.
spread() { sort -g | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%.2f (%.2f-%.2f)", m, v[1], v[NR] }'; }
median() { sort -g | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%.3f", m }'; }

echo "| scene | CPU per frame | start to first frame | peak memory | game: CPU ms/frame, first frame s, peak MiB (medians) | bare window (medians) |"
echo "|---|---|---|---|---|---|"
for scene in "${scenes[@]}"; do
  IFS='|' read -r name frames flags <<<"$scene"
  ratios=$(mktemp); sides=$(mktemp)
  for ((r = 0; r < rounds; r++)); do
    if ((r % 2 == 0)); then b=$(run_bare "$frames"); g=$(run_game "$frames" $flags)
    else g=$(run_game "$frames" $flags); b=$(run_bare "$frames"); fi
    if [ -z "$b" ] || [ -z "$g" ]; then echo "a run of '$name' reported no timings" >&2; exit 1; fi
    read -r bf bc bp <<<"$b"; read -r gf gc gp <<<"$g"
    echo "$(awk -v a="$gc" -v b="$bc" 'BEGIN{print a/b}') $(awk -v a="$gf" -v b="$bf" 'BEGIN{print a/b}') $(awk -v a="$gp" -v b="$bp" 'BEGIN{print a/b}')" >>"$ratios"
    echo "$gc $gf $gp $bc $bf $bp" >>"$sides"
  done
  cpu=$(cut -d' ' -f1 "$ratios" | spread); first=$(cut -d' ' -f2 "$ratios" | spread); peak=$(cut -d' ' -f3 "$ratios" | spread)
  g="$(cut -d' ' -f1 "$sides" | median), $(cut -d' ' -f2 "$sides" | median), $(cut -d' ' -f3 "$sides" | median)"
  b="$(cut -d' ' -f4 "$sides" | median), $(cut -d' ' -f5 "$sides" | median), $(cut -d' ' -f6 "$sides" | median)"
  echo "| $name | ${cpu}× | ${first}× | ${peak}× | $g | $b |"
  rm -f "$ratios" "$sides"
done
echo
echo "Ratios are game / bare window, median (min-max) over $rounds alternated rounds at $size; CPU per frame counts the frames after the first."
