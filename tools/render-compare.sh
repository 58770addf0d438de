#!/usr/bin/env bash
# Runs the render benchmark of two builds of Townbus by turns, so both see the same machine: its speed
# drifts by a third within minutes while others build on it, and only side-by-side runs can be compared.
#
# Usage, from the project's root:
#   tools/render-compare.sh OTHER_DIR [options] [-- benchmark options]
#     OTHER_DIR          another checkout of the project (its Release build is made unless --no-build)
#     --rounds N         pairs of runs (default 3)
#     --seconds S        measured seconds per run (default 20)
#     --cores LIST       run both on these cores only (taskset -c LIST), the rasteriser told as many threads
#     --no-build         use the builds as they are
#   After "--", options for the benchmark itself; the default is --scene GamePlay (the view the peer
#   comparison uses); for example `-- --level 5` or `-- --free-drive --bus RCCBus3`.
# Prints one line per run and the median of each build's figures at the end.
set -u
here=$(cd "$(dirname "$0")/.." && pwd)
usage() { sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 2; }
[ $# -ge 1 ] || usage
case "$1" in -h|--help) usage ;; esac
other=$(cd "$1" 2>/dev/null && pwd) || { echo "render-compare: no such folder: $1"; exit 2; }
shift
rounds=3; seconds=20; cores=""; build=1; bench=(--scene GamePlay)
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds=${2:?--rounds needs a number}; shift 2 ;;
    --seconds) seconds=${2:?--seconds needs a number}; shift 2 ;;
    --cores) cores=${2:?--cores needs a list such as 0-7}; shift 2 ;;
    --no-build) build=0; shift ;;
    --) shift; [ $# -gt 0 ] && bench=("$@"); break ;;
    *) echo "render-compare: unknown option $1"; usage ;;
  esac
done
[[ "$rounds" =~ ^[1-9][0-9]*$ ]] || { echo "render-compare: --rounds must be a whole number"; exit 2; }
[[ "$seconds" =~ ^[0-9]+(\.[0-9]+)?$ ]] || { echo "render-compare: --seconds must be a number"; exit 2; }

binary() { echo "$1/src/Townbus/bin/Release/net10.0/townbus"; }
for dir in "$here" "$other"; do
  if [ "$build" = 1 ]; then
    dotnet build "$dir/src/Townbus" -c Release -v q >/dev/null 2>&1 || { echo "render-compare: the build in $dir failed"; exit 1; }
  fi
  [ -x "$(binary "$dir")" ] || { echo "render-compare: no Release build in $dir"; exit 1; }
done

prefix=()
if [ -n "$cores" ]; then
  count=$(taskset -c "$cores" nproc) || { echo "render-compare: taskset refused the cores $cores"; exit 2; }
  prefix=(taskset -c "$cores")
  export LP_NUM_THREADS=$count
fi

# One run: prints "median low p99 stalls draws ktriangles".
run() {
  local data out
  data=$(mktemp -d)
  out=$(timeout 600 "${prefix[@]}" xvfb-run -a -s "-screen 0 1280x720x24" "$(binary "$1")" --bench render \
        "${bench[@]}" --seconds "$seconds" --data-dir "$data" 2>&1)
  rm -rf "$data"
  awk '
    /^  median/ && !m { m = $2 }
    /^  1% low/ && !l { l = $3 }
    /^  99th percentile/ && !p { p = $3 }
    /^  stalls/ && s == "" { s = $2 }
    /^  world per frame/ && !d { d = $4; t = $7; sub(/k$/, "", t) }
    END { printf "%s %s %s %s %s %s\n", m ? m : "?", l ? l : "?", p ? p : "?", s != "" ? s : "?", d ? d : "?", t ? t : "?" }
  ' <<< "$out"
}

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "?"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.2f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "this:  $here ($(git -C "$here" rev-parse --short HEAD 2>/dev/null || echo '?'))"
echo "other: $other ($(git -C "$other" rev-parse --short HEAD 2>/dev/null || echo '?'))"
echo "benchmark: ${bench[*]}, $seconds s a run, cores ${cores:-all} ($(${prefix[@]+"${prefix[@]}"} nproc) of $(nproc --all))"
printf '%-7s %-6s %8s %8s %8s %7s %6s %8s\n' round build median "1% low" "p99 ms" stalls draws ktris
results=$(mktemp)
for i in $(seq "$rounds"); do
  # Who goes first swaps each round, so neither always runs on the fresher machine.
  if [ $((i % 2)) = 1 ]; then order=(this other); else order=(other this); fi
  for who in "${order[@]}"; do
    dir=$here; [ "$who" = other ] && dir=$other
    read -r m l p s d t <<< "$(run "$dir")"
    printf '%-7s %-6s %8s %8s %8s %7s %6s %8s\n' "$i" "$who" "$m" "$l" "$p" "$s" "$d" "$t"
    echo "$who $m $l $p $s $d $t" >> "$results"
  done
done
echo "medians over the rounds:"
for who in this other; do
  col() { awk -v w="$who" -v c="$1" '$1 == w && $c != "?" { print $c }' "$results" | median; }
  printf '%-7s %-6s %8s %8s %8s %7s %6s %8s\n' "" "$who" "$(col 2)" "$(col 3)" "$(col 4)" "$(col 5)" "$(col 6)" "$(col 7)"
done
rm -f "$results"
