#!/usr/bin/env bash
# The seeded monkey for CI: eight seeds of 10,000 events each, headless, one process per seed so the
# run stays within a few minutes. Any fault fails the run; its seed and event are printed.
# MONKEY_SEEDS and MONKEY_EVENTS change the seeds and the length.
set -u
cd "$(dirname "$0")/.."

seeds=(${MONKEY_SEEDS:-1 2 3 4 5 6 7 8})
events=${MONKEY_EVENTS:-10000}

echo "monkey: building Release"
dotnet build src/Townbus -c Release -nologo -v quiet >/tmp/monkey-build.log 2>&1 \
    || { cat /tmp/monkey-build.log; echo "monkey: FAILED: Release build" >&2; exit 1; }

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
started=$(date +%s)
pids=()
for seed in "${seeds[@]}"; do
    env -u DISPLAY dotnet run --project src/Townbus -c Release --no-build -- \
        --headless --monkey "$seed" --events "$events" >"$out/$seed.log" 2>&1 &
    pids+=($!)
done

failures=0
for i in "${!seeds[@]}"; do
    if wait "${pids[$i]}"; then
        cat "$out/${seeds[$i]}.log"
    else
        cat "$out/${seeds[$i]}.log" >&2
        failures=$((failures + 1))
    fi
done

took=$(( $(date +%s) - started ))
echo "monkey: ${#seeds[@]} seeds x $events events in $took s"
if [ "$failures" -gt 0 ]; then
    echo "monkey: $failures seed(s) failed" >&2
    exit 1
fi
echo "monkey: all passed"
