#!/usr/bin/env bash
# Window checks for CI: the game opens a window under a virtual X server and draws a real picture,
# refuses plainly without a display, and runs headless frames quickly.
# Safe to run again: installs only what is missing and overwrites its own outputs.
set -u
cd "$(dirname "$0")/.."

failures=0
fail() { echo "window-checks: FAILED: $*" >&2; failures=$((failures + 1)); }
step() { echo "window-checks: $*"; }

packages=(xvfb xauth libgl1-mesa-dri fonts-dejavu-core fontconfig imagemagick pulseaudio)
missing=()
for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
    step "installing ${missing[*]}"
    sudo_cmd=""
    [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
    $sudo_cmd apt-get update -qq || { fail "apt-get update"; exit 1; }
    DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
        || { fail "apt-get install ${missing[*]}"; exit 1; }
fi

step "building Release"
dotnet build src/Townbus -c Release -nologo -v quiet >/tmp/window-checks-build.log 2>&1 \
    || { cat /tmp/window-checks-build.log; fail "Release build"; exit 1; }

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
export XDG_DATA_HOME="$out/data" XDG_CONFIG_HOME="$out/config"

step "screenshot under Xvfb"
shot="$out/shot.png"
if timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" \
        dotnet run --project src/Townbus -c Release --no-build -- --screenshot "$shot" --at 2 >"$out/shot.log" 2>&1; then
    if [ ! -s "$shot" ]; then
        fail "no screenshot was written"
    else
        colours=$(identify -format '%k' "$shot" 2>/dev/null || echo 0)
        size=$(identify -format '%wx%h' "$shot" 2>/dev/null || echo "?")
        step "screenshot $size with $colours colours"
        [ "$size" = "1280x720" ] || fail "screenshot is $size, not 1280x720"
        [ "${colours:-0}" -gt 16 ] || fail "screenshot looks blank ($colours colours)"
    fi
else
    cat "$out/shot.log" >&2
    fail "the windowed run with --screenshot did not exit 0"
fi

step "no display"
env -u DISPLAY -u WAYLAND_DISPLAY timeout 60 dotnet run --project src/Townbus -c Release --no-build >"$out/nodisplay.out" 2>"$out/nodisplay.err"
code=$?

lines=$(grep -c . "$out/nodisplay.err")
[ "$code" -eq 1 ] || fail "without a display the exit code was $code, not 1"
[ "$lines" -eq 1 ] || { cat "$out/nodisplay.err" >&2; fail "without a display stderr had $lines lines, not 1"; }
grep -q "cannot open a window" "$out/nodisplay.err" || fail "without a display the message does not say it cannot open a window"
step "no display: $(cat "$out/nodisplay.err")"

step "headless frames"
if timing=$(timeout 60 env -u DISPLAY dotnet run --project src/Townbus -c Release --no-build -- --headless --frames 10000 2>"$out/headless.err"); then
    step "$timing"
    [[ "$timing" =~ ^townbus:\ 10000\ frames\ in\ ([0-9.]+)\ s ]] || fail "headless run printed \"$timing\""
    [ -s "$out/headless.err" ] && { cat "$out/headless.err" >&2; fail "headless run wrote to stderr"; }
else
    fail "headless --frames 10000 did not exit 0"
fi

if [ "$failures" -gt 0 ]; then
    echo "window-checks: $failures check(s) failed" >&2
    exit 1
fi
step "all passed"
