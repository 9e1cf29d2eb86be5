#!/bin/sh
# Headless simulation speed of the whole autopilot run: the game seconds of every result line against the
# wall seconds of the process (start-up included). Prints the result lines, then one summary line.
# Usage: bench/sim-speed.sh [LEVELS] [SEED]   (from the repository root, after a Release build)
levels=${1:-15}; seed=${2:-1}
data=$(mktemp -d)
out=$(mktemp)
start=$(date +%s.%N)
src/App/bin/Release/net10.0/vexa-racer --headless --autopilot --levels "$levels" --seed "$seed" --data-dir "$data" >"$out" 2>&1
end=$(date +%s.%N)
grep '^result:' "$out"
grep '^result:' "$out" | awk -F'seconds=' -v wall="$(echo "$end - $start" | bc)" \
  '{ s += $2 } END { printf "sim-speed: game_seconds=%.1f wall_seconds=%.2f sim_speed=%.1fx\n", s, wall, s / wall }'
rm -rf "$data" "$out"
