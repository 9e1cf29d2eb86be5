#!/usr/bin/env bash
# Video rendering speed: records level 1 played by the bot headless, then renders the first 600 frames of its
# replay at 540x960 through the window (software GL under Xvfb when there is no display) and ffmpeg, and prints
# the frames per second the progress bar reports. Run from the repository root after a Release build.
set -euo pipefail
app="dotnet src/App/bin/Release/net10.0/vexa-racer.dll"
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
$app --headless --autopilot --levels 1 --level 1 --seed 1 --record "$dir/run.vxr" --data-dir "$dir/rec" > /dev/null 2>&1
wrap=()
[ -z "${DISPLAY:-}" ] && wrap=(xvfb-run -a -s "-screen 0 1280x1024x24")
start=$(date +%s.%N)
"${wrap[@]}" $app --replay "$dir/run.vxr" --video "$dir/out.mp4" --frames 600 --data-dir "$dir/play" 2> "$dir/err.txt" > /dev/null
end=$(date +%s.%N)
grep -E "^video \[#+\] 600/600" "$dir/err.txt" | tail -1
frames=$(ffprobe -v error -count_frames -select_streams v:0 -show_entries stream=nb_read_frames -of csv=p=0 "$dir/out.mp4")
echo "$frames frames at 540x960 in $(echo "$end - $start" | bc) s including start-up and encoding; $(echo "scale=1; $frames / ($end - $start)" | bc) fps overall"
