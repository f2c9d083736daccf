#!/usr/bin/env bash
# Times the real program from its start to the first frame of the game on screen: each run starts the built
# desktop program on a virtual X screen with a fresh data folder, waits for the line it logs once that frame
# is presented, then stops it with SIGTERM (the game shuts down as it would). Prints each run and the median.
#
#   bench/startup-time.sh [Release|Debug] [runs]      (defaults: Release, 11 runs; Debug is what `dotnet run` uses)
#
# Needs Xvfb. Set NO_BUILD=1 to time what is built already. Set LATER_START=1 to time a player's later starts:
# one untimed run first, then every run starts from the data folder the one before it left.
set -euo pipefail
cd "$(dirname "$0")/.."

config="${1:-Release}"
runs="${2:-11}"
line="The first frame of the game is on screen."
dll="src/Desktop/bin/$config/net10.0/Tessera.Desktop.dll"

if [ "${NO_BUILD:-0}" != 1 ]; then
  dotnet build -c "$config" src/Desktop >/dev/null
fi
[ -f "$dll" ] || { echo "startup-time: $dll is missing; build it first" >&2; exit 2; }

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null && wait "$xvfb_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

# One screen for every run, started before the clock: the screen's own start is not the game's.
# -noreset: the screen stays up between runs, as a desktop session does.
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$work/display" 2>/dev/null &
xvfb_pid=$!
for _ in $(seq 500); do [ -s "$work/display" ] && break; sleep 0.01; done
[ -s "$work/display" ] || { echo "startup-time: Xvfb did not start" >&2; exit 2; }
display=":$(head -n1 "$work/display")"

times=()
first=1
[ "${LATER_START:-0}" = 1 ] && first=0
for run in $(seq "$first" "$runs"); do
  data="$work/data-$run"
  [ "${LATER_START:-0}" = 1 ] && data="$work/data-kept"
  out="$work/out-$run"
  mkdir -p "$data"
  : >"$out"
  start=$(date +%s%N)
  DISPLAY="$display" XDG_DATA_HOME="$data" dotnet "$dll" >"$out" 2>&1 &
  pid=$!
  until grep -qF "$line" "$out"; do
    if ! kill -0 "$pid" 2>/dev/null; then
      echo "startup-time: run $run ended before its first game frame; its output:" >&2
      cat "$out" >&2
      exit 1
    fi
    sleep 0.002
  done
  end=$(date +%s%N)
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  ms=$(( (end - start) / 1000000 ))
  [ "$run" = 0 ] && continue # the later starts' first start, untimed
  times+=("$ms")
  echo "run $run: $ms ms"
done

sorted=($(printf '%s\n' "${times[@]}" | sort -n))
echo "$config, $runs runs: median ${sorted[$(( runs / 2 ))]} ms (min ${sorted[0]}, max ${sorted[$(( runs - 1 ))]})"
