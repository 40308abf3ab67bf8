#!/usr/bin/env bash
# Size and start-up time of each kind of linux-x64 release build, for docs/performance.md:
#   build/measure-start.sh [RUNS]      (a display for the window runs: DISPLAY, e.g. Xvfb :99 & DISPLAY=:99)
# Start-up is a run of --seconds 0 (start, load the menu, draw or step one frame, quit), the median of RUNS (7).
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-7}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
publish=(dotnet publish src/Harrowmeade -c Release -r linux-x64 --self-contained -p:DebugType=none -p:DebugSymbols=false)
"${publish[@]}" -o "$work/folder" >/dev/null
"${publish[@]}" -p:PublishTrimmed=true -p:PublishSingleFile=true -o "$work/trimmed" >/dev/null
"${publish[@]}" -p:PublishTrimmed=true -p:PublishSingleFile=true -p:PublishReadyToRun=true -o "$work/readytorun" >/dev/null
clang="$(command -v clang || command -v clang-14 || true)"
if [ -n "$clang" ]; then "${publish[@]}" -p:PublishAot=true -p:CppCompilerAndLinker="${clang##*/}" -p:StripSymbols=true -o "$work/aot" >/dev/null; fi
rm -f "$work"/*/*.dbg

median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
start_ms() {
  for _ in $(seq 1 "$runs"); do
    local data t0 t1
    data="$(mktemp -d -p "$work")"
    t0=$(date +%s%N)
    "$@" --seconds 0 --data-dir "$data" >/dev/null 2>&1 || true
    t1=$(date +%s%N)
    echo $(( (t1 - t0) / 1000000 ))
  done | median
}
printf '%-12s %10s %10s %14s %12s\n' build archive_kb unpacked_kb headless_ms window_ms
for kind in folder trimmed readytorun aot; do
  [ -d "$work/$kind" ] || continue
  tar -C "$work" -czf "$work/$kind.tar.gz" "$kind"
  window="-"
  if [ -n "${DISPLAY:-}" ]; then window="$(start_ms "$work/$kind/Harrowmeade")"; fi
  printf '%-12s %10s %10s %14s %12s\n' "$kind" $(( $(stat -c %s "$work/$kind.tar.gz") / 1024 )) "$(du -sk "$work/$kind" | cut -f1)" \
    "$(start_ms "$work/$kind/Harrowmeade" --headless)" "$window"
done
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
