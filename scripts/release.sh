#!/usr/bin/env bash
# Builds the players' archives: a self-contained build per platform with its native window library, the
# players' README and, on Linux, the desktop entry and icon.
#
#   scripts/release.sh [--out DIR] [RID ...]
#
# RIDs: linux-x64 linux-arm64 win-x64 osx-arm64 osx-x64 (default: all five). Archives go to DIR (default
# out/release): vexa-racer-<version>-<rid>.tar.gz, or .zip for Windows. Each target's build time and archive
# size are printed on one line. A target whose native library cannot be found is reported and skipped, and
# the script then exits with code 3 after the others are built.
#
# The window library comes from the Raylib-cs package's runtimes/<rid>/native folder. That package ships no
# linux-arm64 library: set RAYLIB_NATIVE_LINUX_ARM64 to a libraylib.so built for arm64 (raylib 5.5) to
# include one.
set -euo pipefail
cd "$(dirname "$0")/.."

out=out/release
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    -h|--help) sed -n 2,15p "$0"; exit 0 ;;
    linux-x64|linux-arm64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
    *) echo "unknown argument: $1 (see --help)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 linux-arm64 win-x64 osx-arm64 osx-x64)

version=$(git describe --tags --always 2>/dev/null || echo dev)
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

native_name() {
  case "$1" in
    linux-*) echo libraylib.so ;;
    win-*) echo raylib.dll ;;
    osx-*) echo libraylib.dylib ;;
  esac
}

exe_name() { case "$1" in win-*) echo vexa-racer.exe ;; *) echo vexa-racer ;; esac; }

missing=0
for rid in "${rids[@]}"; do
  started=$(date +%s)
  name="vexa-racer-$version-$rid"
  dir="$stage/$name"
  lib=$(native_name "$rid")
  if [ "$rid" = linux-arm64 ] && [ ! -f "${RAYLIB_NATIVE_LINUX_ARM64:-}" ]; then
    echo "release: $rid: skipped, no native $lib for it (the Raylib-cs package ships none; set RAYLIB_NATIVE_LINUX_ARM64)" >&2
    missing=1
    continue
  fi
  # ReadyToRun code is compiled on this machine for every target; the composite image needs the target's own
  # runtime pack, which restore brings.
  if ! dotnet publish src/App -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
        -o "$dir" -nologo -v quiet >"$stage/$rid.log" 2>&1; then
    cat "$stage/$rid.log" >&2
    echo "release: $rid: dotnet publish failed" >&2
    exit 1
  fi
  if [ ! -f "$dir/$lib" ]; then
    extra=""
    [ "$rid" = linux-arm64 ] && extra="${RAYLIB_NATIVE_LINUX_ARM64:-}"
    if [ -n "$extra" ] && [ -f "$extra" ]; then cp "$extra" "$dir/$lib"
    else
      echo "release: $rid: skipped, no native $lib for it (the Raylib-cs package ships none; see the top of $0)" >&2
      missing=1
      continue
    fi
  fi
  # Debug symbols stay out of the players' download.
  find "$dir" -name '*.pdb' -delete
  cp dist/README.md "$dir/README.md"
  case "$rid" in
    linux-*)
      cp dist/linux/vexa-racer.desktop "$dir/vexa-racer.desktop"
      cp src/Content/Data/vexa-racer.png "$dir/vexa-racer.png"
      cp dist/linux/install.sh "$dir/install.sh"
      chmod +x "$dir/install.sh" "$dir/vexa-racer"
      ;;
    osx-*) chmod +x "$dir/vexa-racer" ;;
  esac
  case "$rid" in
    win-*) archive="$out/$name.zip"; rm -f "$archive"; (cd "$stage" && zip -qr9 "$archive" "$name") ;;
    *) archive="$out/$name.tar.gz"; (cd "$stage" && tar -czf "$archive" "$name") ;;
  esac
  rm -rf "$dir"
  bytes=$(stat -c %s "$archive")
  echo "release: $rid archive=$archive bytes=$bytes seconds=$(( $(date +%s) - started ))"
done
[ $missing -eq 0 ] || exit 3
