#!/bin/sh
# Start-up time in the window: runs the app RUNS times with --startup-time (a fresh data folder each), prints each
# run's startup: line, then the median of each figure. Needs a display (DISPLAY set, or under Xvfb).
# Usage: bench/startup.sh [RUNS] [APP [ARGS...]]   (from the repository root; APP defaults to the Release build,
# pass out/vexa-racer/vexa-racer for the published one, or 'dotnet run --project src/App -c Release --')
runs=${1:-7}
[ $# -gt 0 ] && shift
[ $# -eq 0 ] && set -- src/App/bin/Release/net10.0/vexa-racer
out=$(mktemp)
i=0
while [ "$i" -lt "$runs" ]; do
  data=$(mktemp -d)
  "$@" --startup-time --data-dir "$data" 2>/dev/null | grep '^startup:' | tee -a "$out"
  rm -rf "$data"
  i=$((i + 1))
done
awk '{ for (f = 2; f <= NF; f++) { split($f, kv, "="); v[kv[1], NR] = kv[2]; if (NR == 1) names[f] = kv[1] } n = NR; nf = NF }
  END { line = "startup-median: runs=" n
        for (f = 2; f <= nf; f++) { k = names[f]; m = 0
          for (i = 1; i <= n; i++) a[i] = v[k, i] + 0
          for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
          med = (n % 2) ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
          line = line " " k "=" med }
        print line }' "$out"
rm -f "$out"
