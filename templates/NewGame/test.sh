#!/usr/bin/env bash
# Plays tests/settings.input headless on a fresh emulated phone and fails when the game logs an error, when
# the lines the script should lead to are missing, when the screenshot is not written, or when the menu's
# click was not heard (--audio-out writes what the game played, and when each sound started); then checks
# the menu's layout on every device model. Run it in CI.
# The player is the zorbit tool's (dotnet tool install --global Zorbit.Tool); ZORBIT_PLAYER replaces the whole
# player command, for example with a player built elsewhere.
set -uo pipefail
cd "$(dirname "$0")"
if [ -n "${ZORBIT_PLAYER:-}" ]; then
    read -ra player <<< "$ZORBIT_PLAYER"
elif command -v zorbit >/dev/null 2>&1; then
    player=(zorbit play)
else
    echo "test.sh: the zorbit tool is not installed: dotnet tool install --global Zorbit.Tool (or set ZORBIT_PLAYER to the player command)"
    exit 1
fi

if command -v luacheck >/dev/null 2>&1; then
    luacheck Product --only 11 14 --formatter plain || { echo "test.sh: the scripts use globals the shell does not install"; exit 1; }
fi

device="$(mktemp -d)"
trap 'rm -rf "$device"' EXIT
mkdir -p tests/out
"${player[@]}" --product Product --device "$device" --headless --fixed-dt 0.05 --frames 80 \
    --input tests/settings.input --fail-on-error --screenshot tests/out/settings.png@55 \
    --audio-out tests/out/sound.wav > tests/out/log.txt 2>&1
status=$?
cat tests/out/log.txt
if [ "$status" -ne 0 ]; then
    echo "test.sh: the player ended with exit code $status"
    exit "$status"
fi
for line in "Settings opened" "Music muted: True" "Settings closed"; do
    grep -q "$line" tests/out/log.txt || { echo "test.sh: the game never logged '$line'"; exit 1; }
done
[ -s tests/out/settings.png ] || { echo "test.sh: no screenshot in tests/out/settings.png"; exit 1; }
# The onsets file has a line a sound: frame, second, clip, volume. The tap on frame 30 clicks on the next frame.
awk -F '\t' '$1 == 31 && $3 ~ /^click\.wav/ && $4 == 1 { heard = 1 } END { exit !heard }' tests/out/sound.onsets.tsv \
    || { echo "test.sh: the menu's click was not heard on frame 31 (tests/out/sound.onsets.tsv)"; exit 1; }

# The menu on every phone and tablet shape the player emulates: nothing may sit under a notch or a corner, run
# off the screen, overflow its box or overlap another button. The screenshots stay in tests/out/devices.
mkdir -p tests/out/devices
models="$("${player[@]}" --device-model list | cut -d' ' -f1)" || { echo "test.sh: the player did not list its device models"; exit 1; }
for model in $models; do
    "${player[@]}" --product Product --device "$device" --headless --fixed-dt 0.05 --frames 30 --device-model "$model" \
        --check-layout --fail-on-error --screenshot "tests/out/devices/$model.png@30" > "tests/out/devices/$model.txt" 2>&1 \
        || { cat "tests/out/devices/$model.txt"; echo "test.sh: the layout check failed on $model"; exit 1; }
done
echo "test.sh: passed"
