#!/usr/bin/env bash
# Start to first frame of two builds of the game, single starts alternated one by one, so the machine's load
# falls on both alike. Run it on a display (xvfb-run -a). For docs/packaging.md: the installed game against the
# build the README runs.
# usage: packaging/compare-start.sh [A [B [PAIRS]]]   (default: /usr/bin/rondivex, src/Rondivex.App/obj/player/Rondivex, 20)
# Prints per pair the milliseconds from spawning each process to its "first frame presented" line: a first start
# (empty data folder) and a later start (a folder whose cache holds the pictures), then the medians and ratios A / B.
set -euo pipefail
cd "$(dirname "$0")/.."
a=${1:-/usr/bin/rondivex}
b=${2:-src/Rondivex.App/obj/player/Rondivex}
pairs=${3:-20}

start() { # program data-folder: prints the milliseconds to the first frame
  local t0 t1="" line
  t0=$(date +%s%N)
  while IFS= read -r line; do
    if [[ $line == *"first frame presented"* ]]; then t1=$(date +%s%N); break; fi
  done < <(RONDIVEX_STARTUP_TRACE=first "$1" --frames 1 --data-dir "$2" 2>&1)
  wait
  [ -n "$t1" ] || { echo "compare-start: $1 showed no first frame" >&2; exit 1; }
  echo $(( (t1 - t0) / 1000000 ))
}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir "$work/warm-a" "$work/warm-b"
start "$a" "$work/warm-a" >/dev/null
start "$b" "$work/warm-b" >/dev/null
results=$work/results
for i in $(seq 1 "$pairs"); do
  mkdir "$work/a$i" "$work/b$i"
  if (( i % 2 )); then
    fa=$(start "$a" "$work/a$i"); fb=$(start "$b" "$work/b$i"); la=$(start "$a" "$work/warm-a"); lb=$(start "$b" "$work/warm-b")
  else
    fb=$(start "$b" "$work/b$i"); fa=$(start "$a" "$work/a$i"); lb=$(start "$b" "$work/warm-b"); la=$(start "$a" "$work/warm-a")
  fi
  echo "$i first $fa $fb later $la $lb load $(cut -d' ' -f1 /proc/loadavg)" | tee -a "$results"
done
median() { sort -n | awk '{v[NR]=$1} END {print (NR % 2) ? v[(NR+1)/2] : (v[NR/2] + v[NR/2+1]) / 2}'; }
for kind in first later; do
  col=$([ $kind = first ] && echo 3 || echo 6)
  ma=$(awk -v c=$col '{print $c}' "$results" | median)
  mb=$(awk -v c=$((col + 1)) '{print $c}' "$results" | median)
  mr=$(awk -v c=$col '{printf "%.4f\n", $c / $(c + 1)}' "$results" | median)
  printf '%s start: median %s ms (A) / %s ms (B) = %.3f; median of the pairs'"'"' ratios %.3f\n' "$kind" "$ma" "$mb" "$(awk -v x="$ma" -v y="$mb" 'BEGIN {print x / y}')" "$mr"
done
echo "load average $(awk '{print $9}' "$results" | sort -n | head -n 1)–$(awk '{print $9}' "$results" | sort -n | tail -n 1)"
