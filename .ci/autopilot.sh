#!/usr/bin/env bash
# The end-to-end check: on every bus, the autopilot plays the fifteen levels one after another from
# level 1, with traffic, as a careful player would. Each bus must finish every level within its time
# limit and never hit a pedestrian. The buses run side by side, one process each.
set -u
cd "$(dirname "$0")/.."

buses=(RCCBus1 RCCBus2 RCCBus3 RCCBus4 RCCBus5 RCCBus6)
levels=15

dotnet build src/Townbus -c Release -nologo -v quiet >/tmp/autopilot-build.log 2>&1 \
    || { cat /tmp/autopilot-build.log; echo "autopilot: FAILED: Release build" >&2; exit 1; }

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
started=$SECONDS
pids=()
for bus in "${buses[@]}"; do
    timeout 2400 dotnet src/Townbus/bin/Release/net10.0/townbus.dll --headless --autopilot --level 1 --bus "$bus" \
        --data-dir "$out/$bus" >"$out/$bus.log" 2>&1 &
    pids+=($!)
done

failures=0
for i in "${!buses[@]}"; do
    bus=${buses[$i]}
    wait "${pids[$i]}"
    code=$?
    completed=$(grep -c ": completed," "$out/$bus.log")
    struck=$(grep -E ": (completed|failed)," "$out/$bus.log" | grep -vc "pedestrians 0")
    if [ "$code" -ne 0 ] || [ "$completed" -ne "$levels" ] || [ "$struck" -ne 0 ]; then
        echo "autopilot: FAILED: $bus (exit $code, $completed of $levels levels completed, $struck with a pedestrian hit)" >&2
        cat "$out/$bus.log" >&2
        failures=$((failures + 1))
    fi
done

echo "autopilot: level | bus | result"
for bus in "${buses[@]}"; do grep -E ": (completed|failed)," "$out/$bus.log" | sed 's/^townbus: //'; done
echo "autopilot: ${#buses[@]} buses x $levels levels in $((SECONDS - started)) s, $failures failed"
[ "$failures" -eq 0 ]
