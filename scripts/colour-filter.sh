#!/usr/bin/env bash
# Shows a screenshot as red-blind and green-blind eyes see it: writes IN-protanopia.png and IN-deuteranopia.png
# beside IN.png (full-severity simulation matrices of Machado, Oliveira and Fernandes, 2009, in linear RGB).
#   scripts/colour-filter.sh shot.png [more.png ...]
set -euo pipefail
protan="0.152286 1.052583 -0.204868  0.114503 0.786281 0.099216  -0.003882 -0.048116 1.051998"
deutan="0.367322 0.860646 -0.227968  0.280085 0.672501 0.047413  -0.011820 0.042940 0.968881"
for in in "$@"; do
  base="${in%.png}"
  convert "$in" -colorspace RGB -color-matrix "$protan" -colorspace sRGB "$base-protanopia.png"
  convert "$in" -colorspace RGB -color-matrix "$deutan" -colorspace sRGB "$base-deuteranopia.png"
  echo "$base-protanopia.png $base-deuteranopia.png"
done
