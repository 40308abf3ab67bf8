#!/usr/bin/env bash
# The game as players get it: one self-contained archive per system in artifacts/, nothing else to install.
#   build/release.sh                  linux-x64, win-x64, osx-x64 and osx-arm64
#   build/release.sh linux-x64 ...    only the systems named
# Linux is compiled ahead of time (Native AOT) where a clang is at hand: the smallest build and the quickest start.
# The others (Native AOT cannot cross operating systems) are trimmed single-file builds with ahead-of-time code
# (ReadyToRun), which start in a third of the time a trimmed build alone takes; so is Linux without a clang.
# docs/performance.md has the sizes and start-up times of each kind. Every archive holds the executable, raylib's native library, the font with its licence, the
# game's licence and a read-me; the Linux one adds a desktop entry and the icon at 16 to 256 pixels.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"

version="$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
if [ -z "$version" ]; then echo "no <Version> in Directory.Build.props" >&2; exit 1; fi

targets=("$@")
if [ ${#targets[@]} -eq 0 ]; then targets=(linux-x64 win-x64 osx-x64 osx-arm64); fi
for rid in "${targets[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-x64 | osx-arm64) ;;
    *) echo "unknown target $rid (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done

out="$root/artifacts"
work="$out/work"
rm -rf "$work"
mkdir -p "$work"

# The Native AOT compiler drives a clang to link; Debian names it by its version.
aot_compiler=""
for c in clang clang-19 clang-18 clang-17 clang-16 clang-15 clang-14; do
  if command -v "$c" >/dev/null 2>&1; then aot_compiler="$c"; break; fi
done

# The PNG icons are drawn by the game itself, from the same shapes as its window's icon.
dotnet run --project src/Harrowmeade -c Release -- --write-icons "$work/icons" >/dev/null

for rid in "${targets[@]}"; do
  name="Harrowmeade-$version-$rid"
  dir="$work/$name"
  publish=(dotnet publish src/Harrowmeade -c Release -r "$rid" --self-contained -o "$dir" -p:DebugType=none -p:DebugSymbols=false)
  if [ "$rid" = linux-x64 ] && [ -n "$aot_compiler" ]; then
    mode="Native AOT"
    "${publish[@]}" -p:PublishAot=true -p:CppCompilerAndLinker="$aot_compiler" -p:StripSymbols=true
  else
    mode="trimmed single file, ReadyToRun"
    "${publish[@]}" -p:PublishTrimmed=true -p:PublishSingleFile=true -p:PublishReadyToRun=true
  fi
  rm -f "$dir"/*.pdb "$dir"/*.dbg

  sed "s/@VERSION@/$version/g; s/@TARGET@/$rid/g" build/package/README.txt > "$dir/README.txt"
  cp build/package/LICENSE.txt "$dir/LICENSE.txt"
  if [ "$rid" = linux-x64 ]; then
    cp build/package/harrowmeade.desktop build/package/INSTALL.txt "$dir/"
    for png in "$work"/icons/icon-*.png; do
      size="${png##*/icon-}"
      size="${size%.png}"
      mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
      cp "$png" "$dir/icons/hicolor/${size}x${size}/apps/harrowmeade.png"
    done
  fi

  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case "$rid" in
    win-*) (cd "$work" && zip -qr -X "$out/$name.zip" "$name") ;;
    *) tar -C "$work" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name" ;;
  esac
  echo "$rid: $mode"
done
rm -rf "$work"

echo "Archives in artifacts/:"
for rid in "${targets[@]}"; do
  for f in "$out/Harrowmeade-$version-$rid".tar.gz "$out/Harrowmeade-$version-$rid".zip; do
    if [ -f "$f" ]; then printf '  %-40s %6s KiB\n' "${f##*/}" "$(( ($(stat -c %s "$f") + 1023) / 1024 ))"; fi
  done
done
