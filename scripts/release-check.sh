#!/usr/bin/env bash
# CI's check of the players' archives: builds them with scripts/release.sh, unpacks the Linux x64 one in a fresh
# folder and starts it under a virtual screen until it shows the first level frame (--startup-time); for every
# other archive, checks that it holds its native window library and its executable.
#   scripts/release-check.sh [RID ...]   (default: linux-x64 win-x64 osx-arm64 osx-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
# The Windows archive is a zip: make it and read it.
need=()
command -v zip >/dev/null 2>&1 || need+=(zip)
command -v unzip >/dev/null 2>&1 || need+=(unzip)
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}"
fi
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64 osx-x64)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
scripts/release.sh --out "$work/archives" "${rids[@]}"

fail=0
for archive in "$work"/archives/*; do
  name=$(basename "$archive")
  case "$name" in
    *-win-x64.zip) list=$(unzip -Z1 "$archive"); want=(raylib.dll vexa-racer.exe README.md) ;;
    *-osx-*.tar.gz) list=$(tar -tzf "$archive"); want=(libraylib.dylib vexa-racer README.md) ;;
    *-linux-*.tar.gz) list=$(tar -tzf "$archive"); want=(libraylib.so vexa-racer README.md vexa-racer.desktop vexa-racer.png install.sh) ;;
    *) continue ;;
  esac
  for f in "${want[@]}"; do
    if ! grep -qE "^[^/]+/$f\$" <<<"$list"; then echo "release-check: $name lacks $f" >&2; fail=1; fi
  done
  echo "release-check: $name holds ${want[*]}"
done

linux=$(ls "$work"/archives/*-linux-x64.tar.gz 2>/dev/null | head -1)
if [ -n "$linux" ]; then
  mkdir -p "$work/unpacked" "$work/data"
  tar -xzf "$linux" -C "$work/unpacked"
  exe=$(ls "$work"/unpacked/*/vexa-racer)
  run=("$exe" --startup-time --data-dir "$work/data")
  if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"); fi
  out=$(cd "$work" && timeout 120 "${run[@]}" 2>"$work/stderr.txt") || { cat "$work/stderr.txt" >&2; echo "release-check: the unpacked game did not start" >&2; exit 1; }
  line=$(grep -E '^startup: first_level_frame_s=[0-9.]+' <<<"$out" || true)
  if [ -z "$line" ]; then echo "$out" >&2; echo "release-check: no first level frame from the unpacked game" >&2; exit 1; fi
  echo "release-check: unpacked $(basename "$linux") started: $line"
fi
[ $fail -eq 0 ] || exit 1
echo "release-check: passed"
