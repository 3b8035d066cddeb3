#!/usr/bin/env bash
# Times a packaged program from its start to the first title-screen frame it shows (the log line
# "Scene 'Menu' opened.", printed once that frame is on screen and the title answers clicks), RUNS times
# (default 10) after one warm-up, on the display in DISPLAY; prints each run and the median, in milliseconds.
# Usage: DISPLAY=:N build/measure-start.sh PROGRAM [ARGS...]
set -euo pipefail
runs="${RUNS:-10}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
times=()
for i in $(seq 0 "$runs"); do
  start=$(date +%s%N)
  coproc GAME { exec "$@" --data-dir "$data" --frames 100000 2>&1; }
  while IFS= read -r line <&"${GAME[0]}"; do
    if [[ "$line" == *"Scene 'Menu' opened."* ]]; then
      ms=$(( ($(date +%s%N) - start) / 1000000 ))
      break
    fi
  done
  kill "$GAME_PID" 2>/dev/null || true
  wait "$GAME_PID" 2>/dev/null || true
  if [ "$i" -gt 0 ]; then times+=("$ms"); fi
done
sorted=($(printf '%s\n' "${times[@]}" | sort -n))
echo "runs (ms): ${times[*]}"
echo "median_ms: ${sorted[$(( ${#sorted[@]} / 2 ))]}"
