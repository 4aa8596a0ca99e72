#!/usr/bin/env bash
# Start-up of the installed game against the development build, side by side: the .deb from dist/
# (tools/package.sh) unpacked into a temporary root and run as installed (self-contained, ReadyToRun), and
# the Debug build run the developer's way: dotnet exec of the built program (on the JIT), and `dotnet run`,
# which checks the build first.
# Each run opens the home scene under Xvfb for FRAMES frames (default 60); the two are run in turn, round
# by round. Prints min / median / max of the game's own "first frame N s after start" and of the process's
# wall time, and the peak memory.
#
# usage: bench/package/startup.sh [ROUNDS]     (default 7; needs dist/halo-sentry_*_amd64.deb and Xvfb)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-7}
frames=${FRAMES:-60}
deb=$(ls dist/halo-sentry_*_amd64.deb 2>/dev/null | head -1)
[ -n "$deb" ] || { echo "no .deb in dist/: run tools/package.sh first" >&2; exit 1; }
dotnet build src/HaloSentry -v q -nologo >/dev/null
dev_dll=src/HaloSentry/bin/Debug/net10.0/HaloSentry.dll

tmp=$(mktemp -d)
dpkg-deb -x "$deb" "$tmp/root"
Xvfb -displayfd 3 -screen 0 1334x750x24 -nolisten tcp 3>"$tmp/display" 2>/dev/null &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$tmp"' EXIT
for _ in $(seq 100); do [ -s "$tmp/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$tmp/display")"

# "first-frame-s wall-s peak-MiB" of one run.
measure() {
  local start end line
  rm -rf "$tmp/data"
  start=$(date +%s.%N)
  line=$("$@" --frames "$frames" --mute --seed 1 --data-dir "$tmp/data" 2>/dev/null | grep 'Timings:' | tail -1)
  end=$(date +%s.%N)
  sed -n 's/.*first frame \([0-9.]*\) s after start.*peak memory \([0-9.]*\) MiB.*/\1 \2/p' <<<"$line" |
    awk -v s="$start" -v e="$end" '{ print $1, e - s, $2 }'
}

installed=(env -u DOTNET_ROOT "$tmp/root/opt/halo-sentry/HaloSentry")
development=(dotnet exec "$dev_dll")
# The README's developer command, which first checks that the build is up to date.
dotnet_run=(dotnet run --project src/HaloSentry --no-launch-profile --)
: >"$tmp/installed"; : >"$tmp/development"; : >"$tmp/dotnet-run"
for ((r = 0; r < rounds; r++)); do
  case $((r % 3)) in
    0) measure "${development[@]}" >>"$tmp/development"; measure "${installed[@]}" >>"$tmp/installed"; measure "${dotnet_run[@]}" >>"$tmp/dotnet-run" ;;
    1) measure "${installed[@]}" >>"$tmp/installed"; measure "${dotnet_run[@]}" >>"$tmp/dotnet-run"; measure "${development[@]}" >>"$tmp/development" ;;
    2) measure "${dotnet_run[@]}" >>"$tmp/dotnet-run"; measure "${development[@]}" >>"$tmp/development"; measure "${installed[@]}" >>"$tmp/installed" ;;
  esac
done

spread() { sort -g | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%.3f (%.3f-%.3f)", m, v[1], v[NR] }'; }
echo "| run | first frame after start, s | wall time of a ${frames}-frame run, s | peak memory, MiB |"
echo "|---|---|---|---|"
for b in installed development dotnet-run; do
  echo "| $b | $(cut -d' ' -f1 "$tmp/$b" | spread) | $(cut -d' ' -f2 "$tmp/$b" | spread) | $(cut -d' ' -f3 "$tmp/$b" | spread) |"
done
