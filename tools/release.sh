#!/usr/bin/env bash
# Builds the player downloads: one self-contained folder per platform under dist/, needing nothing installed.
#   tools/release.sh                 all three (linux-x64, win-x64, osx-arm64)
#   tools/release.sh linux-x64       just one
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
mkdir -p dist

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) native=libraylib.so ;;
    win-x64) native=raylib.dll ;;
    osx-arm64) native=libraylib.dylib ;;
    *) echo "unknown platform $rid" >&2; exit 2 ;;
  esac
  name="MeadowHop-$version-$rid"
  out="dist/$name"
  rm -rf "$out"
  echo "== $name"
  if [ "$rid" = osx-arm64 ]; then
    # A macOS application bundle: the game and its assets inside Contents/MacOS.
    app="$out/Meadow Hop.app/Contents"
    bin="$app/MacOS"
  else
    bin="$out"
  fi
  dotnet publish src/MeadowHop -c Release -r "$rid" --self-contained true -p:DebugType=none -p:GenerateDocumentationFile=false \
    -o "$bin" --nologo -v quiet
  # The drawing library for this platform must travel with the game.
  [ -f "$bin/$native" ] || { echo "missing $native in $bin" >&2; exit 1; }
  [ -f "$bin/Assets/Levels/TestMechanic.tmj" ] || { echo "missing the game's assets in $bin" >&2; exit 1; }

  case "$rid" in
    linux-x64)
      chmod +x "$bin/MeadowHop"
      cp src/Game/Assets/Art/icon.png "$out/meadow-hop.png"
      cp tools/release/meadow-hop.desktop "$out/meadow-hop.desktop"
      cp tools/release/install-desktop-entry.sh "$out/install-desktop-entry.sh"
      chmod +x "$out/install-desktop-entry.sh"
      ;;
    osx-arm64)
      chmod +x "$bin/MeadowHop"
      mkdir -p "$app/Resources"
      cp src/Game/Assets/Art/icon.png "$app/Resources/icon.png"
      sed "s/@VERSION@/$version/g" tools/release/Info.plist > "$app/Info.plist"
      ;;
  esac
  sed "s/@VERSION@/$version/g; s/@PLATFORM@/$rid/g" tools/release/README.txt > "$out/README.txt"

  # Archives that keep the executable bits.
  if [ "$rid" = win-x64 ] && command -v zip >/dev/null 2>&1; then
    (cd dist && rm -f "$name.zip" && zip -qr "$name.zip" "$name")
  else
    tar -C dist -czf "dist/$name.tar.gz" "$name"
  fi
  echo "   $out ($(du -sh "$out" | cut -f1))"
done
