#!/usr/bin/env bash
# Publishes the player with the sample game packed, one self-contained folder per runtime, ready to copy and run:
#   build/publish.sh [RID ...]     RIDs: linux-x64 win-x64 osx-arm64 (all three when none is given)
# Each folder (artifacts/publish/RID, or under $ZORBIT_PUBLISH_DIR) holds the player compiled ahead of time
# (ReadyToRun) with the .NET runtime and the native raylib, Skia and Lua libraries of that runtime, the game's
# app package in Product/ and the device's fonts. Start it with ./Zorbit.Player (Zorbit.Player.exe on Windows).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
    rids=(linux-x64 win-x64 osx-arm64)
fi
for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64|win-x64|osx-arm64) ;;
        *) echo "publish: no build for '$rid'; choose from linux-x64, win-x64 and osx-arm64." >&2; exit 2 ;;
    esac
done
out="${ZORBIT_PUBLISH_DIR:-artifacts/publish}"

# The game is packed once, by the player's own packing, for the emulated phone every published player plays.
echo "publish: packing game/Product for the android device"
dotnet build src/Zorbit.Player -c Release -v quiet -nologo
device="$(mktemp -d)"
trap 'rm -rf "$device"' EXIT
dotnet src/Zorbit.Player/bin/Release/net10.0/Zorbit.Player.dll --headless --frames 1 --fixed-dt 0.1 \
    --product game/Product --device "$device" >/dev/null
package="$device/data/app/com.zorbit.game/base.apk"

for rid in "${rids[@]}"; do
    dest="$out/$rid"
    echo "publish: $rid into $dest"
    rm -rf "$dest"
    dotnet publish src/Zorbit.Player -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -v quiet -nologo -o "$dest"
    # Windows' Skia and HarfBuzz packages bring their native debug symbols, a hundred megabytes no player needs.
    rm -f "$dest"/lib*.pdb
    mkdir -p "$dest/Product"
    cp "$package" "$dest/Product/base.apk"
    # The phone's system fonts, the regular weights the player installs, found above the Product folder.
    for font in inter noto-sans-sc; do
        from="game/node_modules/@expo-google-fonts/$font"
        mkdir -p "$dest/node_modules/@expo-google-fonts/$font"
        cp "$from/package.json" "$dest/node_modules/@expo-google-fonts/$font/"
        cp -r "$from/400Regular" "$dest/node_modules/@expo-google-fonts/$font/"
    done
done
echo "publish: done"
