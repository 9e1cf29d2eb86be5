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
# linux-arm64 library: set RAYLIB_NATIVE_LINUX_ARM64 to a libraylib.so built for arm64 to include one. It must
# be raylib 5.5, the version Raylib-cs binds (6.0 moved fields of Mesh and added a parameter to LoadFontData),
# and the script checks that it is an AArch64 shared object of that version exporting every function the
# linux-x64 library exports.
set -euo pipefail
cd "$(dirname "$0")/.."

out=out/release
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    -h|--help) sed -n 2,16p "$0"; exit 0 ;;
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

# The string a library's raylib_version points at (raylib's own version), read from the ELF file itself.
raylib_version_of() {
  local lib=$1 sym rel
  sym=$(readelf -W --dyn-syms "$lib" 2>/dev/null | awk '$8 == "raylib_version" { print $2; exit }')
  [ -n "$sym" ] || return 0
  rel=$(readelf -rW "$lib" | awk -v a="$sym" '{ s = $1; sub(/^0+/, "", s); t = a; sub(/^0+/, "", t) } s == t { print $NF; exit }')
  [ -n "$rel" ] || return 0
  # The section holding the string gives its place in the file.
  local v=$((16#$rel)) name type addr off size
  while read -r name type addr off size _; do
    [[ "$addr" =~ ^[0-9a-f]+$ && "$off" =~ ^[0-9a-f]+$ && "$size" =~ ^[0-9a-f]+$ ]] || continue
    if (( 16#$addr > 0 && v >= 16#$addr && v < 16#$addr + 16#$size )); then
      tail -c +$(( v - 16#$addr + 16#$off + 1 )) "$lib" | head -c 16 | tr '\0' '\n' | head -1
      return 0
    fi
  done < <(readelf -SW "$lib" | sed -n 's/^ *\[ *[0-9]*\] *//p')
}

# Whether a library given for linux-arm64 is one: an AArch64 shared object of the raylib version Raylib-cs
# binds, exporting every function the package's linux-x64 library exports.
check_arm64_native() {
  local lib=$1 reference version missing_syms
  if ! readelf -h "$lib" 2>/dev/null | grep -q 'Machine:.*AArch64'; then
    echo "release: linux-arm64: $lib is not an AArch64 ELF file" >&2; return 1
  fi
  reference=$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/raylib-cs" -path '*runtimes/linux-x64/native/libraylib.so' 2>/dev/null | sort | tail -1)
  if [ -z "$reference" ]; then echo "release: linux-arm64: no linux-x64 libraylib.so to compare with (restore first)" >&2; return 1; fi
  version=$(raylib_version_of "$lib")
  if [ "$version" != "$(raylib_version_of "$reference")" ]; then
    echo "release: linux-arm64: $lib is raylib ${version:-of no known version}, Raylib-cs binds $(raylib_version_of "$reference")" >&2; return 1
  fi
  missing_syms=$(comm -23 <(nm -D --defined-only "$reference" | awk '$2 == "T" { print $3 }' | sort -u) \
                          <(nm -D --defined-only "$lib" 2>/dev/null | awk '$2 == "T" { print $3 }' | sort -u) | head -5)
  if [ -n "$missing_syms" ]; then
    echo "release: linux-arm64: $lib lacks functions the game may call: $(echo $missing_syms)" >&2; return 1
  fi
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
  if [ "$rid" = linux-arm64 ] && ! check_arm64_native "$RAYLIB_NATIVE_LINUX_ARM64"; then
    echo "release: $rid: skipped, RAYLIB_NATIVE_LINUX_ARM64 does not fit" >&2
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
